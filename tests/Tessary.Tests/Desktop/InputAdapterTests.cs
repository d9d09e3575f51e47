using Microsoft.Xna.Framework.Input;
using Tessary.Desktop;
using Tessary.Input;
using Key = Tessary.Input.Key;

namespace TessaryTests.Desktop;

public class InputAdapterTests
{
    private readonly TouchInput _input = new();
    private readonly InputAdapter _adapter;
    private readonly Letterbox _box = Letterbox.For(540, 960); // 0.75 window pixels per design pixel

    public InputAdapterTests() => _adapter = new InputAdapter(_input);

    // One host update: the mouse is read, then the engine's frame takes the queued events.
    private Touch? Frame(float x, float y, bool pressed, bool focused = true)
    {
        _adapter.PollMouse(x, y, pressed, focused, _box);
        _input.BeginFrame();
        return _input.TouchCount > 0 ? _input.GetTouch(0) : null;
    }

    [Fact]
    public void The_mouse_drives_touch_0_in_design_pixels_and_a_release_outside_still_ends_it()
    {
        var began = Frame(270, 480, pressed: true);
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vec2(360, 640)), began);

        Assert.Equal(TouchPhase.Stationary, Frame(270, 480, pressed: true)!.Value.Phase);

        var moved = Frame(300, 450, pressed: true)!.Value;
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        Assert.Equal(400, moved.Position.x, 3);
        Assert.Equal(680, moved.Position.y, 3); // 30 window pixels up is 40 design pixels up

        var ended = Frame(-50, 1200, pressed: false)!.Value;
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.False(_adapter.IsTouching);
        Assert.Null(Frame(-50, 1200, pressed: false));
    }

    [Theory]
    [InlineData(270, 480, false)]   // window without focus
    [InlineData(-1, 480, true)]     // left of the window
    [InlineData(270, 960, true)]    // just below the window
    public void A_press_without_focus_or_outside_the_window_starts_no_touch(float x, float y, bool focused)
    {
        Assert.Null(Frame(x, y, pressed: true, focused));
        // Still held when it comes inside with focus: not a fresh press.
        Assert.Null(Frame(270, 480, pressed: true));
        Assert.Null(Frame(270, 480, pressed: false));
        Assert.Equal(TouchPhase.Began, Frame(270, 480, pressed: true)!.Value.Phase);
    }

    [Fact]
    public void Losing_focus_cancels_a_held_touch()
    {
        Frame(100, 100, pressed: true);

        _adapter.LoseFocus();
        _input.BeginFrame();

        Assert.Equal(TouchPhase.Cancelled, _input.GetTouch(0).Phase);
        Assert.False(_adapter.IsTouching);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_seen_as_two_frames()
    {
        _adapter.PollMouse(270, 480, true, true, _box);
        _adapter.PollMouse(270, 480, false, true, _box);

        _input.BeginFrame();
        Assert.Equal(TouchPhase.Began, _input.GetTouch(0).Phase);
        _input.BeginFrame();
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(0).Phase);
    }

    [Theory]
    [InlineData(Keys.Left, Key.Left)]
    [InlineData(Keys.D, Key.D)]
    [InlineData(Keys.Escape, Key.Escape)]
    [InlineData(Keys.Back, Key.Back)]
    [InlineData(Keys.F11, Key.F11)]
    [InlineData(Keys.Q, Key.None)]
    public void Keys_map_onto_engine_keys(Keys key, Key expected) => Assert.Equal(expected, InputAdapter.Map(key));

    [Fact]
    public void A_held_key_counts_once_and_quick_taps_are_all_kept()
    {
        _adapter.KeyDown(Keys.Left);
        _adapter.KeyDown(Keys.Left); // auto-repeat while held
        _adapter.KeyUp(Keys.Left);
        _adapter.KeyDown(Keys.Left);
        _adapter.KeyUp(Keys.Left);
        _adapter.KeyDown(Keys.Q);    // not a game key
        _adapter.KeyDown(Keys.Up);

        _input.BeginFrame();

        Assert.Equal(new[] { Key.Left, Key.Left, Key.Up }, _input.KeysThisFrame);
    }

    [Fact]
    public void The_wheel_turns_over_where_the_pointer_rests_and_only_inside_the_window()
    {
        _adapter.PollMouse(270, 480, false, true, _box);
        _adapter.PollWheel(600); // the first reading is the starting point, not a turn
        _input.BeginFrame();
        Assert.Empty(_input.WheelThisFrame);

        _adapter.PollWheel(360); // two notches towards the player
        _input.BeginFrame();
        Assert.Equal([new WheelTurn(new Vec2(360, 640), -2)], _input.WheelThisFrame);

        _adapter.PollMouse(-10, 480, false, true, _box);
        _adapter.PollWheel(480);
        _input.BeginFrame();
        Assert.Empty(_input.WheelThisFrame);
    }
}
