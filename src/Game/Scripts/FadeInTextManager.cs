using System.Collections;
using Tessary;
using Tessary.Maths;
using Tessary.Scene;
using Tessary.Text;
using Tessary.UI;

/// <summary>
/// One line of text in the middle of its object, faded in; each new line replaces the one before at once.
/// <see cref="UnlockRole"/> shows the next line of its list in turn, going round; <see cref="SpawnNewText"/> shows
/// any line. The line is a copy of <see cref="textTemplate"/> (a label made at creation when the scene gives none),
/// <see cref="maxWidth"/> wide and growing above and below the middle as it wraps, painted a deep vermilion.
/// </summary>
public sealed class FadeInTextManager : Behaviour
{
    private static readonly Rgba LineColor = new(131 / 255f, 39 / 255f, 5 / 255f, 1);

    /// <summary>The manager registered first; a later one destroys its own object.</summary>
    public static FadeInTextManager? Instance { get; private set; }

    private RoleData? defaultPool;
    private List<string>? tags;
    public TextLabel? textTemplate;
    public float fadeDuration = 0.5f;
    public Vec2 spawnPosition = Vec2.Zero;
    public float maxWidth = 500;
    public Vec2 fontSizeRange = new(20, 40);
    private TextLabel? currentText;
    private int currentIndex;

    /// <summary>The line shown now; none before the first.</summary>
    public TextLabel? CurrentText => currentText.Exists() ? currentText : null;

    /// <summary>Index in the list of the line <see cref="UnlockRole"/> shows next.</summary>
    public int CurrentIndex => currentIndex;

    public IReadOnlyList<string> Tags => tags ?? [];

    /// <summary>The role catalogue the scene hands the manager (kept for the screen that fills the lines).</summary>
    public RoleData? DefaultPool { get => defaultPool; set => defaultPool = value; }

    protected override void OnCloned(CloneMap map)
    {
        tags = null;
        currentText = null;
    }

    protected override void OnCreated()
    {
        if (Instance.Exists() && Instance != this)
        {
            Engine.Destroy(Owner);
            return;
        }
        Instance = this;
        if (textTemplate is null)
        {
            var o = Engine.CreateObject("FadeInTextTemplate");
            o.SetActive(false);
            textTemplate = o.AddComponent<TextLabel>();
            // The engine's own font (no name): it carries every character the game's texts use.
            textTemplate.Font = null;
            textTemplate.Wrap = true;
            textTemplate.Overflow = TextOverflow.Truncate;
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // Lines given before the first run (the screen opening in the same frame) are kept.
    protected override void OnFirstRun() => tags ??= new List<string>();

    /// <summary>Replaces the lines <see cref="UnlockRole"/> goes through; the next one shown is the first.</summary>
    public void SetTags(IEnumerable<string> lines)
    {
        tags = new List<string>(lines);
        currentIndex = 0;
    }

    /// <summary>Shows the next line of the list and moves on (after the last comes the first); nothing with no lines.</summary>
    public void UnlockRole()
    {
        if (tags is not { Count: > 0 }) return;
        SpawnNewText(tags[currentIndex]);
        currentIndex = (currentIndex + 1) % tags.Count;
    }

    /// <summary>Replaces the line shown with this one, fading it in.</summary>
    public void SpawnNewText(string content)
    {
        if (currentText.Exists()) Engine.DestroyNow(currentText.Owner);
        if (textTemplate is null) return;
        var copy = Engine.Copy(textTemplate.Owner, Owner);
        copy.SetActive(true);
        var rect = copy.Rect;
        rect.AnchorMin = Vec2.Half;
        rect.AnchorMax = Vec2.Half;
        rect.Pivot = Vec2.Half;
        rect.AnchoredPosition = Vec2.Zero;
        rect.SizeOffset = new Vec2(maxWidth, 0);
        var label = copy.GetComponent<TextLabel>()!;
        label.Overflow = TextOverflow.Overflow;
        label.Text = content;
        label.Alignment = TextAlign.Center;
        label.Color = LineColor with { a = 0 };
        label.BestFit = false;
        label.FontSize = 30;
        label.MaxFontSize = 30;
        _ = label.Layout;
        currentText = label;
        StartRoutine(FadeInAnimation(label));
    }

    private IEnumerator FadeInAnimation(TextLabel label)
    {
        float elapsed = 0;
        var c = label.Color;
        while (elapsed < fadeDuration)
        {
            if (!label.Exists()) yield break;
            elapsed += Engine.Clock.FrameTime;
            label.Color = c with { a = Math.Clamp(elapsed / fadeDuration, 0f, 1f) };
            yield return null;
        }
        if (label.Exists()) label.Color = c with { a = 1 };
    }
}
