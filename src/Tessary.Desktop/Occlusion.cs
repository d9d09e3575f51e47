using Microsoft.Xna.Framework;

namespace Tessary.Desktop;

/// <summary>
/// Which draw commands show inside a window rectangle. An opaque fill sets every pixel it covers whatever lay
/// beneath, so a command wholly under an opaque fill drawn after it adds nothing there and can be left out: the
/// pixels are the same, and software GL fills each of them fewer times.
/// </summary>
public static class Occlusion
{
    /// <summary>The most pieces an opaque fill is cut into before it is drawn whole instead.</summary>
    public const int MostPieces = 12;

    /// <summary>
    /// Puts into <paramref name="shown"/> (emptied first) the indices of the commands that touch
    /// <paramref name="area"/> and are not wholly under a later opaque one there, last first. True when opaque
    /// commands cover the whole area, so that nothing beneath them (a clear) shows either.
    /// <paramref name="covers"/> is scratch space. Given <paramref name="pieces"/>, each opaque command shown is also
    /// cut to the parts of it inside the area that no later opaque command covers (at most
    /// <see cref="MostPieces"/>, else the whole part): <paramref name="ranges"/> gets, for each entry of
    /// <paramref name="shown"/>, where its pieces start in <paramref name="pieces"/> and how many there are, a
    /// count of -1 for a command drawn as it is.
    /// </summary>
    public static bool Find<T>(IReadOnlyList<T> commands, Func<T, Rectangle> bounds, Func<T, bool> isOpaque, Rectangle area,
        List<int> shown, List<Rectangle> covers, List<Rectangle>? pieces = null, List<(int Start, int Count)>? ranges = null,
        List<Rectangle>? scratch = null)
    {
        shown.Clear();
        covers.Clear();
        pieces?.Clear();
        ranges?.Clear();
        if (pieces is not null) scratch ??= new List<Rectangle>();
        for (int i = commands.Count - 1; i >= 0; i--)
        {
            var part = Rectangle.Intersect(bounds(commands[i]), area);
            if (part.Width <= 0 || part.Height <= 0 || IsCovered(covers, part)) continue;
            shown.Add(i);
            bool opaque = isOpaque(commands[i]);
            if (pieces is not null && ranges is not null)
            {
                if (!opaque) ranges.Add((0, -1));
                else
                {
                    int start = pieces.Count;
                    if (!Uncovered(part, covers, pieces, scratch!))
                    {
                        pieces.RemoveRange(start, pieces.Count - start);
                        pieces.Add(part);
                    }
                    ranges.Add((start, pieces.Count - start));
                }
            }
            if (opaque) covers.Add(part);
        }
        return IsCovered(covers, area);
    }

    // Adds to the pieces the parts of a rectangle outside every cover; false when that takes over MostPieces.
    private static bool Uncovered(Rectangle part, List<Rectangle> covers, List<Rectangle> pieces, List<Rectangle> scratch)
    {
        int start = pieces.Count;
        pieces.Add(part);
        foreach (var cover in covers)
        {
            scratch.Clear();
            for (int p = start; p < pieces.Count; p++) Cut(pieces[p], cover, scratch);
            if (scratch.Count > MostPieces) return false;
            pieces.RemoveRange(start, pieces.Count - start);
            pieces.AddRange(scratch);
            if (pieces.Count == start) return true;
        }
        return true;
    }

    // The parts of a rectangle outside another: whole bands above and below it, and beside it between them.
    private static void Cut(Rectangle r, Rectangle cover, List<Rectangle> into)
    {
        var i = Rectangle.Intersect(r, cover);
        if (i.Width <= 0 || i.Height <= 0)
        {
            into.Add(r);
            return;
        }
        if (i.Y > r.Y) into.Add(new Rectangle(r.X, r.Y, r.Width, i.Y - r.Y));
        if (i.Bottom < r.Bottom) into.Add(new Rectangle(r.X, i.Bottom, r.Width, r.Bottom - i.Bottom));
        if (i.X > r.X) into.Add(new Rectangle(r.X, i.Y, i.X - r.X, i.Height));
        if (i.Right < r.Right) into.Add(new Rectangle(i.Right, i.Y, r.Right - i.Right, i.Height));
    }

    private static bool IsCovered(List<Rectangle> covers, Rectangle part)
    {
        foreach (var cover in covers)
            if (cover.Contains(part)) return true;
        return false;
    }
}
