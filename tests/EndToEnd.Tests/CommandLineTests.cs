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
    [InlineData("wait 0.1\nclick NoSuchButton\n", "script.txt:2: no active button named 'NoSuchButton'")]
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
}
