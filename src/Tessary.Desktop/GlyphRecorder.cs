using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tessary.Desktop;

/// <summary>
/// Takes the glyph sprites FontStashSharp lays out for a piece of text and records them as draw commands of the
/// frame being walked, to be drawn with the rest of it. The fonts make their atlas textures on its device.
/// </summary>
internal sealed class GlyphRecorder(GraphicsDevice device, SceneRenderer renderer) : IFontStashRenderer
{
    public GraphicsDevice GraphicsDevice { get; } = device;

    public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
        // Text is never drawn turned, and draw order is the order of the walk: rotation and depth are always zero.
        renderer.AddGlyph(texture, pos, src, color, scale);
}
