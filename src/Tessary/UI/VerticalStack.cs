using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// Lays out the active children of its object from the top down, each at its own height plus a gap, centred
/// horizontally. The layout runs after every frame in which the children changed, or at once with <see cref="Rebuild"/>.
/// </summary>
public sealed class VerticalStack : Behaviour
{
    public float Gap = 6;
    public float PaddingTop;
    private int _laidOutCount = -1;
    private int _laidOutVersion = -1;

    protected internal override void OnAfterFrame()
    {
        int count = 0;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !children[i].IsDestroyed) count++;
        if (count == _laidOutCount && _laidOutVersion == children.Count) return;
        Rebuild();
    }

    /// <summary>Places the children now (a forced layout rebuild).</summary>
    public void Rebuild()
    {
        float y = -PaddingTop;
        int count = 0;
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
            count++;
        }
        _laidOutCount = count;
        _laidOutVersion = children.Count;
    }
}
