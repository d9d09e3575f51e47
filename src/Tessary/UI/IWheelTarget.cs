namespace Tessary.UI;

/// <summary>
/// Takes mouse wheel turns. A turn goes to the target a press at its point would find, or the nearest object
/// above that target that takes the wheel; one that does not use it passes it further up.
/// </summary>
public interface IWheelTarget
{
    /// <summary>A turn of <paramref name="notches"/> (positive: away from the player); true when it was used.</summary>
    bool OnWheel(float notches);
}
