using FontStashSharp;
using Tessary.Assets;
using Tessary.Logging;
using Tessary.Text;

namespace Tessary.Desktop;

/// <summary>
/// Measures text with the game's fonts through FontStashSharp, with no graphics device, so the window, the
/// headless game and the tests lay text out alike; the renderer draws with the same fonts. Three families are
/// known by name: the default sans face, <see cref="BoldFont"/> and <see cref="TitleFont"/> (a serif face for titles).
/// Each family falls back to the sans faces for characters it lacks; a missing bold face falls back to the regular
/// one, a missing title face to the bold one. When the regular face is missing, an error names the file and every
/// measure comes from <see cref="EstimatingTextMeasurer"/> (and the renderer draws no text).
/// </summary>
public sealed class FontStashTextMeasurer : ITextMeasurer, IDisposable
{
    public const string RegularAsset = "Fonts/NotoSansSC-Regular";
    public const string BoldAsset = "Fonts/NotoSansSC-Bold";
    public const string TitleAsset = "Fonts/NotoSerifSC-Bold";

    /// <summary>Font name of the bold sans family.</summary>
    public const string BoldFont = "bold";

    /// <summary>Font name of the title family (serif, bold).</summary>
    public const string TitleFont = "title";

    private readonly Log _log;
    private readonly EstimatingTextMeasurer? _estimate;
    private readonly FontFace? _regular, _bold, _title;
    private readonly HashSet<string> _unknownNames = new(StringComparer.Ordinal);
    // Each file read once; the families share them (the sans faces back all three).
    private readonly List<FontFile> _files = new(3);

    /// <summary>Loads the fonts from the asset folder: "Fonts/NotoSansSC-Regular", "-Bold" and "Fonts/NotoSerifSC-Bold", each .otf or .ttf.</summary>
    public FontStashTextMeasurer(AssetLoader assets, Log log)
        : this(FindFont(assets, RegularAsset), FindFont(assets, BoldAsset), FindFont(assets, TitleAsset), log) { }

    /// <summary>Loads the fonts from the given files; none or a missing file counts as an absent face.</summary>
    public FontStashTextMeasurer(string? regularFile, string? boldFile, string? titleFile, Log log)
    {
        _log = log;
        var regular = ReadFont(regularFile, "regular", LogLevel.Error);
        if (regular is null)
        {
            _log.Error("Text is measured by estimate and not drawn until the regular font is in place.");
            _estimate = new EstimatingTextMeasurer();
            return;
        }
        var bold = ReadFont(boldFile, "bold", LogLevel.Warning);
        var title = ReadFont(titleFile, "title", LogLevel.Warning);
        _regular = Family("regular", regular);
        _bold = bold is null ? _regular : Family("bold", bold, regular);
        _title = title is null ? _bold : Family("title", title, bold ?? regular, regular);
        LoadedFiles = new[] { regularFile, _bold != _regular ? boldFile : null, _title != _bold ? titleFile : null }
            .Where(f => f is not null).Select(f => f!).ToArray();
    }

    /// <summary>Loads the fonts from a data folder's "Fonts" folder, logging to <paramref name="log"/>.</summary>
    public static FontStashTextMeasurer ForDataFolder(string dataRoot, Log log) => new(new AssetLoader(dataRoot, log), log);

    /// <summary>True when the real fonts loaded; false when measures are estimates.</summary>
    public bool HasFonts => _regular is not null;

    /// <summary>The font files that loaded.</summary>
    public IReadOnlyList<string> LoadedFiles { get; } = Array.Empty<string>();

    public Vec2 MeasureLine(ReadOnlySpan<char> text, float fontSize, string? font = null)
    {
        if (_estimate is not null) return _estimate.MeasureLine(text, fontSize, font);
        var face = Face(font, false)!;
        return new Vec2(face.Width(text, fontSize), face.LineHeightPerEm * fontSize);
    }

    public float LineHeight(float fontSize, string? font = null) =>
        _estimate?.LineHeight(fontSize, font) ?? Face(font, false)!.LineHeightPerEm * fontSize;

    /// <summary>The family for a font name and weight; none when the fonts are missing.</summary>
    internal FontFace? Face(string? font, bool bold)
    {
        if (_regular is null) return null;
        FontFace face;
        if (font is null || font.Length == 0 || Is(font, "regular") || Is(font, "sans")) face = _regular;
        else if (Is(font, BoldFont)) face = _bold!;
        else if (Is(font, TitleFont) || Is(font, "serif")) face = _title!;
        else
        {
            if (_unknownNames.Add(font)) _log.Warning($"Font '{font}' is not known; the regular font is used.");
            face = _regular;
        }
        return bold && face == _regular ? _bold : face;
    }

    /// <summary>True for the names the fonts are known by (regular, sans, bold, title, serif) once they loaded.</summary>
    public bool HasFont(string name) =>
        _regular is not null && (Is(name, "regular") || Is(name, "sans") || Is(name, BoldFont) || Is(name, TitleFont) || Is(name, "serif"));

    /// <summary>Drops every cached glyph (the window's scale changed, or the atlases filled up).</summary>
    internal void ResetGlyphCaches()
    {
        Reset(_regular);
        if (_bold != _regular) Reset(_bold);
        if (_title != _bold && _title != _regular) Reset(_title);
    }

    // Emptying a font system drops its atlases but not their textures: free those at once, or every window
    // resize would leave megabytes of textures for the finaliser.
    private static void Reset(FontFace? face)
    {
        if (face is null) return;
        foreach (var atlas in face.System.Atlases)
        {
            atlas.Texture?.Dispose();
            atlas.Texture = null;
        }
        face.System.Reset();
    }

    /// <summary>
    /// Width of a glyph atlas page, in pixels. A page is four bytes a pixel, and software GL keeps every pixel of
    /// it resident from the start, filled or not: pages are small, and a family adds one only when its text needs
    /// it. A screen's text fills at most half of a 512-pixel square page in one family (measured on the busiest
    /// screens), so a page is half that tall.
    /// </summary>
    internal const int AtlasPageWidth = 512;

    /// <summary>Height of a glyph atlas page, in pixels: it holds a glyph up to <see cref="FontFace.LargestRasterEm"/>.</summary>
    internal const int AtlasPageHeight = 256;

    /// <summary>Pages the families may hold together (24 MB of textures) before every glyph cache is emptied.</summary>
    internal const int MaxAtlasPages = 48;

    /// <summary>True when the glyph atlases hold more pages than <see cref="MaxAtlasPages"/> and should be emptied.</summary>
    internal bool GlyphCachesFull => AtlasCount > MaxAtlasPages;

    /// <summary>How many glyph atlas textures the families hold together.</summary>
    internal int AtlasCount =>
        (_regular?.System.Atlases.Count ?? 0) + (_bold != _regular ? _bold?.System.Atlases.Count ?? 0 : 0) +
        (_title != _bold && _title != _regular ? _title?.System.Atlases.Count ?? 0 : 0);

    private static bool Is(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static string FindFont(AssetLoader assets, string asset) =>
        assets.FindFile(asset, ".otf") ?? assets.FindFile(asset, ".ttf") ?? (assets.Resolve(asset, ".otf") ?? asset) + " (or .ttf)";

    private FontFile? ReadFont(string? file, string role, LogLevel missingLevel)
    {
        if (file is null || !File.Exists(file))
        {
            _log.Write(missingLevel, $"Font file missing ({role}): {file ?? "none given"}.");
            return null;
        }
        try
        {
            if (FontFile.Read(file) is { } font)
            {
                _files.Add(font);
                return font;
            }
            _log.Write(missingLevel, $"Font file unusable ({role}): {file} is not a single TrueType/OpenType font (collections are not read).");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(missingLevel, $"Font file unreadable ({role}): {file}: {e.Message}");
            return null;
        }
    }

    private static FontFace Family(string name, params FontFile[] faces)
    {
        // Glyphs are rasterised on demand into atlas pages; the renderer draws with premultiplied alpha. The faces
        // are the files already read, shared with the other families, not a copy parsed for each family.
        var loader = new FontFileLoader();
        var system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = AtlasPageWidth,
            TextureHeight = AtlasPageHeight,
            PremultiplyAlpha = true,
            FontLoader = loader,
        });
        foreach (var face in faces) loader.Chain(system, face);
        return new FontFace(name, system, faces[0].Header);
    }

    /// <summary>
    /// Rasterises a few glyphs into a scratch buffer, off the drawing path, so that the rasteriser's code is
    /// compiled before the first frame needs it (a loading thread calls this while the window opens).
    /// </summary>
    public void WarmUp()
    {
        if (_files.Count == 0) return;
        var regular = _files[0];
        var buffer = new byte[160 * 160];
        foreach (var c in "宫廷合成A1")
        {
            if (regular.GetGlyphId(c) is not { } glyph) continue;
            regular.GetGlyphMetrics(glyph, 96, out _, out var x0, out var y0, out var x1, out var y1);
            int w = Math.Clamp(x1 - x0, 1, 160), h = Math.Clamp(y1 - y0, 1, 160);
            regular.RasterizeGlyphBitmap(glyph, 96, buffer, 0, w, h, w);
        }
        MeasureLine("宫廷合成 Tilecourt 0123456789", 40);
    }

    public void Dispose()
    {
        _regular?.Dispose();
        if (_bold != _regular) _bold?.Dispose();
        if (_title != _bold && _title != _regular) _title?.Dispose();
        foreach (var file in _files) file.Dispose();
        _files.Clear();
    }
}
