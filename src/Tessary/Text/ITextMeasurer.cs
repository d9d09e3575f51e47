using Tessary.Maths;

namespace Tessary.Text;

/// <summary>Measures text in design pixels. The host backs it with the real fonts; layout uses it headless too.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at a font size, in the named font (the default when none).</summary>
    Vec2 MeasureLine(ReadOnlySpan<char> text, float fontSize, string? font = null);

    /// <summary>Height of one line at a font size, including the gap to the next line.</summary>
    float LineHeight(float fontSize, string? font = null);

    /// <summary>True when a font of this name is loaded; the default font answers to none of its own.</summary>
    bool HasFont(string name) => false;
}

/// <summary>
/// A stand-in used only where no host supplied real fonts: CJK characters one em wide, others half an em.
/// </summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public Vec2 MeasureLine(ReadOnlySpan<char> text, float fontSize, string? font = null)
    {
        float w = 0;
        foreach (var c in text) w += c < 0x2E80 ? fontSize * 0.55f : fontSize;
        return new Vec2(w, fontSize * 1.2f);
    }

    public float LineHeight(float fontSize, string? font = null) => fontSize * 1.3f;
}
