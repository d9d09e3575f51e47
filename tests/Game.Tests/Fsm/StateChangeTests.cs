using Model;

namespace GameTests.Fsm;

[Collection("GameStatics")]
public sealed class StateChangeTests
{
    [Fact]
    public void A_change_makes_the_new_state_current_then_exits_the_old_one_then_resets_and_enters_the_new_one()
    {
        var rig = new MachineRig();
        var a = rig.Start("A");
        var b = rig.State("B");
        a.OnEvent = e => e is Go ? b : a;
        a.WhileExiting = () => rig.Trace.Add($"current={RecordingState.NameOf(rig.Machine.CurrentState)}");
        b.AfterEnter = () => rig.Trace.Add("B.after base Enter");

        Assert.True(rig.Machine.Input(new Go()));

        Assert.Equal("A.exit(Go,B) | current=B | B.reset | B.enter(Go,A) | B.after base Enter", rig.Trace.ToString());
        Assert.Same(b, rig.Machine.CurrentState);
        Assert.False(rig.Machine.Finited);
    }

    // What the entry state A answers: itself, another state B, or none.
    [Theory]
    [InlineData("Input", "stay", false, "", "A")]
    [InlineData("Input", "other", true, "A.exit(Go,B) | B.reset | B.enter(Go,A)", "B")]
    [InlineData("Input", "none", true, "A.exit(Go,-)", "-")]
    [InlineData("IsInput", "stay", false, "", "A")]
    [InlineData("IsInput", "other", true, "", "A")]
    [InlineData("IsInput", "none", true, "", "A")]
    [InlineData("Tick", "stay", false, "", "A")]
    [InlineData("Tick", "other", true, "A.exit(tick 0.25,B) | B.reset | B.enter(tick 0.25,A)", "B")]
    [InlineData("Tick", "none", true, "A.exit(tick 0.25,-)", "-")]
    [InlineData("LateTick", "stay", false, "", "A")]
    [InlineData("LateTick", "other", true, "A.exit(tick 0.25,B) | B.reset | B.enter(tick 0.25,A)", "B")]
    [InlineData("LateTick", "none", true, "A.exit(tick 0.25,-)", "-")]
    public void Each_step_reports_a_change_only_when_the_state_answers_with_another(
        string step, string answer, bool changed, string trace, string current)
    {
        var rig = new MachineRig();
        var a = rig.Start("A");
        var b = rig.State("B");
        FiniteStateMachine<Trace>.State? next = answer switch { "stay" => a, "other" => b, _ => null };
        a.OnEvent = _ => next;
        a.OnTick = _ => next;
        a.OnLateTick = _ => next;

        bool result = Run(rig.Machine, step, 0.25f);

        Assert.Equal(changed, result);
        Assert.Equal(trace, rig.Trace.ToString());
        Assert.Equal(current, RecordingState.NameOf(rig.Machine.CurrentState));
        Assert.Equal(current == "-", rig.Machine.Finited);
    }

    [Theory]
    [InlineData("Tick")]
    [InlineData("LateTick")]
    public void Tick_driven_changes_pass_the_shared_tick_event_carrying_that_ticks_frame_time(string step)
    {
        var rig = new MachineRig();
        var a = rig.Start("A");
        var b = rig.State("B");
        var c = rig.State("C");
        var framesSeen = new List<float>();
        a.OnTick = a.OnLateTick = dt => { framesSeen.Add(dt); return b; };
        b.OnTick = b.OnLateTick = dt => { framesSeen.Add(dt); return c; };

        Run(rig.Machine, step, 0.25f);
        Run(rig.Machine, step, 0.5f);

        Assert.Equal([0.25f, 0.5f], framesSeen);
        Assert.Equal("A.exit(tick 0.25,B) | B.reset | B.enter(tick 0.25,A) | B.exit(tick 0.5,C) | C.reset | C.enter(tick 0.5,B)",
            rig.Trace.ToString());
        Assert.All(a.EventsSeen.Concat(b.EventsSeen).Concat(c.EventsSeen), e => Assert.Same(TickEvent.Instance, e));
        Assert.Equal(0.5f, TickEvent.Instance.DeltaTime);
    }

    [Fact]
    public void A_finished_machine_ignores_input_and_its_next_tick_enters_a_fresh_entry_state_with_the_reset_event()
    {
        var rig = new MachineRig();
        int made = 0;
        rig.Machine.EnterStateCtor = () => rig.State($"E{++made}");
        rig.Machine.Reset();
        var first = (RecordingState)rig.Machine.CurrentState!;
        first.OnEvent = _ => null;
        Assert.True(rig.Machine.Input(new Go()));
        Assert.True(rig.Machine.Finited);
        rig.Trace.Lines.Clear();

        Assert.False(rig.Machine.Input(new Go()));
        Assert.False(rig.Machine.IsInput(new Go()));
        Assert.Empty(rig.Trace.Lines);

        Assert.False(rig.Machine.Tick(0.25f));

        Assert.Equal("E2.reset | E2.enter(reset,-)", rig.Trace.ToString());
        var second = (RecordingState)rig.Machine.CurrentState!;
        Assert.NotSame(first, second);
        Assert.Same(ResetEvent.Instance, Assert.Single(second.EventsSeen));
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void LateTick_on_a_finished_machine_logs_an_error_then_enters_the_entry_state()
    {
        var rig = new MachineRig();
        rig.Machine.EnterStateCtor = () => rig.State("E");

        Assert.False(rig.Machine.LateTick(0.25f));

        Assert.Equal(1, rig.Errors("FiniteStateMachine current state is null"));
        Assert.Equal("E.reset | E.enter(reset,-)", rig.Trace.ToString());
        Assert.False(rig.Machine.LateTick(0.25f));
        Assert.Equal(1, rig.Errors("FiniteStateMachine current state is null"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_exits_the_entry_state_and_enters_a_new_one_with_the_given_event_or_the_reset_event(bool withEvent)
    {
        var rig = new MachineRig();
        int made = 0;
        var states = new List<RecordingState>();
        rig.Machine.EnterStateCtor = () => { var s = rig.State($"E{++made}"); states.Add(s); return s; };
        rig.Machine.Reset();
        rig.Trace.Lines.Clear();
        FSMEvent evt = withEvent ? new Go() : ResetEvent.Instance;

        rig.Machine.Reset(withEvent ? evt : null);

        string name = withEvent ? "Go" : "reset";
        Assert.Equal($"E1.exit({name},E2) | E2.reset | E2.enter({name},E1)", rig.Trace.ToString());
        Assert.Same(evt, states[0].EventsSeen.Last());
        Assert.Same(evt, Assert.Single(states[1].EventsSeen));
        Assert.Same(states[1], rig.Machine.CurrentState);
    }

    [Fact]
    public void Stop_exits_with_the_finite_event_and_a_second_stop_runs_nothing()
    {
        var rig = new MachineRig();
        var a = rig.Start("A");

        rig.Machine.Stop();

        Assert.Equal("A.exit(finite,-)", rig.Trace.ToString());
        Assert.Same(FiniteEvent.Instance, a.EventsSeen.Last());
        Assert.True(rig.Machine.Finited);
        Assert.Null(rig.Machine.CurrentState);

        rig.Trace.Lines.Clear();
        rig.Machine.Stop();
        Assert.Empty(rig.Trace.Lines);
        Assert.Empty(rig.Log.Lines);
        Assert.True(rig.Machine.Finited);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_entry_factory_or_with_one_giving_none_the_machine_enters_a_plain_state_that_never_leaves(bool factoryGivesNone)
    {
        var rig = new MachineRig();
        if (factoryGivesNone) rig.Machine.EnterStateCtor = () => null;

        rig.Machine.Tick(0.25f);

        var plain = rig.Machine.CurrentState!;
        Assert.Equal(typeof(FiniteStateMachine<Trace>.State), plain.GetType());
        Assert.Same(rig.Trace, plain.Content);
        Assert.False(rig.Machine.Input(new Go()));
        Assert.False(rig.Machine.IsInput(new Go()));
        Assert.False(rig.Machine.Tick(0.25f));
        Assert.False(rig.Machine.LateTick(0.25f));
        Assert.Same(plain, rig.Machine.CurrentState);
        Assert.Empty(rig.Log.Lines);
    }

    // A's handler first moves the machine itself (an Other event takes A to B), then answers C.
    [Theory]
    [InlineData("Input")]
    [InlineData("IsInput")]
    [InlineData("Tick")]
    [InlineData("LateTick")]
    public void A_state_that_changes_its_own_machine_while_answering_makes_the_outer_step_report_no_change(string step)
    {
        var rig = new MachineRig();
        var a = rig.Start("A");
        var b = rig.State("B");
        var c = rig.State("C");
        FiniteStateMachine<Trace>.State? ChangeThenAnswer()
        {
            Assert.True(rig.Machine.Input(new Other()));
            return c;
        }
        a.OnEvent = e => e is Other ? b : ChangeThenAnswer();
        a.OnTick = a.OnLateTick = _ => ChangeThenAnswer();

        Assert.False(Run(rig.Machine, step, 0.25f));

        Assert.Equal("A.exit(Other,B) | B.reset | B.enter(Other,A)", rig.Trace.ToString());
        Assert.Same(b, rig.Machine.CurrentState);
    }

    [Fact]
    public void A_state_made_without_content_logs_an_error_and_stays_usable()
    {
        var rig = new MachineRig();

        var state = new RecordingState("N", null!);

        Assert.Equal(1, rig.Errors("State with content is null"));
        Assert.Null(state.Content);
        Assert.Same(state, state.DoEvent(new Go()));
        Assert.Same(state, state.Tick(0.25f));
        state.SetContent(rig.Trace);
        state.Reset();
        Assert.Same(rig.Trace, state.Content);
        Assert.Equal("N.reset", rig.Trace.ToString());
    }

    private static bool Run(FiniteStateMachine<Trace> machine, string step, float dt) => step switch
    {
        "Input" => machine.Input(new Go()),
        "IsInput" => machine.IsInput(new Go()),
        "Tick" => machine.Tick(dt),
        "LateTick" => machine.LateTick(dt),
        _ => throw new ArgumentException(step),
    };
}
