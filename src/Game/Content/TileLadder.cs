using Tessary.Assets;

/// <summary>
/// Checks the tile levels as one ladder: at least two levels, numbers 2, 4, 8, … each doubling the one before
/// (no gap, no repeat, nothing that is not a power of two), and official and troop names non-empty and distinct
/// within each mode. Two different "32" levels would merge into one 32 and two alike could not always merge, and
/// with one level 2 + 2 would stay 2: the board is not played on such a ladder.
/// </summary>
public static class TileLadder
{
    public const int LowestNumber = 2;

    /// <summary>The first fault, naming the file and the field; none for a sound ladder.</summary>
    /// <param name="levels">The levels, lowest number first.</param>
    /// <param name="fileOf">The file a level was read from.</param>
    /// <param name="folder">The folder the levels came from, named when there are too few.</param>
    public static string? Check(IReadOnlyList<TileState> levels, Func<TileState, string> fileOf, string folder)
    {
        if (levels.Count < 2)
            return $"{folder}: {levels.Count} tile level{(levels.Count == 1 ? "" : "s")}; a ladder needs at least two (2 and 4)";
        if (levels[0].number != LowestNumber)
            return $"{fileOf(levels[0])}: field 'number': the lowest level must be {LowestNumber}, not {levels[0].number}";
        for (int i = 1; i < levels.Count; i++)
        {
            var level = levels[i];
            int before = levels[i - 1].number;
            long expected = 2L * before;
            if (level.number == before)
                return $"{fileOf(level)}: field 'number': {level.number} is also the number of {fileOf(levels[i - 1])}";
            if (level.number != expected)
            {
                bool power = (level.number & (level.number - 1)) == 0;
                return power
                    ? $"{fileOf(level)}: field 'number': {level.number} follows {before}, so the level {expected} is missing"
                    : $"{fileOf(level)}: field 'number': {level.number} is not a power of two; after {before} comes {expected}";
            }
        }
        return CheckNames(levels, fileOf, "official", l => l.official) ?? CheckNames(levels, fileOf, "troops", l => l.troops);
    }

    private static string? CheckNames(IReadOnlyList<TileState> levels, Func<TileState, string> fileOf, string field, Func<TileState, string> name)
    {
        var seen = new Dictionary<string, TileState>(StringComparer.Ordinal);
        foreach (var level in levels)
        {
            var n = name(level)?.Trim() ?? "";
            if (n.Length == 0) return $"{fileOf(level)}: field '{field}' is empty";
            if (!seen.TryAdd(n, level)) return $"{fileOf(level)}: field '{field}': '{n}' is also the name of {fileOf(seen[n])}";
        }
        return null;
    }

    /// <summary>The file a level was read from, below the loader's data folder.</summary>
    public static Func<TileState, string> FilesOf(AssetLoader assets) =>
        level => Path.Combine(assets.Root, ((INamedAsset)level).AssetPath + ".json");
}
