namespace Tessary.Tweening;

/// <summary>
/// Easing curves: pure functions from linear progress t (0 at the start, 1 at the end) to eased progress.
/// Each curve is 0 at 0 and 1 at 1; the back curves overshoot past the ends by <see cref="BackOvershoot"/>.
/// </summary>
public static class Easing
{
    /// <summary>The ease a value tween has unless it is given another.</summary>
    public const Ease Default = Ease.OutQuad;

    public const float BackOvershoot = 1.70158f;

    // The in-out back curve scales the overshoot so each half overshoots as much as the plain curves do.
    private const float InOutBackOvershoot = BackOvershoot * 1.525f;

    /// <summary>The curve at t; t is clamped to 0..1, and the ends come out exactly 0 and 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0)) return 0f; // also NaN
        if (t >= 1) return 1f;
        return ease switch
        {
            Ease.Linear => Linear(t),
            Ease.InQuad => InQuad(t),
            Ease.OutQuad => OutQuad(t),
            Ease.InOutQuad => InOutQuad(t),
            Ease.InQuart => InQuart(t),
            Ease.OutQuart => OutQuart(t),
            Ease.InOutQuart => InOutQuart(t),
            Ease.InSine => InSine(t),
            Ease.OutSine => OutSine(t),
            Ease.InOutSine => InOutSine(t),
            Ease.InBack => InBack(t),
            Ease.OutBack => OutBack(t),
            Ease.InOutBack => InOutBack(t),
            _ => OutQuad(t),
        };
    }

    public static float Linear(float t) => t;

    public static float InQuad(float t) => t * t;

    public static float OutQuad(float t) => t * (2 - t);

    public static float InOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - Pow2(-2 * t + 2) / 2;

    public static float InQuart(float t) => Pow2(t * t);

    public static float OutQuart(float t) => 1 - Pow2(Pow2(1 - t));

    public static float InOutQuart(float t) => t < 0.5f ? 8 * Pow2(t * t) : 1 - Pow2(Pow2(-2 * t + 2)) / 2;

    public static float InSine(float t) => 1 - MathF.Cos(t * MathF.PI / 2);

    public static float OutSine(float t) => MathF.Sin(t * MathF.PI / 2);

    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1) / 2;

    public static float InBack(float t) => t * t * ((BackOvershoot + 1) * t - BackOvershoot);

    public static float OutBack(float t)
    {
        t -= 1;
        return t * t * ((BackOvershoot + 1) * t + BackOvershoot) + 1;
    }

    public static float InOutBack(float t)
    {
        const float s = InOutBackOvershoot;
        t *= 2;
        if (t < 1) return t * t * ((s + 1) * t - s) / 2;
        t -= 2;
        return (t * t * ((s + 1) * t + s) + 2) / 2;
    }

    private static float Pow2(float x) => x * x;
}
