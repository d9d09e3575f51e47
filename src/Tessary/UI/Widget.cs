using Tessary.Input;
using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// A control the player works with the pointer and the keyboard: a button, a toggle, a slider, a drop-down list.
/// It can be made non-interactable, looks pressed while the pointer holds it and lighter while highlighted (the
/// pointer rests on it or the keyboard moved to it), and is offered the keys pressed while it has the keyboard's
/// highlight through <see cref="OnKey"/>. The renderer tints the image on the widget's own object by these states.
/// </summary>
public abstract class Widget : Behaviour, IPointerTarget, IFocusable
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _highlighted;

    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; Owner?.MarkChanged(); } } }

    /// <summary>True while the pointer holds the widget down (drawn darker).</summary>
    public bool IsPressed { get => _pressed; internal set { if (_pressed != value) { _pressed = value; Owner?.MarkChanged(); } } }

    /// <summary>True while the pointer rests on the widget or the keyboard has moved to it (drawn lighter, outlined).</summary>
    public bool IsHighlighted { get => _highlighted; internal set { if (_highlighted != value) { _highlighted = value; Owner?.MarkChanged(); } } }

    /// <summary>True when the widget takes input: interactable, active, enabled and in no non-interactable group.</summary>
    public bool CanPress => _interactable && IsActiveAndEnabled && GroupAlpha.IsInteractable(Owner);

    public virtual bool CanTakePointer => CanPress;

    public bool CanFocus => CanPress;

    public virtual bool HoldsKeys => false;

    /// <summary>True while the keyboard (not a resting mouse pointer) put the highlight here.</summary>
    public bool IsFocused => Owner.Engine?.Pointers.KeyboardHighlighted == this;

    public void Focus() => Engine.Pointers.Highlight(this);

    public void Blur()
    {
        if (IsFocused) Engine.Pointers.Highlight(null);
    }

    public virtual bool Activate() => OnKey(Key.Enter);

    /// <summary>
    /// A key pressed while this widget has the keyboard's highlight, in the frame it was pressed. True when the
    /// widget used it (a slider takes Left and Right); false leaves it to the screen (moving to the next widget).
    /// </summary>
    public virtual bool OnKey(Key key) => false;

    public virtual void OnPointerDown(Vec2 position) => IsPressed = true;

    public virtual void OnPointerDrag(Vec2 position) => IsPressed = Owner.Transform is RectTransform r && r.WorldRect.Contains(position);

    public virtual void OnPointerUp(Vec2 position, bool inside) => IsPressed = false;

    protected override void OnCloned(CloneMap map)
    {
        _pressed = false;
        _highlighted = false;
    }

    /// <summary>True for the keys that press or flip a control: Enter and Space.</summary>
    protected static bool IsPressKey(Key key) => key is Key.Enter or Key.Space;
}
