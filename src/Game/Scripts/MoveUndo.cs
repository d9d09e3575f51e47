using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// 撤销 in the number mode, when switched on in the settings: one step back, to the board, the score and the random
/// sequence as they stood before the last move (so the tile that move spawned is gone, and the same move again
/// spawns the same tile). One step only: an undone move cannot be undone again until another move is made. The
/// name modes keep none, since an unlock cannot be taken back. A game that used it sets no best score.
/// </summary>
public sealed class MoveUndo : Behaviour
{
    public GameManager manager = null!;
    /// <summary>The button that undoes (shown in the number mode while the switch is on).</summary>
    public Button? button;
    /// <summary>What the button stands in place of while it shows.</summary>
    public SceneObject? shownWithout;

    private UndoStep? last;

    /// <summary>True once this game took a move back.</summary>
    public bool UsedThisGame { get; private set; }

    /// <summary>True when the game keeps a step to go back to: the number mode, with the switch on.</summary>
    public bool IsOn => DataManager.gameMode == GameMode.Classics && GameOptions.UndoEnabled(Engine.Prefs);

    /// <summary>True when a press would take a move back now (a step is kept, the board is settled and in play).</summary>
    public bool CanUndo => last is not null && IsOn && manager.board.Enabled && !manager.board.IsWaiting && Engine.TimeScale > 0;

    /// <summary>The position before a move, when the game keeps steps; the board calls it as a move begins.</summary>
    internal UndoStep? Capture() =>
        IsOn && manager.board.CellNumbers() is { } cells
            ? new UndoStep(cells, manager.score, Engine.Random.Seed, Engine.Random.Draws)
            : null;

    /// <summary>The move that began at <paramref name="before"/> changed the board: it is the one to take back.</summary>
    internal void Remember(UndoStep? before) => last = before;

    /// <summary>A new game (or a resumed one) keeps no step from before it.</summary>
    public void OnNewGame(bool usedAlready)
    {
        last = null;
        UsedThisGame = usedAlready;
        ShowButton();
    }

    /// <summary>Takes the last move back; does nothing when <see cref="CanUndo"/> is false.</summary>
    public void Undo()
    {
        if (!CanUndo) return;
        var step = last!;
        last = null;
        UsedThisGame = true;
        manager.board.RestoreTiles(step.Cells);
        manager.TakeScoreBack(step.Score);
        Engine.Random.Restore(step.Seed, step.Draws);
        manager.keeper?.CaptureNow();
    }

    /// <summary>Shows the button as the switch and the mode stand (the settings may have changed it).</summary>
    public void ShowButton()
    {
        bool show = IsOn;
        if (button is not null && button.Owner.ActiveSelf != show) button.Owner.SetActive(show);
        if (shownWithout is not null && shownWithout.ActiveSelf == show) shownWithout.SetActive(!show);
    }

    protected override void OnFrame()
    {
        if (button is null) return;
        bool can = CanUndo;
        if (button.Interactable != can) button.Interactable = can;
    }
}

/// <summary>The position a move started from: each cell's number, the score and the random sequence's place.</summary>
internal sealed record UndoStep(int[] Cells, int Score, int Seed, long Draws);
