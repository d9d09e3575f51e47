using System.Globalization;
using Tessary.Prefs;

/// <summary>
/// The player's history per mode, kept in the preferences store under "stats.MODE.KEY": games played (a game counts
/// from its first move), best score, best tile (its number), moves, merges, seconds played; and "stats.recent", the
/// last finished games (ended, or given up for a new one) as MODE:SCORE:BESTTILE entries, oldest first. Counts are
/// saved with the preferences' once-a-second save; a value out of range reads as 0.
/// </summary>
public sealed class GameStats
{
    public const int RecentKept = 12;
    private const string Prefix = "stats.", RecentKey = "stats.recent";
    private readonly PreferencesStore _prefs;

    public GameStats(PreferencesStore prefs) => _prefs = prefs;

    /// <summary>One mode's totals.</summary>
    public readonly record struct ModeTotals(int Games, int BestScore, int BestTile, int Moves, int Merges, double Seconds);

    /// <summary>One finished game of the recent list.</summary>
    public readonly record struct Finished(GameMode Mode, int Score, int BestTile);

    // The fields kept per mode, in the order of their key names below.
    private enum Field { Games, BestScore, BestTile, Moves, Merges, Seconds }
    private static readonly string[] FieldNames = ["games", "bestScore", "bestTile", "moves", "merges", "seconds"];

    // Every mode's keys, made once: a move reads and writes several of them, and building each name again would
    // cost a string every time.
    private static readonly string[][] ModeKeys = Enum.GetValues<GameMode>()
        .Select(mode => FieldNames.Select(name => Prefix + mode + "." + name).ToArray()).ToArray();

    public ModeTotals For(GameMode mode) => new(
        Int(mode, Field.Games), Int(mode, Field.BestScore), Int(mode, Field.BestTile), Int(mode, Field.Moves),
        Int(mode, Field.Merges), Seconds(mode));

    /// <summary>The last finished games, oldest first; entries that do not read are left out.</summary>
    public IReadOnlyList<Finished> Recent
    {
        get
        {
            var list = new List<Finished>();
            foreach (var entry in _prefs.GetString(RecentKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var p = entry.Split(':');
                if (p.Length == 3 && Enum.TryParse<GameMode>(p[0], out var mode) && Enum.IsDefined(mode)
                    && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var score)
                    && int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out var tile))
                    list.Add(new Finished(mode, score, tile));
            }
            return list;
        }
    }

    /// <summary>A move changed the board in <paramref name="mode"/>; the first of a game counts the game.</summary>
    public void RecordMove(GameMode mode, bool firstOfGame, int merges, int score, int bestTile)
    {
        if (firstOfGame) Add(mode, Field.Games, 1);
        Add(mode, Field.Moves, 1);
        Add(mode, Field.Merges, merges);
        if (score > Int(mode, Field.BestScore)) _prefs.SetInt(Key(mode, Field.BestScore), score);
        if (bestTile > Int(mode, Field.BestTile)) _prefs.SetInt(Key(mode, Field.BestTile), bestTile);
        _prefs.SaveSoon();
    }

    /// <summary>Time spent playing a game in <paramref name="mode"/> (added up, saved with the next save).</summary>
    public void AddSeconds(GameMode mode, double seconds)
    {
        if (seconds <= 0) return;
        _prefs.SetFloat(Key(mode, Field.Seconds), (float)(Seconds(mode) + seconds));
    }

    /// <summary>A game ended or was given up: it joins the recent list.</summary>
    public void RecordFinished(Finished game)
    {
        var recent = Recent.ToList();
        recent.Add(game);
        if (recent.Count > RecentKept) recent.RemoveRange(0, recent.Count - RecentKept);
        _prefs.SetString(RecentKey, string.Join(",", recent.Select(g =>
            string.Create(CultureInfo.InvariantCulture, $"{g.Mode}:{g.Score}:{g.BestTile}"))));
        _prefs.SaveSoon();
    }

    private static string Key(GameMode mode, Field field) =>
        (uint)mode < (uint)ModeKeys.Length ? ModeKeys[(int)mode][(int)field] : $"{Prefix}{mode}.{FieldNames[(int)field]}";

    private int Int(GameMode mode, Field field) => Math.Max(0, _prefs.GetInt(Key(mode, field), 0));

    private double Seconds(GameMode mode) =>
        Math.Max(0, _prefs.GetFloat(Key(mode, Field.Seconds), 0)) is var s && float.IsFinite(s) ? s : 0;

    private void Add(GameMode mode, Field field, int by)
    {
        long total = (long)Int(mode, field) + by;
        _prefs.SetInt(Key(mode, field), (int)Math.Min(int.MaxValue, total));
    }
}
