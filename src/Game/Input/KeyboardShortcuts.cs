using Tessary.Input;
using Tessary.Scene;

/// <summary>
/// The keyboard outside the board and the menus: Escape pauses a game in play. The menus (the start screen, the
/// pause menu, the confirmation dialog, the rank ladder, the game-over card once it shows) each have a focus group,
/// which takes the arrow keys, WASD, Tab, Enter, Space and Escape while it is on top; only the keys none of them
/// took come here. Z (with or without Ctrl) takes the last move back where 撤销 is on.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public GameManager manager = null!;

    protected override void OnFrame()
    {
        var keys = Engine.Focus.KeysLeft;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Key.Escape && CanPause()) manager.Pause();
            else if (keys[i] == Key.Z && Engine.Focus.Topmost is null) manager.undo?.Undo();
        }
    }

    // A game in play with nothing over it: no dialog, ladder or menu, and the board taking moves.
    private bool CanPause() =>
        manager.gameStateType == GameStateType.Game && manager.board.Enabled && !manager.IsPaused &&
        Engine.Focus.Topmost is null;
}
