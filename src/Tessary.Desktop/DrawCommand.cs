using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tessary.Desktop;

/// <summary>How a draw command's batch samples and blends.</summary>
internal enum DrawPass
{
    /// <summary>
    /// Drawn texel for texel (a corner quarter at its own size, the white pixel stretched): nearest sampling gives
    /// exactly what filtering would, at a fraction of software GL's cost.
    /// </summary>
    Shapes,

    /// <summary>Shapes with an opaque colour: no blending either, which lets software GL skip what they cover.</summary>
    OpaqueShapes,

    /// <summary>Text and pictures: scaled, so filtered.</summary>
    Filtered,
}

/// <summary>
/// One sprite of a frame, kept with the arguments it is drawn with so that the same sprite can be drawn again
/// and two frames compared. A shape piece fills a whole-pixel rectangle with a whole texture; a glyph is placed at
/// a position with a part of its atlas and a scale. <see cref="Clip"/> is the scissor rectangle it is drawn in.
/// </summary>
internal readonly record struct DrawCommand(Texture2D Texture, DrawPass Pass, Rectangle Clip, Color Tint,
    Rectangle Destination, SpriteEffects Effects, Vector2 Position, Rectangle? Source, Vector2 Scale)
{
    public static DrawCommand Fill(Texture2D texture, DrawPass pass, Rectangle clip, Rectangle destination, Color tint,
        SpriteEffects effects = SpriteEffects.None) =>
        new(texture, pass, clip, tint, destination, effects, default, null, default);

    public static DrawCommand Glyph(Texture2D texture, Rectangle clip, Vector2 position, Rectangle? source, Color tint, Vector2 scale) =>
        new(texture, DrawPass.Filtered, clip, tint, Rectangle.Empty, SpriteEffects.None, position, source, scale);

    private bool IsGlyph => Destination.Width == 0;

    /// <summary>
    /// The window pixels it can touch, inside its clip: a glyph's quad grown to whole pixels and one more on each
    /// side, for filtering. Worked out once, when the command is made: comparing frames and finding what shows
    /// read it many times a frame (so a command is made only through its two makers, never copied with changes).
    /// </summary>
    public Rectangle Bounds { get; } = BoundsOf(Texture, Clip, Destination, Position, Source, Scale);

    private static Rectangle BoundsOf(Texture2D texture, Rectangle clip, Rectangle destination, Vector2 position, Rectangle? source, Vector2 scale)
    {
        Rectangle r;
        if (destination.Width != 0) r = destination;
        else
        {
            var size = source is { } s ? new Vector2(s.Width, s.Height) : new Vector2(texture.Width, texture.Height);
            float x0 = position.X, y0 = position.Y, x1 = x0 + size.X * scale.X, y1 = y0 + size.Y * scale.Y;
            int l = (int)MathF.Floor(MathF.Min(x0, x1)) - 1, t = (int)MathF.Floor(MathF.Min(y0, y1)) - 1;
            int rr = (int)MathF.Ceiling(MathF.Max(x0, x1)) + 1, b = (int)MathF.Ceiling(MathF.Max(y0, y1)) + 1;
            r = new Rectangle(l, t, rr - l, b - t);
        }
        return Rectangle.Intersect(r, clip);
    }

    /// <summary>Adds it to an open batch, with the same call it was recorded from.</summary>
    public void Draw(SpriteBatch batch)
    {
        if (IsGlyph) batch.Draw(Texture, Position, Source, Tint, 0f, Vector2.Zero, Scale, SpriteEffects.None, 0f);
        else if (Effects == SpriteEffects.None) batch.Draw(Texture, Destination, Tint);
        else batch.Draw(Texture, Destination, null, Tint, 0f, Vector2.Zero, Effects, 0f);
    }
}
