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
    private string? _font;
    private bool _bestFit;
    private float _minFontSize = 10;
    private float _maxFontSize = 64;
    private bool _wrap = true;
    private bool _bold;
    private TextOverflow _overflow = TextOverflow.Truncate;
    private TextAlign _alignment = TextAlign.Center;
    private float _lineSpacing = 1f;
    private TextLayout? _layout;
    private LayoutKey _layoutKey;

    // The layout is cached under a key of the settings it depends on, so a setter needs only to mark the change;
    // the text is not in the key and drops the cached layout itself.
    public string Text { get => _text; set { if (SetDrawn(ref _text, value ?? "")) _layout = null; } }
    public string? Font { get => _font; set => SetDrawn(ref _font, value); }
    public float FontSize { get => _fontSize; set => SetDrawn(ref _fontSize, value); }
    public bool BestFit { get => _bestFit; set => SetDrawn(ref _bestFit, value); }
    public float MinFontSize { get => _minFontSize; set => SetDrawn(ref _minFontSize, value); }
    public float MaxFontSize { get => _maxFontSize; set => SetDrawn(ref _maxFontSize, value); }
    public bool Wrap { get => _wrap; set => SetDrawn(ref _wrap, value); }
    public bool Bold { get => _bold; set => SetDrawn(ref _bold, value); }
    public TextOverflow Overflow { get => _overflow; set => SetDrawn(ref _overflow, value); }
    public TextAlign Alignment { get => _alignment; set => SetDrawn(ref _alignment, value); }
    public float LineSpacing { get => _lineSpacing; set => SetDrawn(ref _lineSpacing, value); }
    public Rgba Color { get => _color; set => SetDrawn(ref _color, value); }

    /// <summary>The text without markup; plain labels show their text as it is.</summary>
    public virtual string PlainText => _text;

    /// <summary>Drops the cached layout and marks the change: for a subclass whose shown text changed another way.</summary>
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
