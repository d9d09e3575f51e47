using FontStashSharp.Interfaces;
using static StbTrueTypeSharp.StbTrueType;

namespace Tessary.Desktop;

/// <summary>
/// One font file, mapped read-only into memory and parsed there, that every family chaining the face shares (the
/// sans faces back all three families). Nothing is copied: only the parts of the file that glyph lookups touch
/// (the tables, and the outlines of the characters the game shows, page by page: <see cref="FileMapping"/>) are
/// ever loaded, and they are the system's file cache, which it can drop and read again, not memory of the game's
/// own. Glyph ids, metrics, bitmaps and kerning come out as FontStashSharp's own StbTrueType source gives them: a
/// size spans ascender to descender, advances and vertical metrics round to whole pixels.
/// </summary>
internal sealed unsafe class FontFile : IFontSource
{
    private readonly stbtt_fontinfo _info;
    private readonly int _ascent, _descent, _lineHeight;
    private readonly FileMapping _file;

    private FontFile(FileMapping file, stbtt_fontinfo info, FontHeader header)
    {
        _file = file;
        _info = info;
        Header = header;
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        _ascent = ascent;
        _descent = descent;
        _lineHeight = ascent - descent + lineGap;
    }

    /// <summary>The units per em and vertical metrics of the face.</summary>
    public FontHeader Header { get; }

    /// <summary>
    /// Maps and parses a font file. An unreadable file throws <see cref="IOException"/> (or
    /// <see cref="UnauthorizedAccessException"/>); a file that is not one TrueType/OpenType font (a collection, a
    /// cut-off file, anything else) gives none, and nothing of it stays mapped.
    /// </summary>
    public static FontFile? Read(string path)
    {
        FileMapping mapping;
        using (var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            long size = RandomAccess.GetLength(file);
            if (size < 12 || size > int.MaxValue) return null;
            // The mapping outlives the file handle closed here.
            mapping = FileMapping.Map(file, (int)size);
        }
        try
        {
            byte* data = mapping.Data;
            // The rasteriser trusts the tables it is given: only a file whose header checks out reaches it.
            var info = new stbtt_fontinfo();
            if (FontHeader.Read(mapping.Bytes) is { } header && stbtt_InitFont(info, data, 0) != 0)
                return new FontFile(mapping, info, header);
            mapping.Dispose();
            return null;
        }
        catch
        {
            mapping.Dispose();
            throw;
        }
    }

    private float Scale(float fontSize) => stbtt_ScaleForPixelHeight(_info, fontSize);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        float scale = Scale(fontSize);
        ascent = (int)(_ascent * scale + 0.5f);
        descent = (int)(_descent * scale - 0.5f);
        lineHeight = (int)(_lineHeight * scale + 0.5f);
    }

    public int? GetGlyphId(int codepoint)
    {
        int glyph = stbtt_FindGlyphIndex(_info, codepoint);
        return glyph == 0 ? null : glyph;
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        float scale = Scale(fontSize);
        int advanceWidth, leftBearing;
        stbtt_GetGlyphHMetrics(_info, glyphId, &advanceWidth, &leftBearing);
        advance = (int)(advanceWidth * scale + 0.5f);
        int bx0, by0, bx1, by1;
        stbtt_GetGlyphBitmapBox(_info, glyphId, scale, scale, &bx0, &by0, &bx1, &by1);
        x0 = bx0;
        y0 = by0;
        x1 = bx1;
        y1 = by1;
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        float scale = Scale(fontSize);
        fixed (byte* output = &buffer[startIndex])
            stbtt_MakeGlyphBitmap(_info, output, outWidth, outHeight, outStride, scale, scale, glyphId);
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        // The font system caches kerning per pair and size, so the table is not cached again here.
        (int)(stbtt_GetGlyphKernAdvance(_info, previousGlyphId, glyphId) * Scale(fontSize));

    /// <summary>
    /// Unmaps the file. Every font system that chains the face calls this when it is disposed, and the measurer
    /// that read the file once more after them; only the first call unmaps.
    /// </summary>
    public void Dispose()
    {
        if (_file.Data is null) return;
        _info.data = null;
        _file.Dispose();
    }
}
