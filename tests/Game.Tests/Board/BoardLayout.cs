namespace GameTests.Board;

/// <summary>Board layouts written as rows like "L0 L1 - -" (row 0 at the top, Ln the board's nth level).</summary>
public static class BoardLayout
{
    /// <summary>Puts the tiles of <paramref name="rows"/> on an empty board.</summary>
    public static void Lay(TileBoard board, params string[] rows)
    {
        for (int y = 0; y < rows.Length; y++)
        {
            var cells = rows[y].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int x = 0; x < cells.Length; x++)
                if (cells[x] != "-") board.AddTileAt(board.Grid!.GetCell(x, y)!, board.tileStates[int.Parse(cells[x][1..])]);
        }
    }
}
