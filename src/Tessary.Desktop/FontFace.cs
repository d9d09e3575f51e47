using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Tessary.Desktop;

/// <summary>
/// One font family as FontStashSharp holds it: a font system (its faces chained in order as fallbacks) and its
/// metrics. Sizes here are em sizes in pixels, as the engine's labels give them (an ideograph is one em wide);
/// FontStashSharp's own size unit spans ascender to descender, so sizes are converted before asking it.
/// Measuring needs no graphics device.
/// </summary>
internal sealed class FontFace : IDisposable
{
    // Measuring goes through a reused builder, so a span never becomes a new string.
    private readonly StringBuilder _scratch = new(64);
    private readonly float _emToFontStash;

    public FontFace(string name, FontSystem system, FontHeader header)
    {
        Name = name;
        System = system;
        _emToFontStash = header.EmToFontStash;
        LineHeightPerEm = (float)(header.Ascender - header.Descender + Math.Max(0, header.LineGap)) / header.UnitsPerEm;
    }

    /// <summary>
    /// The largest em size, in pixels, glyphs are rasterised at: every glyph of the shipped faces fits one atlas
    /// page at it (<see cref="FontStashTextMeasurer.AtlasPageHeight"/>). The game's largest title reaches it only in
    /// a window over twice the design size; larger text is drawn from glyphs of this size, scaled.
    /// </summary>
    public const float LargestRasterEm = 216f;

    public string Name { get; }

    public FontSystem System { get; }

    /// <summary>Height of one line (ascender, descender and gap) per pixel of em size.</summary>
    public float LineHeightPerEm { get; }

    /// <summary>The font at an em size in pixels.</summary>
    public SpriteFontBase At(float emPx) => System.GetFont(emPx * _emToFontStash);

    public float Width(ReadOnlySpan<char> text, float emPx)
    {
        if (text.IsEmpty || emPx <= 0) return 0;
        _scratch.Clear().Append(text);
        return At(emPx).MeasureString(_scratch).X;
    }

    public float Width(string text, int start, int length, float emPx) => Width(text.AsSpan(start, length), emPx);

    /// <summary>Where the baseline falls below the drawing position of a font, in its pixels.</summary>
    public static float Ascent(SpriteFontBase font) =>
        // The bottom of "H" is the baseline: its distance from the drawing position is the font's ascent.
        font.TextBounds("H", Vector2.Zero).Y2;

    public void Dispose() => System.Dispose();
}
