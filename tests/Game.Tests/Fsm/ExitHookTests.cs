using Model;

namespace GameTests.Fsm;

[Collection("GameStatics")]
public sealed class ExitHookTests
{
    private const string Refused = "在退出状态尝试进入其他状态！已阻止";

    [Fact]
    public void With_the_guard_on_input_from_an_exit_hook_is_refused_with_an_error_and_allowed_again_afterwards()
    {
        var rig = new MachineRig();
        rig.Machine.SetIsCheckInExiting(true);
        var a = rig.Start("A");
        var b = rig.State("B");
        var c = rig.State("C");
        a.OnEvent = _ => b;
        b.OnEvent = e => { rig.Trace.Add("B asked"); return c; };
        bool? nested = null;
        a.WhileExiting = () => nested = rig.Machine.Input(new Other());

        Assert.True(rig.Machine.Input(new Go()));

        Assert.False(nested);
        Assert.Equal(1, rig.Errors(Refused));
        Assert.Equal("A.exit(Go,B) | B.reset | B.enter(Go,A)", rig.Trace.ToString());
        Assert.Same(b, rig.Machine.CurrentState);

        // Once the exit hook is over, input goes through again.
        Assert.True(rig.Machine.IsCanInput());
        Assert.True(rig.Machine.Input(new Other()));
        Assert.Same(c, rig.Machine.CurrentState);
        Assert.Equal(1, rig.Errors(Refused));
    }

    [Fact]
    public void The_guard_flag_is_raised_only_while_an_exit_hook_runs()
    {
        var rig = new MachineRig();
        rig.Machine.SetIsCheckInExiting(true);
        var a = rig.Start("A");
        var b = rig.State("B");
        a.OnEvent = _ => b;
        var canInput = new List<bool>();
        a.WhileExiting = () => canInput.Add(rig.Machine.IsCanInput());
        b.WhileEntering = () => canInput.Add(rig.Machine.IsCanInput());

        Assert.True(rig.Machine.IsCanInput());
        rig.Machine.Input(new Go());

        Assert.Equal([false, true], canInput);
    }

    [Fact]
    public void With_the_guard_off_input_from_an_exit_hook_is_carried_out_as_a_nested_change()
    {
        var rig = new MachineRig();
        var a = rig.Start("A");
        var b = rig.State("B");
        var c = rig.State("C");
        a.OnEvent = _ => b;
        b.OnEvent = _ => c;
        bool? nested = null;
        a.WhileExiting = () => nested = rig.Machine.Input(new Other());

        Assert.True(rig.Machine.Input(new Go()));

        // B is current during A's exit, so the nested input leaves B for C; the outer change then enters
        // whatever is current once A's exit hook returns.
        Assert.True(nested);
        Assert.Equal("A.exit(Go,B) | B.exit(Other,C) | C.reset | C.enter(Other,B) | C.reset | C.enter(Go,A)",
            rig.Trace.ToString());
        Assert.Same(c, rig.Machine.CurrentState);
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void An_exception_from_an_exit_hook_is_logged_and_the_change_goes_on()
    {
        var rig = new MachineRig();
        rig.Machine.SetIsCheckInExiting(true);
        var a = rig.Start("A");
        var b = rig.State("B");
        a.OnEvent = _ => b;
        var failure = new InvalidOperationException("exit failed");
        a.WhileExiting = () => throw failure;

        Assert.True(rig.Machine.Input(new Go()));

        Assert.Equal(1, rig.Errors(failure.ToString()));
        Assert.Contains("exit failed", failure.ToString());
        Assert.Equal("A.exit(Go,B) | B.reset | B.enter(Go,A)", rig.Trace.ToString());
        Assert.Same(b, rig.Machine.CurrentState);
        Assert.True(rig.Machine.IsCanInput());
    }

    [Fact]
    public void An_exception_from_an_enter_hook_reaches_the_caller_with_the_new_state_already_current()
    {
        var rig = new MachineRig();
        rig.Machine.SetIsCheckInExiting(true);
        var a = rig.Start("A");
        var b = rig.State("B");
        a.OnEvent = _ => b;
        b.WhileEntering = () => throw new InvalidOperationException("enter failed");

        var thrown = Assert.Throws<InvalidOperationException>(() => rig.Machine.Input(new Go()));

        Assert.Equal("enter failed", thrown.Message);
        Assert.Same(b, rig.Machine.CurrentState);
        Assert.True(rig.Machine.IsCanInput());
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void Tick_is_not_held_back_by_the_guard()
    {
        var rig = new MachineRig();
        rig.Machine.SetIsCheckInExiting(true);
        var a = rig.Start("A");
        var b = rig.State("B");
        var c = rig.State("C");
        a.OnEvent = _ => b;
        b.OnTick = _ => c;
        bool? nested = null;
        a.WhileExiting = () => nested = rig.Machine.Tick(0.25f);

        rig.Machine.Input(new Go());

        Assert.True(nested);
        Assert.Equal(0, rig.Errors(Refused));
        Assert.Same(c, rig.Machine.CurrentState);
    }
}
