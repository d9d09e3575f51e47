using System.Runtime.InteropServices;
using FontStashSharp.Interfaces;
using static StbTrueTypeSharp.StbTrueType;

namespace Tessary.Desktop;

/// <summary>
/// One font file, read once straight into unmanaged memory and parsed there, that every family chaining the face
/// shares (the sans faces back all three families): its bytes exist once in the process, with no managed copy
/// left for the collector. Glyph ids, metrics, bitmaps and kerning come out as FontStashSharp's own StbTrueType
/// source gives them: a size spans ascender to descender, advances and vertical metrics round to whole pixels.
/// </summary>
internal sealed unsafe class FontFile : IFontSource
{
    private readonly stbtt_fontinfo _info;
    private readonly int _ascent, _descent, _lineHeight;
    private byte* _data;

    private FontFile(byte* data, int length, stbtt_fontinfo info, FontHeader header)
    {
        _data = data;
        Length = length;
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

    /// <summary>Size of the file in bytes (what the face holds in memory).</summary>
    public int Length { get; }

    /// <summary>
    /// Reads and parses a font file. An unreadable file throws <see cref="IOException"/>; a file that is not one
    /// TrueType/OpenType font (a collection, a cut-off file, anything else) gives none, and nothing of it is kept.
    /// </summary>
    public static FontFile? Read(string path)
    {
        using var handle = File.OpenHandle(path);
        long size = RandomAccess.GetLength(handle);
        if (size < 12 || size > int.MaxValue) return null;
        int length = (int)size;
        var data = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            var span = new Span<byte>(data, length);
            for (int done = 0; done < length;)
            {
                int read = RandomAccess.Read(handle, span[done..], done);
                if (read == 0) throw new IOException($"the file ended after {done} of {length} bytes");
                done += read;
            }
            // The rasteriser trusts the tables it is given: only a file whose header checks out reaches it.
            if (FontHeader.Read(span) is not { } header) return Free(data);
            var info = new stbtt_fontinfo();
            if (stbtt_InitFont(info, data, 0) == 0) return Free(data);
            return new FontFile(data, length, info, header);
        }
        catch
        {
            NativeMemory.Free(data);
            throw;
        }
    }

    private static FontFile? Free(byte* data)
    {
        NativeMemory.Free(data);
        return null;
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
    /// Frees the file's memory. Every font system that chains the face calls this when it is disposed, and the
    /// measurer that read the file once more after them; only the first call frees.
    /// </summary>
    public void Dispose()
    {
        if (_data is null) return;
        NativeMemory.Free(_data);
        _data = null;
        _info.data = null;
    }
}
