using Tessary;
using Tessary.Scene;
using Tessary.UI;

/// <summary>The pause menu: a dimmed overlay with a card of three buttons (resume, reload, settings).</summary>
public static class PauseScreen
{
    /// <summary>Builds the menu; its reload asks first through <paramref name="confirm"/> (built after it, over it).</summary>
    public static SceneObject Build(SceneObject canvas, SceneObject pauseButton, SettingsUI? settings, Func<ConfirmDialog> confirm)
    {
        var (overlay, card) = SceneKit.Modal(canvas, "PauseMenu", 520, 560, dim: 0.6f);
        var menu = overlay.AddComponent<PauseMenu>();
        menu.pauseObj = pauseButton;
        menu.settings = settings?.Owner;
        SceneKit.Text<TextLabel>(card, "Title", 260, 480, 440, 90, "暂停", 72, Palette.Lacquer, font: "title");
        var resume = SceneKit.AddButton(card, "ResumeButton", 260, 345, 400, 100, "继续", ButtonStyle.Primary, menu.Resume, 42);
        var reload = SceneKit.AddButton(card, "ReloadButton", 260, 220, 400, 90, "重新载入", ButtonStyle.Dark,
            () => confirm().Ask("重新载入？", menu.Reset, ConfirmDialog.KeptDetail), 36);
        var settingsButton = SceneKit.AddButton(card, "SettingsButton", 260, 105, 400, 90, "设置", ButtonStyle.Quiet, menu.Setting, 36);
        var keys = overlay.AddComponent<FocusGroup>();
        keys.SetOrder(resume, reload, settingsButton);
        keys.Cancel = menu.Resume;
        // Without a settings panel the button would only hide the menu and leave the game frozen.
        settingsButton.Interactable = menu.settings is not null;
        overlay.SetActive(false);
        return overlay;
    }
}
