using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tessary.Scene;
using Tessary.Text;
using Tessary.UI;

namespace Tessary.Desktop;

/// <summary>
/// Draws an engine's scene into the back buffer: the window is cleared to the bar colour, then the scene root and
/// the persistent root are walked depth-first, parent before children, skipping inactive objects and objects whose
/// group alpha makes them invisible. On each object its image is drawn, then its text. Everything is drawn with
/// premultiplied alpha and clipped to the letterboxed design area; the subtree of an object with a clip
/// (<see cref="ClipRect"/>) is drawn only inside its rectangle. The renderer only reads the scene.
/// The walk records the frame as a list of draw commands, which are then drawn. Where the back buffer keeps its
/// pixels from one frame to the next (<see cref="DrawsOnlyChanges"/>), only the rectangles where this frame's
/// commands differ from the last one's are drawn again, each cleared and then drawn with every command that touches
/// it: the same pixels as a whole frame, for a fraction of the filling.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Engine _engine;
    private readonly FontStashTextMeasurer _fonts;
    private readonly SpriteBatch _batch;
    private readonly CornerTextures _corners;
    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private readonly RasterizerState _clipped = ClippedState();
    private Letterbox _box;
    // The scissor rectangle in force: the design area, narrowed by every clip being drawn inside.
    private Rectangle _clip;
    private float _glyphScale = -1;
    // The batch's settings in force, while a batch is open.
    private DrawPass _pass;
    private Rectangle _scissor;
    private bool _batchOpen;
    private List<DrawCommand> _commands = new(1024), _drawn = new(1024);
    private readonly List<Rectangle> _changed = new(ChangedRegion.MaxRectangles + 1);
    // For one rectangle being drawn: the commands that show in it (last first), and where opaque fills cover it.
    private readonly List<int> _shown = new(1024);
    private readonly List<Rectangle> _covers = new(256);
    // The parts of opaque fills left uncovered by later ones, and where each shown command's parts start.
    private readonly List<Rectangle> _pieces = new(256);
    private readonly List<(int Start, int Count)> _ranges = new(1024);
    private readonly List<Rectangle> _scratch = new(64);
    private readonly GlyphRecorder _glyphs;
    private bool _redrawAll = true;
    private Letterbox _drawnBox;
    private Rgba _drawnBar;

    public SceneRenderer(GraphicsDevice device, Engine engine, FontStashTextMeasurer fonts)
    {
        _device = device;
        _engine = engine;
        _fonts = fonts;
        _batch = new SpriteBatch(device);
        _corners = new CornerTextures(device);
        _textures = new TextureCache(device, engine.Assets, engine.Log);
        _glyphs = new GlyphRecorder(device, this);
        _text = new TextPainter(_glyphs, fonts);
    }

    /// <summary>
    /// True when the back buffer keeps what was drawn into it from one frame to the next (the host shows frames by
    /// copying <see cref="Drawn"/> to the window, not by swapping buffers), so that a frame need only draw where it
    /// differs from the last. Off, every frame is drawn whole.
    /// </summary>
    public bool DrawsOnlyChanges { get; set; }

    /// <summary>Makes the next frame draw the whole window (its contents were lost, or cannot be trusted).</summary>
    public void RedrawAll() => _redrawAll = true;

    /// <summary>The window rectangles the last frame drew (the whole window when it was drawn whole; none when nothing changed).</summary>
    public IReadOnlyList<Rectangle> Drawn => _changed;

    /// <summary>Colour of the bars around the design area (and of the window before anything is drawn).</summary>
    public Rgba BarColor { get; set; } = Rgba.Hex("#1E1A17");

    /// <summary>How much a pressed button's image is darkened (its colour is multiplied by one less this).</summary>
    public float PressedDarken { get; set; } = 0.15f;

    /// <summary>How opaque the contents (caption, icon) of a button that cannot be pressed are drawn.</summary>
    public float DisabledContentAlpha { get; set; } = 0.45f;

    /// <summary>How far a highlighted button's fill moves towards white.</summary>
    public float HighlightLighten { get; set; } = 0.12f;

    /// <summary>Draws the whole frame into the current back buffer for a window letterboxed as given.</summary>
    public void Draw(Letterbox box)
    {
        _box = box;
        // Glyphs are rasterised at the drawn size: a new scale makes the cached ones useless, and an animation that
        // scales text through many sizes could keep filling atlases.
        if (box.Scale != _glyphScale || _fonts.GlyphCachesFull)
        {
            _fonts.ResetGlyphCaches();
            _glyphScale = box.Scale;
            _redrawAll = true;
        }

        _clip = new Rectangle(box.OffsetX, box.OffsetY, box.ViewWidth, box.ViewHeight);
        (_drawn, _commands) = (_commands, _drawn);
        _commands.Clear();
        DrawTree(_engine.SceneRoot, 1f);
        DrawTree(_engine.PersistentRoot, 1f);

        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(0, 0, box.WindowWidth, box.WindowHeight);
        var window = new Rectangle(0, 0, box.WindowWidth, box.WindowHeight);
        if (_redrawAll || !DrawsOnlyChanges || box != _drawnBox || BarColor != _drawnBar)
        {
            // Clearing is clipped by the scissor rectangle, which still holds the last frame's.
            _device.ScissorRectangle = window;
            _device.Clear(Colors.Opaque(BarColor));
            Replay(window, clear: false);
            _changed.Clear();
            _changed.Add(window);
        }
        else
        {
            ChangedRegion.Find(_drawn, _commands, Bounds, _changed);
            for (int i = 0; i < _changed.Count; i++)
            {
                _changed[i] = Rectangle.Intersect(_changed[i], window);
                Replay(_changed[i], clear: true);
            }
        }
        _redrawAll = false;
        _drawnBox = box;
        _drawnBar = BarColor;
    }

    // Draws, inside one window rectangle, every command that shows there (see Occlusion), in order; cleared to the
    // bar colour first when asked, as the whole window is before a whole frame.
    private void Replay(Rectangle area, bool clear)
    {
        bool covered = Occlusion.Find(_commands, Bounds, IsOpaque, area, _shown, _covers, _pieces, _ranges, _scratch);
        if (clear && !covered)
        {
            Use(DrawPass.OpaqueShapes, area);
            _batch.Draw(_corners.Pixel, area, Colors.Opaque(BarColor));
        }
        for (int k = _shown.Count - 1; k >= 0; k--)
        {
            var c = _commands[_shown[k]];
            Use(c.Pass, Rectangle.Intersect(c.Clip, area));
            var (start, count) = _ranges[k];
            // An opaque fill is one colour stretched from a single texel: the parts of it that later opaque fills
            // do not cover are drawn alone, so software GL fills fewer pixels twice.
            if (count < 0 || c.Texture.Width != 1 || c.Texture.Height != 1 || c.Effects != SpriteEffects.None) c.Draw(_batch);
            else
                for (int j = start; j < start + count; j++) _batch.Draw(c.Texture, _pieces[j], c.Tint);
        }
        EndBatch();
    }

    private static readonly Func<DrawCommand, Rectangle> Bounds = c => c.Bounds;
    private static readonly Func<DrawCommand, bool> IsOpaque = c => c.Pass == DrawPass.OpaqueShapes;

    private void Use(DrawPass pass, Rectangle scissor)
    {
        if (_batchOpen && pass == _pass && scissor == _scissor) return;
        // The scissor rectangle is read when a batch is drawn: what was batched inside the old one goes first.
        EndBatch();
        _pass = pass;
        _scissor = scissor;
        _device.ScissorRectangle = scissor;
        _batchOpen = true;
        Begin(_batch, pass, _clipped);
    }

    private static void Begin(SpriteBatch batch, DrawPass pass, RasterizerState clipped) =>
        batch.Begin(SpriteSortMode.Deferred, pass == DrawPass.OpaqueShapes ? BlendState.Opaque : BlendState.AlphaBlend,
            pass == DrawPass.Filtered ? SamplerState.LinearClamp : SamplerState.PointClamp, DepthStencilState.None, clipped);

    // No culling (corner quarters are drawn mirrored); clipped by the scissor rectangle.
    private static RasterizerState ClippedState() => new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>
    /// Draws one invisible pixel into the back buffer in each pass's states, so that software GL prepares the
    /// shaders frames are drawn with now instead of in the first frame. Called before the first frame (which is
    /// drawn whole, over a cleared window), while the host has nothing else to do: the scene is still being built on
    /// the loading thread.
    /// </summary>
    public static void Prewarm(GraphicsDevice device)
    {
        using var batch = new SpriteBatch(device);
        using var pixel = new Texture2D(device, 1, 1);
        pixel.SetData(new[] { Color.White });
        using var clipped = ClippedState();
        device.SetRenderTarget(null);
        device.ScissorRectangle = new Rectangle(0, 0, 1, 1);
        foreach (var pass in new[] { DrawPass.Shapes, DrawPass.OpaqueShapes, DrawPass.Filtered })
        {
            Begin(batch, pass, clipped);
            // The opaque pass cannot draw nothing: its pixel is cleared by the first frame.
            batch.Draw(pixel, new Rectangle(0, 0, 1, 1), pass == DrawPass.OpaqueShapes ? Color.Black : Color.Transparent);
            batch.End();
        }
    }

    /// <summary>Records one sprite of the frame, inside the clip in force.</summary>
    internal void AddGlyph(Texture2D texture, Vector2 position, Rectangle? source, Color tint, Vector2 scale) =>
        _commands.Add(DrawCommand.Glyph(texture, _clip, position, source, tint, scale));

    private void Fill(Texture2D texture, DrawPass pass, Rectangle destination, Color tint, SpriteEffects effects = SpriteEffects.None) =>
        _commands.Add(DrawCommand.Fill(texture, pass, _clip, destination, tint, effects));

    private void EndBatch()
    {
        if (!_batchOpen) return;
        _batch.End();
        _batchOpen = false;
    }

    private void DrawTree(SceneObject o, float alpha)
    {
        if (!o.ActiveInHierarchy) return;
        Image? image = null;
        TextLabel? label = null;
        Widget? widget = null;
        GroupAlpha? group = null;
        ClipRect? clipRect = null;
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case { IsDestroyed: true }: break;
                case Image im: image ??= im; break;
                case TextLabel tl: label ??= tl; break;
                case Widget b: widget ??= b; break;
                case GroupAlpha g: group ??= g; break;
                case ClipRect c: clipRect ??= c; break;
            }
        }
        if (group is not null) alpha *= group.Alpha;
        if (alpha <= 0f) return;

        if (clipRect is { Enabled: true } && o.Transform is RectTransform clipped)
        {
            var outer = _clip;
            var inner = Rectangle.Intersect(outer, WindowPixels(clipped.WorldRect, grow: false));
            if (inner.Width <= 0 || inner.Height <= 0) return;
            _clip = inner;
            DrawContent(o, image, label, widget, alpha);
            _clip = outer;
            return;
        }
        DrawContent(o, image, label, widget, alpha);
    }

    // A design rectangle in whole window pixels: rounded to the nearest edge for a clip, grown to the pixels it
    // touches for text (a glyph's edge is never cut).
    private Rectangle WindowPixels(Rect design, bool grow)
    {
        var win = _box.DesignToWindow(design);
        float x0 = MathF.Min(win.x, win.xMax), x1 = MathF.Max(win.x, win.xMax);
        float y0 = MathF.Min(win.y, win.yMax), y1 = MathF.Max(win.y, win.yMax);
        int l = (int)(grow ? MathF.Floor(x0) : MathF.Round(x0)), t = (int)(grow ? MathF.Floor(y0) : MathF.Round(y0));
        int r = (int)(grow ? MathF.Ceiling(x1) + 1 : MathF.Round(x1)), b = (int)(grow ? MathF.Ceiling(y1) + 1 : MathF.Round(y1));
        return new Rectangle(l, t, r - l, b - t);
    }

    private void DrawContent(SceneObject o, Image? image, TextLabel? label, Widget? widget, float alpha)
    {
        if (o.Transform is RectTransform rect)
        {
            if (image is { Enabled: true }) DrawImage(image, rect, alpha, widget);
            if (label is { Enabled: true }) DrawLabel(label, rect, alpha);
        }
        // The caption and icon of a widget that cannot be pressed fade with it, so it reads as disabled.
        if (widget is { CanPress: false }) alpha *= DisabledContentAlpha;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], alpha);
    }

    private void DrawImage(Image image, RectTransform rect, float alpha, Widget? widget)
    {
        var win = _box.DesignToWindow(rect.WorldRect);
        int x0 = (int)MathF.Round(MathF.Min(win.x, win.xMax)), x1 = (int)MathF.Round(MathF.Max(win.x, win.xMax));
        int y0 = (int)MathF.Round(MathF.Min(win.y, win.yMax)), y1 = (int)MathF.Round(MathF.Max(win.y, win.yMax));
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;

        var colour = image.Color;
        if (widget is not null) colour = WidgetTint(colour, widget);
        var scale = rect.WorldScale;
        float k = _box.Scale * MathF.Min(MathF.Abs(scale.x), MathF.Abs(scale.y));
        int radius = Math.Min((int)MathF.Round(image.CornerRadius * k), Math.Min(w, h) / 2);

        var tint = Colors.Premultiplied(colour, alpha);
        if (tint.A > 0)
        {
            if (image.Texture is { } path && _textures.Get(path) is { } texture)
                Fill(texture, DrawPass.Filtered, new Rectangle(x0, y0, w, h), tint);
            else
                FillRounded(x0, y0, w, h, Math.Max(0, radius), 0, tint);
        }

        if (image.OutlineWidth > 0)
        {
            // A highlighted widget's outline is drawn opaque and thicker: the mark of keyboard focus and of the
            // pointer resting on it.
            bool highlighted = widget is { IsHighlighted: true, IsPressed: false, CanPress: true };
            var outline = highlighted ? image.OutlineColor with { a = 1 } : image.OutlineColor;
            var line = Colors.Premultiplied(outline, alpha);
            if (line.A == 0) return;
            // Twice its width and at least 4 design pixels, so the mark reads at a glance on every widget.
            float width = highlighted ? MathF.Max(image.OutlineWidth * 2, 4) : image.OutlineWidth;
            // An image one pixel across (a card scaled nearly to nothing mid-tween) still takes a one-pixel ring.
            int ring = Math.Clamp((int)MathF.Round(width * k), 1, Math.Max(1, Math.Min(w, h) / 2));
            if (radius > 0) ring = Math.Min(ring, radius); // a ring no thicker than its corner keeps the inner edge round
            FillRounded(x0, y0, w, h, Math.Max(0, radius), ring, line);
        }
    }

    private Rgba WidgetTint(Rgba c, Widget widget)
    {
        if (!widget.CanPress)
        {
            // Disabled: mostly grey, and faded.
            float lum = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
            return new Rgba(c.r + (lum - c.r) * 0.7f, c.g + (lum - c.g) * 0.7f, c.b + (lum - c.b) * 0.7f, c.a * 0.65f);
        }
        if (widget.IsPressed)
        {
            float m = 1f - PressedDarken;
            return new Rgba(c.r * m, c.g * m, c.b * m, c.a);
        }
        if (widget.IsHighlighted)
        {
            float k = HighlightLighten;
            return new Rgba(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);
        }
        return c;
    }

    /// <summary>
    /// A rounded rectangle on whole pixels: four corner quarters and three straight pieces that do not overlap, so
    /// translucent fills have no seams. With a ring width, only the outline of that width is drawn.
    /// </summary>
    private void FillRounded(int x, int y, int w, int h, int r, int ring, Color tint)
    {
        var px = _corners.Pixel;
        if (ring > 0 && (2 * ring >= w || 2 * ring >= h)) ring = 0; // an outline that thick fills the shape
        if (r > 0)
        {
            var corner = _corners.Corner(r, ring);
            Fill(corner, DrawPass.Shapes, new Rectangle(x, y, r, r), tint);
            Fill(corner, DrawPass.Shapes, new Rectangle(x + w - r, y, r, r), tint, SpriteEffects.FlipHorizontally);
            Fill(corner, DrawPass.Shapes, new Rectangle(x, y + h - r, r, r), tint, SpriteEffects.FlipVertically);
            Fill(corner, DrawPass.Shapes, new Rectangle(x + w - r, y + h - r, r, r), tint,
                SpriteEffects.FlipHorizontally | SpriteEffects.FlipVertically);
        }
        var pass = tint.A == 255 ? DrawPass.OpaqueShapes : DrawPass.Shapes;
        if (ring == 0)
        {
            Fill(px, pass, new Rectangle(x + r, y, w - 2 * r, h), tint);
            if (r > 0)
            {
                Fill(px, pass, new Rectangle(x, y + r, r, h - 2 * r), tint);
                Fill(px, pass, new Rectangle(x + w - r, y + r, r, h - 2 * r), tint);
            }
            return;
        }
        // Outline: top and bottom between the corners, left and right between them.
        Fill(px, pass, new Rectangle(x + r, y, w - 2 * r, ring), tint);
        Fill(px, pass, new Rectangle(x + r, y + h - ring, w - 2 * r, ring), tint);
        int side = r > 0 ? r : ring;
        Fill(px, pass, new Rectangle(x, y + side, ring, h - 2 * side), tint);
        Fill(px, pass, new Rectangle(x + w - ring, y + side, ring, h - 2 * side), tint);
    }

    private void DrawLabel(TextLabel label, RectTransform rect, float alpha)
    {
        var layout = label.GetLayout(_engine.Text);
        if (layout.Lines.Count == 0) return;
        var win = _box.DesignToWindow(rect.WorldRect);
        float k = _box.Scale * MathF.Abs(rect.WorldScale.y);

        bool clip = !layout.Fits && label.Overflow != TextOverflow.Overflow;
        if (clip)
        {
            var outer = _clip;
            var r = Rectangle.Intersect(outer, WindowPixels(rect.WorldRect, grow: true));
            if (r.Width <= 0 || r.Height <= 0) return;
            _clip = r;
            _text.Draw(label, layout, win, k, alpha);
            _clip = outer;
            return;
        }
        _text.Draw(label, layout, win, k, alpha);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _corners.Dispose();
        _textures.Dispose();
        _clipped.Dispose();
    }
}
