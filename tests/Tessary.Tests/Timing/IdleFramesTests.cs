using System.Collections;
using Tessary;
using Tessary.Maths;
using Tessary.Routines;
using Tessary.Timing;
using TessaryTests.Scene;

namespace TessaryTests.Timing;

public sealed class IdleFramesTests
{
    private const double Period = 1.0 / 60.0;

    private sealed class FakeTime : IRealTimeSource
    {
        public double Seconds { get; set; }
    }

    private static IEnumerator Forever(object? wait)
    {
        while (true) yield return wait;
    }

    private static IEnumerator After(object wait, Action then)
    {
        yield return wait;
        then();
    }

    public static TheoryData<string, float, double> Due => new()
    {
        { "nothing", 1, double.PositiveInfinity },
        { "a routine stepping every frame", 1, 0 },
        { "a scaled wait of 2 s", 1, 2 },
        { "a scaled wait of 2 s", 0.5f, 4 },
        { "a scaled wait of 2 s", 0, double.PositiveInfinity },
        { "an unscaled wait of 1.5 s", 0, 1.5 },
        { "a wait for the next scaled frame", 1, 0 },
        { "a wait for the next scaled frame", 0, double.PositiveInfinity },
        { "a wait on a routine waiting 1 s", 1, 1 },
        { "a tween", 1, 0 },
        { "a tween", 0, double.PositiveInfinity },
        { "a behaviour just enabled", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Due))]
    public void The_engine_says_how_long_its_timed_work_lets_it_wait(string work, float timeScale, double seconds)
    {
        var e = new Engine { RethrowErrors = true };
        var owner = e.CreateObject("owner").AddComponent<Callback>();
        e.Step((float)Period);
        switch (work)
        {
            case "a routine stepping every frame": owner.StartRoutine(Forever(null)); break;
            case "a scaled wait of 2 s": owner.StartRoutine(Forever(new WaitSeconds(2))); break;
            case "an unscaled wait of 1.5 s": owner.StartRoutine(Forever(new WaitUnscaledSeconds(1.5f))); break;
            case "a wait for the next scaled frame": owner.StartRoutine(Forever(WaitScaledFrame.Next)); break;
            case "a wait on a routine waiting 1 s":
                var inner = owner.StartRoutine(Forever(new WaitSeconds(1)));
                owner.StartRoutine(Forever(inner));
                break;
            case "a tween": e.Tweens.MoveTo(owner.Owner.Transform, new Vec3(10, 0, 0), 1); break;
            case "a behaviour just enabled": e.CreateObject("newcomer").AddComponent<Callback>(); break;
        }
        e.TimeScale = timeScale;
        Assert.Equal(seconds, e.SecondsUntilDue(), 4);
    }

    /// <summary>An engine whose one behaviour counts its frames and the time they were given.</summary>
    private sealed class World
    {
        public readonly Engine Engine = new() { RethrowErrors = true };
        public readonly FakeTime Time = new();
        public readonly FramePacer Pacer;
        public readonly IdleFrames Idle;
        public readonly Callback Counter;
        public int Frames;
        public double Seconds;
        public int Waits;

        public World(double maxSeconds = 0.25, double lingerSeconds = 0)
        {
            Pacer = new FramePacer(Period, Time, t => Time.Seconds += t.TotalSeconds);
            Idle = new IdleFrames(Engine, Pacer, maxSeconds, lingerSeconds);
            Counter = Engine.CreateObject("counter").AddComponent<Callback>();
            Counter.OnFrameAction = () =>
            {
                Frames++;
                Seconds += Engine.Clock.UnscaledFrameTime;
            };
            Engine.Step((float)Period);
            Frames = 0;
            Seconds = 0;
            Pacer.WaitForNextFrame();
        }

        /// <summary>A wait that an event ends after the given seconds (never: it runs its full time).</summary>
        public Action<TimeSpan> WaitEndedAfter(double eventAt = double.PositiveInfinity) => t =>
        {
            Waits++;
            Time.Seconds += Math.Min(t.TotalSeconds, eventAt);
        };
    }

    [Fact]
    public void The_frames_slept_through_are_stepped_one_by_one_after_the_sleep()
    {
        var w = new World();
        double given = w.Idle.SleepAndStep(w.WaitEndedAfter());
        Assert.Equal(15, w.Frames);
        Assert.Equal(0.25, w.Seconds, 6);
        Assert.Equal(0.25, given, 6);
    }

    [Fact]
    public void An_event_ends_the_sleep_and_only_the_frames_that_passed_are_stepped()
    {
        var w = new World();
        double given = w.Idle.SleepAndStep(w.WaitEndedAfter(eventAt: 2.4 * Period));
        Assert.Equal(2, w.Frames);
        Assert.Equal(2 * Period, given, 6);
        // The next frame is due on the beat after the frames stepped.
        w.Pacer.WaitForNextFrame();
        Assert.Equal(4 * Period, w.Time.Seconds, 6);
    }

    [Fact]
    public void A_routine_deadline_ends_the_sleep_in_the_frame_it_is_due()
    {
        var w = new World();
        int ranAt = -1;
        w.Counter.StartRoutine(After(new WaitSeconds(0.05f), () => ranAt = w.Frames));
        w.Idle.SleepAndStep(w.WaitEndedAfter());
        Assert.Equal(3, w.Frames);
        Assert.Equal(3, ranAt);
    }

    [Fact]
    public void A_step_that_changes_something_ends_the_steps_and_the_rest_of_the_sleep_is_skipped()
    {
        var w = new World();
        w.Counter.OnFrameAction += () =>
        {
            if (w.Frames == 4) w.Engine.MarkChanged();
        };
        double given = w.Idle.SleepAndStep(w.WaitEndedAfter());
        Assert.Equal(4, w.Frames);
        // The whole sleep counts as given, so the next frame is not handed the ten frames skipped.
        Assert.Equal(0.25, given, 6);
    }

    [Theory]
    [InlineData(1f, 0.25, 0)]   // a tween moves every frame
    [InlineData(0f, 0.25, 15)]  // and stands still at time scale 0
    [InlineData(1f, 0.01, -1)]  // a longest sleep under a frame never sleeps
    public void Nothing_sleeps_while_something_moves_every_frame(float timeScale, double maxSeconds, int frames)
    {
        var w = new World(maxSeconds);
        if (frames == -1) frames = 0;
        else w.Engine.Tweens.MoveTo(w.Counter.Owner.Transform, new Vec3(10, 0, 0), 5);
        w.Engine.TimeScale = timeScale;
        double given = w.Idle.SleepAndStep(w.WaitEndedAfter());
        Assert.Equal(frames, w.Frames);
        Assert.Equal(frames > 0 ? 1 : 0, w.Waits);
        Assert.Equal(frames * Period, given, 6);
    }

    [Fact]
    public void A_further_limit_shortens_the_sleep()
    {
        var w = new World();
        w.Idle.SleepAndStep(w.WaitEndedAfter(), limit: 0.1);
        Assert.Equal(6, w.Frames);
    }

    [Fact]
    public void The_first_sleep_waits_until_the_engine_has_gone_the_linger_time_without_a_change()
    {
        var w = new World(lingerSeconds: 3 * Period);
        var wait = w.WaitEndedAfter();
        for (int i = 0; i < 3; i++) Assert.Equal(0, w.Idle.SleepAndStep(wait));
        Assert.Equal(0, w.Waits);
        // A change starts the count again.
        w.Engine.MarkChanged();
        for (int i = 0; i < 3; i++) w.Idle.SleepAndStep(wait);
        Assert.Equal(0, w.Waits);
        Assert.Equal(0.25, w.Idle.SleepAndStep(wait), 6);
        Assert.Equal(1, w.Waits);
    }
}
