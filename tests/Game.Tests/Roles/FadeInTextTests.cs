using Tessary;
using Tessary.Scene;

namespace GameTests.Roles;

/// <summary>The fade-in line on a bare engine, with the template the manager makes for itself.</summary>
[Collection("GameStatics")]
public sealed class FadeInTextTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Engine _engine = new(new EngineOptions { Seed = 1 }) { RethrowErrors = true };
    private readonly FadeInTextManager _lines;

    public FadeInTextTests()
    {
        var o = _engine.CreateObject("Lines");
        _lines = o.AddComponent<FadeInTextManager>();
        _engine.Step(Dt);
    }

    public void Dispose() => _engine.DestroyNow(_engine.SceneRoot);

    private int LinesShown() => _lines.Owner.Children.Count(c => !c.IsDestroyed);

    [Fact]
    public void A_new_line_replaces_the_last_at_once_and_fades_in_over_half_a_second()
    {
        _lines.SpawnNewText("其一");
        _engine.Step(Dt);
        _lines.SpawnNewText("其二");
        Assert.Equal(1, LinesShown());
        var label = _lines.CurrentText!;
        Assert.Equal("其二", label.Text);
        Assert.Equal(Dt / 0.5f, label.Color.a, 3); // the first step is already one frame in
        Assert.Equal(131 / 255f, label.Color.r, 3);
        for (int i = 0; i < 28; i++) _engine.Step(Dt);
        Assert.True(label.Color.a < 1);
        _engine.Step(Dt); // thirty frames: half a second
        Assert.Equal(1, label.Color.a, 4);
    }

    [Fact]
    public void Unlock_role_goes_through_the_lines_and_round_and_does_nothing_without_lines()
    {
        _lines.UnlockRole();
        Assert.Null(_lines.CurrentText);
        Assert.Equal(0, _lines.CurrentIndex);
        _lines.SetTags(["一", "二", "三"]);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _lines.UnlockRole();
            seen.Add(_lines.CurrentText!.Text);
        }
        Assert.Equal(["一", "二", "三", "一"], seen);
        Assert.Equal(1, _lines.CurrentIndex);
    }

    [Fact]
    public void A_long_line_wraps_inside_the_width_and_grows_above_and_below_the_middle()
    {
        _lines.maxWidth = 200;
        _lines.SpawnNewText(string.Concat(Enumerable.Repeat("长句子", 10)));
        var label = _lines.CurrentText!;
        var layout = label.Layout;
        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 200.5f));
        Assert.Equal(new Vec2(200, 0), label.Rect.Size);
        Assert.Equal(Vec2.Half, label.Rect.Pivot); // centred on the middle: the text reaches as far above as below
    }
}
