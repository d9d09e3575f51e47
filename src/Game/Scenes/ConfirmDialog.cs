using Tessary;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// A small dialog that asks before a game in progress is thrown away. While it is open time stands still, so the
/// board takes no swipe; "no" closes it and time runs again. "No" is the safe choice and the default: it opens
/// highlighted for the keyboard, so Enter keeps the game.
/// </summary>
public sealed class ConfirmDialog : Behaviour
{
    private TextLabel _question = null!;
    private Action? _onYes;
    private float _timeScaleBefore = 1;

    public bool IsOpen => Owner.ActiveSelf;

    /// <summary>What the question's line under it says when the game will be thrown away.</summary>
    public const string LostDetail = "本局进度将不会保留";

    /// <summary>What it says when the game is kept for 继续上局.</summary>
    public const string KeptDetail = "本局将保留，可在首页继续上局";

    private TextLabel _detail = null!;

    public static ConfirmDialog Build(SceneObject canvas)
    {
        var (overlay, card) = SceneKit.Modal(canvas, "ConfirmDialog", 560, 360, dim: 0.55f);
        var dialog = overlay.AddComponent<ConfirmDialog>();
        dialog._question = SceneKit.Text<TextLabel>(card, "Question", 280, 285, 500, 70, "", 48, Palette.Lacquer, font: "title");
        dialog._detail = SceneKit.Text<TextLabel>(card, "Detail", 280, 205, 500, 44, LostDetail, 28, Palette.InkSoft);
        var yes = SceneKit.AddButton(card, "ConfirmYesButton", 150, 90, 220, 90, "确定", ButtonStyle.Dark, dialog.Yes, 38);
        var no = SceneKit.AddButton(card, "ConfirmNoButton", 410, 90, 220, 90, "取消", ButtonStyle.Primary, dialog.No, 38);
        // Side by side: Left and Right pick that side's button when none has the focus yet; Enter alone takes
        // the safe "no".
        var keys = overlay.AddComponent<FocusGroup>();
        keys.SetOrder(yes, no);
        keys.Default = no;
        keys.Cancel = dialog.No;
        overlay.SetActive(false);
        return dialog;
    }

    /// <summary>Runs the action at once when no move has been made yet; otherwise asks first.</summary>
    public void AskIfPlaying(TileBoard board, string question, Action action, string detail = LostDetail)
    {
        // Already asking: a second press (a double click) must not take the stopped time for the time to go back to.
        if (IsOpen) return;
        if (!board.HasMoved || !board.Enabled)
        {
            action();
            return;
        }
        Ask(question, action, detail);
    }

    /// <summary>Asks before an action, whatever the board's state (the pause menu's reload).</summary>
    public void Ask(string question, Action action, string detail = LostDetail)
    {
        if (IsOpen) return;
        _question.Text = question;
        _detail.Text = detail;
        _onYes = action;
        _timeScaleBefore = Engine.TimeScale;
        Engine.TimeScale = 0;
        Owner.SetActive(true);
    }

    public void Yes()
    {
        var action = _onYes;
        Close();
        action?.Invoke();
    }

    public void No() => Close();

    private void Close()
    {
        _onYes = null;
        Owner.SetActive(false);
        Engine.TimeScale = _timeScaleBefore;
    }
}
