/// <summary>
/// The role panel's progress copied into lists kept from one capture to the next (the game is captured after every
/// settled move): a <see cref="RoleProgress"/> is made from it only when one is needed, and only when it differs
/// from the last one made.
/// </summary>
public sealed class RoleProgressCapture
{
    public int Offer;
    public readonly List<Role> Unlocked = new();
    public readonly List<Role> NewToCollection = new();
    /// <summary>The merges each condition row still misses, by tile number, in the rows' order.</summary>
    public readonly List<KeyValuePair<int, int>> Remaining = new();
    public string Best = "", LastBest = "";

    /// <summary>True when <paramref name="progress"/> holds exactly what was captured.</summary>
    public bool Matches(RoleProgress progress)
    {
        if (progress.Offer != Offer || progress.Best != Best || progress.LastBest != LastBest) return false;
        if (!Same(progress.Unlocked, Unlocked) || !Same(progress.NewToCollection, NewToCollection)) return false;
        if (progress.Remaining.Count != Remaining.Count) return false;
        foreach (var (tileId, left) in Remaining)
            if (!progress.Remaining.TryGetValue(tileId, out var kept) || kept != left) return false;
        return true;
    }

    /// <summary>What was captured, as a progress of its own (it shares nothing with this capture).</summary>
    public RoleProgress ToProgress()
    {
        var remaining = new Dictionary<int, int>(Remaining.Count);
        foreach (var (tileId, left) in Remaining) remaining[tileId] = left;
        return new RoleProgress(Offer, Unlocked.ToArray(), NewToCollection.ToArray(), remaining, Best, LastBest);
    }

    private static bool Same(Role[] kept, List<Role> captured)
    {
        if (kept.Length != captured.Count) return false;
        for (int i = 0; i < kept.Length; i++)
            if (!ReferenceEquals(kept[i], captured[i])) return false;
        return true;
    }
}
