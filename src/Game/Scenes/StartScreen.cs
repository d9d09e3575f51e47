using Tessary;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The start screen: title, one button per mode, the two rooms beside the game (the gallery, the music room), the
/// sound switch and the settings.
/// </summary>
public static class StartScreen
{
    /// <param name="cannotStart">Why no game can start (broken tile levels): shown in place of the mode buttons.</param>
    public static SceneObject Build(SceneObject canvas, GameManager manager, string? cannotStart = null)
    {
        var start = SceneKit.Fill(canvas, "StartCanvas");
        var mgr = start.AddComponent<GameStartMgr>();

        var band = SceneKit.Box(start, "Band", 360, 1090, 720, 380);
        SceneKit.AddImage(band, Palette.Lacquer);
        var seal = SceneKit.Box(band, "Seal", 360, 175, 620, 270);
        SceneKit.AddImage(seal, Palette.Vermilion, 18, 4, Palette.Gold);
        SceneKit.Text<TextLabel>(seal, "Title", 310, 160, 580, 150, "宫廷合成", 120, Palette.Paper, font: "title");
        SceneKit.Text<TextLabel>(seal, "Tagline", 310, 50, 580, 50, "滑动合并 · 步步高升", 32, Palette.GoldPale);

        Button[] modes = cannotStart is not null ? [] : ModeButtons(start, mgr);
        if (cannotStart is not null) BrokenData(start, cannotStart);

        // The rooms beside the game (and the player's statistics) on one row, the switches under them; the scene
        // wires the rooms' buttons.
        var gallery = SceneKit.AddButton(start, "GalleryButton", 180, 245, 160, 76, "人物谱", ButtonStyle.Quiet, () => { }, 32);
        var musicRoom = SceneKit.AddButton(start, "MusicRoomButton", 360, 245, 160, 76, "♪ 乐坊", ButtonStyle.Quiet, () => { }, 32);
        var stats = SceneKit.AddButton(start, "StatsButton", 540, 245, 160, 76, "统计", ButtonStyle.Quiet, () => { }, 32);
        var sound = SceneKit.AddButton(start, "SoundButton", 235, 150, 270, 76, "", ButtonStyle.Quiet, mgr.SoundSetting);
        var settings = SceneKit.AddButton(start, "StartSettingsButton", 505, 150, 230, 76, "设置", ButtonStyle.Quiet, () => { }, 32);
        start.AddComponent<FocusGroup>().SetOrder([.. modes, gallery, musicRoom, stats, sound, settings]);
        var on = SoundIcon(sound.Owner, "SoundOnIcon", "♪ 音效：开", Palette.Lacquer);
        var off = SoundIcon(sound.Owner, "SoundOffIcon", "♪ 音效：关", Palette.InkSoft);
        mgr.btnImgs = [on, off];

        SceneKit.Text<TextLabel>(start, "Hint", 360, 62, 640, 40, "方向键、WASD 或拖动棋盘来移动方块", 24, Palette.InkSoft);
        return start;
    }

    private static Button[] ModeButtons(SceneObject start, GameStartMgr mgr)
    {
        SceneKit.Text<TextLabel>(start, "Choose", 360, 830, 600, 50, "选择模式", 34, Palette.InkSoft);
        return
        [
            ResumeButton(start),
            ModeButton(start, "OfficialButton", 690, "官场晋升", "方块显示官品 · 合成解锁历史人物", () => mgr.SetData((int)GameMode.Official)),
            ModeButton(start, "TroopsButton", 530, "沙场点兵", "方块显示军阶 · 合成解锁历史人物", () => mgr.SetData((int)GameMode.Troops)),
            ModeButton(start, "ClassicsButton", 370, "经典数字", "方块显示数字 · 合成累计分数", () => mgr.SetData((int)GameMode.Classics)),
        ];
    }

    // 继续上局 in the place of 选择模式, hidden until a game is kept (WireResume).
    private static Button ResumeButton(SceneObject start)
    {
        var button = SceneKit.AddButton(start, "ResumeLastButton", 360, 830, 600, 96, "", ButtonStyle.Primary, () => { });
        var o = button.Owner;
        SceneKit.Text<TextLabel>(o, "Title", 300, 62, 540, 46, "继续上局", 38, Palette.Paper, font: "title");
        SceneKit.Text<TextLabel>(o, "Detail", 300, 24, 540, 30, "", 24, Palette.Paper.WithAlpha(0.9f));
        o.SetActive(false);
        return button;
    }

    /// <summary>
    /// 继续上局 brings back the kept game; it shows while one is kept, naming its mode and how far it got.
    /// </summary>
    public static void WireResume(SceneObject start, GameKeeper keeper)
    {
        if (start.FindDescendant("ResumeLastButton") is not { } o) return; // broken tile levels: nothing can be resumed
        o.GetComponent<Button>()!.Clicked += keeper.Resume;
        var detail = o.FindDescendant("Detail")!.GetComponent<TextLabel>()!;
        keeper.resumeButton = o;
        keeper.shownWithoutGame = start.FindDescendant("Choose");
        keeper.describe = game => detail.Text = Describe(game);
    }

    /// <summary>The kept game in a few words: its mode and its score or unlocks.</summary>
    public static string Describe(SavedGame game) => ModeTitle.Name(game.mode) + (game.mode is GameMode.Official or GameMode.Troops
        ? $" · 已解锁 {game.roles?.Unlocked.Length ?? 0} 位"
        : $" · 分数 {game.score}");

    private static void BrokenData(SceneObject start, string why)
    {
        var card = SceneKit.Box(start, "CannotStart", 360, 590, 620, 420);
        SceneKit.AddPanelCard(card);
        SceneKit.Text<TextLabel>(card, "Title", 310, 355, 560, 60, "无法开始游戏", 44, Palette.Vermilion, font: "title");
        SceneKit.Text<TextLabel>(card, "Reason", 310, 285, 560, 50, "方块等级数据有误，请修正后重新启动：", 28, Palette.Ink);
        var detail = SceneKit.Text<TextLabel>(card, "Detail", 310, 135, 560, 220, why, 24, Palette.InkSoft);
        detail.BestFit = true;
        detail.MinFontSize = 12;
        detail.MaxFontSize = 24;
    }

    /// <summary>The settings button opens the panel over the start screen; the sound icon follows it when it closes.</summary>
    public static void WireSettings(SceneObject start, SettingsUI settings)
    {
        var button = start.FindDescendant("StartSettingsButton")!.GetComponent<Button>()!;
        button.Clicked += () => settings.Open(null);
        var mgr = start.GetComponent<GameStartMgr>()!;
        settings.Closed += mgr.RefreshIcon;
    }

    private static Button ModeButton(SceneObject parent, string name, float y, string title, string subtitle, Action onClick)
    {
        var button = SceneKit.AddButton(parent, name, 360, y, 600, 136, "", ButtonStyle.Dark, onClick);
        var o = button.Owner;
        SceneKit.Text<TextLabel>(o, "Title", 300, 86, 540, 56, title, 46, Palette.GoldPale, font: "title");
        SceneKit.Text<TextLabel>(o, "Subtitle", 300, 36, 540, 36, subtitle, 26, Palette.Paper.WithAlpha(0.85f));
        return button;
    }

    private static Image SoundIcon(SceneObject button, string name, string text, Rgba color)
    {
        var o = SceneKit.Fill(button, name, 4);
        var image = SceneKit.AddImage(o, Rgba.Clear);
        SceneKit.AddLabel<TextLabel>(o, text, 32, color, bold: true);
        return image;
    }
}
