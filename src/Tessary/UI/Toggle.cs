using Tessary.Input;
using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// An on/off switch. A press released over it, Enter or Space while it has the keyboard's highlight, or
/// <see cref="Press"/> flips it; in a <see cref="ToggleGroup"/> that keeps one toggle on, pressing the toggle that
/// is on leaves it on. <see cref="Checkmark"/> is shown exactly while the toggle is on. <see cref="ValueChanged"/>
/// runs after every change of <see cref="IsOn"/> except those made with <see cref="SetIsOnWithoutNotify"/>, also
/// when the group turns this toggle off because another one came on.
/// </summary>
public sealed class Toggle : Widget
{
    private bool _isOn;
    private ToggleGroup? _group;
    private SceneObject? _checkmark;
    private ToggleGroup? _joinWhenCreated;

    public event Action<bool>? ValueChanged;

    /// <summary>Shown while the toggle is on, hidden while it is off.</summary>
    public SceneObject? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowState();
        }
    }

    /// <summary>The group whose toggles exclude each other; none for a free toggle.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Remove(this);
            _group = value;
            if (value is null) return;
            value.Add(this);
            if (_isOn) value.TurnOthersOff(this, notify: false);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without running <see cref="ValueChanged"/> (the group still turns others off, silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Flips the toggle as the player would; false when it cannot be pressed.</summary>
    public bool Press()
    {
        if (!CanPress) return false;
        if (_isOn && _group is { AllowSwitchOff: false }) return true;
        IsOn = !_isOn;
        return true;
    }

    public override bool OnKey(Key key) => IsPressKey(key) && Press();

    public override void OnPointerUp(Vec2 position, bool inside)
    {
        IsPressed = false;
        if (inside) Press();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowState();
        Owner?.MarkChanged();
        // Others go off after this one is on, so a listener of either sees the group as it ends up.
        if (value) _group?.TurnOthersOff(this, notify);
        if (notify) ValueChanged?.Invoke(value);
    }

    private void ShowState()
    {
        if (_checkmark is { } mark && mark.ActiveSelf != _isOn) mark.SetActive(_isOn);
    }

    protected internal override void OnCreated()
    {
        ShowState();
        if (_joinWhenCreated is { } group)
        {
            _joinWhenCreated = null;
            Group = group;
        }
    }

    protected internal override void OnDestroyed() => _group?.Remove(this);

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        ValueChanged = null;
        // A copy joins its group (the copied one when the group was copied with it) once it is live, after every
        // behaviour of the copy exists.
        _joinWhenCreated = _group;
        _group = null;
    }
}
