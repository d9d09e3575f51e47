using Tessary.Input;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// The controls of one screen or dialog in keyboard order. While it is the topmost group that takes keys (see
/// <see cref="KeyboardFocus"/>), a control that holds the keys (an open list) takes every key; otherwise a key goes
/// first to the focused control (a slider keeps Left and Right), then:
/// <list type="bullet">
/// <item>arrows and WASD move the focus: along one ring (<see cref="SetOrder"/>), where Up and Left step back and
/// Down and Right step on, wrapping round, and with nothing focused Down and Left land on the first control, Up and
/// Right on the last; or over rows (<see cref="SetRows"/>), where Up and Down go to the row above or below keeping
/// the column, Left and Right along the row, stopping at the ends;</item>
/// <item>Tab steps on through every control in order, wrapping round;</item>
/// <item>Enter and Space with nothing focused focus and activate the group's <see cref="Default"/>, or the first
/// control that can take the focus;</item>
/// <item>Escape runs <see cref="Cancel"/> (closing a dialog, resuming); without one it is left to the screen.</item>
/// </list>
/// Controls that cannot take the focus now are passed over. A group takes keys while its object is active, no
/// group alpha at or above it takes the pointer away, and it is at least <see cref="MinimumAlpha"/> opaque.
/// </summary>
public sealed class FocusGroup : Behaviour
{
    private IFocusable[][] _rows = [];
    private bool _ring;

    /// <summary>What Enter and Space take with nothing focused (the safe choice of a question); none: the first control.</summary>
    public IFocusable? Default { get; set; }

    /// <summary>Escape while the group takes keys; none leaves Escape to the screen beneath.</summary>
    public Action? Cancel { get; set; }

    /// <summary>The group takes no key until its panel shows at least this opaque (keys pressed as it fades in
    /// were meant for what was there before).</summary>
    public float MinimumAlpha { get; set; }

    /// <summary>True when the group can take keys now.</summary>
    public bool TakesKeys =>
        IsActiveAndEnabled && GroupAlpha.IsInteractable(Owner) &&
        (MinimumAlpha <= 0 || GroupAlpha.EffectiveAlpha(Owner) >= MinimumAlpha);

    /// <summary>The controls as one ring, in keyboard order.</summary>
    public void SetOrder(params IFocusable[] controls)
    {
        _rows = [controls];
        _ring = true;
    }

    /// <summary>The controls in rows, top row first, each row left to right.</summary>
    public void SetRows(params IFocusable[][] rows)
    {
        _rows = rows;
        _ring = false;
    }

    /// <summary>Takes one key; true when the group or its focused control used it.</summary>
    public bool Handle(Key key)
    {
        foreach (var controls in _rows)
            foreach (var control in controls)
                if (control.HoldsKeys)
                {
                    control.OnKey(key);
                    return true;
                }
        bool focused = Find(out int row, out int column);
        if (focused && key is not (Key.Escape or Key.Tab) && _rows[row][column].OnKey(key)) return true;
        switch (key)
        {
            case Key.Escape:
                if (Cancel is null) return false;
                Cancel();
                return true;
            case Key.Enter or Key.Space:
                if (!focused) ActivateFirst();
                return true;
            case Key.Tab:
                return Tab(focused ? Flat(row, column) : -1);
            case Key.Up or Key.W:
                return _ring ? Ring(focused ? column : -1, -1, fromLast: true) : MoveRow(focused ? row : _rows.Length, -1, Math.Max(column, 0));
            case Key.Down or Key.S:
                return _ring ? Ring(focused ? column : -1, 1, fromLast: false) : MoveRow(focused ? row : -1, 1, Math.Max(column, 0));
            case Key.Left or Key.A:
                return _ring ? Ring(focused ? column : -1, -1, fromLast: false) : focused ? MoveColumn(row, column, -1) : MoveRow(-1, 1, 0);
            case Key.Right or Key.D:
                return _ring ? Ring(focused ? column : -1, 1, fromLast: true) : focused ? MoveColumn(row, column, 1) : MoveRow(-1, 1, 0);
            default:
                return false;
        }
    }

    private bool Find(out int row, out int column)
    {
        for (row = 0; row < _rows.Length; row++)
            for (column = 0; column < _rows[row].Length; column++)
                if (_rows[row][column] is { IsFocused: true, CanFocus: true }) return true;
        row = column = -1;
        return false;
    }

    private void ActivateFirst()
    {
        if (Default is { CanFocus: true } chosen)
        {
            chosen.Focus();
            chosen.Activate();
            return;
        }
        foreach (var row in _rows)
            foreach (var control in row)
                if (control.CanFocus)
                {
                    control.Focus();
                    control.Activate();
                    return;
                }
    }

    // One step along the ring from a position; with none, the search starts from the first or the last control.
    private bool Ring(int at, int direction, bool fromLast)
    {
        var ring = _rows[0];
        if (at < 0)
        {
            at = fromLast ? ring.Length : -1;
            direction = fromLast ? -1 : 1;
        }
        for (int n = 0, i = at; n < ring.Length; n++)
        {
            i = ((i + direction) % ring.Length + ring.Length) % ring.Length;
            if (!ring[i].CanFocus) continue;
            ring[i].Focus();
            return true;
        }
        return true;
    }

    private int Count
    {
        get
        {
            int n = 0;
            foreach (var row in _rows) n += row.Length;
            return n;
        }
    }

    private int Flat(int row, int column)
    {
        int n = column;
        for (int r = 0; r < row; r++) n += _rows[r].Length;
        return n;
    }

    private IFocusable At(int flat)
    {
        foreach (var row in _rows)
        {
            if (flat < row.Length) return row[flat];
            flat -= row.Length;
        }
        throw new ArgumentOutOfRangeException(nameof(flat));
    }

    private bool Tab(int at)
    {
        int count = Count;
        for (int n = 0, i = at; n < count; n++)
        {
            i = (i + 1) % count;
            var next = At(i);
            if (!next.CanFocus) continue;
            next.Focus();
            return true;
        }
        return true;
    }

    private bool MoveRow(int from, int direction, int column)
    {
        for (int r = from + direction; r >= 0 && r < _rows.Length; r += direction)
        {
            var row = _rows[r];
            for (int k = 0; k < row.Length; k++)
            {
                // The same column first, then the nearest ones to it.
                int c = Math.Clamp(column, 0, row.Length - 1) + (k % 2 == 0 ? k / 2 : -(k + 1) / 2);
                if (c < 0 || c >= row.Length || !row[c].CanFocus) continue;
                row[c].Focus();
                return true;
            }
        }
        return true;
    }

    private bool MoveColumn(int row, int from, int direction)
    {
        var controls = _rows[row];
        for (int c = from + direction; c >= 0 && c < controls.Length; c += direction)
        {
            if (!controls[c].CanFocus) continue;
            controls[c].Focus();
            return true;
        }
        return true;
    }

    protected override void OnCloned(CloneMap map)
    {
        // A copied screen keeps the template's controls unless it says otherwise: the copy starts with none.
        _rows = [];
        Cancel = null;
        Default = null;
    }
}
