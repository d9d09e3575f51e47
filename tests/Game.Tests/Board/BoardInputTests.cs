using Tessary;
using Tessary.Input;

namespace GameTests.Board;

[Collection("GameStatics")]
public sealed class BoardInputTests
{
    // A lone tile on cell (1, 1) shows the direction a touch was read as.
    [Theory]
    [InlineData(50, 50, "1,1")]     // not longer than the threshold on either axis
    [InlineData(51, 10, "3,1")]     // right
    [InlineData(60, 60, "1,0")]     // a tie is vertical: up
    [InlineData(-80, 30, "0,1")]    // left
    [InlineData(0, -120, "1,3")]    // down
    [InlineData(-51, 0, "0,1")]
    [InlineData(0, 50, "1,1")]
    [InlineData(10, -51, "1,3")]
    public void A_touch_longer_than_the_threshold_picks_one_of_four_directions(float dx, float dy, string cell)
    {
        using var w = new BoardWorld();
        w.Set("- - - -", "- L0 - -");
        var tile = w.Grid.GetCell(1, 1)!.tile!;
        w.Touch(w.Centre, w.Centre + new Vec2(dx, dy));
        Assert.Equal(cell, $"{tile.cell!.coordinates.x},{tile.cell.coordinates.y}");
    }

    [Fact]
    public void Only_the_first_touch_is_read()
    {
        using var w = new BoardWorld();
        w.Set("- - - -", "- L0 - -");
        w.Engine.Input.QueueTouch(0, TouchPhase.Began, w.Centre);
        w.Frames(1);
        w.Touch(w.Centre, w.Centre + new Vec2(300, 0), finger: 1);
        Assert.Equal(new Vec2i(1, 1), w.Grid.cells.Single(c => c.Occupied).coordinates);
    }

    [Fact]
    public void Touches_during_the_settle_step_are_ignored_and_a_new_touch_after_it_works()
    {
        using var w = new BoardWorld();
        w.Set("- - - L0");
        w.Swipe(Vec2i.Left);
        Assert.True(w.Board.IsWaiting);
        // Begins while waiting, ends after: not a swipe.
        w.Engine.Input.QueueTouch(0, TouchPhase.Began, w.Centre);
        w.Frames(1);
        w.Settle();
        w.Engine.Input.QueueTouch(0, TouchPhase.Ended, w.Centre + new Vec2(0, -200));
        w.Frames(1);
        Assert.False(w.Board.IsWaiting);
        var before = w.Rows();
        w.Swipe(Vec2i.Right);
        Assert.NotEqual(before, w.Rows());
    }

    [Fact]
    public void No_swipe_is_taken_while_the_time_scale_is_zero()
    {
        using var w = new BoardWorld();
        w.Set("- - - L0");
        w.Engine.TimeScale = 0;
        w.Swipe(Vec2i.Left);
        Assert.Equal("- - - L0", w.Rows()[0]);
        Assert.Equal(0, w.Notes.notesPlayed);
    }

    [Fact]
    public void A_key_pressed_while_settling_is_kept_and_swiped_after_the_wait()
    {
        using var w = new BoardWorld();
        var keys = w.Manager.Owner.GetComponent<KeyboardSwipe>()!;
        w.Set("- - - L0");
        w.Engine.Input.QueueKey(Key.Left);
        w.Frames(3);
        Assert.Equal("L0 - - -", w.Rows()[0]);
        Assert.True(w.Board.IsWaiting);
        // Two keys while settling: only the latest (down) is kept.
        w.Engine.Input.QueueKey(Key.Right);
        w.Engine.Input.QueueKey(Key.S);
        w.Frames(1);
        Assert.True(keys.HasPending);
        w.Frames(12);
        Assert.False(keys.HasPending);
        var moved = w.Board.Tiles.First();
        Assert.Equal(3, moved.cell!.coordinates.y);
        Assert.Equal(0, moved.cell.coordinates.x);
    }

    [Fact]
    public void A_key_tap_shorter_than_a_frame_is_not_lost()
    {
        using var w = new BoardWorld();
        var keys = w.Manager.Owner.GetComponent<KeyboardSwipe>()!;
        w.Set("L0 - - -");
        // Down and up between two frames: the host queues the press as an event.
        w.Engine.Input.QueueKey(Key.Right);
        w.Frames(3);
        Assert.Equal("- - - L0", w.Rows()[0]);
    }
}
