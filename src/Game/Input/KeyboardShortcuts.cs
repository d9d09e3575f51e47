using Tessary.Input;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The keyboard outside the board. Escape pauses a game, resumes from the pause menu and cancels the confirmation
/// dialog. On every menu (the start screen, the pause menu, the confirmation dialog, the game-over panel once it
/// shows, the rank ladder) the arrow keys and WASD move the highlight from button to button, and Enter or Space
/// presses the highlighted one, or the menu's default when none is highlighted: its first button, but "no" on the
/// confirmation dialog. Escape also closes the rank ladder.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    private static readonly string[] StartMenu = ["OfficialButton", "TroopsButton", "ClassicsButton", "SoundButton", "GalleryButton", "StartSettingsButton"];
    private static readonly string[] PauseMenuButtons = ["ResumeButton", "ReloadButton", "SettingsButton"];
    // Side by side: Left and Right pick that side's button when none is highlighted yet.
    private static readonly string[] ConfirmMenu = ["ConfirmYesButton", "ConfirmNoButton"];
    private static readonly string[] LadderMenu = [RankLadder.CloseButtonName];
    private static readonly string[] GameOverMenu = ["GameOverRestartButton", "GameOverBackButton"];

    public GameManager manager = null!;
    public PauseMenu pauseMenu = null!;
    public ConfirmDialog confirm = null!;
    public RankLadder? ladder;
    public SettingsUI? settings;

    protected override void OnFrame()
    {
        var keys = Engine.Input.KeysThisFrame;
        for (int i = 0; i < keys.Count; i++)
        {
            // The settings panel, over whichever screen opened it, takes every key while it shows.
            if (settings is { IsOpen: true })
            {
                settings.HandleKey(keys[i]);
                continue;
            }
            switch (keys[i])
            {
                case Key.Escape: Escape(); break;
                case Key.Up or Key.W: Step(-1, fromNothing: -1); break;
                case Key.Down or Key.S: Step(1, fromNothing: 0); break;
                case Key.Left or Key.A: Step(-1, fromNothing: 0); break;
                case Key.Right or Key.D: Step(1, fromNothing: -1); break;
                case Key.Enter or Key.Space: PressHighlighted(); break;
            }
        }
    }

    private void Escape()
    {
        if (ladder is { IsOpen: true })
        {
            ladder.Close();
            return;
        }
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

    /// <summary>The buttons of the menu on top, in keyboard order; none while the board is in play.</summary>
    private string[]? CurrentMenu()
    {
        if (confirm.IsOpen) return ConfirmMenu;
        if (ladder is { IsOpen: true }) return LadderMenu;
        if (pauseMenu.Owner.ActiveSelf) return PauseMenuButtons;
        if (manager.gameStateType == GameStateType.Start) return StartMenu;
        // The panel takes clicks at once, but keys only once it can be seen: keys pressed as the game ends were
        // meant for the board.
        if (manager.GameOverPanel.Interactable && manager.GameOverPanel.Alpha >= 0.5f) return GameOverMenu;
        return null;
    }

    private Button? Find(string name) => Engine.FindActive(name)?.GetComponent<Button>() is { CanPress: true } b ? b : null;

    /// <summary>
    /// Moves the keyboard's highlight one button on. With none yet, it lands on the first button (fromNothing 0) or
    /// the last (-1): Down and Left start at the first, Up and Right at the last.
    /// </summary>
    private void Step(int direction, int fromNothing)
    {
        if (CurrentMenu() is not { } menu) return;
        var dispatcher = Engine.Pointers;
        int at = IndexOf(menu, dispatcher.KeyboardHighlighted);
        if (at < 0)
        {
            // Search from the wanted end inwards, skipping buttons that cannot be pressed.
            at = fromNothing == 0 ? -1 : menu.Length;
            direction = fromNothing == 0 ? 1 : -1;
        }
        int i = at;
        for (int n = 0; n < menu.Length; n++)
        {
            i = ((i + direction) % menu.Length + menu.Length) % menu.Length;
            if (Find(menu[i]) is { } next)
            {
                dispatcher.Highlight(next);
                return;
            }
        }
    }

    private void PressHighlighted()
    {
        if (CurrentMenu() is not { } menu) return;
        // Only a highlight the keyboard made is pressed: a mouse pointer merely resting on a button (the window's
        // middle is over the pause menu's reload button) must not decide what Enter does. With none, the menu's
        // default: its first button, but the safe "no" of the confirmation dialog.
        int at = IndexOf(menu, Engine.Pointers.KeyboardHighlighted);
        if (at < 0) at = ReferenceEquals(menu, ConfirmMenu) ? 1 : 0;
        for (int i = at; i < menu.Length; i++)
        {
            if (Find(menu[i]) is { } button)
            {
                button.Press();
                return;
            }
        }
    }

    /// <summary>Where a button stands in a menu; -1 when it is none of the menu's pressable buttons.</summary>
    private int IndexOf(string[] menu, Widget? button)
    {
        if (button is null) return -1;
        for (int i = 0; i < menu.Length; i++)
            if (ReferenceEquals(Find(menu[i]), button)) return i;
        return -1;
    }
}
