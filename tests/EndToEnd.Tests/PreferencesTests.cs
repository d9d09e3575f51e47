using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace EndToEndTests;

public sealed class PreferencesTests
{
    private static string PlayToGameOver()
    {
        var sb = new StringBuilder("click ClassicsButton\nframes 2\n");
        for (int i = 0; i < 150; i++)
            foreach (var d in i % 2 == 0 ? new[] { "left", "up" } : new[] { "right", "down" })
                sb.Append($"swipe {d}\nwait 0.12\n");
        sb.Append("wait 1.6\ndump\nclick GameOverRestartButton\nframes 2\ndump\nclick BackButton\nframes 2\ndump\nquit\n");
        return sb.ToString();
    }

    [Fact]
    public void A_game_played_to_its_end_stores_the_best_score_for_the_next_run()
    {
        var dir = GameProcess.NewWorkDir();
        var first = GameProcess.Run(dir, PlayToGameOver(), "--headless", "--seed", "2");
        Assert.True(first.ExitCode == 0, first.StdErr);
        var t = first.Trace();
        Assert.Equal(3, t.Count);
        Assert.True(t[0].GetProperty("gameOverShown").GetBoolean());
        Assert.Equal(1, t[0].GetProperty("gameOverAlpha").GetSingle());
        Assert.False(t[0].GetProperty("boardEnabled").GetBoolean());
        int score = t[0].GetProperty("score").GetInt32();
        Assert.True(score > 100);
        Assert.Equal(score, t[0].GetProperty("hiscore").GetInt32());
        Assert.Equal(0, t[1].GetProperty("score").GetInt32());
        Assert.False(t[1].GetProperty("gameOverShown").GetBoolean());
        Assert.Equal("Start", t[2].GetProperty("screen").GetString());

        // The file between the runs holds the best score as an integer.
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(first.UserDir, "prefs.json"))))
            Assert.Equal(score, prefs.RootElement.GetProperty("values").GetProperty("hiscore").GetProperty("int").GetInt32());

        var second = GameProcess.Run(dir, "click ClassicsButton\nframes 2\ndump\nquit\n", "--headless", "--seed", "3");
        var s = second.Trace().Single();
        Assert.Equal(score, s.GetProperty("hiscore").GetInt32());
        Assert.Equal(score, s.GetProperty("prefs").GetProperty("hiscore").GetInt32());
        Assert.Equal(0, s.GetProperty("score").GetInt32());
    }

    [Fact]
    public void A_corrupted_preferences_file_is_kept_aside_and_the_game_starts_from_defaults()
    {
        var dir = GameProcess.NewWorkDir();
        var user = Path.Combine(dir, "user");
        Directory.CreateDirectory(user);
        File.WriteAllText(Path.Combine(user, "prefs.json"), "{\"version\":1,\"values\":{\"hiscore\":{\"int\":");
        var r = GameProcess.Run(dir, "dump\nquit\n", "--headless");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("prefs.json", r.StdErr);
        var aside = Directory.GetFiles(user, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.StartsWith("{\"version\":1", File.ReadAllText(aside[0]));
        Assert.Equal(0, r.Dump().GetProperty("hiscore").GetInt32());
        // The game wrote a clean file with its start-up defaults.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(user, "prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("values").GetProperty("sound_enabled").GetProperty("int").GetInt32());
    }

    // A game that runs until it is stopped (headless, or in a window), started in the background; returns once it
    // plays (and so has its signal handlers in place: a signal sent before them would be lost).
    private static LongGame StartLongGame(string dir, out Task<string> stderr, bool window = false)
    {
        var user = Path.Combine(dir, "user");
        // Started with the stop signals at their defaults, as from a terminal: a test run launched in the background
        // (a CI job, `cmd &`) ignores SIGINT and SIGQUIT, the game would inherit that and rightly keep ignoring them.
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal=HUP,INT,QUIT,TERM", "dotnet", GameProcess.Executable, "--user-dir", user, "--dump-state", Path.Combine(dir, "dump.json"), "--mode", "classics", "--exit-after", "100000", "--fixed-dt", "0.001" })
            psi.ArgumentList.Add(a);
        if (!window) psi.ArgumentList.Add("--headless");
        var p = Process.Start(psi)!;
        stderr = p.StandardError.ReadToEndAsync();
        // Wait until the game is running (its log file exists and has the state machine's first line).
        var game = new LongGame(p);
        var log = Path.Combine(user, "tilecourt.log");
        bool playing = false;
        for (int i = 0; i < 1200 && !p.HasExited && !(playing = File.Exists(log) && ReadShared(log).Contains("StartState -> GameState")); i++) Thread.Sleep(50);
        if (!playing) game.Dispose();
        Assert.True(playing, "the game did not start playing within a minute");
        return game;
    }

    /// <summary>A game started in the background, ended for good when the test ends, passed or failed.</summary>
    private sealed class LongGame(Process process) : IDisposable
    {
        public Process Process => process;

        public void Dispose()
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }

    // In a window the signal handlers are set up on the loading thread with the session, while the window opens.
    [Theory]
    [InlineData("TERM", false)]
    [InlineData("HUP", false)]
    [InlineData("QUIT", false)]
    [InlineData("TERM", true)]
    public async Task A_signal_to_stop_ends_the_game_normally_and_saves_the_preferences(string signal, bool window)
    {
        if (window) VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var user = Path.Combine(dir, "user");
        using var game = StartLongGame(dir, out var stderr, window);
        var p = game.Process;
        Process.Start("kill", [$"-{signal}", p.Id.ToString()])!.WaitForExit();
        Assert.True(p.WaitForExit(30_000), $"the game did not stop on SIG{signal}");
        Assert.True(p.ExitCode == 0, await stderr);
        Assert.True(File.Exists(Path.Combine(user, "prefs.json")));
        Assert.Equal("Game", JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "dump.json"))).RootElement.GetProperty("screen").GetString());
    }

    [Fact]
    public async Task A_second_game_on_the_same_user_folder_is_refused_and_leaves_the_first_ones_files_alone()
    {
        var dir = GameProcess.NewWorkDir();
        var user = Path.Combine(dir, "user");
        using var firstGame = StartLongGame(dir, out var firstErr);
        var first = firstGame.Process;
        var logBefore = ReadShared(Path.Combine(user, "tilecourt.log"));

        var second = GameProcess.RunRaw(dir, [GameProcess.Executable, "--headless", "--user-dir", user, "--exit-after", "0"]);
        Assert.Equal(2, second.ExitCode);
        var line = Assert.Single(second.StdErr.Trim().Split('\n'));
        Assert.Contains($"another game is running on the user folder {user}", line);
        Assert.False(File.Exists(Path.Combine(user, "tilecourt.log.1")), "the second game rotated the first one's log");
        Assert.StartsWith(logBefore, ReadShared(Path.Combine(user, "tilecourt.log")));

        Process.Start("kill", ["-TERM", first.Id.ToString()])!.WaitForExit();
        Assert.True(first.WaitForExit(30_000));
        Assert.True(first.ExitCode == 0, await firstErr);
        // Once the first has gone, the folder is free again.
        var third = GameProcess.RunRaw(dir, [GameProcess.Executable, "--headless", "--user-dir", user, "--exit-after", "0"]);
        Assert.True(third.ExitCode == 0, third.StdErr);
        Assert.True(File.Exists(Path.Combine(user, "tilecourt.log.1")));
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
