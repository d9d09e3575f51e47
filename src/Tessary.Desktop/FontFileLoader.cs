using FontStashSharp;
using FontStashSharp.Interfaces;

namespace Tessary.Desktop;

/// <summary>
/// Chains already-read font files into a font system. FontStashSharp takes a face only as file bytes that its
/// loader parses; this loader hands over the parsed file instead, so that families share one copy of a face.
/// </summary>
internal sealed class FontFileLoader : IFontLoader
{
    private FontFile? _next;

    /// <summary>Appends <paramref name="file"/> to the faces <paramref name="system"/> asks in order for a character.</summary>
    public void Chain(FontSystem system, FontFile file)
    {
        _next = file;
        try
        {
            system.AddFont(Array.Empty<byte>());
        }
        finally
        {
            _next = null;
        }
    }

    public IFontSource Load(byte[] data) =>
        _next ?? throw new InvalidOperationException("Font files are chained through Chain, not loaded from bytes.");
}
