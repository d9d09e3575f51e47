using Tessary.Maths;

/// <summary>A kind of role with its weight in the barrage's draw.</summary>
public sealed record DanmakuItem(RoleType type, float weight);

/// <summary>
/// The weighted list of role kinds the barrage draws its speakers from: every kind can be drawn, the emperors and
/// ministers a little more often. The last one made is the class-wide <see cref="instance"/>.
/// </summary>
public sealed class DanmakuManager
{
    public static DanmakuManager? instance;

    public readonly List<DanmakuItem> danmakuList =
    [
        new(RoleType.Emperor, 1.5f),
        new(RoleType.Official, 1.5f),
        new(RoleType.General, 1.2f),
        new(RoleType.Eunuch, 0.8f),
        new(RoleType.Concubine, 1f),
        new(RoleType.Figures, 1.2f),
    ];

    public DanmakuManager() => instance = this;

    /// <summary>
    /// Draws a kind by weight among those <paramref name="allowed"/> says yes to (every kind when none is given);
    /// none when no kind with a weight above zero is allowed.
    /// </summary>
    public RoleType? Pick(GameRandom random, Func<RoleType, bool>? allowed = null)
    {
        float total = 0;
        foreach (var d in danmakuList)
            if (d.weight > 0 && (allowed?.Invoke(d.type) ?? true)) total += d.weight;
        if (total <= 0) return null;
        float r = random.Range(0f, total);
        foreach (var d in danmakuList)
        {
            if (d.weight <= 0 || !(allowed?.Invoke(d.type) ?? true)) continue;
            if (r <= d.weight) return d.type;
            r -= d.weight;
        }
        // Rounding can leave a hair past the last weight: the last allowed kind takes it.
        return danmakuList.Last(d => d.weight > 0 && (allowed?.Invoke(d.type) ?? true)).type;
    }
}
