using Tessary.Maths;

namespace Tessary.UI;

/// <summary>
/// A pointer target that can take over a press that began on a target inside it once the press turns into a drag
/// (a scrolling list under its buttons). While a target below it holds a press, the dispatcher asks at every move;
/// on yes, the inner target is released as "not inside" and this one is sent the press (at where it began) and the
/// move, and holds the press from then on.
/// </summary>
public interface IDragTarget : IPointerTarget
{
    /// <summary>True when a press that began at <paramref name="start"/> and is now at <paramref name="now"/> is a drag for this target.</summary>
    bool WantsDrag(Vec2 start, Vec2 now);
}
