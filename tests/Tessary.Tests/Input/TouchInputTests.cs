using Tessary;
using Tessary.Input;

namespace TessaryTests.Input;

public sealed class TouchInputTests
{
    [Fact]
    public void A_press_and_release_within_one_frame_are_seen_on_two_frames()
    {
        var input = new TouchInput();
        input.QueueTouch(0, TouchPhase.Began, new Vec2(1, 1));
        input.QueueTouch(0, TouchPhase.Moved, new Vec2(2, 2));
        input.QueueTouch(0, TouchPhase.Moved, new Vec2(3, 3));
        input.QueueTouch(0, TouchPhase.Ended, new Vec2(4, 4));
        var seen = new List<Touch>();
        for (int f = 0; f < 4; f++)
        {
            input.BeginFrame();
            if (input.TouchCount > 0) seen.Add(input.GetTouch(0));
        }
        Assert.Equal(new[]
        {
            new Touch(0, TouchPhase.Began, new Vec2(1, 1)),
            new Touch(0, TouchPhase.Moved, new Vec2(3, 3)),   // moves in a row merge into the latest
            new Touch(0, TouchPhase.Ended, new Vec2(4, 4)),
        }, seen);
        Assert.False(input.IsPrimaryPressed);
    }

    [Fact]
    public void A_held_touch_is_stationary_and_keys_arrive_once_in_order()
    {
        var input = new TouchInput();
        input.QueueTouch(0, TouchPhase.Began, Vec2.Zero);
        input.QueueKey(Key.Left);
        input.QueueKey(Key.Up);
        input.BeginFrame();
        Assert.Equal(new[] { Key.Left, Key.Up }, input.KeysThisFrame);
        input.BeginFrame();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.True(input.IsPrimaryPressed);
        Assert.Empty(input.KeysThisFrame);
    }

    [Fact]
    public void Events_piled_up_in_one_frame_come_out_in_order_and_a_move_after_a_release_goes_to_the_next_press()
    {
        var input = new TouchInput();
        input.QueueTouch(0, TouchPhase.Began, new Vec2(10, 0));
        input.QueueTouch(0, TouchPhase.Moved, new Vec2(20, 0));
        input.QueueTouch(0, TouchPhase.Ended, new Vec2(30, 0));
        input.QueueTouch(0, TouchPhase.Began, new Vec2(100, 0));
        input.QueueTouch(0, TouchPhase.Moved, new Vec2(150, 0));

        var seen = new List<string>();
        for (int frame = 0; frame < 8; frame++)
        {
            input.BeginFrame();
            for (int i = 0; i < input.TouchCount; i++)
                if (input.GetTouch(i) is { Phase: not TouchPhase.Stationary } t) seen.Add($"{t.Phase}@{t.Position.x}");
        }

        Assert.Equal(new[] { "Began@10", "Moved@20", "Ended@30", "Began@100", "Moved@150" }, seen);
    }
}
