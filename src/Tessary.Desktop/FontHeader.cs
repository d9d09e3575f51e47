using System.Buffers.Binary;

namespace Tessary.Desktop;

/// <summary>
/// The few numbers of an OpenType/TrueType font file the renderer needs: units per em (head table) and the
/// ascender, descender and line gap (hhea table), in font units.
/// </summary>
internal readonly record struct FontHeader(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>
    /// FontStashSharp sizes a font so that ascender minus descender spans the requested pixels; this many of its
    /// size units make one em. Multiplying an em size by it gives the size to ask FontStashSharp for.
    /// </summary>
    public float EmToFontStash => (float)(Ascender - Descender) / UnitsPerEm;

    /// <summary>
    /// Reads the header of a font file; none when it is not a single TrueType/OpenType font (a collection, say) or
    /// its tables are missing or out of bounds. The rasteriser trusts the file, so nothing that fails this check is
    /// handed to it.
    /// </summary>
    public static FontHeader? Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return null;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) return null; // TrueType, "OTTO", "true"
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int upem = 0, asc = 0, desc = 0, gap = 0;
        bool head = false, hhea = false;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > font.Length) return null;
            var tag = font.Slice(rec, 4);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(font[(rec + 8)..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(font[(rec + 12)..]);
            if (offset + length > font.Length) return null; // a cut-off file
            if (tag.SequenceEqual("head"u8) && offset + 20 <= font.Length)
            {
                upem = BinaryPrimitives.ReadUInt16BigEndian(font[((int)offset + 18)..]);
                head = true;
            }
            else if (tag.SequenceEqual("hhea"u8) && offset + 10 <= font.Length)
            {
                asc = BinaryPrimitives.ReadInt16BigEndian(font[((int)offset + 4)..]);
                desc = BinaryPrimitives.ReadInt16BigEndian(font[((int)offset + 6)..]);
                gap = BinaryPrimitives.ReadInt16BigEndian(font[((int)offset + 8)..]);
                hhea = true;
            }
        }
        if (!head || !hhea || upem <= 0 || asc - desc <= 0) return null;
        return new FontHeader(upem, asc, desc, gap);
    }
}
