using Tessary.Scene;
using Tessary.Tweening;
using Tessary.UI;

/// <summary>A dialog box with a name and a description that slides in from the left, waits and slides back out.</summary>
public sealed class DialogueSystem : Behaviour
{
    public float startX = -500;
    public float targetX = 0;
    public float animationDuration = 0.5f;
    public float delayBeforeHide = 1.5f;
    private RectTransform dialogRect = null!;
    public RichTextLabel nametxt = null!;
    public TextLabel descTxt = null!;
    private Sequence? slide;

    protected override void OnFirstRun()
    {
        dialogRect = Rect;
        dialogRect.AnchoredPosition = dialogRect.AnchoredPosition with { x = startX };
    }

    /// <summary>Sends the box off screen at once (a new game starts).</summary>
    public void Hide()
    {
        dialogRect ??= Rect;
        slide?.Kill();
        slide = null;
        Engine.Tweens.Kill(dialogRect);
        dialogRect.AnchoredPosition = dialogRect.AnchoredPosition with { x = startX };
    }

    public void TriggerDialog(string name, string desc)
    {
        dialogRect ??= Rect;
        slide?.Kill();
        Engine.Tweens.Kill(dialogRect);
        dialogRect.AnchoredPosition = dialogRect.AnchoredPosition with { x = startX };
        nametxt.Text = name;
        descTxt.Text = desc;
        var tweens = Engine.Tweens;
        slide = tweens.Sequence();
        slide.SetTarget(dialogRect);
        slide.Append(tweens.AnchorXTo(dialogRect, targetX, animationDuration).SetEase(Ease.OutQuart));
        slide.AppendInterval(delayBeforeHide);
        slide.Append(tweens.AnchorXTo(dialogRect, startX, animationDuration).SetEase(Ease.InQuart));
        slide.OnComplete(() => Engine.Log.Info("对话框动画序列完成"));
    }
}
