using Tessary.Assets;

/// <summary>
/// The songs of the score ("MusicScore/liangzhu-songs"): each song's title and origin and the steps of the score
/// it covers, by verse and phrase (0-based positions in the score's numbers).
/// </summary>
public sealed class ScoreSongs : IValidatedAsset
{
    public string score = "";
    public int stepCount;
    public ScoreSong[] songs = [];

    public string? Validate()
    {
        if (songs is null) return "field 'songs' is missing";
        for (int i = 0; i < songs.Length; i++)
        {
            if (songs[i] is not { verses: not null } song) return $"field 'songs[{i}]': a song with its verses is expected";
            for (int v = 0; v < song.verses.Length; v++)
                if (song.verses[v] is not { phrases: not null } verse || verse.phrases.Any(p => p is null || p.firstStep < 0 || p.stepCount < 1))
                    return $"field 'songs[{i}].verses[{v}]': a verse of phrases with steps is expected";
        }
        return null;
    }
}

public sealed class ScoreSong
{
    public string title = "";
    public string origin = "";
    public int firstStep;
    public int stepCount;
    public ScoreVerse[] verses = [];
}

public sealed class ScoreVerse
{
    public int firstStep;
    public int stepCount;
    public ScorePhrase[] phrases = [];
}

public sealed class ScorePhrase
{
    public int firstStep;
    public int stepCount;
}

/// <summary>
/// The words shown with the score's songs ("MusicScore/liangzhu-lyrics"), by song title: one line for each
/// phrase, verse by verse. A song without words shows its phrases in numbered notation.
/// </summary>
public sealed class ScoreLyrics : IValidatedAsset
{
    public string score = "";
    public SongLyrics[] songs = [];

    public string? Validate()
    {
        if (songs is null) return "field 'songs' is missing";
        for (int i = 0; i < songs.Length; i++)
        {
            if (songs[i] is null) return $"field 'songs[{i}]': a song is expected, not null";
            if (songs[i].verses is { } verses && verses.Any(v => v is null || v.Any(l => l is null)))
                return $"field 'songs[{i}].verses': lists of lines are expected";
        }
        return null;
    }
}

public sealed class SongLyrics
{
    public string title = "";
    /// <summary>Whose words, or why none are shown.</summary>
    public string credit = "";
    public string[][]? verses;
}
