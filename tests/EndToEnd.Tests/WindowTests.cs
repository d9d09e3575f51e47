using System.Text.Json;

namespace EndToEndTests;

/// <summary>The real game in a real window (under Xvfb in CI), driven by an input script.</summary>
public sealed class WindowTests
{
    [Fact]
    public void The_window_shows_the_board_and_the_trace_shows_the_moves()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var shot = Path.Combine(dir, "board.png");
        var script = $"""
            click ClassicsButton
            wait 0.2
            dump
            swipe left
            wait 0.2
            swipe up
            wait 0.2
            key Right
            wait 0.3
            dump
            screenshot {shot}
            wait 0.1
            quit
            """;
        var r = GameProcess.Run(dir, script, "--seed", "5", "--fixed-dt", "0.0166667");
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Contains("video driver x11", r.Log);

        var trace = r.Trace();
        Assert.Equal(2, trace.Count);
        Assert.Equal("Game", trace[0].GetProperty("screen").GetString());
        Assert.Equal(2, Tiles(trace[0]));
        Assert.True(trace[1].GetProperty("notesPlayed").GetInt32() >= 2);
        Assert.NotEqual(trace[0].GetProperty("board").ToString(), trace[1].GetProperty("board").ToString());
        Assert.Equal(Tiles(trace[1]), 2 + trace[1].GetProperty("notesPlayed").GetInt32() - Merges(trace[1]));

        // The screenshot is the 540×960 window: the lacquer board fills the lower half, tiles sit on it.
        var image = Pixels.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var boardFrame = Pixels.At(image, 270, 960 - (int)(85 * 0.75f));
        Assert.Equal((0x5E, 0x2F, 0x22), boardFrame);
        Assert.True(Pixels.CountNear(image, (0x7A, 0x45, 0x36), yFrom: 480) > 20000, "empty cells are visible");
        Assert.True(Pixels.CountNear(image, (0xFA, 0xF3, 0xE8), yFrom: 480) > 2000, "the lowest tiles are visible");
    }

    [Theory]
    [InlineData("540x960", "official")]
    [InlineData("1200x700", "troops")]
    public void Frames_that_draw_only_what_changed_show_the_same_pixels_as_frames_drawn_whole(string size, string mode)
    {
        VirtualScreen.Require();
        // Screenshots mid-slide, mid-merge, after the merge, on the pause menu and back on the board: each the sum
        // of many partly drawn frames.
        var shots = new[] { "slide", "merge", "settled", "paused", "resumed" };
        string Script(string dir) => $"""
            wait 0.3
            swipe left
            frames 4
            screenshot {Path.Combine(dir, "slide.png")}
            wait 0.3
            swipe up
            wait 0.3
            swipe right
            frames 9
            screenshot {Path.Combine(dir, "merge.png")}
            wait 0.5
            screenshot {Path.Combine(dir, "settled.png")}
            key Escape
            wait 0.5
            screenshot {Path.Combine(dir, "paused.png")}
            click ResumeButton
            wait 0.5
            swipe down
            frames 6
            screenshot {Path.Combine(dir, "resumed.png")}
            quit
            """;
        var partial = GameProcess.NewWorkDir();
        var whole = GameProcess.NewWorkDir();
        string[] args = ["--window", size, "--mode", mode, "--seed", "4", "--fixed-dt", "0.0166667"];
        var a = GameProcess.Run(partial, Script(partial), args);
        var b = GameProcess.Run(whole, Script(whole), env => env["TILECOURT_WHOLE_FRAMES"] = "1", args);
        Assert.True(a.ExitCode == 0 && b.ExitCode == 0, a.StdErr + b.StdErr);
        Assert.Contains("frames draw and show only what changed", a.Log);
        Assert.Contains("frames are drawn whole", b.Log);

        foreach (var shot in shots)
        {
            var x = Pixels.Load(Path.Combine(partial, shot + ".png"));
            var y = Pixels.Load(Path.Combine(whole, shot + ".png"));
            int differ = 0;
            for (int i = 0; i < x.Data.Length; i++) if (x.Data[i] != y.Data[i]) differ++;
            Assert.True(differ == 0, $"{shot}: {differ} colour values differ");
        }
    }

    [Fact]
    public void A_landscape_window_shows_the_board_beside_the_panel_and_takes_drags_in_its_own_coordinates()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var shot = Path.Combine(dir, "landscape.png");
        // In the 1280×720 landscape area the board's centre is (360, 360): a drag across it from there leftwards.
        var script = $"""
            click ClassicsButton
            wait 0.2
            dump
            drag 360 360 120 360
            wait 0.2
            drag 360 360 360 600
            wait 0.3
            dump
            screenshot {shot}
            wait 0.1
            quit
            """;
        var r = GameProcess.Run(dir, script, "--seed", "5", "--fixed-dt", "0.0166667", "--window", "1200x700");
        Assert.True(r.ExitCode == 0, r.StdErr);
        var trace = r.Trace();
        Assert.NotEqual(trace[0].GetProperty("board").ToString(), trace[1].GetProperty("board").ToString());

        var image = Pixels.Load(shot);
        Assert.Equal((1200, 700), (image.Width, image.Height));
        // Empty cells on the left, the score panel's paper on the right: side by side, not a narrow column.
        Assert.True(Pixels.CountNearInColumns(image, (0x7A, 0x45, 0x36), 0, 640) > 100000, "the board's cells fill the left");
        Assert.True(Pixels.CountNearInColumns(image, (0x7A, 0x45, 0x36), 660, 1200) < 2000, "no board on the right");
        Assert.True(Pixels.CountNearInColumns(image, (0xE6, 0xD6, 0xB4), 660, 1200) > 50000, "the panel fills the right");
    }

    [Fact]
    public void A_screenshot_taken_as_the_window_opens_shows_the_whole_start_screen()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var shot = Path.Combine(dir, "start.png");
        var r = GameProcess.Run(dir, $"screenshot {shot}\nquit\n", "--seed", "1");
        Assert.True(r.ExitCode == 0, r.StdErr);
        var image = Pixels.Load(shot);
        // The title seal near the top, not the black of a drawable still at the window's creation size.
        Assert.Equal((0xB5, 0x38, 0x2A), Pixels.At(image, 270, 100));
        Assert.Equal((0x5E, 0x2F, 0x22), Pixels.At(image, 10, 10));
    }

    [Fact]
    public void An_official_game_unlocks_roles_and_remembers_the_best_tile()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var shot = Path.Combine(dir, "panel.png");
        var script = new System.Text.StringBuilder("click OfficialButton\nframes 2\ndump\n");
        for (int i = 0; i < 14; i++)
            foreach (var d in i % 2 == 0 ? new[] { "left", "up" } : new[] { "right", "down" })
                script.Append($"swipe {d}\nwait 0.12\n");
        script.Append($"dump\nwait 0.6\nscreenshot {shot}\nwait 0.1\nquit\n");
        var r = GameProcess.Run(dir, script.ToString(), "--seed", "2", "--fixed-dt", "0.0166667");
        Assert.True(r.ExitCode == 0, r.StdErr);
        var t = r.Trace();
        Assert.Equal(0, t[0].GetProperty("unlockCount").GetInt32());
        Assert.Equal("缪贤", t[0].GetProperty("roleOnOffer").GetString());
        var end = t[1];
        int unlocked = end.GetProperty("unlockCount").GetInt32();
        Assert.True(unlocked >= 2, $"only {unlocked} roles unlocked");
        var names = end.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(unlocked, names.Count);
        Assert.Contains("缪贤", names);
        Assert.DoesNotContain(end.GetProperty("roleOnOffer").GetString(), names);
        Assert.Equal(0, end.GetProperty("score").GetInt32());
        // The best tile's name is stored as it is shown.
        var hiCount = end.GetProperty("hiCount").GetString();
        Assert.False(string.IsNullOrEmpty(hiCount));
        Assert.Equal(hiCount, end.GetProperty("prefs").GetProperty("hiCount").GetString());
        Assert.True(File.Exists(shot));

        // The next game shows the stored name as the earlier best.
        var next = GameProcess.Run(dir, "click OfficialButton\nframes 2\ndump\nquit\n", "--headless");
        Assert.Equal(hiCount, next.Trace().Single().GetProperty("hiCount").GetString());
        Assert.Equal(0, next.Trace().Single().GetProperty("unlockCount").GetInt32());
    }

    [Fact]
    public void An_idle_window_draws_only_the_frames_in_which_something_changed()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var r = GameProcess.Run(dir, "click ClassicsButton\nwait 3\nquit\n", "--seed", "1");
        Assert.True(r.ExitCode == 0, r.StdErr);
        var m = System.Text.RegularExpressions.Regex.Match(r.Log, @"Frames drawn: (\d+) in (\d+) updates");
        Assert.True(m.Success, r.Log);
        int drawn = int.Parse(m.Groups[1].Value), updates = int.Parse(m.Groups[2].Value);
        // Three seconds at 60 updates a second; after the game's first half second of motion nothing changes.
        Assert.True(updates >= 150, $"{updates} updates");
        Assert.True(drawn < updates / 3, $"{drawn} frames drawn in {updates} updates");
    }

    [Fact]
    public void A_window_left_alone_sleeps_through_its_idle_frames_and_keeps_game_time()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var r = GameProcess.Run(dir, null, "--exit-after", "6");
        Assert.True(r.ExitCode == 0, r.StdErr);
        var m = System.Text.RegularExpressions.Regex.Match(r.Log, @"Frames drawn: (\d+) in (\d+) updates");
        Assert.True(m.Success, r.Log);
        int updates = int.Parse(m.Groups[2].Value);
        // Six seconds at 60 updates a second would be 360: a second after the start screen last changed, the window
        // sleeps until an event or for a quarter of a second at a time, and steps the frames it slept through after.
        Assert.True(updates < 180, $"{updates} updates");
        // Those steps count as game time: the run ends after six seconds, not six seconds of updates.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(25), $"{watch.Elapsed}");
    }

    // In a window the script is read and the user folder claimed on a loading thread while the window system starts:
    // a run refused there still ends with its one line and exit code 2, and no game starts in the folder.
    [Theory]
    [InlineData("bad script", "script.txt:1: ")]
    [InlineData("folder held", "another game is running on the user folder")]
    [InlineData("folder unusable", "cannot use the user folder")]
    public void A_window_run_refused_on_the_loading_thread_gives_one_line_and_exit_code_2(string why, string message)
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var user = Path.Combine(dir, "user");
        Directory.CreateDirectory(user);
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, why == "bad script" ? "swipe sideways\n" : "frames 1\nquit\n");
        if (why == "folder unusable")
        {
            user = Path.Combine(dir, "not-a-folder");
            File.WriteAllText(user, "");
        }
        // Another game's hold on the folder, as the game itself takes it.
        using var held = why == "folder held"
            ? new FileStream(Path.Combine(user, "tilecourt.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)
            : null;

        var r = GameProcess.RunRaw(dir, [GameProcess.Executable, "--user-dir", user, "--script", script]);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StdErr.Trim().Split('\n'));
        Assert.Contains(message, line);
        Assert.False(File.Exists(Path.Combine(dir, "user", "tilecourt.log")), "a game started in the folder");
    }

    // A window run reads its command line on the loading thread while the window system starts: an option it
    // refuses still ends the run with one line and exit code 2 before any window or game starts, as headless.
    [Theory]
    [InlineData("--frobnicate", "unknown option --frobnicate")]
    [InlineData("--window=10x10", "option --window needs a size like 540x960")]
    [InlineData("--headless=yes", "option --headless takes no value")]
    [InlineData("--help=all", "option --help takes no value")]
    public void A_bad_option_of_a_window_run_gives_one_line_and_exit_code_2(string arg, string message)
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var r = GameProcess.RunRaw(dir, [GameProcess.Executable, "--user-dir", Path.Combine(dir, "user"), arg]);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StdErr.Trim().Split('\n'));
        Assert.StartsWith($"tilecourt: {message}", line);
        Assert.False(Directory.Exists(Path.Combine(dir, "user")), "the run touched the user folder");
    }

    private static int Tiles(JsonElement state) =>
        state.GetProperty("board").EnumerateArray().SelectMany(r => r.EnumerateArray()).Count(c => c.GetInt32() > 0);

    // Each tile above the lowest level came from merges: a tile of 2^k stands for 2^(k-1) tiles of 2.
    private static int Merges(JsonElement state) =>
        state.GetProperty("board").EnumerateArray().SelectMany(r => r.EnumerateArray()).Sum(c => c.GetInt32() > 0 ? c.GetInt32() / 2 - 1 : 0);
}
