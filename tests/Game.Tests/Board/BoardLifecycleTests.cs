using Tessary;
using Tessary.Logging;
using Tessary.Scene;

namespace GameTests.Board;

[Collection("GameStatics")]
public sealed class BoardLifecycleTests
{
    [Fact]
    public void The_new_tile_arrives_exactly_one_tenth_of_a_second_after_a_changing_move()
    {
        using var w = new BoardWorld();
        w.Set("- - - L0");
        w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Began, w.Centre);
        w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Ended, w.Centre - new Vec2(200, 0));
        w.Frames(2); // the move happens in the second frame
        Assert.Equal(1, w.TileCount);
        w.Frames(5);
        Assert.Equal(1, w.TileCount);
        Assert.True(w.Board.IsWaiting);
        w.Frames(1); // six frames of 1/60 s = 0.1 s
        Assert.Equal(2, w.TileCount);
        Assert.False(w.Board.IsWaiting);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_slides_the_settle_step_and_merged_tiles()
    {
        using var w = new BoardWorld();
        w.Set("L0 - - L0");
        var mover = w.Grid.GetCell(3, 0)!.tile!;
        w.Swipe(Vec2i.Left);
        w.Frames(1);
        w.Engine.TimeScale = 0;
        w.Frames(1);
        var held = mover.Transform.Position;
        w.Frames(60);
        Assert.Equal(held, mover.Transform.Position);
        Assert.True(w.SlidingAway(mover));
        Assert.True(w.Board.IsWaiting);
        Assert.Equal(1, w.TileCount);
        w.Engine.TimeScale = 1;
        w.Settle();
        Assert.False(w.SlidingAway(mover));
        Assert.Equal(2, w.TileCount);
    }

    [Fact]
    public void A_slide_starts_at_once_in_bookkeeping_and_the_picture_follows()
    {
        using var w = new BoardWorld();
        w.Set("- - - L0");
        var tile = w.Board.Tiles[0];
        var start = tile.Transform.Position;
        var end = w.Grid.GetCell(0, 0)!.Transform.Position;
        w.Swipe(Vec2i.Left);
        Assert.True(w.Grid.GetCell(3, 0)!.Empty);
        Assert.Same(tile, w.Grid.GetCell(0, 0)!.tile);
        Assert.Equal(start, tile.Transform.Position); // the slide's first frame stands at its start
        w.Frames(1);
        Assert.True(tile.Transform.Position.x < start.x);
        w.Frames(5);
        Assert.Equal(end, tile.Transform.Position);
    }

    [Fact]
    public void A_new_slide_during_a_slide_starts_from_where_the_picture_is()
    {
        using var w = new BoardWorld();
        w.Set("- - - L0");
        var tile = w.Board.Tiles[0];
        tile.MoveTo(w.Grid.GetCell(0, 0)!);
        w.Frames(3);
        var middle = tile.Transform.Position;
        tile.MoveTo(w.Grid.GetCell(0, 3)!);
        Assert.Equal(middle, tile.Transform.Position); // the first frame of a slide stands at its start
        w.Frames(7);
        Assert.Equal(w.Grid.GetCell(0, 3)!.Transform.Position, tile.Transform.Position);
    }

    [Fact]
    public void Spawn_places_the_tile_on_its_cell_in_the_same_frame()
    {
        using var w = new BoardWorld();
        w.Set();
        Assert.Equal(0, w.TileCount);
        w.Board.CreateTile();
        var tile = w.Board.Tiles.Single();
        Assert.Equal(tile.cell!.Transform.Position, tile.Transform.Position);
        Assert.True(tile.cell.Occupied);
        Assert.Same(w.Levels[0], tile.state);
    }

    [Fact]
    public void A_full_board_with_no_equal_neighbours_ends_the_game_in_the_settle_step()
    {
        using var w = new BoardWorld();
        w.Set("L1 L2 L1 L2", "L2 L1 L2 L1", "L1 L2 L1 L2", "- L2 L3 L4");
        w.Swipe(Vec2i.Left);
        Assert.True(w.Board.Enabled);
        w.Settle();
        Assert.Equal(16, w.TileCount);
        Assert.True(w.Board.CheckForGameOver());
        Assert.False(w.Board.Enabled);
    }

    [Theory]
    // The new L0 lands on the last empty cell (3, 3) and makes the only pair.
    [InlineData("L1 L2 L1 L2", "L2 L1 L2 L1", "L1 L2 L1 L2", "- L2 L3 L0")] // beside an L0
    [InlineData("L1 L2 L1 L2", "L2 L1 L2 L1", "L1 L2 L1 L0", "- L2 L3 L4")] // below an L0
    public void A_full_board_with_one_equal_pair_does_not_end_the_game(params string[] rows)
    {
        using var w = new BoardWorld();
        w.Set(rows);
        w.Swipe(Vec2i.Left);
        w.Settle();
        Assert.Equal(16, w.TileCount);
        Assert.False(w.Board.CheckForGameOver());
        Assert.True(w.Board.Enabled);
    }

    [Fact]
    public void CreateTile_on_a_full_board_warns_and_changes_nothing()
    {
        using var w = new BoardWorld();
        w.Set("L1 L2 L1 L2", "L2 L1 L2 L1", "L1 L2 L1 L2", "L2 L1 L2 L1");
        var before = w.Rows();
        w.Board.CreateTile();
        Assert.Equal(before, w.Rows());
        Assert.Equal(16, w.TileCount);
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("full"));
    }

    [Fact]
    public void A_new_game_shows_two_lowest_tiles_on_two_cells()
    {
        using var w = new BoardWorld();
        Assert.Equal(2, w.TileCount);
        Assert.All(w.Board.Tiles, t => Assert.Same(w.Levels[0], t.state));
        Assert.NotSame(w.Board.Tiles[0].cell, w.Board.Tiles[1].cell);
        Assert.True(w.Board.Enabled);
    }

    [Fact]
    public void ClearData_empties_the_board_restores_time_and_stops_input()
    {
        using var w = new BoardWorld();
        w.Set("L0 - - L0");
        w.Swipe(Vec2i.Left);
        w.Engine.TimeScale = 0;
        w.Board.ClearData();
        w.Frames(1);
        Assert.Equal(0, w.TileCount);
        Assert.All(w.Grid.cells, c => Assert.True(c.Empty));
        Assert.Equal(1, w.Engine.TimeScale);
        Assert.False(w.Board.IsWaiting);
        Assert.False(w.Board.Enabled);
        w.Board.CreateTile();
        w.Swipe(Vec2i.Left);
        w.Settle();
        Assert.Equal(1, w.TileCount);
    }

    [Theory]
    [InlineData(GameMode.Official)]
    [InlineData(GameMode.Troops)]
    [InlineData(GameMode.Classics)]
    public void A_tile_shows_the_text_of_its_mode(GameMode mode)
    {
        using var w = new BoardWorld(mode);
        var level = w.Levels[0];
        var text = mode switch { GameMode.Official => level.official, GameMode.Troops => level.troops, _ => "2" };
        var label = w.Board.Tiles[0].Owner.GetComponentInChildren<Tessary.UI.RichTextLabel>()!;
        Assert.Equal(text, label.Text);
        Assert.Equal(w.Levels[0].textColor, label.Color);
    }

    [Fact]
    public void An_idle_frame_of_the_board_allocates_nothing_with_a_save_waiting_or_not()
    {
        using var w = new BoardWorld();
        w.Swipe(Vec2i.Left);
        w.Frames(2000); // well past every first-time cost, and past any tier-up of the frame's code
        w.Engine.Prefs.SetInt("warm", 1);
        w.Engine.Prefs.SaveSoon();
        w.Frames(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(500);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
