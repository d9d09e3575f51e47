using Tessary;
using Tessary.Tweening;
using Tessary.UI;

namespace TessaryTests.Tweening;

public class SequenceTests
{
    private const float Dt = 1f / 64;
    private readonly Engine _engine = new(new EngineOptions { Seed = 1 }) { RethrowErrors = true };
    private readonly List<string> _events = new();

    private Tweens Tweens => _engine.Tweens;

    private void SkipTo(double seconds)
    {
        while (_engine.Clock.Time < seconds - 1e-9) _engine.Step(Dt);
    }

    /// <summary>
    /// 0–0.25 the panel slides to x 10, joined 0–0.125 by a fade to 0; a gap to 0.5; a call at 0.5; 0.5–0.75 the
    /// panel slides on to x 50, from where the first slide left it.
    /// </summary>
    private (GroupAlpha Group, Sequence Sequence) Build()
    {
        var panel = _engine.CreateObject("panel");
        var group = panel.AddComponent<GroupAlpha>();
        var sequence = Tweens.Sequence()
            .Append(Tweens.AnchorXTo(panel.Rect, 10, 0.25f).SetEase(Ease.Linear).OnComplete(() => _events.Add("slide")))
            .Join(Tweens.AlphaTo(group, 0, 0.125f).SetEase(Ease.Linear).OnComplete(() => _events.Add("fade")))
            .AppendInterval(0.25f)
            .AppendCallback(() => _events.Add("call"))
            .Append(Tweens.AnchorXTo(panel.Rect, 50, 0.25f).SetEase(Ease.Linear).OnComplete(() => _events.Add("slide on")));
        sequence.OnComplete(() => _events.Add("done"));
        return (group, sequence);
    }

    private float X => _engine.FindActive("panel")!.Rect.AnchoredPosition.x;

    [Fact]
    public void Appended_joined_and_interval_steps_play_at_their_times()
    {
        var (group, sequence) = Build();
        Assert.Equal(0.75f, sequence.DurationSeconds);

        SkipTo(0.0625);
        Assert.Equal(2.5f, X, 4);
        Assert.Equal(0.5f, group.Alpha, 4);
        SkipTo(0.125);
        Assert.Equal(0f, group.Alpha);
        SkipTo(0.25);
        Assert.Equal(10f, X);
        Assert.Equal(new[] { "fade", "slide" }, _events);

        SkipTo(0.5 - Dt);
        Assert.Equal(10f, X);
        Assert.Equal(2, _events.Count);
        SkipTo(0.5);
        Assert.Equal("call", _events[^1]);
        Assert.Equal(10f, X);
        SkipTo(0.625);
        Assert.Equal(30f, X, 4);
        SkipTo(0.75);
        Assert.Equal(50f, X);
        Assert.Equal(new[] { "fade", "slide", "call", "slide on", "done" }, _events);
        Assert.True(sequence.IsDone);

        SkipTo(1.5);
        Assert.Equal(5, _events.Count);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void One_long_frame_plays_every_step_in_timeline_order()
    {
        var (group, _) = Build();
        _engine.Step(2f);
        Assert.Equal(50f, X); // the second slide read the 10 the first one left
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new[] { "slide", "fade", "call", "slide on", "done" }, _events);
    }

    [Fact]
    public void Completing_a_sequence_midway_runs_the_steps_it_has_not_reached()
    {
        var (_, sequence) = Build();
        SkipTo(0.375);
        sequence.Kill(complete: true);
        Assert.Equal(50f, X);
        Assert.Equal(new[] { "fade", "slide", "call", "slide on", "done" }, _events);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_steps_where_they_are()
    {
        var (_, sequence) = Build();
        SkipTo(0.625);
        sequence.Kill();
        SkipTo(1);
        Assert.Equal(30f, X, 4);
        Assert.DoesNotContain("done", _events);
    }

    [Fact]
    public void A_restarting_sequence_puts_its_steps_back_and_calls_again_each_loop()
    {
        float v = 0;
        int calls = 0;
        Tweens.Sequence()
            .AppendCallback(() => calls++)
            .AppendInterval(0.125f)
            .Append(Tweens.FloatTo(() => v, x => v = x, 8, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2);
        SkipTo(0.25);
        Assert.Equal((4f, 1), (v, calls));
        SkipTo(0.4375); // the second loop's gap: the step is back at its start before it plays again
        Assert.Equal((0f, 2), (v, calls));
        SkipTo(0.625);
        Assert.Equal((4f, 2), (v, calls));
        SkipTo(0.75);
        Assert.Equal((8f, 2), (v, calls));
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_step_whose_target_is_destroyed_ends_silently_and_the_sequence_goes_on()
    {
        var tile = _engine.CreateObject("tile");
        int tileDone = 0;
        Tweens.Sequence()
            .Append(Tweens.ScaleTo(tile.Transform, 2f, 0.25f).OnComplete(() => tileDone++))
            .AppendCallback(() => _events.Add("call"))
            .OnComplete(() => _events.Add("done"));
        SkipTo(0.125);
        _engine.DestroyNow(tile);
        SkipTo(0.5);
        Assert.Equal(0, tileDone);
        Assert.Equal(new[] { "call", "done" }, _events);
    }

    [Fact]
    public void Steps_cannot_be_shared_endless_or_added_once_the_sequence_started()
    {
        float v = 0;
        var step = Tweens.FloatTo(() => v, x => v = x, 1, 0.1f);
        var first = Tweens.Sequence().Append(step);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(step));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(Tweens.FloatTo(() => v, x => v = x, 1, 0.1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => step.SetDelay(1));
        Assert.Throws<ArgumentException>(() => first.Append(first));

        _engine.Step(Dt);
        Assert.Throws<InvalidOperationException>(() => first.AppendInterval(1));
    }
}
