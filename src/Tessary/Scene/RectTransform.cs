using Tessary.Maths;

namespace Tessary.Scene;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle. The anchors are fractions of the parent's
/// rectangle; equal anchors pin the pivot to one point, spread anchors stretch the rectangle with the parent.
/// <see cref="SizeOffset"/> is added to the anchors' span, so with equal anchors it is simply the size.
/// The pivot is a fraction of the own rectangle, and <see cref="AnchoredPosition"/> moves the pivot away from the
/// anchor point. The local position is derived from these and never stored.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vec2 _anchorMin = Vec2.Half, _anchorMax = Vec2.Half, _pivot = Vec2.Half, _anchored, _sizeOffset = new(100, 100);
    // The size, kept as the world values are (see Transform): it composes the parents' sizes up the tree.
    private bool _sizeKept;
    private Vec2 _size;

    public Vec2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vec2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vec2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vec2 AnchoredPosition { get => _anchored; set => Set(ref _anchored, value); }
    public Vec2 SizeOffset { get => _sizeOffset; set => Set(ref _sizeOffset, value); }

    private void Set(ref Vec2 field, Vec2 value)
    {
        if (field == value) return;
        field = value;
        Moved();
    }

    /// <summary>Pins the rectangle to one anchor point with a fixed size.</summary>
    public RectTransform Place(Vec2 anchor, Vec2 pivot, Vec2 anchoredPosition, Vec2 size)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = pivot; AnchoredPosition = anchoredPosition; SizeOffset = size;
        return this;
    }

    /// <summary>Stretches the rectangle over the parent's, less the given insets.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vec2.Zero; AnchorMax = Vec2.One; Pivot = Vec2.Half;
        SizeOffset = new Vec2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vec2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    private Rect ParentRect => Parent is RectTransform p ? p.LocalRect : new Rect(0, 0, 0, 0);

    /// <summary>Size of the rectangle in its own (unscaled) units.</summary>
    public Vec2 Size
    {
        get
        {
            if (_sizeKept) return _size;
            var pr = ParentRect;
            _size = new Vec2(pr.width * (_anchorMax.x - _anchorMin.x) + _sizeOffset.x,
                             pr.height * (_anchorMax.y - _anchorMin.y) + _sizeOffset.y);
            _sizeKept = true;
            return _size;
        }
        set
        {
            var pr = ParentRect;
            SizeOffset = new Vec2(value.x - pr.width * (_anchorMax.x - _anchorMin.x),
                                  value.y - pr.height * (_anchorMax.y - _anchorMin.y));
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.x * s.x, -_pivot.y * s.y, s.x, s.y);
        }
    }

    /// <summary>The rectangle in world space (design pixels).</summary>
    public Rect WorldRect
    {
        get
        {
            var r = LocalRect;
            var p = Position;
            var s = WorldScale;
            return new Rect(p.x + r.x * s.x, p.y + r.y * s.y, r.width * s.x, r.height * s.y);
        }
    }

    /// <summary>The point the anchored position is measured from: the anchors' span at the pivot's fractions.</summary>
    private Vec2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var minX = pr.x + pr.width * _anchorMin.x;
            var minY = pr.y + pr.height * _anchorMin.y;
            var maxX = pr.x + pr.width * _anchorMax.x;
            var maxY = pr.y + pr.height * _anchorMax.y;
            return new Vec2(minX + (maxX - minX) * _pivot.x, minY + (maxY - minY) * _pivot.y);
        }
    }

    private protected override bool KeepsAny => _sizeKept || base.KeepsAny;

    private protected override void ForgetKept()
    {
        base.ForgetKept();
        _sizeKept = false;
    }

    public override Vec3 LocalPosition
    {
        get
        {
            var a = AnchorReference;
            return new Vec3(a.x + _anchored.x, a.y + _anchored.y, 0);
        }
        set
        {
            var a = AnchorReference;
            AnchoredPosition = new Vec2(value.x - a.x, value.y - a.y);
        }
    }
}
