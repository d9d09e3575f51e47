using Tessary;
using Tessary.Desktop;
using Tessary.Input;

namespace TessaryTests.Desktop;

public sealed class MouseButtonEventTests
{
    [Fact]
    public void A_click_inside_one_update_becomes_a_press_and_a_release_on_two_frames()
    {
        var input = new TouchInput();
        var adapter = new InputAdapter(input) { UsesButtonEvents = true };
        var box = Letterbox.For(540, 960);
        adapter.MouseButton(down: true, 270, 480, focused: true, box);
        adapter.MouseButton(down: false, 270, 480, focused: true, box);
        adapter.PollMouse(270, 480, pressed: false, focused: true, box); // the poll no longer sees the button down

        input.BeginFrame();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.Equal(box.WindowToDesign(new Vec2(270, 480)), input.GetTouch(0).Position);
        input.BeginFrame();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void With_button_events_the_poll_only_moves_a_held_touch()
    {
        var input = new TouchInput();
        var adapter = new InputAdapter(input) { UsesButtonEvents = true };
        var box = Letterbox.For(540, 960);
        adapter.PollMouse(100, 100, pressed: true, focused: true, box); // a held button seen only by polling: no touch
        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
        adapter.MouseButton(down: true, 100, 100, focused: true, box);
        adapter.PollMouse(150, 100, pressed: true, focused: true, box);
        input.BeginFrame();
        input.BeginFrame();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
    }
}
