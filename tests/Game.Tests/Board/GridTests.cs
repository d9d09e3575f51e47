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
    public void The_random_empty_cell_scans_forward_from_one_draw()
    {
        using var w = new BoardWorld();
        w.Set("- L0 L0 L0", "L0 L0 L0 L0", "L0 L0 L0 L0", "L0 L0 L0 -");
        // Cells 0 and 15 are empty: every start but 0 scans on to 15, so 15 wins 15 times in 16.
        int at15 = 0, runs = 3200;
        for (int i = 0; i < runs; i++)
            if (w.Grid.GetRandomEmptyCell() == w.Grid.cells[15]) at15++;
        Assert.InRange(at15, runs * 15 / 16 - 150, runs * 15 / 16 + 150);

        w.Board.AddTileAt(w.Grid.cells[0], w.Levels[1]);
        for (int i = 0; i < 20; i++) Assert.Same(w.Grid.cells[15], w.Grid.GetRandomEmptyCell());
        w.Board.AddTileAt(w.Grid.cells[15], w.Levels[1]);
        Assert.Null(w.Grid.GetRandomEmptyCell());
    }
}
