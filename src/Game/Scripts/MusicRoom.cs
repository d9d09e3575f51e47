using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The music room 乐坊, opened from the start screen over it: the rhythm editor, and the listening view where
/// the score's songs play with their words. While it shows, the controller's screen reads as the music room;
/// back (the exit button or Escape) returns to the start screen.
/// </summary>
public sealed class MusicRoom : Behaviour
{
    public const string ObjectName = "MusicRoom";

    public RhythmSettingUI editor = null!;
    public SceneObject composeView = null!;
    public SceneObject? listenView;
    public Toggle? composeTab, listenTab;
    public SceneObject startCanvas = null!;
    /// <summary>The room in its portrait design, which the screen layout fits to a landscape window.</summary>
    public SceneObject frame = null!;

    public bool IsOpen => Owner.ActiveSelf;

    /// <summary>True while the listening view shows.</summary>
    public bool IsListening => listenView is { ActiveSelf: true };

    protected override void OnCreated() => editor.Exited += Close;

    public void Open()
    {
        if (IsOpen) return;
        if (GameManager.Instance is { } manager) manager.gameStateType = GameStateType.MusicRoom;
        startCanvas.SetActive(false);
        Owner.SetActive(true);
        ShowCompose();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Owner.SetActive(false);
        if (GameManager.Instance is { } manager && manager.gameStateType == GameStateType.MusicRoom)
            manager.gameStateType = GameStateType.Start;
        startCanvas.SetActive(true);
    }

    public void ShowCompose() => ShowView(listening: false);

    public void ShowListen() => ShowView(listening: true);

    private void ShowView(bool listening)
    {
        if (listenView is null) listening = false;
        if (listening && !editor.IsEditMode) editor.EnterEditMode();
        composeView.SetActive(!listening);
        listenView?.SetActive(listening);
        composeTab?.SetIsOnWithoutNotify(!listening);
        listenTab?.SetIsOnWithoutNotify(listening);
    }
}
