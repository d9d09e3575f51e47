using System.Collections;
using Tessary.Routines;

/// <summary>
/// The board's settle step after a changing move, as a routine the board keeps and restarts for every move (a move
/// makes no new routine object): the board waits 0.1 s of scaled time, then unlocks its tiles, spawns one and ends
/// the game when no move is left.
/// </summary>
internal sealed class BoardSettle : IEnumerator
{
    public const float Seconds = 0.1f;
    private static readonly WaitSeconds Wait = new(Seconds);
    private readonly TileBoard _board;
    private int _step;

    public BoardSettle(TileBoard board) => _board = board;

    public object? Current { get; private set; }

    /// <summary>Sets up the next settle; the board counts as waiting from its first step.</summary>
    public BoardSettle Begin()
    {
        _step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                _board.BeginSettle();
                Current = Wait;
                return true;
            case 1:
                _step = 2;
                Current = null;
                _board.FinishSettle();
                // A move played from inside the settle restarted this routine, which now waits again.
                return _step == 1;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();
}
