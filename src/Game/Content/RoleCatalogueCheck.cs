using Tessary.Logging;

/// <summary>
/// Checks each role of a catalogue against the ladder of tile levels, and leaves out only the roles that cannot be
/// played, each with one error naming the role and the field: a role with no conditions, or whose ids repeat an
/// earlier role's, would stop all progress when offered; a condition on a number that is not a level, on the lowest
/// level (which no merge makes), with a count below 1, or with a count no game can reach would never be met or be
/// met at once.
/// </summary>
public static class RoleCatalogueCheck
{
    private const int BoardCells = 16;

    /// <summary>Removes the roles that cannot be played from <paramref name="catalogue"/>, logging why for each.</summary>
    /// <param name="levels">The ladder, lowest first; empty when it is broken (the conditions' levels are not checked then).</param>
    public static void Filter(RoleData catalogue, IReadOnlyList<TileState> levels, string file, Log log)
    {
        var numbers = levels.Select(l => l.number).ToHashSet();
        // Every tile a merge makes of number n holds n of spawned value, and a board holds at most sixteen tiles of
        // the top level: no game makes more tiles of n than that value allows.
        long mostValue = levels.Count > 0 ? (long)BoardCells * levels[^1].number : long.MaxValue;
        var kept = new List<Role>(catalogue.roles.Length);
        var ids = new Dictionary<int, int>();
        for (int i = 0; i < catalogue.roles.Length; i++)
        {
            var role = catalogue.roles[i];
            var problem = Problem(role, i, ids, numbers, levels, mostValue);
            if (problem is null)
            {
                ids.Add(role.id, i);
                kept.Add(role);
                continue;
            }
            log.Error($"{file}: roles[{i}] '{role.name}': {problem}; the role is left out.");
        }
        catalogue.roles = kept.ToArray();
    }

    private static string? Problem(Role role, int index, Dictionary<int, int> ids, HashSet<int> numbers,
        IReadOnlyList<TileState> levels, long mostValue)
    {
        if (ids.TryGetValue(role.id, out var first)) return $"field 'id': {role.id} is also the id of roles[{first}]";
        if (role.conditions.Length == 0) return "field 'conditions': the role has none, so it could never be unlocked";
        var seen = new HashSet<int>();
        for (int k = 0; k < role.conditions.Length; k++)
        {
            var c = role.conditions[k];
            var field = $"field 'conditions[{k}]";
            if (!seen.Add(c.tileId)) return $"{field}.tileId': {c.tileId} is named by an earlier condition of the role";
            if (c.count < 1) return $"{field}.count': must be at least 1, not {c.count}";
            if (levels.Count == 0) continue;
            if (!numbers.Contains(c.tileId)) return $"{field}.tileId': {c.tileId} is not the number of a tile level";
            if (c.tileId == levels[0].number) return $"{field}.tileId': {c.tileId} is the lowest level, which no merge makes";
            if ((long)c.count * c.tileId > mostValue)
                return $"{field}.count': {c.count} tiles of {c.tileId} are more than one game can make";
        }
        return null;
    }
}
