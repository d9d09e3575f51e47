using Microsoft.Xna.Framework.Graphics;

namespace Tessary.Desktop;

/// <summary>
/// Textures for drawing anti-aliased rounded rectangles: a white pixel for straight parts, and for each corner
/// radius in whole pixels a quarter disc (or, with a width, a quarter ring) whose edge coverage is computed
/// exactly at that size, so corners are smooth at any window size. The quarter is the top-left corner: its centre
/// of curvature is the texture's bottom-right point. Textures are premultiplied white and made on first use.
/// Their pixels are given as bytes, four to a pixel, through the same call the glyph atlases are filled with, so
/// the first frame has one fewer generic upload path to compile.
/// </summary>
internal sealed class CornerTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<(int Radius, int Ring), Texture2D> _corners = new();

    public CornerTextures(GraphicsDevice device)
    {
        _device = device;
        Pixel = Texture(1, new byte[] { 255, 255, 255, 255 });
    }

    public Texture2D Pixel { get; }

    /// <summary>The quarter disc of a radius (ring 0), or the quarter ring of that outer radius and width.</summary>
    public Texture2D Corner(int radius, int ring)
    {
        if (_corners.TryGetValue((radius, ring), out var t)) return t;
        t = Texture(radius, Coverage(radius, ring));
        _corners[(radius, ring)] = t;
        return t;
    }

    // A square texture of the given side from its RGBA bytes.
    private Texture2D Texture(int side, byte[] rgba)
    {
        var t = new Texture2D(_device, side, side);
        t.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, 0, side, side), rgba, 0, rgba.Length);
        return t;
    }

    /// <summary>
    /// Premultiplied white pixels of the quarter, as RGBA bytes: coverage of the outer disc less the inner one, in
    /// all four channels.
    /// </summary>
    internal static byte[] Coverage(int radius, int ring)
    {
        var data = new byte[radius * radius * 4];
        float inner = ring > 0 ? radius - ring : -1;
        for (int y = 0; y < radius; y++)
            for (int x = 0; x < radius; x++)
            {
                float c = DiscCoverage(radius - (x + 0.5f), radius - (y + 0.5f), radius);
                if (inner > 0) c -= DiscCoverage(radius - (x + 0.5f), radius - (y + 0.5f), inner);
                byte v = (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
                int i = (y * radius + x) * 4;
                data[i] = data[i + 1] = data[i + 2] = data[i + 3] = v;
            }
        return data;
    }

    // Fraction of the pixel centred at (dx, dy) from the disc's centre that the disc covers: 8×8 samples near the
    // edge, exact away from it.
    private static float DiscCoverage(float dx, float dy, float r)
    {
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d <= r - 0.75f) return 1f;
        if (d >= r + 0.75f) return 0f;
        int inside = 0;
        float r2 = r * r;
        for (int sy = 0; sy < 8; sy++)
            for (int sx = 0; sx < 8; sx++)
            {
                float px = dx + (sx - 3.5f) * 0.125f, py = dy + (sy - 3.5f) * 0.125f;
                if (px * px + py * py <= r2) inside++;
            }
        return inside / 64f;
    }

    public void Dispose()
    {
        Pixel.Dispose();
        foreach (var t in _corners.Values) t.Dispose();
        _corners.Clear();
    }
}
