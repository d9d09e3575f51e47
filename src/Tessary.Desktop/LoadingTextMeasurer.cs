using Tessary.Logging;
using Tessary.Maths;
using Tessary.Text;

namespace Tessary.Desktop;

/// <summary>
/// The real fonts, read on a loading thread while the window opens. It exists at once, so that an engine can be
/// built with it; the first measure (or <see cref="Fonts"/>) waits until the fonts are in.
/// </summary>
public sealed class LoadingTextMeasurer : ITextMeasurer
{
    private readonly Task<FontStashTextMeasurer> _loading;
    private FontStashTextMeasurer? _fonts;

    private LoadingTextMeasurer(Task<FontStashTextMeasurer> loading) => _loading = loading;

    /// <summary>Starts reading the fonts of a data folder; with <paramref name="warmUp"/> the rasteriser is readied too.</summary>
    public static LoadingTextMeasurer Start(string dataRoot, Log log, bool warmUp) => new(Task.Run(() =>
    {
        var fonts = FontStashTextMeasurer.ForDataFolder(dataRoot, log);
        if (warmUp) fonts.WarmUp();
        return fonts;
    }));

    /// <summary>The loaded fonts; waits for the loading thread the first time.</summary>
    public FontStashTextMeasurer Fonts => _fonts ??= _loading.GetAwaiter().GetResult();

    public Vec2 MeasureLine(ReadOnlySpan<char> text, float fontSize, string? font = null) => Fonts.MeasureLine(text, fontSize, font);

    public float LineHeight(float fontSize, string? font = null) => Fonts.LineHeight(fontSize, font);

    public bool HasFont(string name) => Fonts.HasFont(name);
}
