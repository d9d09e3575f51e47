using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// A pressable target. <see cref="Clicked"/> runs when a press that began on the button is released over it, or on
/// <see cref="Press"/>. While held, the button looks pressed as long as the pointer stays over it.
/// </summary>
public class Button : Behaviour, IPointerTarget
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _highlighted;

    public event Action? Clicked;

    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; Owner?.MarkChanged(); } } }

    /// <summary>True while the pointer holds the button down (drawn darker).</summary>
    public bool IsPressed { get => _pressed; internal set { if (_pressed != value) { _pressed = value; Owner?.MarkChanged(); } } }

    /// <summary>True while the pointer rests on the button or the keyboard has moved to it (drawn lighter).</summary>
    public bool IsHighlighted { get => _highlighted; internal set { if (_highlighted != value) { _highlighted = value; Owner?.MarkChanged(); } } }

    /// <summary>True when the button takes input: interactable, active, enabled and in no non-interactable group.</summary>
    public bool CanPress => _interactable && IsActiveAndEnabled && GroupAlpha.IsInteractable(Owner);

    public bool CanTakePointer => CanPress;

    /// <summary>Presses the button as the player would; false when it cannot be pressed.</summary>
    public bool Press()
    {
        if (!CanPress) return false;
        Clicked?.Invoke();
        return true;
    }

    public void OnPointerDown(Vec2 position) => IsPressed = true;

    public void OnPointerDrag(Vec2 position) => IsPressed = Owner.Transform is RectTransform r && r.WorldRect.Contains(position);

    public void OnPointerUp(Vec2 position, bool inside)
    {
        IsPressed = false;
        if (inside) Press();
    }

    protected override void OnCloned(CloneMap map)
    {
        Clicked = null;
        _pressed = false;
        _highlighted = false;
    }
}
