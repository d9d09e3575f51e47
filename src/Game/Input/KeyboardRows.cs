using Tessary;
using Tessary.Input;
using Tessary.UI;

/// <summary>
/// Keyboard movement over a screen's widgets laid out in rows: Up/W and Down/S go to the row above or below
/// (keeping the column where the row has one), Left/A and Right/D to the neighbour in the row. A key goes first to
/// the highlighted widget (a slider keeps Left and Right, a toggle Enter and Space); only keys it leaves move the
/// highlight. Widgets that cannot be used now are passed over.
/// </summary>
public sealed class KeyboardRows(Widget[][] rows)
{
    /// <summary>Offers one key to the highlighted widget, then to movement; true when either used it.</summary>
    public bool Handle(Engine engine, Key key)
    {
        var dispatcher = engine.Pointers;
        var (row, column) = Find(dispatcher.KeyboardHighlighted);
        if (row >= 0 && rows[row][column].OnKey(key)) return true;
        switch (key)
        {
            case Key.Up or Key.W: return MoveRow(dispatcher, row < 0 ? rows.Length : row, -1, Math.Max(column, 0));
            case Key.Down or Key.S: return MoveRow(dispatcher, row, 1, Math.Max(column, 0));
            case Key.Left or Key.A: return row >= 0 ? MoveColumn(dispatcher, row, column, -1) : MoveRow(dispatcher, -1, 1, 0);
            case Key.Right or Key.D: return row >= 0 ? MoveColumn(dispatcher, row, column, 1) : MoveRow(dispatcher, -1, 1, 0);
            default: return false;
        }
    }

    private (int Row, int Column) Find(Widget? widget)
    {
        if (widget is null) return (-1, -1);
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                if (ReferenceEquals(rows[r][c], widget) && widget.CanPress) return (r, c);
        return (-1, -1);
    }

    private bool MoveRow(PointerDispatcher dispatcher, int from, int direction, int column)
    {
        for (int r = from + direction; r >= 0 && r < rows.Length; r += direction)
        {
            var row = rows[r];
            for (int k = 0; k < row.Length; k++)
            {
                // The same column first, then the nearest ones to it.
                int c = Math.Clamp(column, 0, row.Length - 1) + (k % 2 == 0 ? k / 2 : -(k + 1) / 2);
                if (c < 0 || c >= row.Length || !row[c].CanPress) continue;
                dispatcher.Highlight(row[c]);
                return true;
            }
        }
        return true;
    }

    private bool MoveColumn(PointerDispatcher dispatcher, int row, int from, int direction)
    {
        var widgets = rows[row];
        for (int c = from + direction; c >= 0 && c < widgets.Length; c += direction)
        {
            if (!widgets[c].CanPress) continue;
            dispatcher.Highlight(widgets[c]);
            return true;
        }
        return true;
    }
}
