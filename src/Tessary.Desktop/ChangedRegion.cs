using Microsoft.Xna.Framework;

namespace Tessary.Desktop;

/// <summary>
/// Where two frames drawn from lists of draw commands differ: the window rectangles that must be drawn again for
/// the new list to show. A pixel's colour depends only on the commands that touch it, in their order, so only the
/// bounds of commands that changed (as they were and as they are) can differ. Lists of one length are compared
/// command by command. Otherwise the lists are matched in order, each run of commands found in only one of them
/// (a sprite that appeared or went) skipped up to the next command both hold: what is matched is drawn alike.
/// </summary>
public static class ChangedRegion
{
    /// <summary>At most this many rectangles are kept: each costs one pass over the commands that touch it.</summary>
    public const int MaxRectangles = 4;

    // How far ahead a command is looked for in the other list when the lists part.
    private const int Lookahead = 48;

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
        int a = 0, b = 0;
        while (a < before.Count && b < after.Count)
        {
            if (before[a].Equals(after[b]))
            {
                a++;
                b++;
                continue;
            }
            // Commands gone from the old list, or new in the new one, up to the nearer match; else one changed.
            int gone = Ahead(before, a, after[b]), added = Ahead(after, b, before[a]);
            if (gone > 0 && (added < 0 || gone <= added))
                for (int end = a + gone; a < end; a++) Add(changed, bounds(before[a]));
            else if (added > 0)
                for (int end = b + added; b < end; b++) Add(changed, bounds(after[b]));
            else
            {
                Add(changed, bounds(before[a++]));
                Add(changed, bounds(after[b++]));
            }
        }
        for (; a < before.Count; a++) Add(changed, bounds(before[a]));
        for (; b < after.Count; b++) Add(changed, bounds(after[b]));
    }

    // How many places after `from` the list holds the command, within the lookahead; -1 when it does not.
    private static int Ahead<T>(IReadOnlyList<T> list, int from, T command) where T : IEquatable<T>
    {
        int last = Math.Min(list.Count - 1, from + Lookahead);
        for (int i = from + 1; i <= last; i++)
            if (list[i].Equals(command)) return i - from;
        return -1;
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
