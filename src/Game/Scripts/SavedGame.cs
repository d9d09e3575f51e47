using System.Globalization;
using Tessary.Prefs;

/// <summary>
/// A game in progress as it stood when the board last settled: the mode, the board, the score and the best score
/// it started against, where the random sequence stood, and the role panel's progress. It is kept in its own
/// preferences file in the user folder, one key a field, so a person can read it and the file is written as safely
/// as the preferences are.
/// </summary>
public sealed class SavedGame
{
    public const string FileName = "game.json";
    private const int FormatVersion = 1;
    private const char ListSeparator = '|';

    public GameMode mode;
    /// <summary>Each cell's tile number, 0 for none, row 0 (the top) first.</summary>
    public int[] board = [];
    public int score;
    /// <summary>The best score this game started against (the number mode marks passing it).</summary>
    public int recordAtStart;
    public int seed;
    public long draws;
    public RoleProgress? roles;
    /// <summary>True when the game took a move back (it sets no best score).</summary>
    public bool undoUsed;

    /// <summary>Writes every field into <paramref name="store"/>, replacing what it held.</summary>
    public void WriteTo(PreferencesStore store) => WriteTo(store, null);

    private static readonly string[] RoleKeys = ["roleOnOffer", "unlocked", "newToCollection", "remaining", "bestTile", "lastBestTile"];
    private static readonly string[] ModeNames = Enum.GetNames<GameMode>();

    /// <summary>
    /// Writes every field into <paramref name="store"/>. With <paramref name="previous"/>, the game the store holds
    /// from the last write and nothing besides, only the fields that differ from it are made and written again
    /// (the store ends up the same; a write after every settled move then costs little).
    /// </summary>
    internal void WriteTo(PreferencesStore store, SavedGame? previous)
    {
        if (previous is null)
            foreach (var key in store.Keys.ToArray()) store.DeleteKey(key);
        store.SetInt("version", FormatVersion);
        store.SetString("mode", (uint)mode < (uint)ModeNames.Length ? ModeNames[(int)mode] : mode.ToString());
        if (previous is null || !board.AsSpan().SequenceEqual(previous.board)) store.SetString("board", BoardText(board));
        store.SetInt("score", score);
        store.SetInt("recordAtStart", recordAtStart);
        store.SetInt("seed", seed);
        if (previous is null || draws != previous.draws) store.SetString("draws", draws.ToString(CultureInfo.InvariantCulture));
        store.SetInt("undoUsed", undoUsed ? 1 : 0);
        if (roles is not { } r)
        {
            if (previous?.roles is not null)
                foreach (var key in RoleKeys) store.DeleteKey(key);
            return;
        }
        if (previous is not null && ReferenceEquals(r, previous.roles)) return;
        // Fields the last write already holds are not made again (most settled moves change one row's count).
        var before = previous?.roles;
        store.SetInt("roleOnOffer", r.Offer);
        if (before is null || !SameNames(r.Unlocked, before.Unlocked))
            store.SetString("unlocked", string.Join(ListSeparator, r.Unlocked.Select(x => x.name)));
        if (before is null || !SameNames(r.NewToCollection, before.NewToCollection))
            store.SetString("newToCollection", string.Join(ListSeparator, r.NewToCollection.Select(x => x.name)));
        if (before is null || !SameRemaining(r.Remaining, before.Remaining)) store.SetString("remaining", RemainingText(r.Remaining));
        store.SetString("bestTile", r.Best);
        store.SetString("lastBestTile", r.LastBest);
    }

    private static bool SameNames(Role[] a, Role[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (a[i].name != b[i].name) return false;
        return true;
    }

    private static bool SameRemaining(IReadOnlyDictionary<int, int> a, IReadOnlyDictionary<int, int> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (tile, left) in a)
            if (!b.TryGetValue(tile, out var other) || other != left) return false;
        return true;
    }

    // LEVEL:COUNT pairs by level, joined by commas, made in one string (a role has a handful of rows).
    private static string RemainingText(IReadOnlyDictionary<int, int> remaining)
    {
        const int MostRows = 16;
        if (remaining is not Dictionary<int, int> rows || rows.Count > MostRows)
            return string.Join(",", remaining.OrderBy(p => p.Key)
                .Select(p => $"{p.Key.ToString(CultureInfo.InvariantCulture)}:{p.Value.ToString(CultureInfo.InvariantCulture)}"));
        Span<int> levels = stackalloc int[MostRows];
        int count = 0;
        foreach (var level in rows.Keys) levels[count++] = level;
        levels = levels[..count];
        levels.Sort();
        Span<char> text = stackalloc char[MostRows * 24];
        int length = 0;
        foreach (var level in levels)
        {
            if (length > 0) text[length++] = ',';
            level.TryFormat(text[length..], out int written, default, CultureInfo.InvariantCulture);
            length += written;
            text[length++] = ':';
            rows[level].TryFormat(text[length..], out written, default, CultureInfo.InvariantCulture);
            length += written;
        }
        return new string(text[..length]);
    }

    // The cells' numbers joined by commas, made in one string.
    private static string BoardText(int[] board)
    {
        Span<char> text = board.Length <= 64 ? stackalloc char[board.Length * 12] : new char[board.Length * 12];
        int length = 0;
        for (int i = 0; i < board.Length; i++)
        {
            if (i > 0) text[length++] = ',';
            board[i].TryFormat(text[length..], out int written, default, CultureInfo.InvariantCulture);
            length += written;
        }
        return new string(text[..length]);
    }

    /// <summary>
    /// Reads a kept game against the levels and the role catalogue it must fit. None when the store is empty; none
    /// and <paramref name="damage"/> set when a field is missing or does not fit (it names the field).
    /// </summary>
    public static SavedGame? ReadFrom(PreferencesStore store, IReadOnlyList<TileState> levels, RoleData? catalogue, int cells,
        out string? damage)
    {
        damage = null;
        if (store.Count == 0) return null;
        try
        {
            return Read(store, levels, catalogue, cells);
        }
        catch (FormatException e)
        {
            damage = e.Message;
            return null;
        }
    }

    private static SavedGame Read(PreferencesStore store, IReadOnlyList<TileState> levels, RoleData? catalogue, int cells)
    {
        if (Int(store, "version") != FormatVersion) throw Bad("\"version\" is not " + FormatVersion);
        var game = new SavedGame();
        if (!Enum.TryParse(Text(store, "mode"), out game.mode) || !Enum.IsDefined(game.mode))
            throw Bad("\"mode\" is not Official, Troops or Classics");
        var numbers = new HashSet<int>(levels.Select(l => l.number));
        var parts = Text(store, "board").Split(',');
        if (parts.Length != cells) throw Bad($"\"board\" holds {parts.Length} cells, not {cells}");
        game.board = new int[cells];
        for (int i = 0; i < cells; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || (n != 0 && !numbers.Contains(n)))
                throw Bad($"\"board\" cell {i + 1} holds '{parts[i]}', which is no tile level");
            game.board[i] = n;
        }
        if (game.board.All(n => n == 0)) throw Bad("\"board\" is empty");
        game.score = Int(store, "score");
        game.recordAtStart = Int(store, "recordAtStart");
        if (game.score < 0 || game.recordAtStart < 0) throw Bad("\"score\" or \"recordAtStart\" is below 0");
        game.seed = Int(store, "seed");
        if (!long.TryParse(Text(store, "draws"), NumberStyles.None, CultureInfo.InvariantCulture, out game.draws))
            throw Bad("\"draws\" is not a whole number of 0 or more");
        game.undoUsed = store.HasKey("undoUsed") && Int(store, "undoUsed") != 0;
        if (game.mode != GameMode.Classics) game.roles = ReadRoles(store, catalogue);
        return game;
    }

    private static RoleProgress ReadRoles(PreferencesStore store, RoleData? catalogue)
    {
        if (catalogue is not { roles.Length: > 0 }) throw Bad("it is a game of the role modes, and there is no role catalogue");
        int offer = Int(store, "roleOnOffer");
        if (offer < 0 || offer >= catalogue.roles.Length) throw Bad($"\"roleOnOffer\" is {offer}, outside the catalogue's {catalogue.roles.Length} roles");
        var byName = new Dictionary<string, Role>(StringComparer.Ordinal);
        foreach (var r in catalogue.roles) byName.TryAdd(r.name, r);
        var unlocked = Roles(store, "unlocked", byName);
        var fresh = Roles(store, "newToCollection", byName);
        var role = catalogue.roles[offer];
        var remaining = new Dictionary<int, int>();
        foreach (var pair in Text(store, "remaining").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split(':');
            if (kv.Length != 2 || !int.TryParse(kv[0], NumberStyles.None, CultureInfo.InvariantCulture, out var tile)
                || !int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out var left))
                throw Bad($"\"remaining\" holds '{pair}', not LEVEL:COUNT");
            var condition = role.conditions.FirstOrDefault(c => c.tileId == tile);
            if (condition is null || left > condition.count)
                throw Bad($"\"remaining\" holds '{pair}', which {role.name}'s conditions do not allow");
            remaining[tile] = left;
        }
        return new RoleProgress(offer, unlocked, fresh, remaining, Text(store, "bestTile"), Text(store, "lastBestTile"));
    }

    private static Role[] Roles(PreferencesStore store, string key, Dictionary<string, Role> byName)
    {
        var list = new List<Role>();
        foreach (var name in Text(store, key).Split(ListSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!byName.TryGetValue(name, out var role)) throw Bad($"\"{key}\" names '{name}', who is not in the catalogue");
            if (!list.Contains(role)) list.Add(role);
        }
        return list.ToArray();
    }

    private static int Int(PreferencesStore store, string key)
    {
        if (!store.HasKey(key)) throw Bad($"\"{key}\" is missing");
        int value = store.GetInt(key, int.MinValue);
        if (value == int.MinValue) throw Bad($"\"{key}\" is not a whole number");
        return value;
    }

    private static string Text(PreferencesStore store, string key) =>
        store.HasKey(key) ? store.GetString(key) : throw Bad($"\"{key}\" is missing");

    private static FormatException Bad(string why) => new(why);
}

/// <summary>
/// The role panel's progress in one game: the role on offer (its place in the catalogue), the merges its condition
/// rows still miss by tile number, the roles unlocked in order and those among them new to the collection, and the
/// best-tile names shown (this game's and the last one's).
/// </summary>
public sealed record RoleProgress(int Offer, Role[] Unlocked, Role[] NewToCollection, IReadOnlyDictionary<int, int> Remaining,
    string Best, string LastBest);
