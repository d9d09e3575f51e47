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
    /// An empty cell: one draw picks a starting cell, then the scan walks forward (wrapping) to the first empty
    /// one. None after a full circle on a full board.
    /// </summary>
    public TileCell? GetRandomEmptyCell()
    {
        if (Size == 0) return null;
        int start = Engine.Random.Range(0, Size);
        int i = start;
        while (cells[i].Occupied)
        {
            i = i + 1 == Size ? 0 : i + 1;
            if (i == start) return null;
        }
        return cells[i];
    }
}
