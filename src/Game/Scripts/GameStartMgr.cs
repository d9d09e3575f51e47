using Tessary.Scene;
using Tessary.UI;

/// <summary>The start screen: its mode buttons start a game in that mode, its sound button switches effects.</summary>
public sealed class GameStartMgr : Behaviour
{
    public Image[] btnImgs = [];

    protected override void OnFirstRun() => ChangeIcon();

    /// <summary>Flips the sound effects switch and shows the matching icon.</summary>
    public void SoundSetting()
    {
        SoundManager.instance?.ToggleSound();
        ChangeIcon();
    }

    /// <summary>Chooses the game mode; the state machine starts the game on its next tick.</summary>
    public void SetData(int mode)
    {
        // Broken tile levels would play wrong rules: the start screen says why instead of starting.
        if (GameContent.For(Engine).LadderError is not null) return;
        DataManager.gameMode = (GameMode)mode;
        GameManager.Instance!.gameStateType = GameStateType.Game;
    }

    /// <summary>Shows the icon for the switch as it stands (the settings panel may have changed it).</summary>
    public void RefreshIcon() => ChangeIcon();

    private void ChangeIcon()
    {
        if (Engine.Prefs.GetInt(PrefKeys.SoundEnabled, 0) == 1)
        {
            btnImgs[1].Owner.SetActive(false);
            btnImgs[0].Owner.SetActive(true);
        }
        else
        {
            btnImgs[1].Owner.SetActive(true);
            btnImgs[0].Owner.SetActive(false);
        }
    }
}
