using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// Toggles that exclude each other: when one comes on, the others go off. With <see cref="AllowSwitchOff"/> false
/// (the default) the player cannot turn off the toggle that is on, only turn another one on, so one stays on.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    /// <summary>The group's toggles, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The first toggle that is on, if any.</summary>
    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Add(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        // A copy: a listener may change the group.
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, on) || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    // A copied group starts empty: its copied toggles join it when they are created.
    protected override void OnCloned(CloneMap map) => _toggles = new List<Toggle>();
}
