namespace ContentTool.Content;

/// <summary>
/// Writes the score data/MusicScore/liangzhu.txt from the song book: one phrase a line, its numbers joined by "|",
/// a rest (0) at the end of each song, and a blank line between songs. Beside it, liangzhu-songs.json names each
/// song with the steps it covers (0-based positions in the score, by verse and phrase), for the lyric display.
/// </summary>
public static class ScoreWriter
{
    public const string ScorePath = "MusicScore/liangzhu";

    public static IReadOnlyList<(Song Song, ScoreFolding.Result Fold)> Write(string dataDir)
    {
        var lines = new List<string>();
        var folds = new List<(Song, ScoreFolding.Result)>();
        var layout = new List<(Song Song, int First, int Count, List<List<(int First, int Count)>> Verses)>();
        var step = 0;
        foreach (var song in SongBook.All)
        {
            if (lines.Count > 0) lines.Add("");
            var phrases = song.Phrases.Select(p => (IReadOnlyList<Jianpu.Note>)Jianpu.Parse(p).Select(s => s.Notes[0]).ToList()).ToList();
            var fold = ScoreFolding.Fold(phrases);
            folds.Add((song, fold));
            var first = step;
            var verses = new List<List<(int, int)>>();
            for (var verse = 0; verse < song.Verses; verse++)
            {
                var offset = 0;
                var ranges = new List<(int, int)>();
                foreach (var phrase in phrases)
                {
                    lines.Add(string.Join("|", fold.Numbers.Skip(offset).Take(phrase.Count)));
                    ranges.Add((step, phrase.Count));
                    offset += phrase.Count;
                    step += phrase.Count;
                }
                verses.Add(ranges);
            }
            lines.Add("0");
            step++;
            layout.Add((song, first, step - first, verses));
        }
        var scoreFile = Path.Combine(dataDir, ScorePath + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(scoreFile)!);
        File.WriteAllText(scoreFile, string.Join("\n", lines) + "\n");

        JsonOut.Write(Path.Combine(dataDir, ScorePath + "-songs.json"), w =>
        {
            w.WriteStartObject();
            w.WriteString("kind", "ScoreSongs");
            w.WriteString("score", ScorePath);
            w.WriteNumber("stepCount", step);
            w.WriteStartArray("songs");
            foreach (var (song, first, count, verses) in layout)
            {
                w.WriteStartObject();
                w.WriteString("title", song.Title);
                w.WriteString("origin", song.Origin);
                w.WriteString("source", song.Source);
                w.WriteString("words", song.Words);
                w.WriteNumber("firstStep", first);
                w.WriteNumber("stepCount", count);
                w.WriteStartArray("verses");
                foreach (var verse in verses)
                {
                    w.WriteStartObject();
                    w.WriteNumber("firstStep", verse[0].First);
                    w.WriteNumber("stepCount", verse.Sum(p => p.Count));
                    w.WriteStartArray("phrases");
                    foreach (var (pFirst, pCount) in verse)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("firstStep", pFirst);
                        w.WriteNumber("stepCount", pCount);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });
        return folds;
    }
}
