using System.Globalization;
using System.Text.Json;

namespace GameTests.Content;

/// <summary>The shipped score, read by its own format: entries cut at line feed, carriage return and "|".</summary>
public class ScoreFileTests
{
    private static readonly string ScoreFile = Path.Combine(RepoPaths.Data, "MusicScore", "liangzhu.txt");

    private static List<string> Entries() =>
        File.ReadAllText(ScoreFile).Split(['\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries).ToList();

    [Fact]
    public void Every_entry_reads_as_a_step_from_0_to_7_and_the_score_is_long_enough_to_rarely_repeat()
    {
        var entries = Entries();
        var unreadable = entries.Where(e => !int.TryParse(e.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)).ToList();
        Assert.True(unreadable.Count == 0, $"entries that do not read: {string.Join(", ", unreadable.Take(10))}");
        var steps = entries.Select(e => int.Parse(e.Trim(), CultureInfo.InvariantCulture)).ToList();
        Assert.True(steps.Count >= 300, $"only {steps.Count} steps");
        Assert.All(steps, n => Assert.InRange(n, 0, 7));
        Assert.True(steps.Count(n => n == 0) * 10 < steps.Count, "more than one step in ten is a rest");
        Assert.True(steps.Distinct().Count(n => n > 0) >= 5, "the tune uses fewer than five notes");
    }

    [Fact]
    public void The_song_list_covers_the_score_in_order_by_verse_and_phrase()
    {
        var steps = Entries().Count;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepoPaths.Data, "MusicScore", "liangzhu-songs.json")));
        var root = doc.RootElement;
        Assert.Equal("ScoreSongs", root.GetProperty("kind").GetString());
        Assert.Equal(steps, root.GetProperty("stepCount").GetInt32());
        var next = 0;
        foreach (var song in root.GetProperty("songs").EnumerateArray())
        {
            var title = song.GetProperty("title").GetString();
            Assert.False(string.IsNullOrWhiteSpace(song.GetProperty("source").GetString()), $"{title} names no source");
            Assert.Equal(next, song.GetProperty("firstStep").GetInt32());
            var end = next + song.GetProperty("stepCount").GetInt32();
            var phraseStart = next;
            foreach (var verse in song.GetProperty("verses").EnumerateArray())
                foreach (var phrase in verse.GetProperty("phrases").EnumerateArray())
                {
                    Assert.Equal(phraseStart, phrase.GetProperty("firstStep").GetInt32());
                    phraseStart += phrase.GetProperty("stepCount").GetInt32();
                }
            Assert.InRange(phraseStart, next + 1, end);
            next = end;
        }
        Assert.Equal(steps, next);
    }
}
