using Tessary.Input;
using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// A pressable target. <see cref="Clicked"/> runs when a press that began on the button is released over it, on
/// Enter or Space while it has the keyboard's highlight, or on <see cref="Press"/>. While held, the button looks
/// pressed as long as the pointer stays over it.
/// </summary>
public class Button : Widget
{
    public event Action? Clicked;

    /// <summary>Presses the button as the player would; false when it cannot be pressed.</summary>
    public bool Press()
    {
        if (!CanPress) return false;
        Clicked?.Invoke();
        return true;
    }

    public override bool OnKey(Key key) => IsPressKey(key) && Press();

    public override void OnPointerUp(Vec2 position, bool inside)
    {
        IsPressed = false;
        if (inside) Press();
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        Clicked = null;
    }
}
