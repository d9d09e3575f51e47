using Tessary.Scene;
using Tessary.Tweening;
using Tessary.UI;

/// <summary>
/// The "新纪录" seal: pops in with a small overshoot, holds, and fades away — or stays, where it marks a finished
/// game. Hidden until played; it takes no input.
/// </summary>
public sealed class RecordFlourish : Behaviour
{
    public const string Text = "新纪录";
    private const float PopSeconds = 0.3f, FadeSeconds = 0.4f;

    /// <summary>How long the seal stays before it fades; infinity keeps it up until it is hidden.</summary>
    public float holdSeconds = 1.2f;

    private GroupAlpha group = null!;
    private float elapsed;
    private bool playing;

    public bool IsShowing => Owner.ActiveSelf;

    /// <summary>Builds the seal: a vermilion pill with gold letters, centred at (x, y) of the parent.</summary>
    public static RecordFlourish Build(SceneObject parent, float x, float y, float width, float height, float fontSize)
    {
        var seal = SceneKit.Box(parent, "NewRecord", x, y, width, height);
        var g = seal.AddComponent<GroupAlpha>();
        g.Interactable = false;
        g.BlocksPointer = false;
        SceneKit.AddImage(seal, Palette.Vermilion, height / 2, 3, Palette.Gold);
        var label = SceneKit.Fill(seal, "Text", 4);
        var t = SceneKit.AddLabel<TextLabel>(label, Text, fontSize, Palette.GoldPale, bold: true, font: "title");
        t.BestFit = true;
        t.MinFontSize = 14;
        t.Wrap = false;
        var flourish = seal.AddComponent<RecordFlourish>();
        flourish.group = g;
        seal.SetActive(false);
        return flourish;
    }

    public void Play()
    {
        Owner.SetActive(true);
        elapsed = 0;
        playing = true;
        Apply();
    }

    public void Hide()
    {
        playing = false;
        Owner.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!playing) return;
        elapsed += Engine.Clock.FrameTime;
        Apply();
        if (elapsed >= PopSeconds + holdSeconds + FadeSeconds) Hide();
    }

    private void Apply()
    {
        float pop = Easing.OutBack(Math.Clamp(elapsed / PopSeconds, 0f, 1f));
        float k = 0.4f + 0.6f * pop;
        Transform.LocalScale = new Vec3(k, k, 1);
        float fade = (elapsed - PopSeconds - holdSeconds) / FadeSeconds;
        group.Alpha = Math.Clamp(elapsed / (PopSeconds * 0.5f), 0f, 1f) * (1 - Math.Clamp(fade, 0f, 1f));
    }
}
