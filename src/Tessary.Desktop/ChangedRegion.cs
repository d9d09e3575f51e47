using Microsoft.Xna.Framework;

namespace Tessary.Desktop;

/// <summary>
/// Where two frames drawn from lists of draw commands differ: the window rectangles that must be drawn again for
/// the new list to show. A pixel's colour depends only on the commands that touch it, in their order, so only the
/// bounds of commands that changed (as they were and as they are) can differ. Lists of one length are compared
/// command by command; otherwise the commands between the common start and the common end changed.
/// </summary>
public static class ChangedRegion
{
    /// <summary>At most this many rectangles are kept: each costs one pass over the commands that touch it.</summary>
    public const int MaxRectangles = 4;

    /// <summary>
    /// Adds to <paramref name="changed"/> (emptied first) the rectangles where <paramref name="after"/> draws
    /// differently from <paramref name="before"/>, each the union of changed commands' bounds; none when the
    /// frames are the same. Overlapping rectangles are merged, and past <see cref="MaxRectangles"/> the two whose
    /// union grows least.
    /// </summary>
    public static void Find<T>(IReadOnlyList<T> before, IReadOnlyList<T> after, Func<T, Rectangle> bounds, List<Rectangle> changed)
        where T : IEquatable<T>
    {
        changed.Clear();
        if (before.Count == after.Count)
        {
            for (int i = 0; i < after.Count; i++)
            {
                if (before[i].Equals(after[i])) continue;
                Add(changed, bounds(before[i]));
                Add(changed, bounds(after[i]));
            }
            return;
        }
        int start = 0, shorter = Math.Min(before.Count, after.Count);
        while (start < shorter && before[start].Equals(after[start])) start++;
        int end = 0;
        while (end < shorter - start && before[before.Count - 1 - end].Equals(after[after.Count - 1 - end])) end++;
        for (int i = start; i < before.Count - end; i++) Add(changed, bounds(before[i]));
        for (int i = start; i < after.Count - end; i++) Add(changed, bounds(after[i]));
    }

    private static void Add(List<Rectangle> rects, Rectangle r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // Whatever it touches is merged into it, again until nothing else overlaps.
        for (int i = 0; i < rects.Count;)
        {
            if (!rects[i].Intersects(r)) { i++; continue; }
            r = Rectangle.Union(rects[i], r);
            rects.RemoveAt(i);
            i = 0;
        }
        rects.Add(r);
        if (rects.Count <= MaxRectangles) return;
        int bestA = 0, bestB = 1;
        long bestGrowth = long.MaxValue;
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
            {
                long growth = Area(Rectangle.Union(rects[a], rects[b])) - Area(rects[a]) - Area(rects[b]);
                if (growth < bestGrowth) (bestGrowth, bestA, bestB) = (growth, a, b);
            }
        var merged = Rectangle.Union(rects[bestA], rects[bestB]);
        rects.RemoveAt(bestB);
        rects.RemoveAt(bestA);
        Add(rects, merged);
    }

    private static long Area(Rectangle r) => (long)r.Width * r.Height;
}
