using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The game-over card's 保存本局旋律: writes the notes this game played, with their timing, to a WAV file in the
/// user folder and says where. Once per game: the button says it is done, and is ready again with the next card.
/// </summary>
public sealed class ExportMelody : Behaviour
{
    public const string ButtonName = "ExportMelodyButton";
    private const string Caption = "♪ 保存本局旋律";

    public Button button = null!;
    public TextLabel caption = null!;
    public TextLabel message = null!;
    private bool _shown;

    /// <summary>The file written for this card; none yet.</summary>
    public string? SavedPath { get; private set; }

    protected override void OnCreated() => button.Clicked += Export;

    // A fresh card for every game over.
    protected override void OnFrame()
    {
        bool shown = GameManager.Instance?.GameOverPanel.Interactable ?? false;
        if (shown == _shown) return;
        _shown = shown;
        if (!shown) return;
        SavedPath = null;
        caption.Text = Caption;
        message.Text = "";
        button.Interactable = true;
    }

    public void Export()
    {
        var notes = SoundEffect.instance?.GameMelody ?? [];
        var (path, problem) = MelodyWav.Export(Engine, notes, DateTime.Now);
        if (path is null)
        {
            message.Text = problem ?? "";
            return;
        }
        SavedPath = path;
        caption.Text = "旋律已保存";
        button.Interactable = false;
        message.Text = "已存为 " + path;
    }
}
