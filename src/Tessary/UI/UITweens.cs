using Tessary.Maths;
using Tessary.Tweening;

namespace Tessary.UI;

/// <summary>Tweens of the UI's colours and fades, made by an engine's tween runner like its moves and scales.</summary>
public static class UITweens
{
    public static Tween ColorTo(this Tweens tweens, Image image, Rgba to, float seconds) =>
        tweens.PropertyTo(image, static i => i.Color, static (i, v) => i.Color = v, Rgba.Lerp, to, seconds);

    public static Tween ColorTo(this Tweens tweens, TextLabel label, Rgba to, float seconds) =>
        tweens.PropertyTo(label, static l => l.Color, static (l, v) => l.Color = v, Rgba.Lerp, to, seconds);

    public static Tween AlphaTo(this Tweens tweens, GroupAlpha group, float to, float seconds) =>
        tweens.PropertyTo(group, static g => g.Alpha, static (g, v) => g.Alpha = v, Tweens.LerpFloat, to, seconds);

    /// <summary>Fades an image's colour alpha; its red, green and blue are left to others.</summary>
    public static Tween AlphaTo(this Tweens tweens, Image image, float to, float seconds) =>
        tweens.PropertyTo(image, static i => i.Color.a, static (i, v) => i.Color = i.Color.WithAlpha(v), Tweens.LerpFloat, to, seconds);

    /// <summary>Fades a label's colour alpha; its red, green and blue are left to others.</summary>
    public static Tween AlphaTo(this Tweens tweens, TextLabel label, float to, float seconds) =>
        tweens.PropertyTo(label, static l => l.Color.a, static (l, v) => l.Color = l.Color.WithAlpha(v), Tweens.LerpFloat, to, seconds);
}
