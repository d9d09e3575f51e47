using Tessary.Tweening;

namespace TessaryTests.Tweening;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    public void Curves_pass_through_their_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_runs_from_0_to_1_and_is_clamped_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        // The curve itself meets the ends, so there is no jump on the first or the last step.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-5f), 3);
        Assert.Equal(1f, Easing.Evaluate(ease, 1 - 1e-5f), 3);
    }

    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Fact]
    public void Back_curves_overshoot_and_the_others_stay_within_0_and_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            var samples = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(ease, i / 100f)).ToArray();
            bool isBack = ease is Ease.InBack or Ease.OutBack or Ease.InOutBack;
            bool overshoots = samples.Any(v => v > 1f) || samples.Any(v => v < 0f);
            Assert.True(isBack == overshoots, $"{ease}: overshoot {overshoots}");
        }
        Assert.Equal(1.1f, Enumerable.Range(1, 999).Max(i => Easing.Evaluate(Ease.OutBack, i / 1000f)), 2);
        Assert.Equal(-0.1f, Enumerable.Range(1, 999).Min(i => Easing.Evaluate(Ease.InBack, i / 1000f)), 2);
    }
}
