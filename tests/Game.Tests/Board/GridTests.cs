using Tessary;

namespace GameTests.Board;

[Collection("GameStatics")]
public sealed class GridTests
{
    [Fact]
    public void The_grid_numbers_its_cells_row_by_row_from_the_top()
    {
        using var w = new BoardWorld();
        Assert.Equal((4, 4, 16), (w.Grid.Height, w.Grid.Width, w.Grid.Size));
        Assert.Equal(new Vec2i(1, 1), w.Grid.cells[5].coordinates);
        Assert.Equal(new Vec2i(3, 3), w.Grid.cells[15].coordinates);
        Assert.Same(w.Grid.cells[6], w.Grid.GetCell(2, 1));
        // Row 0 is drawn at the top of the screen.
        Assert.True(w.Grid.GetCell(0, 0)!.Transform.Position.y > w.Grid.GetCell(0, 3)!.Transform.Position.y);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(4, 0)]
    [InlineData(0, 4)]
    public void Cells_off_the_board_are_none(int x, int y)
    {
        using var w = new BoardWorld();
        Assert.Null(w.Grid.GetCell(x, y));
    }

    [Theory]
    [InlineData(0, 1, 1, 1)]
    [InlineData(0, -1, 1, 3)]
    [InlineData(-1, 0, 0, 2)]
    [InlineData(1, 0, 2, 2)]
    public void A_step_from_a_cell_reaches_its_neighbour(int dx, int dy, int x, int y)
    {
        using var w = new BoardWorld();
        Assert.Equal(new Vec2i(x, y), w.Grid.GetAdjacentCell(w.Grid.GetCell(1, 2)!, new Vec2i(dx, dy))!.coordinates);
        Assert.Null(w.Grid.GetAdjacentCell(w.Grid.GetCell(2, 0)!, Vec2i.Up));
        Assert.Null(w.Grid.GetAdjacentCell(w.Grid.GetCell(0, 2)!, Vec2i.Left));
    }

    [Fact]
    public void Every_empty_cell_is_equally_likely_to_take_the_new_tile()
    {
        using var w = new BoardWorld();
        // The top row and the last cell are empty: a scan forward from a random start would hand cell 0 the draws
        // of the eleven full cells before it (12 in 16), and cells 1 to 3 one each.
        w.Set("- - - -", "L0 L0 L0 L0", "L0 L0 L0 L0", "L0 L0 L0 -");
        int[] empty = [0, 1, 2, 3, 15];
        var counts = new Dictionary<TileCell, int>();
        const int runs = 5000;
        for (int i = 0; i < runs; i++)
        {
            var cell = w.Grid.GetRandomEmptyCell()!;
            counts[cell] = counts.GetValueOrDefault(cell) + 1;
        }
        Assert.Equal(empty.Select(i => w.Grid.cells[i]).ToHashSet(), counts.Keys.ToHashSet());
        double expected = runs / (double)empty.Length;
        double chiSquare = counts.Values.Sum(n => (n - expected) * (n - expected) / expected);
        Assert.True(chiSquare < 18.47, $"chi-square {chiSquare:F1} over 4 degrees of freedom (0.1 % level 18.47)");
    }

    [Fact]
    public void The_empty_cell_comes_from_one_draw_of_the_seeded_generator()
    {
        using var w = new BoardWorld();
        w.Set("- L0 - L0", "L0 - L0 L0", "L0 L0 L0 L0", "L0 L0 L0 -");
        int[] empty = [0, 2, 5, 15];
        w.Engine.Random.Reseed(77);
        var same = new GameRandom(77);
        for (int i = 0; i < 50; i++)
            Assert.Same(w.Grid.cells[empty[same.Range(0, empty.Length)]], w.Grid.GetRandomEmptyCell());
    }

    [Fact]
    public void A_lone_empty_cell_always_takes_the_tile_and_a_full_board_gives_none()
    {
        using var w = new BoardWorld();
        w.Set("L1 L0 L0 L0", "L0 L0 L0 L0", "L0 L0 L0 L0", "L0 L0 L0 -");
        for (int i = 0; i < 20; i++) Assert.Same(w.Grid.cells[15], w.Grid.GetRandomEmptyCell());
        w.Board.AddTileAt(w.Grid.cells[15], w.Levels[1]);
        Assert.Null(w.Grid.GetRandomEmptyCell());
    }
}
