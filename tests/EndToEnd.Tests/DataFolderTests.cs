using System.Diagnostics;

namespace EndToEndTests;

/// <summary>The real program beside a data folder that is missing or broken: it says so and exits 2.</summary>
public sealed class DataFolderTests
{
    // A copy of the program (hard links where the system allows) in a folder of its own, with or without data.
    private static string CopyProgram(string dir, bool withData)
    {
        var app = Path.Combine(dir, "app");
        Directory.CreateDirectory(app);
        foreach (var entry in Directory.EnumerateFileSystemEntries(AppContext.BaseDirectory))
        {
            if (Path.GetFileName(entry) == "data" && !withData) continue;
            using var cp = Process.Start("cp", ["-al", entry, app])!;
            cp.WaitForExit();
            if (cp.ExitCode != 0) Process.Start("cp", ["-r", entry, app])!.WaitForExit();
        }
        return Path.Combine(app, "Tilecourt.dll");
    }

    [Fact]
    public void Without_a_data_folder_the_game_says_where_it_looked_and_exits_2()
    {
        var dir = GameProcess.NewWorkDir();
        var program = CopyProgram(dir, withData: false);
        var r = GameProcess.RunRaw(dir, [program, "--headless", "--exit-after", "0", "--user-dir", Path.Combine(dir, "user")]);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StdErr.Trim().Split('\n'));
        Assert.Contains(Path.Combine(dir, "app", "data"), line);
    }

    [Fact]
    public void A_broken_ladder_stops_a_headless_run_with_exit_2_and_says_why_in_the_log()
    {
        var dir = GameProcess.NewWorkDir();
        var program = CopyProgram(dir, withData: true);
        var level = Path.Combine(dir, "app", "data", "Tiles", "Level04.json");
        var text = File.ReadAllText(level);
        File.Delete(level); // a hard link: the original stays as it is
        File.WriteAllText(level, text.Replace("\"number\": 16", "\"number\": 8"));

        var r = GameProcess.RunRaw(dir, [program, "--headless", "--mode", "classics", "--exit-after", "1", "--user-dir", Path.Combine(dir, "user")]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Level04.json: field 'number': 8 is also the number of", r.StdErr);
        Assert.Contains("no game can start", File.ReadAllText(Path.Combine(dir, "user", "tilecourt.log")));
    }
}
