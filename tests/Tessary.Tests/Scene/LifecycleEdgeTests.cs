/*
 * Checks that hooks which change objects in the middle of a lifecycle change leave the engine
 * consistent. Hooked writes its journal like Recorder and then calls a delegate given by the test,
 * which may disable, destroy, add or start something at that very point. The tests then look at
 * the journal, the routine count or the error count. The last two cover a scene reload asked for
 * within a frame and what a copied object may take from its template.
 */
using System.Collections;
using Tessary;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.UI;

namespace TessaryTests.Scene;

/// <summary>Moments stay paired and nothing outlives its object, whatever the hooks themselves do.</summary>
public sealed class LifecycleEdgeTests
{
    /// <summary>
    /// The base call comes first in each hook, so the journal entry is written even if the delegate
    /// destroys the behaviour or throws. The delegate receives the instance because an object
    /// initializer cannot refer to the object being built.
    /// </summary>
    private sealed class Hooked : Recorder
    {
        public Action<Hooked>? Created, Disabled, Destroyed;
        protected override void OnCreated() { base.OnCreated(); Created?.Invoke(this); }
        protected override void OnDisabled() { base.OnDisabled(); Disabled?.Invoke(this); }
        protected override void OnDestroyed() { base.OnDestroyed(); Destroyed?.Invoke(this); }
    }

    private static int Count(List<string> log, string entry) => log.Count(l => l == entry);

    [Fact]
    public void Enabled_and_disabled_come_in_pairs_whatever_creation_does()
    {
        var e = new Engine { RethrowErrors = true };
        var log = new List<string>();

        var o1 = e.CreateObject("switches-off");
        o1.Add(new Hooked { Journal = log, Tag = "a", Created = h => h.Enabled = false });
        e.DestroyNow(o1);
        // Creation switched "a" off before it was enabled, so destroying it must not report a
        // disable without a matching enable.
        Assert.Equal(0, Count(log, "a:disabled"));
        Assert.Equal(0, Count(log, "a:enabled"));

        var o2 = e.CreateObject("destroys-itself");
        // The object goes while Add is still running, before "b" is enabled: destroyed must come
        // once and disabled not at all.
        o2.Add(new Hooked { Journal = log, Tag = "b", Created = h => e.DestroyNow(h.Owner) });
        Assert.Equal(0, Count(log, "b:disabled"));
        Assert.Equal(1, Count(log, "b:destroyed"));

        var o3 = SceneObject.CreateDetached("adds-a-sibling");
        o3.Add(new Hooked { Journal = log, Tag = "c", Created = h => h.Owner.Add(new Recorder { Journal = log, Tag = "d" }) });
        // "d" is added by c's creation hook and not by the test. A count of exactly 1 catches it
        // being enabled twice, by its own Add and again by the attach.
        o3.SetParent(e.SceneRoot);
        Assert.Equal(1, Count(log, "d:enabled"));
        Assert.Equal(1, Count(log, "c:enabled"));
    }

    [Fact]
    public void A_routine_started_while_an_object_is_destroyed_never_runs()
    {
        var e = new Engine { RethrowErrors = true };
        int steps = 0;
        IEnumerator Fade() { while (true) { steps++; yield return null; } }
        var o = e.CreateObject("o");
        o.Add(new Hooked { Journal = new(), Disabled = h => h.StartRoutine(Fade()) });
        e.DestroyNow(o);
        for (int i = 0; i < 5; i++) e.Step(0.1f);
        Assert.Equal(0, e.Routines.Count);
        // A start call may run the first step at once, so 0 and 1 both pass; what counts is that
        // no frame steps the routine.
        Assert.True(steps <= 1);
    }

    [Fact]
    public void A_behaviour_that_destroys_itself_while_disabled_does_not_hide_its_sibling()
    {
        var e = new Engine { RethrowErrors = true };
        var log = new List<string>();
        var o = e.CreateObject("o");
        // Removes x while the object's behaviours are being disabled, which could make a loop over
        // them skip y.
        o.Add(new Hooked { Journal = log, Tag = "x", Disabled = h => e.DestroyNow(h) });
        var y = (Recorder)o.Add(new Recorder { Journal = log, Tag = "y" });
        int steps = 0;
        // Hides the class's Count helper within this method.
        IEnumerator Count() { while (true) { steps++; yield return null; } }
        y.StartRoutine(Count());
        o.SetActive(false);
        e.Step(0.1f);
        Assert.Contains("y:disabled", log);
        // The one step is from the start call. A second would mean that y was passed over and its
        // routine left running.
        Assert.Equal(1, steps);
    }

    [Fact]
    public void Nothing_can_be_put_under_an_object_being_destroyed()
    {
        // RethrowErrors is left off so that the refusal is counted and does not escape from
        // DestroyNow.
        var e = new Engine();
        var parent = e.CreateObject("parent");
        parent.Add(new Hooked { Journal = new(), Destroyed = h => SceneObject.Create("late child", h.Owner).AddComponent<Recorder>() });
        e.DestroyNow(parent);
        Assert.Equal(1, e.ErrorCount); // the hook's attempt is refused and reported
        Assert.Null(e.SceneRoot.FindDescendant("late child"));
    }

    [Fact]
    public void A_scene_loaded_at_the_end_of_a_frame_runs_from_the_next_frame()
    {
        var e = new Engine { RethrowErrors = true };
        var log = new List<string>();
        int builds = 0;
        // The build number goes into the tag, which tells entries of the second build from those
        // of the first.
        e.RegisterScene("s", (engine, root) => { builds++; SceneObject.Create("r", root).Add(new Recorder { Journal = log, Tag = $"s{builds}" }); });
        e.LoadScene("s");
        var reloader = e.CreateObject("reloader").AddComponent<Callback>();
        reloader.OnFrameAction = () => e.LoadScene("s");
        e.Step(0.1f); // the reload is asked for in this frame and built at its end
        // Without an action there is no further load request, so builds stays at 2.
        reloader.OnFrameAction = null;
        e.Step(0.1f);
        Assert.Equal(2, builds);
        Assert.Contains("s2:first", log);
        Assert.Contains("s2:frame", log);
    }

    private sealed class WithHandle : Behaviour
    {
        /// <summary>
        /// Holds a live handle in the template; in a copy it has to be null, or the copy would
        /// refer to the original's routine.
        /// </summary>
        public RoutineHandle? running;
    }

    [Fact]
    public void Copies_get_their_own_text_runs_and_no_routine_of_the_original()
    {
        var e = new Engine { RethrowErrors = true };
        var template = e.CreateObject("label");
        var label = template.AddComponent<RichTextLabel>();
        label.Text = "<color=#FF0000>红</color>字";
        // Makes the label work out its runs before the copy, so that a list shared by both would
        // show up below.
        _ = label.Runs;
        var holder = template.AddComponent<WithHandle>();
        IEnumerator Forever() { while (true) yield return null; }
        holder.running = holder.StartRoutine(Forever());

        var copy = e.Copy(template);
        var copied = copy.GetComponent<RichTextLabel>()!;
        copied.Text = "普通";
        // The markup gives two runs, the coloured character and the plain one after it. Setting
        // the copy's text must leave them alone.
        Assert.Equal(2, label.Runs.Count);
        Assert.Single(copied.Runs);
        Assert.Null(copy.GetComponent<WithHandle>()!.running);
        Assert.False(holder.running.IsDone);
    }
}
