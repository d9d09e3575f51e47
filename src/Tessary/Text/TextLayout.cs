using Tessary.Maths;

namespace Tessary.Text;

public readonly record struct TextLayoutSettings(float FontSize, bool BestFit, float MinFontSize, float MaxFontSize,
    bool Wrap, TextOverflow Overflow, float LineSpacing, string? Font, bool Bold);

/// <summary>One laid-out line: where it starts in the plain text, its length and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Text laid out in a rectangle: the font size used, the lines (wrapped at spaces, or between any two CJK
/// characters) and the block's size. Best fit picks the largest whole size in range at which every line fits.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(string text, float fontSize, List<TextLine> lines, float lineHeight, bool fits)
    {
        Text = text;
        FontSize = fontSize;
        Lines = lines;
        LineHeight = lineHeight;
        Fits = fits;
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        Width = w;
    }

    public string Text { get; }
    public float FontSize { get; }
    public IReadOnlyList<TextLine> Lines { get; }
    public float LineHeight { get; }
    public float Width { get; }
    public float Height => Lines.Count * LineHeight;

    /// <summary>True when the text fits the rectangle at <see cref="FontSize"/> without cutting.</summary>
    public bool Fits { get; }

    public static TextLayout Compute(ITextMeasurer m, string text, Vec2 box, TextLayoutSettings s)
    {
        if (!s.BestFit) return Fit(m, text, box, s, s.FontSize, cut: true);
        int max = (int)MathF.Floor(s.MaxFontSize), min = (int)MathF.Ceiling(Math.Min(s.MinFontSize, s.MaxFontSize));
        // Fitting is not monotonic in the size (a size that leaves one character alone on the last line is refused
        // while a larger one may wrap well), so sizes are tried from the largest down; most text fits at once.
        for (int size = max; size >= min; size--)
        {
            var layout = Fit(m, text, box, s, size, cut: true);
            if (layout.Fits) return layout;
        }
        return Fit(m, text, box, s, min, cut: true);
    }

    private static TextLayout Fit(ITextMeasurer m, string text, Vec2 box, TextLayoutSettings s, float size, bool cut)
    {
        float lineHeight = m.LineHeight(size, s.Font) * s.LineSpacing;
        var lines = new List<TextLine>();
        bool fits = true;
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            if (!BreakParagraph(m, text, start, end, box.x, size, s, lines)) fits = false;
            if (nl < 0) break;
            start = nl + 1;
        }
        if (lines.Count * lineHeight > box.y + 0.01f) fits = false;
        if (cut && !fits && s.Overflow != TextOverflow.Overflow)
        {
            int keep = Math.Max(1, (int)MathF.Floor((box.y + 0.01f) / lineHeight));
            bool dropped = lines.Count > keep;
            if (dropped) lines.RemoveRange(keep, lines.Count - keep);
            // The ellipsis marks text that is not shown: lines dropped below the box, or a last line too wide for it.
            if (s.Overflow == TextOverflow.Ellipsis && (dropped || lines[^1].Width > box.x + 0.01f))
                text = Ellipsize(m, text, lines, box.x, size, s);
        }
        return new TextLayout(text, size, lines, lineHeight, fits);
    }

    // Returns false when some piece is wider than the box even alone (or the line is too wide without wrapping), when
    // a word had to be cut where no break is allowed, or when a line of three or more characters would leave one
    // character alone on its last line: best fit then takes a smaller size that reads better.
    private static bool BreakParagraph(ITextMeasurer m, string text, int start, int end, float width, float size,
        TextLayoutSettings s, List<TextLine> lines)
    {
        var span = text.AsSpan(start, end - start);
        float full = m.MeasureLine(span, size, s.Font).x;
        if (!s.Wrap || full <= width + 0.01f)
        {
            lines.Add(new TextLine(start, end - start, full));
            return full <= width + 0.01f;
        }
        bool fits = true;
        int lineStart = start;
        while (lineStart < end)
        {
            // Longest prefix that fits, then back off to a break opportunity.
            int n = 1;
            while (lineStart + n < end && m.MeasureLine(text.AsSpan(lineStart, n + 1), size, s.Font).x <= width + 0.01f) n++;
            int cutAt = lineStart + n;
            if (cutAt < end)
            {
                int brk = cutAt;
                while (brk > lineStart && !CanBreakBefore(text, brk)) brk--;
                if (brk > lineStart) cutAt = brk;
                else fits = false;
            }
            var piece = text.AsSpan(lineStart, cutAt - lineStart).TrimEnd(' ');
            float w = m.MeasureLine(piece, size, s.Font).x;
            if (w > width + 0.01f) fits = false;
            lines.Add(new TextLine(lineStart, piece.Length, w));
            lineStart = cutAt;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
        if (lines.Count >= 2 && lines[^1].Length == 1 && end - start >= 3)
        {
            // One character alone on the last line: take one more from the line above when it can spare it
            // ("平北将/军" becomes "平北/将军"); otherwise this size reads badly.
            var prev = lines[^2];
            var last = lines[^1];
            int moved = prev.Start + prev.Length - 1;
            if (prev.Length >= 3 && last.Start == moved + 1 && CanBreakBefore(text, moved))
            {
                lines[^2] = new TextLine(prev.Start, prev.Length - 1, m.MeasureLine(text.AsSpan(prev.Start, prev.Length - 1), size, s.Font).x);
                lines[^1] = new TextLine(moved, 2, m.MeasureLine(text.AsSpan(moved, 2), size, s.Font).x);
            }
            else fits = false;
        }
        return fits;
    }

    private static bool IsCjk(char c) => c >= 0x2E80;

    // A line may break before a space, after a space, or next to a CJK character (not before closing punctuation).
    private static bool CanBreakBefore(string text, int i)
    {
        char prev = text[i - 1], c = text[i];
        if ("，。、；：？！”’）》」』…,.;:?!)".Contains(c)) return false;
        if ("“‘（《「『(".Contains(prev)) return false;
        return c == ' ' || prev == ' ' || IsCjk(c) || IsCjk(prev);
    }

    private static string Ellipsize(ITextMeasurer m, string text, List<TextLine> lines, float width, float size, TextLayoutSettings s)
    {
        var last = lines[^1];
        var baseText = text.Substring(last.Start, last.Length);
        int n = baseText.Length;
        while (n > 0 && m.MeasureLine(baseText[..n] + "…", size, s.Font).x > width) n--;
        var newText = text[..last.Start] + baseText[..n] + "…";
        lines[^1] = new TextLine(last.Start, n + 1, m.MeasureLine(baseText[..n] + "…", size, s.Font).x);
        return newText;
    }
}
