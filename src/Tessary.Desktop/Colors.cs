using Microsoft.Xna.Framework;

namespace Tessary.Desktop;

/// <summary>Engine colours as MonoGame colours for the premultiplied-alpha blend the renderer draws with.</summary>
internal static class Colors
{
    /// <summary>The colour with its alpha scaled, and red, green and blue multiplied by that alpha.</summary>
    public static Color Premultiplied(Rgba c, float alpha)
    {
        float a = Math.Clamp(c.a * alpha, 0f, 1f);
        return new Color(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    public static Color Opaque(Rgba c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), 1f);
}
