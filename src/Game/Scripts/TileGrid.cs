using Tessary;
using Tessary.Scene;

/// <summary>
/// The board's geometry: rows of cells collected from the scene when the grid is created, each cell given its
/// column and row. Row 0 is the top row, so a step (dx, dy) from (x, y) reaches (x + dx, y − dy).
/// </summary>
public sealed class TileGrid : Behaviour
{
    public TileRow[] rows { get; private set; } = [];
    public TileCell[] cells { get; private set; } = [];

    public int Size => cells.Length;
    public int Height => rows.Length;
    public int Width => Height == 0 ? 0 : Size / Height;

    protected override void OnCreated()
    {
        rows = Owner.GetComponentsInChildren<TileRow>().ToArray();
        cells = Owner.GetComponentsInChildren<TileCell>().ToArray();
        int width = Width;
        for (int i = 0; i < cells.Length; i++)
            cells[i].coordinates = new Vec2i(i % width, i / width);
    }

    public TileCell? GetCell(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return null;
        return rows[y].cells[x];
    }

    public TileCell? GetCell(Vec2i coordinates) => GetCell(coordinates.x, coordinates.y);

    public TileCell? GetAdjacentCell(TileCell cell, Vec2i direction) =>
        GetCell(cell.coordinates.x + direction.x, cell.coordinates.y - direction.y);

    /// <summary>
    /// An empty cell, every empty cell equally likely: one draw from the seeded generator picks the k-th empty cell
    /// in scan order. None on a full board.
    /// </summary>
    public TileCell? GetRandomEmptyCell()
    {
        int empty = 0;
        foreach (var cell in cells)
            if (cell.Empty) empty++;
        if (empty == 0) return null;
        int k = Engine.Random.Range(0, empty);
        foreach (var cell in cells)
        {
            if (!cell.Empty) continue;
            if (k-- == 0) return cell;
        }
        return null;
    }
}
