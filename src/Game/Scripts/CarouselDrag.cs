using Tessary.Maths;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The carousel's row under the pointer: a drag slides it one entry for every <see cref="StepWidth"/> moved (to the
/// left brings the next roles), and a tap beside the middle brings the entry on that side to it.
/// </summary>
public sealed class CarouselDrag : Behaviour, IPointerTarget
{
    public UIAnimation carousel = null!;
    public float StepWidth = 120;
    public float TapSlop = 16;
    private Vec2 _start;
    private int _stepped;

    public bool CanTakePointer => IsActiveAndEnabled && GroupAlpha.IsInteractable(Owner);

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
