using System.Text;
using System.Text.Json;

namespace EndToEndTests;

public sealed class CollectionTests
{
    // Swipes in a fixed pseudo-random order until well past the end of a game in the official mode.
    private static string PlayOfficialToTheEnd()
    {
        var sb = new StringBuilder("click OfficialButton\nframes 2\n");
        string[] ways = ["left", "up", "right", "down"];
        uint x = 5;
        for (int i = 0; i < 700; i++)
        {
            x = x * 1103515245 + 12345;
            sb.Append($"swipe {ways[(x >> 16) % 4]}\nwait 0.12\n");
        }
        sb.Append("wait 2\ndump\nquit\n");
        return sb.ToString();
    }

    private static List<string> Names(JsonElement dump) =>
        dump.GetProperty("collection").EnumerateArray().Select(e => e.GetString()!).ToList();

    [Fact]
    public void The_collection_outlives_the_run_and_a_damaged_file_is_set_aside_with_it()
    {
        var dir = GameProcess.NewWorkDir();
        var first = GameProcess.Run(dir, PlayOfficialToTheEnd(), "--headless", "--seed", "2");
        Assert.True(first.ExitCode == 0, first.StdErr);
        var end = first.Trace().Single();
        Assert.True(end.GetProperty("gameOverShown").GetBoolean());
        var unlocked = end.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()!).ToHashSet();
        Assert.NotEmpty(unlocked);
        Assert.Equal(unlocked, Names(end).ToHashSet());

        // The next run reads it back, and the gallery shows as its own screen.
        var second = GameProcess.Run(dir, "click GalleryButton\nframes 3\ndump\nkey Escape\nframes 2\ndump\nquit\n", "--headless");
        var t = second.Trace();
        Assert.Equal("Gallery", t[0].GetProperty("screen").GetString());
        Assert.Equal(Names(end), Names(t[0]));
        Assert.Equal("Start", t[1].GetProperty("screen").GetString());

        // A damaged file is kept aside with the collection in it, and the game starts with none.
        var prefs = Path.Combine(second.UserDir, "prefs.json");
        File.WriteAllText(prefs, File.ReadAllText(prefs)[..^10]);
        var third = GameProcess.Run(dir, "dump\nquit\n", "--headless");
        Assert.Equal(0, third.ExitCode);
        Assert.Empty(Names(third.Trace().Single()));
        var aside = Directory.GetFiles(second.UserDir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Contains("collection." + unlocked.First() + ".count", File.ReadAllText(aside[0]));
    }
}
