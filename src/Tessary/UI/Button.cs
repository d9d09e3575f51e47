using Tessary.Scene;

namespace Tessary.UI;

/// <summary>A pressable target. <see cref="Clicked"/> runs when the pointer is released over it, or on <see cref="Press"/>.</summary>
public class Button : Behaviour
{
    private bool _interactable = true;
    private bool _pressed;

    public event Action? Clicked;

    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; Owner?.MarkChanged(); } } }

    /// <summary>True while the pointer holds the button down (drawn darker).</summary>
    public bool IsPressed { get => _pressed; internal set { if (_pressed != value) { _pressed = value; Owner?.MarkChanged(); } } }

    /// <summary>True when the button takes input: interactable, active, enabled and in no non-interactable group.</summary>
    public bool CanPress => _interactable && IsActiveAndEnabled && GroupAlpha.IsInteractable(Owner);

    /// <summary>Presses the button as the player would; false when it cannot be pressed.</summary>
    public bool Press()
    {
        if (!CanPress) return false;
        Clicked?.Invoke();
        return true;
    }

    protected override void OnCloned(CloneMap map) => Clicked = null;
}
