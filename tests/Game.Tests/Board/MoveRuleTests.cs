using Tessary;
using Tessary.Scene;

namespace GameTests.Board;

[Collection("GameStatics")]
public sealed class MoveRuleTests
{
    // Each case is one line of the board moved towards its start: "towards the left" for a row.
    public static readonly (string Before, string After)[] Lines =
    [
        ("L0 L0 L0 L0", "L1 L1 - -"),
        ("L0 L0 L1 -", "L1 L1 - -"),      // the L1 made by the merge is locked: the sliding L1 stops beside it
        ("L1 L0 L0 -", "L1 L1 - -"),      // the two L1 stay apart until a later move
        ("L0 - - L0", "L1 - - -"),        // travels over empty cells and merges
        ("L0 L1 L0 L1", "L0 L1 L0 L1"),   // nothing moves
        ("- - - L0", "L0 - - -"),
        ("L0 L0 L0 -", "L1 L0 - -"),
        ("L1 L1 L0 L0", "L2 L1 - -"),
        ("- L2 L2 L2", "L3 L2 - -"),
        ("L17 L17 - -", "L17 - - -"),     // two of the highest level give the highest level
        ("L0 L0 - L1", "L1 L1 - -"),
    ];

    public static IEnumerable<object[]> Cases() =>
        from line in Lines
        from dir in new[] { "left", "right", "up", "down" }
        select new object[] { line.Before, line.After, dir };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_move_slides_and_merges_each_line_towards_the_edge(string before, string after, string dir)
    {
        using var w = new BoardWorld();
        var direction = dir switch { "left" => Vec2i.Left, "right" => Vec2i.Right, "up" => Vec2i.Up, _ => Vec2i.Down };
        w.Set(Layout(before, dir));
        int notes = w.Notes.notesPlayed;
        bool changes = before != after;

        w.Swipe(direction);

        Assert.Equal(Layout(after, dir), w.Rows());
        Assert.Equal(changes, w.Board.IsWaiting);
        Assert.Equal(changes ? notes + 1 : notes, w.Notes.notesPlayed);
        int count = w.TileCount;
        w.Settle();
        Assert.Equal(changes ? count + 1 : count, w.TileCount);
        Assert.False(w.Board.IsWaiting);
        AssertInvariant(w);
    }

    /// <summary>Places a line written from its leading edge into row 0 or column 0 for the direction.</summary>
    private static string[] Layout(string line, string dir)
    {
        var cells = line.Split(' ');
        var grid = Enumerable.Range(0, 4).Select(_ => Enumerable.Repeat("-", 4).ToArray()).ToArray();
        for (int i = 0; i < 4; i++)
        {
            switch (dir)
            {
                case "left": grid[0][i] = cells[i]; break;
                case "right": grid[0][3 - i] = cells[i]; break;
                case "up": grid[i][0] = cells[i]; break;
                default: grid[3 - i][0] = cells[i]; break;
            }
        }
        return grid.Select(r => string.Join(" ", r)).ToArray();
    }

    internal static void AssertInvariant(BoardWorld w)
    {
        var onCells = w.Grid.cells.Where(c => c.Occupied).Select(c => c.tile!).ToHashSet();
        Assert.Equal(onCells.Count, w.Board.Tiles.Count);
        Assert.All(w.Board.Tiles, t => Assert.Contains(t, onCells));
        Assert.All(w.Board.Tiles, t => Assert.Same(t, t.cell!.tile));
        Assert.True(w.Board.Tiles.Count <= w.Grid.Size);
    }

    [Theory]
    [InlineData(GameMode.Classics, 4 + 4 + 262144)]
    [InlineData(GameMode.Official, 0)]
    [InlineData(GameMode.Troops, 0)]
    public void Merges_score_only_in_the_number_mode(GameMode mode, int score)
    {
        using var w = new BoardWorld(mode);
        // Two L0 pairs and a pair of the highest level (L17 = 262144) merge in one move to the left.
        w.Set("L0 L0 - -", "L0 L0 - -", "L17 L17 - -");
        w.Swipe(Vec2i.Left);
        Assert.Equal(score, w.Manager.score);
        Assert.Equal(["L1 - - -", "L1 - - -", "L17 - - -", "- - - -"], w.Rows());
    }

    [Fact]
    public void A_merged_tile_shows_its_new_level_at_once_and_stays_locked_until_the_move_settles()
    {
        using var w = new BoardWorld(GameMode.Official);
        w.Set("L0 L0 - -");
        w.Swipe(Vec2i.Left);
        var merged = w.Grid.GetCell(0, 0)!.tile!;
        Assert.Same(w.Levels[1], merged.state);
        Assert.True(merged.locked);
        w.Settle();
        Assert.False(merged.locked);
    }

    [Fact]
    public void A_tile_merged_away_slides_in_and_leaves_the_grid_when_its_slide_ends()
    {
        using var w = new BoardWorld();
        w.Set("L0 - - L0");
        var mover = w.Grid.GetCell(3, 0)!.tile!;
        w.Swipe(Vec2i.Left);
        Assert.Null(mover.cell);
        Assert.DoesNotContain(mover, w.Board.Tiles);
        Assert.True(w.SlidingAway(mover));
        w.Frames(5);
        Assert.True(w.SlidingAway(mover));
        w.Frames(1); // 0.1 s after the move
        Assert.False(w.SlidingAway(mover));
    }

    [Fact]
    public void A_tile_taken_off_the_board_comes_back_from_the_pool_as_a_fresh_tile()
    {
        using var w = new BoardWorld();
        w.Set("L1 - - L1");
        var pool = w.Board.tilePool!;
        int made = pool.InUseCount + pool.IdleCount;
        var receiver = w.Grid.GetCell(0, 0)!.tile!;
        var mover = w.Grid.GetCell(3, 0)!.tile!;
        // The merged-away tile goes back to the pool as its slide ends, and the settle's spawn takes it.
        w.Swipe(Vec2i.Left);
        w.Settle();

        Assert.Equal(made, pool.InUseCount + pool.IdleCount); // no copy made
        Assert.Equal(0, pool.IdleCount);
        Assert.Equal(2, w.Board.Tiles.Count);
        Assert.Contains(mover, w.Board.Tiles);
        foreach (var t in w.Board.Tiles.Where(t => t != receiver))
        {
            Assert.Same(w.Levels[0], t.state);
            Assert.False(t.locked);
            Assert.False(t.IsAwaitingMerge);
            Assert.Equal(w.Levels[0].NameIn(GameMode.Classics), t.Owner.GetComponentInChildren<Tessary.UI.RichTextLabel>()!.Text);
            Assert.InRange(t.Transform.LocalScale.x, 0.55f, 0.99f); // growing in, as a spawned tile does
        }
        Assert.Same(w.Levels[2], receiver.state);
    }
}
