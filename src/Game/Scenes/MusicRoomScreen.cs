using Tessary;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// Builds the music room 乐坊 on the 720×1280 canvas: a lacquer band with back, the title and save; the two views
/// (谱曲, the rhythm editor; 聆听, the songs of the score with their words) and the instrument they play; under
/// the editor's grid its modes and the scale buttons.
/// </summary>
public static class MusicRoomScreen
{
    private const float CellSize = 104, GridSize = 560;
    private const float BandY = 1210, TabsY = 1090, InstrumentY = 995, PageY = 912, GridTopY = 872;
    private const float ModesY = 250, ScaleRow1Y = 152, ScaleRow2Y = 56;

    public static MusicRoom Build(SceneObject canvas, SceneObject startCanvas)
    {
        var room = SceneKit.Fill(canvas, MusicRoom.ObjectName);
        SceneKit.AddImage(room, Palette.Paper).BlocksPointer = true;

        var band = SceneKit.Box(room, "Band", 360, BandY, 720, 140);
        SceneKit.AddImage(band, Palette.Lacquer);
        SceneKit.Text<TextLabel>(band, "Title", 360, 70, 300, 90, "乐坊", 64, Palette.GoldPale, font: "title");
        var exit = SceneKit.AddButton(band, "MusicRoomBackButton", 95, 70, 150, 80, "返回", ButtonStyle.Quiet, () => { }, 34);
        var save = SceneKit.AddButton(band, "MelodySaveButton", 625, 70, 150, 80, "保存", ButtonStyle.Primary, () => { }, 34);

        // The two views are a pair of switch chips, as the settings' switches are.
        var tabs = SceneKit.Box(room, "Views", 360, TabsY, 390, 84).AddComponent<ToggleGroup>();
        var composeTab = SettingsScreen.Chip(tabs.Owner, "ComposeTab", 0, "谱曲", tabs);
        var listenTab = SettingsScreen.Chip(tabs.Owner, "ListenTab", 1, "聆听", tabs);

        var instrumentRow = SceneKit.Box(room, "Instrument", 360, InstrumentY, 520, 84);
        SceneKit.AddImage(instrumentRow, Palette.PaperDeep, 22, 2, Palette.Gold.WithAlpha(0.9f));
        var prev = SceneKit.AddButton(instrumentRow, "PrevInstrumentButton", 50, 42, 84, 70, "◀", ButtonStyle.Dark, () => { }, 30);
        var next = SceneKit.AddButton(instrumentRow, "NextInstrumentButton", 470, 42, 84, 70, "▶", ButtonStyle.Dark, () => { }, 30);
        var name = SceneKit.Text<RichTextLabel>(instrumentRow, "InstrumentName", 260, 42, 320, 70, "", 42, Palette.Lacquer, font: "title");
        name.Wrap = false;

        var compose = SceneKit.Fill(room, "Composer");
        var editor = compose.AddComponent<RhythmSettingUI>();
        editor.instrumentNameText = name;
        editor.prevInstrumentBtn = prev;
        editor.nextInstrumentBtn = next;
        editor.exitBtn = exit;
        editor.saveBtn = save;
        BuildGrid(compose, editor);
        BuildModes(compose, editor);
        BuildScaleButtons(compose, editor);

        var ui = room.AddComponent<MusicRoom>();
        ui.editor = editor;
        ui.composeView = compose;
        ui.composeTab = composeTab;
        ui.listenTab = listenTab;
        ui.startCanvas = startCanvas;
        composeTab.ValueChanged += on => { if (on) ui.ShowCompose(); };
        listenTab.ValueChanged += on => { if (on) ui.ShowListen(); };
        // The keys walk the rows as they stand on screen; Escape leaves the room.
        var keys = room.AddComponent<FocusGroup>();
        keys.SetRows([exit, save], [composeTab, listenTab], [prev, next],
            [editor.prevPageBtn!, editor.nextPageBtn!], [editor.editModeBtn, editor.playModeBtn, editor.undoBtn],
            [editor.Do, editor.Re, editor.Mi, editor.Fa, editor.So], [editor.La, editor.Si, editor.DoH, editor.restBtn!]);
        keys.Cancel = editor.Exit;
        room.SetActive(false);
        return ui;
    }

    private static void BuildGrid(SceneObject compose, RhythmSettingUI editor)
    {
        editor.prevPageBtn = SceneKit.AddButton(compose, "PrevPageButton", 115, PageY, 110, 56, "上页", ButtonStyle.Quiet, () => { }, 28);
        editor.nextPageBtn = SceneKit.AddButton(compose, "NextPageButton", 605, PageY, 110, 56, "下页", ButtonStyle.Quiet, () => { }, 28);
        editor.pageText = SceneKit.Text<TextLabel>(compose, "PageText", 360, PageY, 360, 50, "", 28, Palette.InkSoft);
        editor.pageText.Wrap = false;

        var grid = SceneKit.Box(compose, "NoteGrid", 360, GridTopY - GridSize / 2, GridSize, GridSize);
        editor.noteGrid = grid.Rect;

        var marker = SceneKit.Box(grid, "NoteMarker", 0, 0, CellSize + 14, CellSize + 14);
        SceneKit.AddImage(marker, Rgba.Clear, 20, 5, Palette.Vermilion);
        editor.noteMarker = marker.Rect;

        var cell = SceneObject.CreateDetached("NoteCell");
        cell.Rect.Place(Vec2.Zero, Vec2.Half, Vec2.Zero, new Vec2(CellSize, CellSize));
        var img = SceneKit.AddImage(cell, Palette.PaperDeep, 16, 2, Palette.Gold.WithAlpha(0.6f));
        cell.AddComponent<Button>();
        var label = SceneKit.AddLabel<RichTextLabel>(SceneKit.Fill(cell, "Label", 6), "", 36, Palette.Paper, bold: true);
        label.BestFit = true;
        label.MinFontSize = 16;
        label.Wrap = false;
        var item = cell.AddComponent<ScaleItem>();
        item.Text = label;
        item.img = img;
        editor.noteGridItem = cell.Rect;

        editor.messageText = SceneKit.Text<TextLabel>(compose, "Message", 360, GridTopY - GridSize - 26, 640, 40, "", 26, Palette.Vermilion);
        editor.messageText.Wrap = false;
    }

    private static void BuildModes(SceneObject compose, RhythmSettingUI editor)
    {
        editor.editModeBtn = SceneKit.AddButton(compose, "EditModeButton", 150, ModesY, 190, 72, "编辑", ButtonStyle.Quiet, () => { }, 32);
        editor.playModeBtn = SceneKit.AddButton(compose, "PlayModeButton", 360, ModesY, 190, 72, "▶ 播放", ButtonStyle.Dark, () => { }, 32);
        editor.undoBtn = SceneKit.AddButton(compose, "UndoNoteButton", 570, ModesY, 190, 72, "撤销", ButtonStyle.Quiet, () => { }, 32);
    }

    private static void BuildScaleButtons(SceneObject compose, RhythmSettingUI editor)
    {
        const float width = 122, gap = 12;
        Button Scale(string name, int id, int column, int columns, float y)
        {
            float rowWidth = columns * width + (columns - 1) * gap;
            float x = 360 - rowWidth / 2 + width / 2 + column * (width + gap);
            var b = SceneKit.AddButton(compose, name, x, y, width, 84, RhythmSettingUI.NoteLabels[id], ButtonStyle.Dark, () => { }, 34);
            var image = b.Owner.GetComponent<Image>()!;
            image.Color = RhythmSettingUI.NoteColors[id];
            image.OutlineColor = Palette.Gold.WithAlpha(0.8f);
            if (b.Owner.FindDescendant("Label")?.GetComponent<TextLabel>() is { } t) t.Color = Palette.Paper;
            return b;
        }
        editor.Do = Scale("DoButton", 1, 0, 5, ScaleRow1Y);
        editor.Re = Scale("ReButton", 2, 1, 5, ScaleRow1Y);
        editor.Mi = Scale("MiButton", 3, 2, 5, ScaleRow1Y);
        editor.Fa = Scale("FaButton", 4, 3, 5, ScaleRow1Y);
        editor.So = Scale("SoButton", 5, 4, 5, ScaleRow1Y);
        editor.La = Scale("LaButton", 6, 0, 4, ScaleRow2Y);
        editor.Si = Scale("SiButton", 7, 1, 4, ScaleRow2Y);
        editor.DoH = Scale("DoHButton", 8, 2, 4, ScaleRow2Y);
        editor.restBtn = Scale("RestButton", 0, 3, 4, ScaleRow2Y);
    }
}
