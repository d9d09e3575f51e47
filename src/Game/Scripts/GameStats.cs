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

    public ModeTotals For(GameMode mode) => new(
        Int(mode, "games"), Int(mode, "bestScore"), Int(mode, "bestTile"), Int(mode, "moves"), Int(mode, "merges"),
        Math.Max(0, _prefs.GetFloat(Key(mode, "seconds"), 0)) is var s && float.IsFinite(s) ? s : 0);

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
        if (firstOfGame) Add(mode, "games", 1);
        Add(mode, "moves", 1);
        Add(mode, "merges", merges);
        if (score > Int(mode, "bestScore")) _prefs.SetInt(Key(mode, "bestScore"), score);
        if (bestTile > Int(mode, "bestTile")) _prefs.SetInt(Key(mode, "bestTile"), bestTile);
        _prefs.SaveSoon();
    }

    /// <summary>Time spent playing a game in <paramref name="mode"/> (added up, saved with the next save).</summary>
    public void AddSeconds(GameMode mode, double seconds)
    {
        if (seconds <= 0) return;
        _prefs.SetFloat(Key(mode, "seconds"), (float)(For(mode).Seconds + seconds));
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

    private static string Key(GameMode mode, string name) => $"{Prefix}{mode}.{name}";

    private int Int(GameMode mode, string name) => Math.Max(0, _prefs.GetInt(Key(mode, name), 0));

    private void Add(GameMode mode, string name, int by)
    {
        long total = (long)Int(mode, name) + by;
        _prefs.SetInt(Key(mode, name), (int)Math.Min(int.MaxValue, total));
    }
}
