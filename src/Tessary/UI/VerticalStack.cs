using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// Lays out the active children of its object from the top down, each at its own height plus a gap, centred
/// horizontally. The layout runs after every frame, or at once with <see cref="Rebuild"/>.
/// </summary>
public sealed class VerticalStack : Behaviour
{
    public float Gap = 6;
    public float PaddingTop;
    // Laying out a handful of rows is cheap; the setters ignore unchanged values, so a steady stack marks nothing.
    protected internal override void OnAfterFrame() => Rebuild();

    /// <summary>Places the children now (a forced layout rebuild).</summary>
    public void Rebuild()
    {
        float y = -PaddingTop;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed || c.Transform is not RectTransform r) continue;
            r.AnchorMin = new Vec2(0.5f, 1);
            r.AnchorMax = new Vec2(0.5f, 1);
            r.Pivot = new Vec2(0.5f, 1);
            r.AnchoredPosition = new Vec2(0, y);
            y -= r.Size.y + Gap;
        }
    }
}
