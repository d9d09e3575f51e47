namespace Tessary.Prefs;

internal enum PrefKind { Int, Float, String }

/// <summary>One stored preference: its type and its value. Equality compares both, so an int 0 is not a float 0.</summary>
internal readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);

    /// <summary>The value as an int, a float or a string.</summary>
    public object Boxed => Kind switch
    {
        PrefKind.Int => Int,
        PrefKind.Float => Float,
        _ => Text ?? "",
    };
}
