using Tessary.Input;
using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// A vertical scrolling view: its object's rectangle is the window, <see cref="Content"/> (a child pinned to the
/// window's top, as tall as what it holds) slides up and down behind it. Give the object a <see cref="ClipRect"/>
/// so what lies outside the window is hidden. The player scrolls with the mouse wheel over it, by dragging it (a
/// press on a button inside turns into a drag once it moves <see cref="DragThreshold"/> up or down, and the button
/// is not pressed), and with the keyboard while it has the highlight: Up/W and Down/S by a line, Page Up and Page
/// Down by a window, Home and End to either end. The offset stays between 0 (the top) and the content's overflow,
/// and is settled again after every frame, so content that shrinks never leaves the window empty.
/// </summary>
public sealed class ScrollView : Widget, IDragTarget, IWheelTarget
{
    private float _offset;
    private bool _dragging;
    private float _dragFromY;
    private float _dragFromOffset;

    /// <summary>What scrolls; a child of this object.</summary>
    public RectTransform? Content;

    /// <summary>How far one key press moves, in design pixels.</summary>
    public float LineStep = 40;

    /// <summary>How far one wheel notch moves, in design pixels.</summary>
    public float WheelStep = 60;

    /// <summary>How far a press must move up or down before it is a drag.</summary>
    public float DragThreshold = 12;

    /// <summary>How far the content has moved up from its top place.</summary>
    public float Offset => _offset;

    /// <summary>The largest offset: how much taller the content is than the window.</summary>
    public float MaxOffset => MathF.Max(0, (Content?.Size.y ?? 0) - Rect.Size.y);

    public bool CanScroll => MaxOffset > 0.5f;

    /// <summary>True while a drag moves the content.</summary>
    public bool IsDragging => _dragging;

    public void ScrollTo(float offset)
    {
        _offset = Math.Clamp(float.IsFinite(offset) ? offset : 0, 0, MaxOffset);
        if (Content is { } c && c.AnchoredPosition.y != _offset) c.AnchoredPosition = new Vec2(c.AnchoredPosition.x, _offset);
    }

    public void ScrollBy(float delta) => ScrollTo(_offset + delta);

    /// <summary>Scrolls as little as needed for a rectangle inside the content to stand wholly in the window.</summary>
    public void ScrollToShow(RectTransform child)
    {
        if (Content is null) return;
        var window = Rect.WorldRect;
        var r = child.WorldRect;
        float scale = MathF.Abs(Rect.WorldScale.y);
        if (scale == 0) return;
        if (r.yMax > window.yMax) ScrollBy(-(r.yMax - window.yMax) / scale);
        else if (r.y < window.y) ScrollBy((window.y - r.y) / scale);
    }

    protected internal override void OnAfterFrame() => ScrollTo(_offset);

    public bool WantsDrag(Vec2 start, Vec2 now)
    {
        float dy = MathF.Abs(now.y - start.y);
        return CanScroll && dy >= DragThreshold && dy >= MathF.Abs(now.x - start.x);
    }

    public override void OnPointerDown(Vec2 position)
    {
        _dragging = false;
        _dragFromY = position.y;
        _dragFromOffset = _offset;
    }

    public override void OnPointerDrag(Vec2 position)
    {
        if (!_dragging && MathF.Abs(position.y - _dragFromY) < DragThreshold) return;
        _dragging = true;
        float scale = MathF.Abs(Rect.WorldScale.y);
        ScrollTo(_dragFromOffset + (position.y - _dragFromY) / (scale == 0 ? 1 : scale));
    }

    public override void OnPointerUp(Vec2 position, bool inside) => _dragging = false;

    public bool OnWheel(float notches)
    {
        if (!CanScroll) return false;
        ScrollBy(-notches * WheelStep);
        return true;
    }

    public override bool OnKey(Key key)
    {
        if (!CanPress || !CanScroll) return false;
        float page = MathF.Max(LineStep, Rect.Size.y - LineStep);
        switch (key)
        {
            case Key.Up or Key.W: ScrollBy(-LineStep); return true;
            case Key.Down or Key.S: ScrollBy(LineStep); return true;
            case Key.PageUp: ScrollBy(-page); return true;
            case Key.PageDown: ScrollBy(page); return true;
            case Key.Home: ScrollTo(0); return true;
            case Key.End: ScrollTo(MaxOffset); return true;
            default: return false;
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _dragging = false;
    }
}
