/*
 * Tests of the ordinary life of objects and behaviours: the order of hooks, activation,
 * destruction and scene loads. World gives each test a fresh engine and journal; Recorder
 * behaviours write into the journal as the engine is stepped, and the test compares it with the
 * sequence expected. Destruction is immediate outside a frame and put off to the frame's end
 * inside one, so it matters where a call is made. Callback, declared after the tests, lets a test
 * run its own code in the frame hook and serves other test classes too.
 */
using Tessary;
using Tessary.Scene;

namespace TessaryTests.Scene;

public sealed class LifecycleTests
{
    private static (Engine, List<string>) World() => (new Engine { RethrowErrors = true }, new List<string>());

    [Fact]
    public void Moments_run_in_order_and_phases_follow_execution_order()
    {
        var (e, log) = World();
        var o = e.CreateObject("o");
        // Added first but with the higher order: "late" and "early" refer to the frame phases, not
        // to creation.
        var late = o.Add(new Recorder { Journal = log, Tag = "b", Order = 0 });
        var early = o.Add(new Recorder { Journal = log, Tag = "a", Order = -1 });
        e.Step(0.1f);
        e.Step(0.1f);
        e.Destroy(o);
        // Creation and teardown follow the adding order, b before a, and finish one behaviour
        // before the next. The first, frame and after phases follow execution order and take both
        // behaviours through one phase before the next.
        Assert.Equal(new[]
        {
            "b:created", "b:enabled", "a:created", "a:enabled",
            "a:first", "b:first", "a:frame", "b:frame", "a:after", "b:after",
            "a:frame", "b:frame", "a:after", "b:after",
            "b:disabled", "b:destroyed", "a:disabled", "a:destroyed",
        }, log);
        Assert.False(late.Exists());
        Assert.False(early.Exists());
    }

    [Fact]
    public void A_behaviour_added_during_a_frame_joins_at_the_end_of_that_frame()
    {
        var (e, log) = World();
        var spawner = e.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Journal = log;
        e.Step(0.1f);
        // Both entries are logged while the spawner's hook runs. No after entry follows, although
        // that phase of the frame was still to come.
        Assert.Equal(new[] { "child:created", "child:enabled" }, log);
        e.Step(0.1f);
        Assert.Equal(new[] { "child:created", "child:enabled", "child:first", "child:frame", "child:after" }, log);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Limits spawning to one child; another in the second frame would add entries to the
        /// journal.
        /// </summary>
        private bool _done;

        protected override void OnFrame()
        {
            if (_done) return;
            _done = true;
            Engine.CreateObject("child").Add(new Recorder { Journal = Journal, Tag = "child" });
        }
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_stops_its_routines()
    {
        var (e, log) = World();
        var parent = e.CreateObject("parent");
        var child = SceneObject.Create("child", parent);
        var r = child.Add(new Recorder { Journal = log, Tag = "c" });
        var routine = r.StartRoutine(Forever());
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is left alone, which lets it come back when the parent does.
        Assert.True(child.ActiveSelf);
        Assert.True(routine.IsDone);
        e.Step(0.1f);
        Assert.DoesNotContain("c:frame", log);
        parent.SetActive(true);
        e.Step(0.1f);
        // Created appears once although enabled appears twice. The first run waits for a step with
        // the object active, so it follows the second enabling.
        Assert.Equal(new[] { "c:created", "c:enabled", "c:disabled", "c:enabled", "c:first", "c:frame", "c:after" }, log);
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_disabled_behaviour_skips_its_frames_but_its_routines_go_on()
    {
        var (e, log) = World();
        var r = e.CreateObject("o").Add(new Recorder { Journal = log, Tag = "r" });
        int steps = 0;
        r.StartRoutine(Count());
        r.Enabled = false;
        e.Step(0.1f);
        e.Step(0.1f);
        Assert.DoesNotContain("r:frame", log);
        // One step in the start call and one in each frame: disabling a behaviour does not end its
        // routines, whereas deactivating its object does.
        Assert.Equal(3, steps);

        System.Collections.IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
    }

    [Fact]
    public void A_destroyed_object_counts_as_none_after_the_frame_or_at_once()
    {
        var (e, _) = World();
        var a = e.CreateObject("a");
        var b = e.CreateObject("b");
        var behaviour = b.AddComponent<Recorder>();
        e.Destroy(a);
        Assert.False(a.Exists()); // outside a frame destruction is immediate
        e.DestroyNow(b);
        Assert.False(b.Exists());
        // The behaviour goes with its object, without a destroy call of its own.
        Assert.False(behaviour.Exists());
        Assert.Null(e.SceneRoot.FindDescendant("b"));
        SceneObject? none = null;
        // Exists accepts a null reference, as an extension method can, and answers false, so a
        // caller needs no null check first.
        Assert.False(none.Exists());
    }

    [Fact]
    public void Destroy_inside_a_frame_waits_for_the_end_of_that_frame()
    {
        var (e, _) = World();
        var victim = e.CreateObject("victim");
        bool seenAliveInFrame = false;
        var killer = e.CreateObject("killer").AddComponent<Callback>();
        killer.OnFrameAction = () =>
        {
            e.Destroy(victim);
            // Read right after Destroy in the same hook, where the victim must still count as
            // existing.
            seenAliveInFrame = victim.Exists();
        };
        e.Step(0.1f);
        Assert.True(seenAliveInFrame);
        Assert.False(victim.Exists());
    }

    [Fact]
    public void Objects_marked_to_survive_keep_living_through_a_scene_load()
    {
        var (e, _) = World();
        SceneObject? kept = null, dropped = null;
        int builds = 0;
        e.RegisterScene("s", (engine, root) =>
        {
            builds++;
            dropped = SceneObject.Create("dropped", root);
            // The builder runs on each load, so without this check the second one would make
            // another "kept" beside the survivor.
            if (kept is null)
            {
                kept = SceneObject.Create("kept", root);
                kept.KeepAcrossSceneChanges();
            }
        });
        e.LoadScene("s");
        // The second build overwrites the variable, so the first object is held here to be checked
        // afterwards.
        var firstDropped = dropped;
        e.LoadScene("s");
        // No frame is stepped in this test, so both loads must have finished inside their calls.
        Assert.Equal(2, builds);
        Assert.False(firstDropped.Exists());
        Assert.True(kept.Exists());
        Assert.Equal("s", e.ActiveSceneName);
    }
}

/// <summary>Runs an action every frame.</summary>
public sealed class Callback : Behaviour
{
    /// <summary>
    /// Read afresh in each frame, so a test may swap it between steps; with null the frame does
    /// nothing.
    /// </summary>
    public Action? OnFrameAction;
    protected override void OnFrame() => OnFrameAction?.Invoke();
}
