using Tessary.Maths;

namespace Tessary.UI;

/// <summary>
/// A behaviour that takes the primary pointer. The pointer dispatcher picks the topmost target under a press and
/// sends that press's drags and its release to the same target, wherever the pointer goes. Positions are in
/// design pixels (origin bottom-left, y up). All calls come in the input phase of a frame.
/// </summary>
public interface IPointerTarget
{
    /// <summary>Asked when a press begins over the target; false lets the press go to what lies beneath.</summary>
    bool CanTakePointer { get; }

    /// <summary>The press began over this target.</summary>
    void OnPointerDown(Vec2 position);

    /// <summary>The held pointer moved (it may have left the target's rectangle).</summary>
    void OnPointerDrag(Vec2 position);

    /// <summary>
    /// The press ended. <paramref name="inside"/> is true when it was released over the target's rectangle, false
    /// when it was released elsewhere, cancelled, or the target went away while held.
    /// </summary>
    void OnPointerUp(Vec2 position, bool inside);
}
