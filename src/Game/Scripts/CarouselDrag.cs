using Tessary.Input;
using Tessary.Maths;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The carousel's row under the pointer and the keyboard: a drag slides it one entry for every
/// <see cref="StepWidth"/> moved (to the left brings the next roles), and a tap beside the middle brings the entry on
/// that side to it. While it has the focus of the gallery's keys, Left/A and Right/D slide it and Enter or Space
/// shows the current role's next line; its outline shows the focus.
/// </summary>
public sealed class CarouselDrag : Behaviour, IPointerTarget, IFocusable
{
    public UIAnimation carousel = null!;
    public GalleryUI gallery = null!;
    public Image? frame;
    private bool _focused;
    public float StepWidth = 120;
    public float TapSlop = 16;
    private Vec2 _start;
    private int _stepped;

    public bool CanTakePointer => IsActiveAndEnabled && GroupAlpha.IsInteractable(Owner);

    public bool CanFocus => CanTakePointer;

    public bool HoldsKeys => false;

    public bool IsFocused => _focused;

    public void Focus()
    {
        // One focus on the screen: a button the keyboard stood on gives it up.
        Engine.Pointers.Highlight(null);
        SetFocused(true);
    }

    public void Blur() => SetFocused(false);

    public bool Activate()
    {
        gallery.NextLine();
        return true;
    }

    public bool OnKey(Key key)
    {
        switch (key)
        {
            case Key.Left or Key.A: carousel.Right(); return true;
            case Key.Right or Key.D: carousel.Left(); return true;
            case Key.Enter or Key.Space: return Activate();
            default: return false;
        }
    }

    // Another control taking the keyboard (a button the group moved to) ends this one's focus.
    protected override void OnFrame()
    {
        if (_focused && Engine.Pointers.KeyboardHighlighted is not null) SetFocused(false);
    }

    private void SetFocused(bool focused)
    {
        _focused = focused;
        if (frame is not null) frame.OutlineWidth = focused ? 3 : 0;
    }

    public void OnPointerDown(Vec2 position)
    {
        _start = position;
        _stepped = 0;
    }

    // The row slides as the pointer goes, a step each time the drag passes another step's width.
    public void OnPointerDrag(Vec2 position)
    {
        int steps = (int)((_start.x - position.x) / StepWidth);
        for (; _stepped < steps; _stepped++) carousel.Left();
        for (; _stepped > steps; _stepped--) carousel.Right();
    }

    public void OnPointerUp(Vec2 position, bool inside)
    {
        OnPointerDrag(position);
        if (_stepped != 0 || !inside || (position - _start).Length > TapSlop) return;
        float centre = Rect.WorldRect.Center.x;
        float half = carousel.itemTemplate.Size.x * 0.5f * MathF.Abs(Rect.WorldScale.x);
        if (position.x > centre + half) carousel.Left();
        else if (position.x < centre - half) carousel.Right();
    }
}
