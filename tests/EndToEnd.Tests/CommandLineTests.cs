namespace EndToEndTests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--frobnicate", "unknown option --frobnicate")]
    [InlineData("--seed", "option --seed needs a value")]
    [InlineData("--seed=abc", "--seed needs a whole number")]
    [InlineData("--mode=chess", "--mode takes official, troops or classics")]
    [InlineData("--fixed-dt=0", "--fixed-dt needs a number of seconds")]
    [InlineData("--script=/nonexistent/script.txt", "script file not found")]
    [InlineData("--fixed-dt=1e-30", "--fixed-dt needs a number of seconds from 0.0001 to 1, not '1e-30'")]
    [InlineData("--fixed-dt=2", "--fixed-dt needs a number of seconds from 0.0001 to 1")]
    [InlineData("--seed=1", "--headless needs --script FILE or --exit-after S to end the run")]
    public void A_bad_option_gives_one_line_and_exit_code_2(string arg, string message)
    {
        var dir = GameProcess.NewWorkDir();
        var r = GameProcess.RunRaw(dir, [GameProcess.Executable, "--headless", "--user-dir", Path.Combine(dir, "user"), arg]);
        Assert.Equal(2, r.ExitCode);
        var lines = r.StdErr.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains(message, lines[0]);
    }

    [Theory]
    [InlineData("swipe left\nswipe sideways\n", "script.txt:2:")]
    [InlineData("# fine\nwait -1\n", "script.txt:2:")]
    [InlineData("drag 1 2 3\n", "script.txt:1:")]
    [InlineData("wait 0.1\nclick NoSuchButton\n", "script.txt:2: no active button named 'NoSuchButton' (on screen now: OfficialButton, TroopsButton, ClassicsButton, GalleryButton, MusicRoomButton, StatsButton, SoundButton")]
    [InlineData("click ClassicsButton\nframes 2\nclick PauseButton\nclick NoSuchButton\n", "(on screen now: ResumeButton, ReloadButton")]
    [InlineData("frames 2147483647\n", "script.txt:1: '2147483647' is not a whole number of frames from 0 to 216000")]
    [InlineData("wait 1e30\n", "script.txt:1: '1e30' must be from 0 to 3600 seconds")]
    [InlineData("key Banana\n", "script.txt:1: unknown key 'Banana'")]
    [InlineData("key Left,Right\n", "script.txt:1: unknown key 'Left,Right'")]
    [InlineData("click ClassicsButton\nframes 2\nclick PauseButton\nclick BackButton\n", "script.txt:4: button 'BackButton' is covered by another layer")]
    [InlineData("screenshot /tmp\n", "script.txt:1: '/tmp' is a folder, not a file name")]
    public void A_bad_script_line_stops_the_run_with_exit_code_2_and_names_the_line(string script, string message)
    {
        var r = GameProcess.Run(GameProcess.NewWorkDir(), script, "--headless");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.StdErr);
    }

    [Fact]
    public void A_script_can_swipe_at_once_after_the_mode_option_starts_the_game()
    {
        const string moves = "swipe left\nwait 0.2\nswipe up\nwait 0.2\ndump\n";
        var direct = GameProcess.Run(GameProcess.NewWorkDir(), moves, "--headless", "--seed", "4", "--mode", "classics");
        var later = GameProcess.Run(GameProcess.NewWorkDir(), "frames 1\n" + moves, "--headless", "--seed", "4", "--mode", "classics");
        Assert.Equal(later.Trace().Single().GetProperty("board").ToString(), direct.Trace().Single().GetProperty("board").ToString());
        Assert.Equal(later.Trace().Single().GetProperty("notesPlayed").GetInt32(), direct.Trace().Single().GetProperty("notesPlayed").GetInt32());
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_trace()
    {
        const string script = "click ClassicsButton\nframes 2\nswipe left\nwait 0.2\nswipe down\nwait 0.2\nswipe right\nwait 0.2\ndump\nkey Up\nwait 0.3\ndump\n";
        var a = GameProcess.Run(GameProcess.NewWorkDir(), script, "--headless", "--seed", "11");
        var b = GameProcess.Run(GameProcess.NewWorkDir(), script, "--headless", "--seed", "11");
        Assert.Equal(0, a.ExitCode);
        Assert.Equal(2, a.Trace().Count);
        Assert.Equal(File.ReadAllText(a.TracePath), File.ReadAllText(b.TracePath));
    }

    [Theory]
    // The last command's frame runs before a headless run ends: the swipe moves the tiles and stores the score.
    [InlineData("click ClassicsButton\nwait 0.5\nswipe left\n", "Game", true)]
    // The mode option's press gets its frame even when the script has nothing else to do.
    [InlineData("# nothing to do\n", "Game", false)]
    public void A_headless_run_ends_after_the_frame_of_the_scripts_last_command(string script, string screen, bool moved)
    {
        var args = script.StartsWith("click") ? new[] { "--headless", "--seed", "1" } : new[] { "--headless", "--seed", "1", "--mode", "classics" };
        var r = GameProcess.Run(GameProcess.NewWorkDir(), script, args);
        Assert.Equal(0, r.ExitCode);
        var dump = r.Dump();
        Assert.Equal(screen, dump.GetProperty("screen").GetString());
        Assert.Equal(moved, dump.GetProperty("notesPlayed").GetInt32() > 0);
    }

    [Theory]
    [InlineData("0.1", "0.3", 3)]
    [InlineData("0.01", "1", 100)]
    [InlineData("0.05", "2", 40)]
    public void Exit_after_stops_at_the_frame_that_reaches_the_time(string dt, string seconds, int frames)
    {
        var r = GameProcess.Run(GameProcess.NewWorkDir(), null, "--headless", "--fixed-dt", dt, "--exit-after", seconds);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(frames, r.Dump().GetProperty("frame").GetInt32());
    }

    [Fact]
    public void A_trace_that_cannot_be_written_fails_the_run_with_one_line()
    {
        var dir = GameProcess.NewWorkDir();
        File.WriteAllText(Path.Combine(dir, "script.txt"), "dump\n");
        var r = GameProcess.RunRaw(dir, [GameProcess.Executable, "--headless", "--user-dir", Path.Combine(dir, "user"),
            "--script", Path.Combine(dir, "script.txt"), "--trace", "/proc/version"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("tilecourt: cannot write /proc/version", r.StdErr);
    }

    [Fact]
    public void A_script_error_shows_a_short_excerpt_with_control_characters_escaped()
    {
        var line = "swipe \u001b[31m" + new string('x', 1_000_000);
        var r = GameProcess.Run(GameProcess.NewWorkDir(), line + "\n", "--headless");
        Assert.Equal(2, r.ExitCode);
        var message = Assert.Single(r.StdErr.Trim().Split('\n'));
        Assert.True(message.Length < 300, $"{message.Length} characters");
        Assert.Contains("script.txt:1:", message);
        Assert.Contains("\\u001B[31m", message);
        Assert.DoesNotContain('\u001b', message);
        Assert.Contains("…", message);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4321")] // a display no server answers on: SDL falls back to drawing offscreen
    public void A_window_without_a_display_says_how_to_run_and_exits_2(string? display)
    {
        var dir = GameProcess.NewWorkDir();
        var r = GameProcess.RunRaw(dir, [GameProcess.Executable, "--user-dir", Path.Combine(dir, "user")],
            env =>
            {
                env.Remove("WAYLAND_DISPLAY");
                if (display is null) env.Remove("DISPLAY");
                else env["DISPLAY"] = display;
            });
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StdErr.Trim().Split('\n'), l => l.StartsWith("tilecourt:", StringComparison.Ordinal));
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        Assert.DoesNotContain("[warn]", r.StdErr);
    }

    // The window starts opening before the command line is read when nothing in it can ask for help or a headless
    // run: every line so told must then be refused or read as a window run that is not for help.
    [Theory]
    [InlineData(true, "--seed", "7", "--window", "800x600")]
    [InlineData(true, "--headless=1")]
    [InlineData(true, "--help=1")]
    [InlineData(true, "--mode", "official", "--exit-after", "2")]
    [InlineData(false, "--script", "--headless")]
    [InlineData(false, "--exit-after", "1", "--headless")]
    [InlineData(false, "-h")]
    [InlineData(false, "--seed=3", "--help")]
    [InlineData(false, "--user-dir", "-h")]
    public void A_line_told_to_open_a_window_is_never_read_as_headless_or_help(bool window, params string[] args)
    {
        Assert.Equal(window, Tilecourt.Options.OpensWindow(args));
        if (!window) return;
        try
        {
            var o = Tilecourt.Options.Parse(args);
            Assert.False(o.Headless || o.Help);
        }
        catch (Tilecourt.UsageException)
        {
            // Refused: the run ends with its line, window or not.
        }
    }

    [Fact]
    public void Help_lists_every_option_the_script_commands_the_keys_and_the_widget_names()
    {
        var r = GameProcess.RunRaw(GameProcess.NewWorkDir(), [GameProcess.Executable, "--help"]);
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--headless", "--fixed-dt S", "--seed N", "--user-dir DIR", "--mode official|troops|classics",
                     "--script FILE", "--trace FILE", "--dump-state FILE", "--screenshot FILE", "--exit-after S", "--window WxH", "--help" })
            Assert.Contains("  " + option, r.StdOut);
        foreach (var command in new[] { "swipe left|right|up|down", "drag X1 Y1 X2 Y2 [S]", "tap X Y", "click NAME", "select NAME INDEX",
                     "slide NAME VALUE", "key NAME", "wheel X Y N", "wait S", "frames N", "dump", "screenshot FILE", "quit" })
            Assert.Contains("  " + command + " ", r.StdOut);
        Assert.Contains("Escape", r.StdOut);
        foreach (var name in new[] { "OfficialButton", "ClassicsButton", "PauseButton", "GameOverRestartButton", "ResumeButton", "ConfirmYesButton" })
            Assert.Contains(name, r.StdOut);
        Assert.All(r.StdOut.Split('\n'), l => Assert.True(l.Length <= 110, l));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_one_line()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var r = GameProcess.RunRaw(dir, [GameProcess.Executable, "--user-dir", Path.Combine(dir, "user"), "--exit-after", "0.5",
            "--screenshot", "/proc/tilecourt-shot.png"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("tilecourt: cannot write /proc/tilecourt-shot.png", r.StdErr);
    }
}
