using Tessary.Maths;
using Tessary.Scene;
using Tessary.Text;
using Tessary.UI;

/// <summary>
/// The settings panel: a modal card with the instrument list, the volume slider, the sound and music switches,
/// the undo and high-contrast switches, and back and save. The open instrument list lays its seventeen entries (the
/// sixteen instruments and the player's own melody, 自编) in two columns over the rows below it.
/// </summary>
public static class SettingsScreen
{
    private const float CardWidth = 620, CardHeight = 1120;
    private const float LabelX = 95, WidgetX = 375, WidgetWidth = 390;
    private const float TitleY = 1045, RuleY = 988;
    private const float InstrumentY = 910, VolumeY = 760, SoundY = 620, MusicY = 500, UndoY = 380, ContrastY = 250;
    private const float FooterY = 170, ButtonsY = 85;

    public static SettingsUI Build(SceneObject canvas)
    {
        var (overlay, card) = SceneKit.Modal(canvas, SettingsUI.ObjectName, CardWidth, CardHeight, dim: 0.6f);
        var ui = overlay.AddComponent<SettingsUI>();
        overlay.AddComponent<PlaySound>();

        SceneKit.Text<TextLabel>(card, "Title", CardWidth / 2, TitleY, 440, 90, "设置", 68, Palette.Lacquer, font: "title");
        SceneKit.AddImage(SceneKit.Box(card, "Rule", CardWidth / 2, RuleY, 520, 3), Palette.Gold.WithAlpha(0.8f));

        RowLabel(card, "InstrumentCaption", InstrumentY, "乐器");
        var dropdown = BuildDropdown(card);
        SceneKit.Text<TextLabel>(card, "InstrumentHint", WidgetX, InstrumentY - 62, WidgetWidth, 32,
            "选中即可试听，保存后用于落子", 22, Palette.InkSoft);

        RowLabel(card, "VolumeCaption", VolumeY + 18, "音量");
        var percent = SceneKit.Text<TextLabel>(card, "VolumeValue", LabelX, VolumeY - 28, 140, 34, "", 26, Palette.Vermilion, bold: true);
        var slider = BuildSlider(card);
        slider.ValueText = v => $"{MathF.Round(v * 100)}%";
        slider.ValueLabel = percent;

        RowLabel(card, "SoundCaption", SoundY, "音效");
        var soundGroup = SceneKit.Box(card, "SoundSwitch", WidgetX, SoundY, WidgetWidth, 84).AddComponent<ToggleGroup>();
        var soundOn = Chip(soundGroup.Owner, "SoundOnToggle", 0, "开", soundGroup);
        var soundOff = Chip(soundGroup.Owner, "SoundOffToggle", 1, "关", soundGroup);

        RowLabel(card, "MusicCaption", MusicY, "音乐");
        var musicGroup = SceneKit.Box(card, "MusicSwitch", WidgetX, MusicY, WidgetWidth, 84).AddComponent<ToggleGroup>();
        var musicOn = Chip(musicGroup.Owner, "MusicOnToggle", 0, "开", musicGroup);
        var musicOff = Chip(musicGroup.Owner, "MusicOffToggle", 1, "关", musicGroup);

        RowLabel(card, "UndoCaption", UndoY, "撤销");
        var undoGroup = SceneKit.Box(card, "UndoSwitch", WidgetX, UndoY, WidgetWidth, 84).AddComponent<ToggleGroup>();
        var undoOn = Chip(undoGroup.Owner, "UndoOnToggle", 0, "开", undoGroup);
        var undoOff = Chip(undoGroup.Owner, "UndoOffToggle", 1, "关", undoGroup);
        SceneKit.Text<TextLabel>(card, "UndoHint", WidgetX, UndoY - 58, WidgetWidth, 28, "经典数字可退回一步，不计最高分", 20, Palette.InkSoft);

        RowLabel(card, "ContrastCaption", ContrastY, "高对比");
        var contrastGroup = SceneKit.Box(card, "ContrastSwitch", WidgetX, ContrastY, WidgetWidth, 84).AddComponent<ToggleGroup>();
        var contrastOn = Chip(contrastGroup.Owner, "ContrastOnToggle", 0, "开", contrastGroup);
        var contrastOff = Chip(contrastGroup.Owner, "ContrastOffToggle", 1, "关", contrastGroup);

        SceneKit.AddImage(SceneKit.Box(card, "FooterRule", CardWidth / 2, FooterY, 520, 2), Palette.Gold.WithAlpha(0.5f));
        var back = SceneKit.AddButton(card, "SettingsBackButton", 170, ButtonsY, 250, 96, "返回", ButtonStyle.Quiet, () => { }, 38);
        var save = SceneKit.AddButton(card, "SettingsSaveButton", 450, ButtonsY, 250, 96, "保存", ButtonStyle.Primary, () => { }, 40);

        // Last in the card, so the open list lies over every row beneath the list's caption.
        BuildList(card, dropdown);

        ui.Wire(dropdown, slider, soundOn, soundOff, musicOn, musicOff, undoOn, undoOff, contrastOn, contrastOff, save, back);
        overlay.SetActive(false);
        return ui;
    }

    private static void RowLabel(SceneObject card, string name, float y, string text) =>
        SceneKit.Text<TextLabel>(card, name, LabelX, y, 140, 56, text, 38, Palette.Lacquer, font: "title");

    private static Dropdown BuildDropdown(SceneObject card)
    {
        var o = SceneKit.Box(card, "InstrumentDropdown", WidgetX, InstrumentY, WidgetWidth, 84);
        SceneKit.AddImage(o, Palette.PaperDeep, 20, 2, Palette.Gold.WithAlpha(0.9f));
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.Columns = 2;
        var caption = SceneKit.Box(o, "Caption", 165, 42, 290, 70);
        dropdown.Caption = SceneKit.AddLabel<TextLabel>(caption, "", 38, Palette.Ink, bold: true);
        dropdown.Caption.BestFit = true;
        dropdown.Caption.MinFontSize = 20;
        dropdown.Caption.Wrap = false;
        var arrow = SceneKit.Box(o, "Arrow", 350, 42, 50, 70);
        var arrowLabel = SceneKit.AddLabel<TextLabel>(arrow, "▼", 28, Palette.Vermilion);
        // The arrow points the way the list will go: down to open it, up to close it.
        dropdown.OpenChanged += open => arrowLabel.Text = open ? "▲" : "▼";
        return dropdown;
    }

    private static void BuildList(SceneObject card, Dropdown dropdown)
    {
        // Nine rows of two columns reach down to just over the buttons.
        const float itemHeight = 56, width = 560;
        var list = SceneObject.Create("InstrumentList", card);
        list.Rect.Place(Vec2.Zero, new Vec2(0.5f, 1), new Vec2(CardWidth / 2, InstrumentY - 50), new Vec2(width, itemHeight * 9));
        SceneKit.AddImage(list, Palette.Paper, 18, 3, Palette.Gold).BlocksPointer = true;
        list.SetActive(false);
        dropdown.List = list;

        var item = SceneObject.CreateDetached("Item");
        item.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(width / 2, itemHeight));
        SceneKit.AddImage(item, Palette.Paper.WithAlpha(0), 14, 2, Palette.Gold.WithAlpha(0));
        item.AddComponent<Button>();
        var mark = SceneKit.Fill(item, "Chosen", 6);
        SceneKit.AddImage(mark, Palette.GoldPale, 12, 2, Palette.Vermilion);
        var label = SceneKit.Fill(item, "Label", 6);
        var text = SceneKit.AddLabel<TextLabel>(label, "", 32, Palette.Ink, bold: true);
        text.BestFit = true;
        text.MinFontSize = 18;
        text.Wrap = false;
        dropdown.ItemTemplate = item;
        dropdown.ItemCheckmark = mark;
    }

    private static Slider BuildSlider(SceneObject card)
    {
        var o = SceneKit.Box(card, "VolumeSlider", WidgetX, VolumeY, WidgetWidth, 84);
        // Clear until highlighted: the keyboard's mark is a gold ring around the whole slider.
        SceneKit.AddImage(o, Rgba.Clear, 20, 2, Palette.Gold.WithAlpha(0));
        var slider = o.AddComponent<Slider>();
        var track = SceneKit.Box(o, "Track", WidgetWidth / 2, 42, WidgetWidth - 60, 16);
        SceneKit.AddImage(track, Palette.PaperDeep, 8, 2, Palette.Gold.WithAlpha(0.9f));
        var fill = SceneObject.Create("Fill", track);
        fill.Rect.Stretch();
        SceneKit.AddImage(fill, Palette.Vermilion, 8);
        var handle = SceneObject.Create("Handle", track);
        handle.Rect.Place(Vec2.Zero, Vec2.Half, Vec2.Zero, new Vec2(48, 48));
        handle.Rect.AnchorMin = new Vec2(0, 0.5f);
        handle.Rect.AnchorMax = new Vec2(0, 0.5f);
        SceneKit.AddImage(handle, Palette.Gold, 24, 4, Palette.Lacquer);
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.KeyStep = 0.05f;
        slider.Track = track;
        slider.Fill = fill;
        slider.Handle = handle;
        return slider;
    }

    /// <summary>One of a pair of switch chips side by side: paper when off, vermilion with paper text when on.</summary>
    internal static Toggle Chip(SceneObject row, string name, int column, string text, ToggleGroup group)
    {
        const float width = 180, gap = 30;
        float x = width / 2 + column * (width + gap);
        var o = SceneKit.Box(row, name, x, 42, width, 84);
        SceneKit.AddImage(o, Palette.PaperDeep, 22, 2, Palette.Gold.WithAlpha(0.9f));
        var toggle = o.AddComponent<Toggle>();
        SceneKit.AddLabel<TextLabel>(SceneKit.Fill(o, "Label", 8), text, 36, Palette.InkSoft, bold: true);
        var check = SceneKit.Fill(o, "Checkmark", 6);
        SceneKit.AddImage(check, Palette.Vermilion, 17);
        SceneKit.AddLabel<TextLabel>(SceneKit.Fill(check, "Label", 2), text, 36, Palette.Paper, bold: true);
        toggle.Checkmark = check;
        toggle.Group = group;
        return toggle;
    }
}
