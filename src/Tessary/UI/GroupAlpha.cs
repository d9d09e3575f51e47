using Tessary.Scene;

namespace Tessary.UI;

/// <summary>Multiplies the alpha of everything at and below its object; its interactable flag gates the pointer there.</summary>
public sealed class GroupAlpha : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;

    public float Alpha { get => _alpha; set => SetDrawn(ref _alpha, Math.Clamp(value, 0f, 1f)); }

    /// <summary>
    /// When false, buttons and other targets at and below this object take no pointer input (and a highlight
    /// there goes out, so the frame is drawn again).
    /// </summary>
    public bool Interactable { get => _interactable; set => SetDrawn(ref _interactable, value); }

    /// <summary>When true, the group's rectangle stops the pointer from reaching what lies beneath it.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>The product of every group alpha at and above an object.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        float a = 1f;
        for (var x = o; x is not null; x = x.Parent)
            if (x.GetComponent<GroupAlpha>() is { } g) a *= g.Alpha;
        return a;
    }

    /// <summary>False when any group at or above the object is not interactable.</summary>
    public static bool IsInteractable(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x.GetComponent<GroupAlpha>() is { Interactable: false }) return false;
        return true;
    }
}
