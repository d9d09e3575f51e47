using Tessary;
using Tessary.Scene;
using Tessary.Timing;
using Tessary.Tweening;
using Tessary.UI;

namespace TessaryTests.Tweening;

public class TweenTests
{
    // A sixty-fourth of a second adds up without rounding, so checkpoints fall exactly on frames.
    private const float Dt = 1f / 64;
    private readonly Engine _engine = new(new EngineOptions { Seed = 1 }) { RethrowErrors = true };
    private float _value;

    private Tweens Tweens => _engine.Tweens;

    /// <summary>Steps frames until the scaled clock reaches the time.</summary>
    private void SkipTo(double seconds)
    {
        while (_engine.Clock.Time < seconds - 1e-9) _engine.Step(Dt);
    }

    private Tween Value(float to, float seconds) => Tweens.FloatTo(() => _value, v => _value = v, to, seconds).SetEase(Ease.Linear);

    [Fact]
    public void A_move_waits_its_delay_starts_from_where_the_value_is_then_and_sets_the_end_exactly()
    {
        var tile = _engine.CreateObject("tile", rect: false);
        int completed = 0;
        var move = Tweens.MoveTo(tile.Transform, new Vec3(100.3f, -7.1f, 0), 0.5f)
            .SetDelay(0.25f).SetEase(Ease.Linear).OnComplete(() => completed++);

        SkipTo(0.125);
        Assert.False(move.HasStarted);
        Assert.True(move.IsPlaying);
        Assert.Equal(Vec3.Zero, tile.Transform.Position);
        tile.Transform.Position = new Vec3(20, 0, 0); // moved while the tween waits

        SkipTo(0.25);
        Assert.True(move.HasStarted);
        Assert.Equal(new Vec3(20, 0, 0), tile.Transform.Position);

        SkipTo(0.5);
        Assert.Equal(60.15f, tile.Transform.Position.x, 3);
        Assert.Equal(-3.55f, tile.Transform.Position.y, 3);

        SkipTo(0.75 - Dt);
        Assert.Equal(0, completed);
        SkipTo(0.75);
        Assert.Equal(new Vec3(100.3f, -7.1f, 0), tile.Transform.Position);
        Assert.Equal(1, completed);
        Assert.True(move.IsDone);
        Assert.Equal(0, Tweens.Count);

        tile.Transform.Position = Vec3.Zero;
        SkipTo(1.5);
        Assert.Equal(1, completed);
        Assert.Equal(Vec3.Zero, tile.Transform.Position);
    }

    [Fact]
    public void Without_an_ease_a_tween_eases_out_quadratically()
    {
        Tweens.FloatTo(() => _value, v => _value = v, 100, 1f);
        SkipTo(0.5);
        Assert.Equal(75f, _value, 3);
    }

    [Theory]
    [InlineData(1f / 64, 32)]
    [InlineData(1f / 60, 30)]
    [InlineData(0.1f, 5)]
    [InlineData(0.02f, 25)] // 0.02f is a little under 0.02: 25 frames sum to just below 0.5
    public void A_tween_ends_on_the_frame_its_time_is_up(float frameTime, int frames)
    {
        var tween = Value(3.3f, 0.5f);
        for (int i = 1; i < frames; i++) _engine.Step(frameTime);
        Assert.False(tween.IsDone);
        _engine.Step(frameTime);
        Assert.True(tween.IsDone);
        Assert.Equal(3.3f, _value);
    }

    [Theory]
    [InlineData(2, false, 0.5, new[] { 4f, 0, 4, 8, 8, 8, 8, 8 })]
    [InlineData(2, true, 0.5, new[] { 4f, 8, 4, 0, 0, 0, 0, 0 })]
    [InlineData(3, true, 0.75, new[] { 4f, 8, 4, 0, 4, 8, 8, 8 })]
    [InlineData(-1, true, -1, new[] { 4f, 8, 4, 0, 4, 8, 4, 0 })]
    [InlineData(-1, false, -1, new[] { 4f, 0, 4, 0, 4, 0, 4, 0 })]
    public void Loops_restart_or_swing_back_and_end_on_the_last_one(int loops, bool yoyo, double doneAt, float[] everyEighth)
    {
        int completed = 0;
        var tween = Value(8, 0.25f).SetLoops(loops, yoyo).OnComplete(() => completed++);
        for (int k = 1; k <= everyEighth.Length; k++)
        {
            SkipTo(k * 0.125);
            Assert.Equal(everyEighth[k - 1], _value, 4);
            bool done = doneAt >= 0 && k * 0.125 >= doneAt;
            Assert.Equal(done, tween.IsDone);
            Assert.Equal(done ? 1 : 0, completed);
        }
    }

    [Fact]
    public void A_backward_loop_retraces_the_eased_forward_one()
    {
        Value(8, 0.25f).SetEase(Ease.InQuad).SetLoops(2, yoyo: true);
        SkipTo(0.1875);
        var forward = _value;
        Assert.Equal(4.5f, forward, 4);
        SkipTo(0.3125);
        Assert.Equal(forward, _value, 4);
    }

    [Fact]
    public void Kill_leaves_the_value_and_runs_no_callback_while_complete_jumps_to_the_end()
    {
        int completed = 0;
        var killed = Value(8, 0.5f).OnComplete(() => completed++);
        SkipTo(0.25);
        killed.Kill();
        SkipTo(1);
        Assert.Equal(4f, _value, 4);
        Assert.True(killed.IsDone);
        Assert.Equal(0, completed);

        // Completing a tween that is still in its delay starts it and ends it at once.
        _value = 1;
        var waiting = Value(6, 0.5f).SetDelay(2).OnComplete(() => completed++);
        waiting.Complete();
        waiting.Complete();
        waiting.Kill(complete: true);
        Assert.Equal(6f, _value);
        Assert.Equal(1, completed);

        var endless = Value(2, 0.5f).SetLoops(-1, yoyo: true).OnComplete(() => completed++);
        _engine.Step(Dt);
        endless.Kill(complete: true);
        Assert.Equal(2f, _value);
        Assert.Equal(2, completed);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Kill_all_ends_every_tween_and_completes_them_only_when_asked()
    {
        int completed = 0;
        Value(8, 0.5f).OnComplete(() => completed++);
        Value(8, 0.5f).OnComplete(() => completed++);
        Tweens.KillAll();
        Assert.Equal(0, Tweens.Count);
        Assert.Equal(0, completed);

        Value(8, 0.5f).OnComplete(() => completed++);
        Tweens.Sequence().Append(Value(3, 0.5f)).OnComplete(() => completed++);
        Assert.Equal(2, Tweens.Count); // the sequence's step counts with its sequence
        Tweens.KillAll(complete: true);
        Assert.Equal(2, completed);
        Assert.Equal(3f, _value);
    }

    [Fact]
    public void Kill_by_target_ends_the_tweens_of_that_object_only()
    {
        var a = _engine.CreateObject("a");
        var image = a.AddComponent<Image>();
        var b = _engine.CreateObject("b");
        var group = b.AddComponent<GroupAlpha>();
        int completed = 0;
        Tweens.AnchorXTo(a.Rect, 100, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Tweens.ColorTo(image, Rgba.Black, 0.5f).OnComplete(() => completed++);
        Tweens.FloatTo(() => _value, v => _value = v, 1, 0.5f).SetTarget(a);
        Tweens.AlphaTo(group, 0, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        SkipTo(0.25);

        Assert.Equal(3, Tweens.Kill(a)); // its rectangle, its image and the float that names it
        Assert.Equal(0, Tweens.Kill(new object()));
        SkipTo(0.375);
        Assert.Equal(50f, a.Rect.AnchoredPosition.x, 3);
        Assert.Equal(0.25f, group.Alpha, 3);

        Assert.Equal(1, Tweens.Kill(group));
        SkipTo(1);
        Assert.Equal(0.25f, group.Alpha, 3);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_tweens_and_their_delays()
    {
        var first = Value(8, 0.5f);
        SkipTo(0.25);
        _engine.TimeScale = 0;
        float other = 0;
        var delayed = Tweens.FloatTo(() => other, v => other = v, 1, 0.1f).SetDelay(0.1f);
        for (int i = 0; i < 200; i++) _engine.Step(Dt);
        Assert.Equal(4f, _value, 4);
        Assert.False(delayed.HasStarted);

        _engine.TimeScale = 1;
        SkipTo(_engine.Clock.Time + 0.125);
        Assert.Equal(6f, _value, 4);
        Assert.True(delayed.HasStarted);
        Assert.False(first.IsDone);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_silently()
    {
        var tile = _engine.CreateObject("tile");
        var label = _engine.CreateObject("label").AddComponent<TextLabel>();
        int completed = 0;
        var scale = Tweens.ScaleTo(tile.Transform, 2f, 0.5f).OnComplete(() => completed++);
        var fade = Tweens.AlphaTo(label, 0, 0.5f).OnComplete(() => completed++);
        SkipTo(0.25);

        _engine.DestroyNow(tile);
        _engine.DestroyNow(label);
        var leftScale = tile.Transform.LocalScale;
        SkipTo(1);

        Assert.True(scale.IsDone && fade.IsDone);
        Assert.Equal(0, completed);
        Assert.Equal(leftScale, tile.Transform.LocalScale);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_other_tweens_go_on()
    {
        var engine = new Engine(new EngineOptions { Seed = 1 }); // errors are logged, not rethrown
        float x = 0;
        engine.Tweens.FloatTo(() => 0, _ => { }, 1, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        engine.Tweens.FloatTo(() => x, v => x = v, 1, 0.1f);
        for (int i = 0; i < 10; i++) engine.Step(Dt);
        Assert.Equal(1, engine.ErrorCount);
        Assert.Equal(1f, x);
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var clock = new FrameClock();
        var tweens = new Tweens(clock);
        var o = SceneObject.CreateDetached("o");
        var image = o.AddComponent<Image>();
        float f = 0;
        tweens.Init();
        tweens.MoveTo(o.Transform, new Vec3(5, 5, 0), 0.3f).SetLoops(-1, yoyo: true);
        tweens.AnchorYTo(o.Rect, 9, 0.2f).SetLoops(-1);
        tweens.ColorTo(image, Rgba.Black, 0.4f).SetEase(Ease.InOutBack).SetLoops(-1, yoyo: true);
        tweens.FloatTo(() => f, v => f = v, 1, 0.5f).SetLoops(-1);
        var sequence = tweens.Sequence()
            .Append(tweens.ScaleTo(o.Transform, 2f, 0.2f))
            .Join(tweens.AlphaTo(image, 0.5f, 0.1f))
            .AppendInterval(0.1f)
            .AppendCallback(() => f += 0);
        sequence.SetLoops(-1, yoyo: true);
        for (int i = 0; i < 120; i++) { clock.Advance(Dt); tweens.Step(clock); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { clock.Advance(Dt); tweens.Step(clock); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(5, tweens.Count);
    }
}
