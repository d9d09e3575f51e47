using Tessary.Maths;
using Tessary.Tweening;

namespace Tessary.UI;

/// <summary>Tweens of the UI's colours and fades, made by an engine's tween runner like its moves and scales.</summary>
public static class UITweens
{
    public static Tween ColorTo(this Tweens tweens, Image image, Rgba to, float seconds) =>
        tweens.ValueTo(() => image.Color, v => image.Color = v, Rgba.Lerp, to, seconds, image);

    public static Tween ColorTo(this Tweens tweens, TextLabel label, Rgba to, float seconds) =>
        tweens.ValueTo(() => label.Color, v => label.Color = v, Rgba.Lerp, to, seconds, label);

    public static Tween AlphaTo(this Tweens tweens, GroupAlpha group, float to, float seconds) =>
        tweens.ValueTo(() => group.Alpha, v => group.Alpha = v, LerpFloat, to, seconds, group);

    /// <summary>Fades an image's colour alpha; its red, green and blue are left to others.</summary>
    public static Tween AlphaTo(this Tweens tweens, Image image, float to, float seconds) =>
        tweens.ValueTo(() => image.Color.a, v => image.Color = image.Color.WithAlpha(v), LerpFloat, to, seconds, image);

    /// <summary>Fades a label's colour alpha; its red, green and blue are left to others.</summary>
    public static Tween AlphaTo(this Tweens tweens, TextLabel label, float to, float seconds) =>
        tweens.ValueTo(() => label.Color.a, v => label.Color = label.Color.WithAlpha(v), LerpFloat, to, seconds, label);

    private static float LerpFloat(float a, float b, float t) => a + (b - a) * t;
}
