/*
 * Small behaviours that override none, one or several of the frame hooks write tagged entries into
 * a list shared within a test. The test adds them to objects, steps the engine by hand and
 * compares the list with the exact sequence expected. The log is cleared where creation, enabling
 * or a release would write entries that the test is not about. RethrowErrors is on throughout, so
 * an exception in a hook fails the test.
 */
using Tessary;
using Tessary.Scene;

namespace TessaryTests.Scene;

/// <summary>
/// The engine calls per-frame moments only on behaviours whose type has them; these check that a behaviour with
/// only some of the moments still gets them in execution order, after its first run, and not once destroyed.
/// </summary>
public sealed class FrameScheduleTests
{
    /// <summary>
    /// Overrides the frame moment alone. The journal has no usable default, so it must be set
    /// before the first frame runs.
    /// </summary>
    private class FrameOnly : Behaviour
    {
        public List<string> Journal = null!;
        public string Tag = "";
        public int Order;
        public override int ExecutionOrder => Order;
        protected override void OnFrame() => Journal.Add($"{Tag}:frame");
    }

    // Inherits its only moment from the type above.
    private sealed class InheritsFrame : FrameOnly;

    private sealed class AfterOnly : Behaviour
    {
        public List<string> Journal = null!;
        public string Tag = "";
        public int Order;
        public override int ExecutionOrder => Order;
        protected override void OnAfterFrame() => Journal.Add($"{Tag}:after");
    }

    /// <summary>
    /// Overrides no moment at all; among the others it shows that such a behaviour does not upset
    /// their order.
    /// </summary>
    private sealed class Quiet : Behaviour;

    /// <summary>Enables another behaviour in its frame moment, once.</summary>
    private sealed class Enabler : Behaviour
    {
        public Behaviour Target = null!;
        /// <summary>
        /// The assignment repeats in each frame; by the second one the target is already on and
        /// gains no extra entry from it.
        /// </summary>
        protected override void OnFrame() => Target.Enabled = true;
    }

    [Fact]
    public void Behaviours_with_some_of_the_moments_keep_the_execution_order_in_every_phase()
    {
        var e = new Engine { RethrowErrors = true };
        var log = new List<string>();
        var o = e.CreateObject("o");
        // The adding order differs from the execution order: a schedule that followed insertion
        // would put f1 before i-1.
        o.Add(new FrameOnly { Journal = log, Tag = "f1", Order = 1 });
        o.AddComponent<Quiet>();
        o.Add(new AfterOnly { Journal = log, Tag = "a-1", Order = -1 });
        o.Add(new Recorder { Journal = log, Tag = "r0" });
        o.Add(new InheritsFrame { Journal = log, Tag = "i-1", Order = -1 });
        o.Add(new AfterOnly { Journal = log, Tag = "a1", Order = 1 });
        // Drops r0's created and enabled entries; the other types here do not log those.
        log.Clear();
        e.Step(0.1f);
        e.Step(0.1f);
        // Sorted within each phase: -1, 0, 1 for the frame moments, then -1, 0, 1 again for the
        // after moments.
        var frame = new[] { "i-1:frame", "r0:frame", "f1:frame", "a-1:after", "r0:after", "a1:after" };
        Assert.Equal(["r0:first", .. frame, .. frame], log);
    }

    [Fact]
    public void A_behaviour_enabled_during_the_frame_phase_starts_its_moments_in_the_next_frame()
    {
        var e = new Engine { RethrowErrors = true };
        var log = new List<string>();
        var frameOnly = new FrameOnly { Journal = log, Tag = "f", Order = 5, Enabled = false };
        var afterOnly = new AfterOnly { Journal = log, Tag = "a", Order = 5, Enabled = false };
        var o = e.CreateObject("o");
        o.Add(frameOnly);
        o.Add(afterOnly);
        o.Add(new Enabler { Target = frameOnly });
        o.Add(new Enabler { Target = afterOnly });
        e.Step(0.1f);
        // The after phase comes later in this same frame than the enabling, yet "a" must not get
        // it: both targets wait for the next frame.
        Assert.Empty(log);
        e.Step(0.1f);
        Assert.Equal(new[] { "f:frame", "a:after" }, log);
    }

    [Fact]
    public void A_destroyed_behaviour_gets_no_more_moments_and_its_siblings_go_on()
    {
        var e = new Engine { RethrowErrors = true };
        var log = new List<string>();
        var o = e.CreateObject("o");
        var gone = o.Add(new FrameOnly { Journal = log, Tag = "gone" });
        o.Add(new FrameOnly { Journal = log, Tag = "kept" });
        e.Step(0.1f);
        // Destroys the one behaviour and not its object, so "kept" gets a frame in both steps that
        // follow.
        e.DestroyNow(gone);
        e.Step(0.1f);
        var other = e.CreateObject("other");
        other.Add(new AfterOnly { Journal = log, Tag = "late" });
        // Outside a frame this takes effect at once, so "late" does not reach an after moment.
        e.Destroy(other);
        e.Step(0.1f);
        Assert.Equal(new[] { "gone:frame", "kept:frame", "kept:frame", "kept:frame" }, log);
    }

    // Each way a behaviour waiting for its first run (on a hidden object, or disabled) can be let go.
    public static TheoryData<string> Releases => new() { "own object shown", "parent shown", "enabled", "moved under a shown parent" };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_behaviour_that_waited_many_idle_frames_runs_first_in_the_frame_after_it_is_let_go(string release)
    {
        var e = new Engine { RethrowErrors = true };
        var log = new List<string>();
        var hiddenParent = e.CreateObject("hidden parent");
        hiddenParent.SetActive(false);
        var shown = e.CreateObject("shown");
        var o = e.CreateObject("o", hiddenParent);
        var r = new Recorder { Journal = log, Tag = "r" };
        o.Add(r);
        // These two cases need a shown parent, so that the object's own flag, or the behaviour's,
        // is the one thing holding back the first run. The other two cases stay under the hidden
        // parent.
        if (release == "own object shown") { o.SetParent(shown); o.SetActive(false); }
        if (release == "enabled") { o.SetParent(shown); r.Enabled = false; }
        for (int i = 0; i < 30; i++) e.Step(0.1f);
        Assert.DoesNotContain("r:first", log);
        log.Clear();
        switch (release)
        {
            case "own object shown": o.SetActive(true); break;
            case "parent shown": hiddenParent.SetActive(true); break;
            case "enabled": r.Enabled = true; break;
            case "moved under a shown parent": o.SetParent(shown); break;
        }
        // Drops what the release itself logs, such as r:enabled, so that the two frames alone are
        // compared.
        log.Clear();
        e.Step(0.1f);
        e.Step(0.1f);
        // The first run comes right before the first frame moment and is not repeated in the
        // second frame.
        Assert.Equal(["r:first", "r:frame", "r:after", "r:frame", "r:after"], log);
    }
}
