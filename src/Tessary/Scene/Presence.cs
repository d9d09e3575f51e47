using System.Diagnostics.CodeAnalysis;

namespace Tessary.Scene;

/// <summary>
/// The one presence test: a reference to a destroyed scene object or behaviour counts as none.
/// </summary>
public static class Presence
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Behaviour? b) => b is not null && !b.IsDestroyed;
}
