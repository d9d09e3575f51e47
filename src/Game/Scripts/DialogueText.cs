using Tessary;
using Tessary.Scene;
using Tessary.Tweening;
using Tessary.UI;

/// <summary>Timings and size limits of a floating text.</summary>
public sealed class TextAnimationSettings
{
    public float fadeInDuration = 0.5f;
    public float stayDuration = 1f;
    public float fadeOutDuration = 0.5f;
    public float floatAmount = 20f;
    public float floatPeriod = 2f;
    public float maxWidth = 300f;
    public float maxHeight = 200f;
    /// <summary>Margins around the text: x and z add to the width, y and w to the height.</summary>
    public (float x, float y, float z, float w) textMargin = (10, 10, 10, 10);
}

/// <summary>
/// A floating line of speech: it sizes itself to its text, fades in while rising a little, stays, fades out and
/// then removes itself.
/// </summary>
public class DialogueText : Behaviour
{
    public TextAnimationSettings animationSettings = new();
    private RectTransform rectTransform = null!;
    private Vec2 originalSizeDelta;
    private TextLabel textComponent = null!;
    private Vec3 originalPosition;
    private bool isAnimating;
    private Sequence? sequence;
    private Image? background;

    public bool IsAnimating => isAnimating;
    public TextLabel Label => textComponent;

    protected override void OnCreated() => Bind();

    protected override void OnCloned(CloneMap map)
    {
        animationSettings = CopyOf(animationSettings);
        sequence = null;
        isAnimating = false;
    }

    private static TextAnimationSettings CopyOf(TextAnimationSettings s) => new()
    {
        fadeInDuration = s.fadeInDuration,
        stayDuration = s.stayDuration,
        fadeOutDuration = s.fadeOutDuration,
        floatAmount = s.floatAmount,
        floatPeriod = s.floatPeriod,
        maxWidth = s.maxWidth,
        maxHeight = s.maxHeight,
        textMargin = s.textMargin,
    };

    private void Bind()
    {
        rectTransform ??= Rect;
        textComponent ??= Owner.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        background ??= Owner.GetComponent<Image>();
    }

    /// <summary>Records where the text rests and how big it is, before it is initialised.</summary>
    public void SetResting(Vec2 anchoredPosition)
    {
        Bind();
        rectTransform.AnchoredPosition = anchoredPosition;
        originalPosition = new Vec3(anchoredPosition);
        originalSizeDelta = rectTransform.Size;
    }

    public void Initialize(string content)
    {
        Bind();
        textComponent.Text = content;
        Owner.SetActive(true);
        ResetTextState();
        AdjustSizeToFitContent();
        PlayAnimation();
    }

    private void ResetTextState()
    {
        StopAllAnimations();
        rectTransform.AnchoredPosition = originalPosition.XY;
        rectTransform.Size = originalSizeDelta;
        SetAlpha(0);
    }

    private void AdjustSizeToFitContent()
    {
        var s = animationSettings;
        var m = s.textMargin;
        float width = textComponent.PreferredWidth + m.x + m.z;
        if (s.maxWidth > 0) width = MathF.Min(width, s.maxWidth);
        // The height is measured with the text wrapped to the width it will have.
        rectTransform.Size = new Vec2(width, rectTransform.Size.y);
        float height = textComponent.PreferredHeight + m.y + m.w;
        if (s.maxHeight > 0) height = MathF.Min(height, s.maxHeight);
        rectTransform.Size = new Vec2(width, height);
    }

    public void PlayAnimation()
    {
        if (isAnimating) return;
        isAnimating = true;
        var s = animationSettings;
        var tweens = Engine.Tweens;
        sequence = tweens.Sequence();
        sequence.SetTarget(this);
        sequence.Append(tweens.FloatTo(() => textComponent.Color.a, SetAlpha, 1, s.fadeInDuration).SetEase(Ease.OutQuad));
        sequence.Join(tweens.AnchorYTo(rectTransform, originalPosition.y + s.floatAmount, s.floatPeriod / 2).SetEase(Ease.InOutSine));
        sequence.AppendInterval(s.stayDuration);
        sequence.Append(tweens.FloatTo(() => textComponent.Color.a, SetAlpha, 0, s.fadeOutDuration).SetEase(Ease.InQuad));
        sequence.OnComplete(Finish);
    }

    public void StopAllAnimations()
    {
        var tweens = Engine.Tweens;
        sequence?.Kill();
        sequence = null;
        tweens.Kill(textComponent);
        tweens.Kill(rectTransform);
        isAnimating = false;
    }

    /// <summary>Cuts the line short: it fades out quickly from where it is and then completes as usual.</summary>
    public void FadeAway(float seconds = 0.2f)
    {
        if (!isAnimating) return;
        StopAllAnimations();
        isAnimating = true;
        var tweens = Engine.Tweens;
        sequence = tweens.Sequence();
        sequence.SetTarget(this);
        sequence.Append(tweens.FloatTo(() => textComponent.Color.a, SetAlpha, 0, seconds).SetEase(Ease.InQuad));
        sequence.OnComplete(Finish);
    }

    private void Finish()
    {
        isAnimating = false;
        OnAnimationComplete();
    }

    /// <summary>Runs when the text has faded out; by default the text is taken away (<see cref="Remove"/>).</summary>
    protected virtual void OnAnimationComplete() => Remove();

    /// <summary>Takes the text away: its animations stop and it goes back to the pool it came from, or is destroyed.</summary>
    public void Remove()
    {
        StopAllAnimations();
        if (Owner.GetComponent<PooledObject>() is { pool: { } pool } && pool.Exists())
        {
            if (Owner.GetComponent<PooledObject>()!.IsIdle) return;
            pool.ReturnObject(Owner);
            Owner.SetParent(pool.Owner);
        }
        else Engine.Destroy(Owner);
    }

    // The label and its bubble fade together.
    private void SetAlpha(float a)
    {
        textComponent.Color = textComponent.Color.WithAlpha(a);
        if (background is not null) background.Color = background.Color.WithAlpha(a * BubbleAlpha);
    }

    private const float BubbleAlpha = 0.88f;
}
