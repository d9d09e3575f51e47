using Tessary;
using Tessary.Scene;
using Tessary.Tweening;
using Tessary.UI;

/// <summary>A single label that pops up with a scale-and-fade effect and fades away again.</summary>
public sealed class PopupText : Behaviour
{
    public TextLabel? text;
    public float fadeInDuration = 0.3f;
    public float stayDuration = 1.5f;
    public float fadeOutDuration = 0.3f;
    public Vec3 startScale = new(0.5f, 0.5f, 1);
    public Vec3 targetScale = Vec3.One;
    public int maxFontSize = 24;
    public int minFontSize = 12;
    public float widthLimit = 300;
    private Sequence? popup;

    protected override void OnCreated()
    {
        if (text is null) return;
        text.Text = "";
        text.Transform.LocalScale = startScale;
        var r = text.Rect;
        r.Size = new Vec2(widthLimit, r.Size.y);
    }

    public void ShowPopup(string content)
    {
        if (text is null) return;
        text.Text = content;
        AdjustFontSizeToFit();
        popup?.Kill();
        Engine.Tweens.Kill(text);
        Engine.Tweens.Kill(text.Transform);
        var tweens = Engine.Tweens;
        popup = tweens.Sequence();
        popup.SetTarget(text);
        popup.Append(tweens.AlphaTo(text, 1, fadeInDuration));
        popup.Join(tweens.ScaleTo(text.Transform, targetScale, fadeInDuration).SetEase(Ease.OutBack));
        popup.AppendInterval(stayDuration);
        popup.Append(tweens.AlphaTo(text, 0, fadeOutDuration));
        popup.Join(tweens.ScaleTo(text.Transform, startScale, fadeOutDuration).SetEase(Ease.InQuart));
        popup.OnComplete(() => text.Text = "");
    }

    /// <summary>Ends a popup at once (a new game starts).</summary>
    public void Hide()
    {
        if (text is null) return;
        popup?.Kill();
        popup = null;
        Engine.Tweens.Kill(text);
        Engine.Tweens.Kill(text.Transform);
        text.Text = "";
        text.Color = text.Color.WithAlpha(0);
        text.Transform.LocalScale = startScale;
    }

    private void AdjustFontSizeToFit()
    {
        var label = text!;
        label.BestFit = false;
        label.FontSize = maxFontSize;
        while (label.PreferredWidth > widthLimit && label.FontSize > minFontSize) label.FontSize -= 1;
        if (label.FontSize < minFontSize) label.FontSize = minFontSize;
    }
}
