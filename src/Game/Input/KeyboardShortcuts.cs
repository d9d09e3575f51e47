using Tessary.Input;
using Tessary.Scene;

/// <summary>Escape pauses a game, resumes from the pause menu and cancels the confirmation dialog.</summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public GameManager manager = null!;
    public PauseMenu pauseMenu = null!;
    public ConfirmDialog confirm = null!;

    protected override void OnFrame()
    {
        var keys = Engine.Input.KeysThisFrame;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Key.Escape) Escape();
        }
    }

    private void Escape()
    {
        if (confirm.IsOpen)
        {
            confirm.No();
            return;
        }
        if (pauseMenu.Owner.ActiveSelf)
        {
            pauseMenu.Resume();
            return;
        }
        if (manager.gameStateType == GameStateType.Game && manager.board.Enabled && Engine.TimeScale > 0)
        {
            manager.PauseButtonObject?.SetActive(false);
            manager.Pasuse();
        }
    }
}
