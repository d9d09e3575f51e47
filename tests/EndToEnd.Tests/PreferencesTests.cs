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

    [Fact]
    public async Task SIGTERM_ends_the_game_normally_and_saves_the_preferences()
    {
        var dir = GameProcess.NewWorkDir();
        var user = Path.Combine(dir, "user");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.Executable, "--headless", "--user-dir", user, "--dump-state", Path.Combine(dir, "dump.json"), "--mode", "classics" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        // Wait until the game is running (its log file exists and has the state machine's first line).
        var log = Path.Combine(user, "tilecourt.log");
        for (int i = 0; i < 200 && !(File.Exists(log) && ReadShared(log).Contains("StartState -> GameState")); i++) Thread.Sleep(50);
        Assert.True(File.Exists(log), "the game did not start");
        Process.Start("kill", ["-TERM", p.Id.ToString()])!.WaitForExit();
        Assert.True(p.WaitForExit(30_000), "the game did not stop on SIGTERM");
        Assert.True(p.ExitCode == 0, await stderr);
        Assert.True(File.Exists(Path.Combine(user, "prefs.json")));
        Assert.Equal("Game", JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "dump.json"))).RootElement.GetProperty("screen").GetString());
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
