using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// Clips its object's subtree to the object's rectangle: what lies outside is neither drawn nor pressed. Clips
/// nest: an object below several is clipped to where all of them overlap. A disabled clip clips nothing.
/// </summary>
public sealed class ClipRect : Behaviour
{
    /// <summary>
    /// The part of the screen (design pixels) where an object can be seen and pressed: the overlap of the
    /// rectangles of every enabled clip at or above it; none when no clip holds it. An empty overlap has no width.
    /// </summary>
    public static Rect? VisibleArea(SceneObject o)
    {
        Rect? area = null;
        for (var x = o; x is not null; x = x.Parent)
        {
            if (x.GetComponent<ClipRect>() is not { Enabled: true } || x.Transform is not RectTransform r) continue;
            area = area is { } a ? Intersect(a, r.WorldRect) : Normalised(r.WorldRect);
        }
        return area;
    }

    /// <summary>True when a screen point lies inside every clip at or above the object (always, with none).</summary>
    public static bool IsVisibleAt(SceneObject o, Vec2 point) => VisibleArea(o) is not { } a || a.Contains(point);

    /// <summary>Where two rectangles overlap; a rectangle of no width or height when they do not.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        a = Normalised(a);
        b = Normalised(b);
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // A rectangle under a negative scale has a negative size: the same area, measured from its other corner.
    private static Rect Normalised(Rect r) => new(MathF.Min(r.x, r.xMax), MathF.Min(r.y, r.yMax), MathF.Abs(r.width), MathF.Abs(r.height));
}
