using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tessary.Text;
using Tessary.UI;

namespace Tessary.Desktop;

/// <summary>
/// Draws a label's laid-out lines. Glyphs are rasterised at the drawn pixel size (the layout's font size times the
/// window scale and the object's scale, rounded to a quarter pixel), so text is sharp at every window size. Each
/// line is aligned inside the label's rectangle by its width as drawn, and centred vertically in its line box
/// on the middle of the em box (where both ideographs and capitals sit). Lines start on whole pixels.
/// </summary>
internal sealed class TextPainter
{
    // The middle of the em box lies this far above the baseline, as a fraction of the font size: ideographs span
    // about -0.12..0.88 em and Latin capitals 0..0.73 em.
    private const float EmMiddleAboveBaseline = 0.37f;

    private readonly GlyphRecorder _glyphs;
    private readonly FontStashTextMeasurer _fonts;
    private readonly Dictionary<(FontSystem, float), float> _ascents = new();

    public TextPainter(GlyphRecorder glyphs, FontStashTextMeasurer fonts)
    {
        _glyphs = glyphs;
        _fonts = fonts;
    }

    /// <summary>Draws the layout inside a window rectangle (top-left, y down) at <paramref name="k"/> window pixels per design pixel.</summary>
    public void Draw(TextLabel label, TextLayout layout, Rect win, float k, float alpha)
    {
        var face = _fonts.Face(label.Font, label.Bold);
        if (face is null) return;
        float sizePx = layout.FontSize * k;
        if (sizePx < 1f) return;
        // Text larger than an atlas page can hold a glyph of is drawn from the largest glyphs, scaled up.
        float raster = Math.Clamp(MathF.Round(sizePx * 4f) / 4f, 1f, FontFace.LargestRasterEm);
        float drawScale = sizePx / raster;
        float lineH = layout.LineHeight * k;
        float blockH = layout.Lines.Count * lineH;

        float top = label.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => win.y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => win.y + win.height - blockH,
            _ => win.y + (win.height - blockH) / 2f,
        };
        var rich = label as RichTextLabel;
        var runs = rich?.Runs;
        string text = layout.Text;
        var baseColour = Colors.Premultiplied(label.Color, alpha);
        var boldFace = rich is null ? face : _fonts.Face(label.Font, true)!;

        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Length <= 0) continue;
            int end = Math.Min(text.Length, line.Start + line.Length);

            float width = 0;
            if (runs is null) width = face.Width(text, line.Start, end - line.Start, raster) * drawScale;
            else
                for (int p = line.Start; p < end;)
                {
                    int next = NextPiece(runs, p, end, out var run);
                    var f = run is { Bold: true } ? boldFace : face;
                    width += f.Width(text, p, next - p, raster) * drawScale;
                    p = next;
                }

            // Glyph advances rounded at small pixel sizes can make a line drawn wider than it was laid out; a line
            // that would then leave its rectangle is drawn that little bit smaller instead of being cut.
            float lineScale = drawScale;
            if (width > win.width + 0.5f && width > 0)
            {
                lineScale = drawScale * win.width / width;
                width = win.width;
            }

            float x = label.Alignment switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => win.x,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => win.x + win.width - width,
                _ => win.x + (win.width - width) / 2f,
            };
            float baseline = top + i * lineH + lineH / 2f + EmMiddleAboveBaseline * sizePx;
            x = MathF.Round(x);

            if (runs is null)
            {
                DrawPiece(face, text, line.Start, end - line.Start, raster, lineScale, x, baseline, baseColour);
                continue;
            }
            for (int p = line.Start; p < end;)
            {
                int next = NextPiece(runs, p, end, out var run);
                var f = run is { Bold: true } ? boldFace : face;
                var colour = run?.Color is { } c ? Colors.Premultiplied(c, alpha) : baseColour;
                DrawPiece(f, text, p, next - p, raster, lineScale, x, baseline, colour);
                x += f.Width(text, p, next - p, raster) * lineScale;
                p = next;
            }
        }
    }

    // Draws one piece with its baseline on a given window row.
    private void DrawPiece(FontFace face, string text, int start, int length, float raster, float drawScale, float x, float baseline, Color colour)
    {
        var font = face.At(raster);
        float y = MathF.Round(baseline - Ascent(face, font, raster) * drawScale);
        if (colour.A > 0)
            font.DrawText(_glyphs, new StringSegment(text, start, length), new Vector2(x, y), colour, 0f, Vector2.Zero, new Vector2(drawScale, drawScale));
    }

    // The font's own ascent at a raster size, in pixels: where its baseline falls below the drawing position.
    private float Ascent(FontFace face, SpriteFontBase font, float raster)
    {
        if (_ascents.TryGetValue((face.System, raster), out var a)) return a;
        a = FontFace.Ascent(font);
        if (_ascents.Count > 512) _ascents.Clear();
        _ascents[(face.System, raster)] = a;
        return a;
    }

    /// <summary>
    /// The end of the piece starting at <paramref name="p"/> that has one style: the run holding it (to the run's end),
    /// or, outside every run, up to the next run. Runs are in text order.
    /// </summary>
    private static int NextPiece(IReadOnlyList<TextRun> runs, int p, int end, out TextRun? run)
    {
        int nextStart = end;
        for (int r = 0; r < runs.Count; r++)
        {
            var x = runs[r];
            if (p >= x.Start && p < x.Start + x.Length)
            {
                run = x;
                return Math.Min(end, x.Start + x.Length);
            }
            if (x.Start > p) { nextStart = Math.Min(nextStart, x.Start); break; }
        }
        run = null;
        return Math.Max(p + 1, nextStart);
    }
}
