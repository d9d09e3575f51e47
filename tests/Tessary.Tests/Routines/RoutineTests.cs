/*
 * Tests of how routines advance when the engine is stepped by hand: when a step runs, what a yield
 * waits for, and how a routine ends. A test builds an engine and an owner behaviour, starts
 * iterators through the owner, then calls Step with a sixtieth of a second and compares what the
 * iterators noted with the frames passed. StartRoutine itself runs the code up to the first yield,
 * so an expected count of steps includes one from before the next frame.
 */
using System.Collections;
using Tessary;
using Tessary.Routines;
using Tessary.Scene;
using TessaryTests.Scene;

namespace TessaryTests.Routines;

public sealed class RoutineTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// With RethrowErrors on, an exception inside a hook or routine reaches the test and is not
    /// merely logged. The owner comes back as a plain Behaviour, so a test that needs its frame
    /// action has to cast it to Callback.
    /// </summary>
    private static (Engine, Behaviour) World()
    {
        var e = new Engine { RethrowErrors = true };
        return (e, e.CreateObject("owner").AddComponent<Callback>());
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_then_once_per_frame()
    {
        var (e, owner) = World();
        var steps = new List<int>();
        IEnumerator R()
        {
            for (int i = 0; ; i++) { steps.Add(e.FrameCount); yield return null; }
        }
        owner.StartRoutine(R());
        // No frame has run yet, so this entry can come from nothing but the start call.
        Assert.Equal(new[] { 0 }, steps);
        e.Step(Dt);
        e.Step(Dt);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
    }

    [Fact]
    public void A_routine_started_during_a_frame_does_not_step_again_in_that_frame()
    {
        var (e, owner) = World();
        int steps = 0;
        IEnumerator R() { while (true) { steps++; yield return null; } }
        ((Callback)owner).OnFrameAction = () => { if (e.FrameCount == 1) owner.StartRoutine(R()); };
        // The frame count is already 1 when hooks run in the first step, so the routine starts
        // inside this call. A further step in the same frame would make the count 2.
        e.Step(Dt);
        Assert.Equal(1, steps);
        e.Step(Dt);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void A_routine_waiting_for_scaled_time_is_not_run_while_time_stands_still_and_goes_on_when_it_moves()
    {
        var (e, owner) = World();
        var steps = new List<int>();
        IEnumerator R()
        {
            while (true) { steps.Add(e.FrameCount); yield return WaitScaledFrame.Next; }
        }
        owner.StartRoutine(R());
        e.Step(Dt);
        e.TimeScale = 0;
        // Frames 2 to 6 pass without scaled time. The frame count still advances, which is why the
        // next entry is 7 and not 2.
        for (int i = 0; i < 5; i++) e.Step(Dt);
        Assert.Equal(new[] { 0, 1 }, steps);
        e.TimeScale = 1;
        e.Step(Dt);
        e.Step(Dt);
        Assert.Equal(new[] { 0, 1, 7, 8 }, steps);
    }

    [Theory]
    [InlineData(0.1f, 1f, 6)]     // six frames of 1/60 s
    [InlineData(1f, 1f, 60)]
    [InlineData(0.1f, 0.5f, 12)]  // half speed
    public void Waits_end_on_scaled_time(float seconds, float timeScale, int frames)
    {
        // The expected frames are seconds / (timeScale / 60): at half speed a frame gains 1/120 s,
        // so 0.1 s takes 12.
        var (e, owner) = World();
        bool done = false;
        IEnumerator R() { yield return new WaitSeconds(seconds); done = true; }
        e.TimeScale = timeScale;
        owner.StartRoutine(R());
        // Stops one frame short, so the wait must end on exactly the given frame; a rounding error
        // that moves the end by a frame fails the test.
        for (int i = 1; i < frames; i++) { e.Step(Dt); Assert.False(done, $"done early at frame {i}"); }
        e.Step(Dt);
        Assert.True(done);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_a_wait_until_time_runs_again()
    {
        var (e, owner) = World();
        bool done = false;
        IEnumerator R() { yield return new WaitSeconds(0.1f); done = true; }
        owner.StartRoutine(R());
        // The wait is already under way here. The 600 frames (10 s unscaled) must add nothing to
        // it, and six normal frames must then be enough to finish it.
        e.TimeScale = 0;
        for (int i = 0; i < 600; i++) e.Step(Dt);
        Assert.False(done);
        e.TimeScale = 1;
        for (int i = 0; i < 6; i++) e.Step(Dt);
        Assert.True(done);
    }

    [Fact]
    public void Nested_routines_and_handles_are_waited_for_and_stop_ends_a_routine()
    {
        var (e, owner) = World();
        var journal = new List<string>();
        IEnumerator Inner() { journal.Add("inner"); yield return null; journal.Add("inner done"); }
        IEnumerator Outer() { yield return Inner(); journal.Add("outer"); }
        IEnumerator Forever() { while (true) yield return null; }
        var outer = owner.StartRoutine(Outer());
        var forever = owner.StartRoutine(Forever());
        IEnumerator Waiter() { yield return forever; journal.Add("waiter"); }
        owner.StartRoutine(Waiter());
        e.Step(Dt);
        // "inner" came from the start call. The step resumes Inner, which ends, and Outer carries
        // on in that same step without losing a frame. "waiter" is absent because Forever still
        // runs.
        Assert.Equal(new[] { "inner", "inner done", "outer" }, journal);
        Assert.True(outer.IsDone);
        forever.Stop();
        forever.Stop(); // stopping twice does nothing
        // A stopped handle counts as finished, so the waiter resumes in this step.
        e.Step(Dt);
        Assert.Equal("waiter", journal[^1]);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_and_delayed_calls_wait_on_scaled_time()
    {
        var (e, owner) = World();
        int steps = 0;
        IEnumerator R() { while (true) { steps++; yield return null; } }
        var h = owner.StartRoutine(R());
        bool called = false;
        // Started without an owner, so destroying the behaviour leaves it alone. It falls due
        // after 0.05 s, which is three frames of 1/60 s.
        e.Routines.Delay(0.05f, () => called = true);
        e.Step(Dt);
        e.DestroyNow(owner.Owner);
        e.Step(Dt);
        e.Step(Dt);
        Assert.True(h.IsDone);
        // One step from the start call and one from the frame before the owner was destroyed.
        Assert.Equal(2, steps);
        Assert.True(called);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_without_stopping_the_frame()
    {
        // RethrowErrors stays off, since the engine has to catch and log the exception for the
        // frame to go on.
        var e = new Engine();
        var owner = e.CreateObject("o").AddComponent<Callback>();
        int frames = 0;
        owner.OnFrameAction = () => frames++;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var h = owner.StartRoutine(Bad());
        e.Step(Dt);
        e.Step(Dt);
        Assert.True(h.IsDone);
        Assert.Equal(2, frames);
        // Bad throws in the first frame; a count of 1 after two frames shows that it was not
        // resumed.
        Assert.Equal(1, e.ErrorCount);
        Assert.Contains(e.Log.Lines, l => l.Text.Contains("boom"));
    }

    [Fact]
    public void A_routine_restarted_on_its_handle_stops_the_old_one_runs_once_a_frame_and_keeps_its_waiters()
    {
        var (e, owner) = World();
        var log = new List<string>();
        IEnumerator R(string name, int steps)
        {
            for (int i = 0; i < steps; i++) { log.Add($"{name}{i}"); yield return null; }
        }
        bool waiterDone = false;
        var h = owner.StartRoutine(R("a", 10));
        IEnumerator Waiter() { yield return h; waiterDone = true; }
        owner.StartRoutine(Waiter());
        e.Step(Dt);
        // Passing h reuses the handle: the first routine is dropped after a0 and a1, and b0 is
        // logged within this call.
        Assert.Same(h, owner.StartRoutine(R("b", 2), h)); // while the first still runs
        e.Step(Dt);
        Assert.Equal(["a0", "a1", "b0", "b1"], log);
        Assert.Equal(2, e.Routines.Count); // the handle is listed once, beside the waiter
        Assert.False(waiterDone);
        // The second routine yields twice, so it takes a third resume to run off its end. The
        // handle is done then, and the waiter is released in the same step.
        e.Step(Dt);
        Assert.True(h.IsDone);
        Assert.True(waiterDone); // it waited for the new routine

        // A finished handle restarted runs again.
        log.Clear();
        owner.StartRoutine(R("c", 2), h);
        // c0 came from the restart, c1 comes from this step, and the next step ends the routine
        // and empties the list.
        e.Step(Dt);
        e.Step(Dt);
        Assert.Equal(["c0", "c1"], log);
        Assert.Equal(0, e.Routines.Count);
    }
}
