using Microsoft.Xna.Framework;

namespace Tessary.Desktop;

/// <summary>
/// Which draw commands show inside a window rectangle. An opaque fill sets every pixel it covers whatever lay
/// beneath, so a command wholly under an opaque fill drawn after it adds nothing there and can be left out: the
/// pixels are the same, and software GL fills each of them fewer times.
/// </summary>
public static class Occlusion
{
    /// <summary>
    /// Puts into <paramref name="shown"/> (emptied first) the indices of the commands that touch
    /// <paramref name="area"/> and are not wholly under a later opaque one there, last first. True when opaque
    /// commands cover the whole area, so that nothing beneath them (a clear) shows either.
    /// <paramref name="covers"/> is scratch space.
    /// </summary>
    public static bool Find<T>(IReadOnlyList<T> commands, Func<T, Rectangle> bounds, Func<T, bool> isOpaque, Rectangle area,
        List<int> shown, List<Rectangle> covers)
    {
        shown.Clear();
        covers.Clear();
        for (int i = commands.Count - 1; i >= 0; i--)
        {
            var part = Rectangle.Intersect(bounds(commands[i]), area);
            if (part.Width <= 0 || part.Height <= 0 || IsCovered(covers, part)) continue;
            shown.Add(i);
            if (isOpaque(commands[i])) covers.Add(part);
        }
        return IsCovered(covers, area);
    }

    private static bool IsCovered(List<Rectangle> covers, Rectangle part)
    {
        foreach (var cover in covers)
            if (cover.Contains(part)) return true;
        return false;
    }
}
