using Tessary.Maths;
using Tessary.Scene;
using Tessary.Text;

namespace Tessary.UI;

/// <summary>
/// A text label over the object's rectangle. With best fit, the largest size between the minimum and the maximum
/// at which the text fits is used. The layout (size and lines) is computed from the engine's measurer and cached
/// until the text, the size settings or the rectangle change.
/// </summary>
public class TextLabel : Behaviour
{
    private string _text = "";
    private float _fontSize = 32;
    private Rgba _color = Rgba.Black;
    private TextLayout? _layout;
    private LayoutKey _layoutKey;

    public string Text { get => _text; set { value ??= ""; if (_text != value) { _text = value; Invalidate(); } } }
    public string? Font { get; set; }
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Invalidate(); } } }
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10;
    public float MaxFontSize { get; set; } = 64;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    public TextOverflow Overflow { get; set; } = TextOverflow.Truncate;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public float LineSpacing { get; set; } = 1f;
    public Rgba Color { get => _color; set { if (_color != value) { _color = value; Owner?.MarkChanged(); } } }

    /// <summary>The text without markup; plain labels show their text as it is.</summary>
    public virtual string PlainText => _text;

    protected void Invalidate()
    {
        _layout = null;
        Owner?.MarkChanged();
    }

    /// <summary>The size and lines the text is drawn with in the current rectangle.</summary>
    public TextLayout GetLayout(ITextMeasurer measurer)
    {
        var size = Owner.Transform is RectTransform r ? r.Size : new Vec2(float.MaxValue, float.MaxValue);
        var key = new LayoutKey(size, _fontSize, BestFit, MinFontSize, MaxFontSize, Wrap, Overflow, LineSpacing, MeasuredFont, Bold, measurer);
        if (_layout is null || key != _layoutKey)
        {
            _layout = TextLayout.Compute(measurer, PlainText, size, key.ToSettings());
            _layoutKey = key;
        }
        return _layout;
    }

    /// <summary>The layout with the engine's measurer.</summary>
    public TextLayout Layout => GetLayout(Engine.Text);

    /// <summary>Width the text wants on one line at its font size (best fit: the maximum size).</summary>
    public float PreferredWidth
    {
        get
        {
            var m = Owner.Engine?.Text ?? new EstimatingTextMeasurer();
            float size = BestFit ? MaxFontSize : _fontSize;
            float w = 0;
            foreach (var line in PlainText.Split('\n')) w = MathF.Max(w, m.MeasureLine(line, size, MeasuredFont).x);
            return w;
        }
    }

    /// <summary>Height the text wants when wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var m = Owner.Engine?.Text ?? new EstimatingTextMeasurer();
            var width = Owner.Transform is RectTransform r ? r.Size.x : float.MaxValue;
            float size = BestFit ? MaxFontSize : _fontSize;
            var settings = new TextLayoutSettings(size, false, size, size, Wrap, TextOverflow.Overflow, LineSpacing, MeasuredFont, Bold);
            return TextLayout.Compute(m, PlainText, new Vec2(width, float.MaxValue), settings).Height;
        }
    }

    protected override void OnCloned(CloneMap map) => _layout = null;

    // Bold text is measured with the bold face, so its lines are as wide as they are drawn.
    private string? MeasuredFont => Bold && Font is null ? "bold" : Font;

    private readonly record struct LayoutKey(Vec2 Size, float FontSize, bool BestFit, float Min, float Max, bool Wrap,
        TextOverflow Overflow, float LineSpacing, string? Font, bool Bold, ITextMeasurer Measurer)
    {
        public TextLayoutSettings ToSettings() => new(FontSize, BestFit, Min, Max, Wrap, Overflow, LineSpacing, Font, Bold);
    }
}
