using Tessary.Input;

namespace Tessary.UI;

/// <summary>
/// What a <see cref="FocusGroup"/> moves the keyboard through: a button, a toggle, a slider, a drop-down list, or
/// any control of a screen's own. <see cref="Widget"/> implements it for the engine's controls.
/// </summary>
public interface IFocusable
{
    /// <summary>True when the control can take the focus now (shown, enabled, interactable); others are passed over.</summary>
    bool CanFocus { get; }

    /// <summary>True while the control takes every key of its group (an open list): nothing behind it moves.</summary>
    bool HoldsKeys { get; }

    /// <summary>True while the control has the keyboard's focus.</summary>
    bool IsFocused { get; }

    /// <summary>The keyboard moves to the control.</summary>
    void Focus();

    /// <summary>The keyboard leaves the control.</summary>
    void Blur();

    /// <summary>Enter or Space with nothing else focused: press, flip or open the control. True when it did.</summary>
    bool Activate();

    /// <summary>
    /// A key pressed while the control has the focus, offered before the group moves on. True when the control
    /// used it (a slider keeps Left and Right, an open list every arrow); false leaves it to the group.
    /// </summary>
    bool OnKey(Key key);
}
