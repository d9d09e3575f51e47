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
    public void A_swipe_made_while_settling_is_played_in_the_frame_the_board_settles()
    {
        using var w = new BoardWorld();
        w.Set("- - - L1"); // spawned L0 tiles cannot merge with it
        var tile = w.Board.Tiles[0];
        w.Swipe(Vec2i.Left);
        Assert.True(w.Board.IsWaiting);
        // Begins and ends inside the settle step: kept, not played yet.
        w.Swipe(Vec2i.Down);
        Assert.Equal(1, w.Board.PendingMoves);
        Assert.Equal(new Vec2i(0, 0), tile.cell!.coordinates);
        int frames = 0;
        while (w.Board.PendingMoves > 0)
        {
            w.Frames(1);
            frames++;
            // No frame ends with the board settled and a swipe still waiting.
            Assert.True(w.Board.IsWaiting || w.Board.PendingMoves == 0);
        }
        Assert.Equal(4, frames); // the settle step's six frames, two of which the second swipe took
        Assert.Equal(2, w.TileCount); // the settle step spawned before the kept swipe played
        Assert.True(tile.cell!.coordinates.y > 0); // moved down (the spawned tile may stand below it)
        Assert.True(w.Board.IsWaiting);
    }

    [Fact]
    public void A_touch_that_begins_while_settling_and_ends_after_is_a_swipe()
    {
        using var w = new BoardWorld();
        w.Set("- - - L1"); // spawned L0 tiles cannot merge with it
        var tile = w.Board.Tiles[0];
        w.Swipe(Vec2i.Left);
        w.Engine.Input.QueueTouch(0, TouchPhase.Began, w.Centre);
        w.Frames(1);
        w.Settle();
        Assert.False(w.Board.IsWaiting);
        w.Engine.Input.QueueTouch(0, TouchPhase.Ended, w.Centre + new Vec2(0, -200));
        w.Frames(1);
        Assert.True(tile.cell!.coordinates.y > 0);
    }

    // Quick swipes play the same game as the same swipes made one by one after each settle, up to two kept while
    // the board settles; a third made in the same settle step is dropped. Frames of 4 ms, as a fast mouse gives.
    [Theory]
    [InlineData("LRD", "LRD")]
    [InlineData("LRDU", "LRD")]
    [InlineData("DLU", "DLU")]
    public void Quick_swipes_are_kept_in_order_up_to_two(string quick, string played)
    {
        // One world at a time: the game's statics (the controller, the note player) belong to the newest world.
        string[] fastRows;
        int fastNotes;
        using (var fast = new BoardWorld(seed: 5))
        {
            fast.Set("- - - -", "- L1 - -", "- - L0 -", "L2 - - -");
            foreach (char c in quick)
            {
                fast.Engine.Input.QueueTouch(0, TouchPhase.Began, fast.Centre);
                fast.Engine.Input.QueueTouch(0, TouchPhase.Ended, fast.Centre + Offset(c));
                fast.Engine.Step(0.004f);
                fast.Engine.Step(0.004f);
            }
            Assert.Equal(quick.Length - 1, fast.Board.PendingMoves + (quick.Length > played.Length ? 1 : 0));
            fast.Frames(30);
            fastRows = fast.Rows();
            fastNotes = fast.Notes.notesPlayed;
        }
        using var slow = new BoardWorld(seed: 5);
        slow.Set("- - - -", "- L1 - -", "- - L0 -", "L2 - - -");
        foreach (char c in played)
        {
            slow.Touch(slow.Centre, slow.Centre + Offset(c));
            slow.Settle();
        }
        Assert.Equal(slow.Rows(), fastRows);
        Assert.Equal(played.Length, fastNotes);
    }

    private static Vec2 Offset(char c) => c switch
    {
        'L' => new Vec2(-200, 0),
        'R' => new Vec2(200, 0),
        'U' => new Vec2(0, 200),
        _ => new Vec2(0, -200),
    };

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
    public void Keys_pressed_while_settling_are_all_played_in_order()
    {
        using var w = new BoardWorld();
        w.Set("- - - L0");
        var tile = w.Board.Tiles[0];
        // Left, Right, Left 20 ms apart (about a frame each).
        w.Engine.Input.QueueKey(Key.Left);
        w.Frames(1);
        w.Engine.Input.QueueKey(Key.Right);
        w.Frames(1);
        w.Engine.Input.QueueKey(Key.A);
        w.Frames(3);
        Assert.Equal(new Vec2i(0, 0), tile.cell!.coordinates);
        var seen = new List<int> { 0 };
        for (int i = 0; i < 40; i++)
        {
            w.Frames(1);
            if (tile.cell!.coordinates.x != seen[^1]) seen.Add(tile.cell.coordinates.x);
        }
        Assert.Equal([0, 3, 0], seen);
        Assert.Equal(3, w.Notes.notesPlayed);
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
