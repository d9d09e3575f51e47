using System.Collections;
using Tessary;
using Tessary.Scene;
using Tessary.Text;
using Tessary.UI;

/// <summary>
/// Shows lyric lines two at a time: the current line, highlighted and enlarged, and the line before it, dimmed,
/// above it. A press on the component's own button slides on to the next line, <see cref="ScrollUp"/> back to the
/// previous one: the pair moves one line up (or down) in 0.3 s, eased, and then stands again in its place with the
/// new lines, so it never drifts out of its viewport. Every line gets the font size at which it fits
/// <see cref="maxWidth"/> and <see cref="maxLineHeight"/>. The object must carry a button.
/// </summary>
public sealed class AdaptiveLyricScroll : Behaviour
{
    private const string WantedFont = "Arial Unicode MS";
    // The engine's own font, which shows Chinese.
    private const string BuiltInFont = "regular";
    private const float SlideSeconds = 0.3f;

    public List<string> lyrics = new();
    public float baseFontSize = 30;
    public float lineSpacing = 10;
    public float maxWidth = 300;
    public float maxLineHeight = 80;
    public float focusScale = 1.2f;
    // Ink on the game's rice paper: vermilion for the line being sung, soft ink for the one before it.
    public Rgba focusColor = Palette.Vermilion;
    public Rgba normalColor = Palette.InkSoft;
    public string? lyricFont;
    public RectTransform? viewport;
    public RectTransform content = null!;
    private readonly List<TextLabel> lyricTexts = new();
    private int currentIndex;
    private float lineHeight;
    private bool isScrolling;
    private Button clickButton = null!;

    private static readonly string[] SampleLines =
    [
        "第一句歌词，这里可以是任意长度的文本，即使很长也会自动换行",
        "第二句歌词会自动适应宽度和高度限制",
        "第三句比较长的歌词会自动调整字体大小以适应显示区域，确保过宽会换行，过高会被截断",
        "第四句歌词",
        "第五句歌词展示",
        "最后一句歌词",
    ];

    /// <summary>The index in <see cref="lyrics"/> of the current line.</summary>
    public int CurrentIndex => currentIndex;

    public bool IsScrolling => isScrolling;

    /// <summary>The two line labels: the previous line, then the current one.</summary>
    public IReadOnlyList<TextLabel> LineLabels => lyricTexts;

    protected override void OnCreated()
    {
        clickButton = Owner.GetComponent<Button>()!;
        clickButton.Clicked += OnClick;
        SetupChineseFont();
        CreateTextTemplate();
    }

    protected override void OnFirstRun()
    {
        if (lyrics.Count == 0) lyrics.AddRange(SampleLines);
        UpdateDisplay();
    }

    /// <summary>Shows other lines from their first, at once; a slide still running is dropped.</summary>
    public void ShowLyrics(IEnumerable<string> lines)
    {
        if (slide is not null)
        {
            StopRoutine(slide);
            slide = null;
            content.AnchoredPosition = new Vec2(content.AnchoredPosition.x, restY);
            isScrolling = false;
            clickButton.Interactable = true;
        }
        lyrics = lines.ToList();
        currentIndex = 0;
        UpdateDisplay();
    }

    // The running slide, and the height the content rests at, which it goes back to when the slide ends.
    private Tessary.Routines.RoutineHandle? slide;
    private float restY;

    private void SetupChineseFont()
    {
        if (lyricFont is not null) return;
        if (Engine.Text.HasFont(WantedFont))
        {
            lyricFont = WantedFont;
            Engine.Log.Info("已使用Tessary内置中文字体: Arial Unicode MS");
            return;
        }
        lyricFont = BuiltInFont;
        Engine.Log.Warning("未找到Arial Unicode MS，将使用系统默认字体");
    }

    private void CreateTextTemplate()
    {
        for (int i = 0; i < 2; i++)
        {
            var line = SceneObject.Create(string.Format(System.Globalization.CultureInfo.InvariantCulture, "LyricLine_{0}", i), content.Owner);
            var label = line.AddComponent<TextLabel>();
            label.Font = lyricFont;
            label.Wrap = true;
            label.Overflow = TextOverflow.Truncate;
            label.Alignment = TextAlign.Center;
            var r = line.Rect;
            r.AnchorMin = new Vec2(0, 1);
            r.AnchorMax = new Vec2(1, 1);
            r.Pivot = new Vec2(0.5f, 1);
            r.SizeOffset = new Vec2(maxWidth, maxLineHeight);
            lyricTexts.Add(label);
        }
    }

    private void UpdateDisplay()
    {
        if (currentIndex >= lyrics.Count) return;
        SetLyricText(lyricTexts[1], lyrics[currentIndex], true);
        var previous = lyricTexts[0].Owner;
        if (currentIndex >= 1)
        {
            SetLyricText(lyricTexts[0], lyrics[currentIndex - 1], false);
            if (!previous.ActiveSelf) previous.SetActive(true);
        }
        else if (previous.ActiveSelf) previous.SetActive(false);
        lineHeight = lineSpacing + MathF.Min(lyricTexts[1].PreferredHeight, maxLineHeight);
        UpdatePositions();
    }

    private void SetLyricText(TextLabel label, string text, bool isFocus)
    {
        label.Text = text;
        label.Color = isFocus ? focusColor : normalColor;
        float size = CalculateAdaptiveFontSize(label, text);
        if (isFocus) size *= focusScale;
        label.FontSize = MathF.Round(size, MidpointRounding.ToEven);
        label.MaxFontSize = label.FontSize;
        float preferred = label.PreferredHeight;
        if (preferred > maxLineHeight)
        {
            label.FontSize = MathF.Round(maxLineHeight / preferred * label.FontSize, MidpointRounding.ToEven);
            label.MaxFontSize = label.FontSize;
        }
    }

    private float CalculateAdaptiveFontSize(TextLabel label, string text)
    {
        label.FontSize = MathF.Round(baseFontSize, MidpointRounding.ToEven);
        label.MaxFontSize = label.FontSize;
        float width = label.PreferredWidth;
        if (width > maxWidth) return baseFontSize * (maxWidth / width);
        float height = label.PreferredHeight;
        if (height > maxLineHeight) return baseFontSize * (maxLineHeight / height);
        return baseFontSize;
    }

    private void UpdatePositions()
    {
        lyricTexts[0].Owner.Rect.AnchoredPosition = new Vec2(0, lineHeight);
        lyricTexts[1].Owner.Rect.AnchoredPosition = Vec2.Zero;
        content.SizeOffset = new Vec2(content.SizeOffset.x, 2 * lineHeight);
    }

    /// <summary>Slides on to the next line; nothing during a slide or at the last line.</summary>
    public void OnClick()
    {
        if (!isScrolling && currentIndex < lyrics.Count - 1) slide = StartRoutine(ScrollToNextLine());
    }

    /// <summary>Slides back to the previous line; nothing during a slide or at the first line.</summary>
    public void ScrollUp()
    {
        if (!isScrolling && currentIndex > 0) slide = StartRoutine(ScrollToPreviousLine());
    }

    // The current line rises into the previous line's place (y grows upwards), then the pair is set afresh.
    private IEnumerator ScrollToNextLine() => Slide(+1);

    // The previous line comes down into the current line's place.
    private IEnumerator ScrollToPreviousLine() => Slide(-1);

    private IEnumerator Slide(int step)
    {
        isScrolling = true;
        clickButton.Interactable = false;
        currentIndex += step;
        float startY = content.AnchoredPosition.y;
        restY = startY;
        float targetY = startY + step * lineHeight;
        float elapsed = 0;
        while (true)
        {
            elapsed += Engine.Clock.FrameTime;
            float t = Math.Clamp(elapsed / SlideSeconds, 0f, 1f);
            float s = 3 * t * t - 2 * t * t * t;
            content.AnchoredPosition = new Vec2(content.AnchoredPosition.x, startY + s * (targetY - startY));
            yield return null;
            if (elapsed >= SlideSeconds) break;
        }
        // Back to where the pair stands, showing the lines it slid to: the slide and the new display meet exactly.
        content.AnchoredPosition = new Vec2(content.AnchoredPosition.x, startY);
        slide = null;
        UpdateDisplay();
        isScrolling = false;
        clickButton.Interactable = true;
    }
}
