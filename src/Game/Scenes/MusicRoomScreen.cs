using Tessary;
using Tessary.Scene;
using Tessary.Text;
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
        // The paper covers the whole screen; the room itself is drawn in the portrait design inside it.
        var screen = SceneKit.Fill(canvas, MusicRoom.ObjectName);
        SceneKit.AddImage(screen, Palette.Paper).BlocksPointer = true;
        var room = SceneKit.Fill(screen, "Frame");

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

        var listen = SceneKit.Fill(room, "Listener");
        var listening = BuildListening(listen, editor);

        var ui = screen.AddComponent<MusicRoom>();
        ui.frame = room;
        ui.editor = editor;
        ui.composeView = compose;
        ui.listenView = listen;
        ui.composeTab = composeTab;
        ui.listenTab = listenTab;
        ui.startCanvas = startCanvas;
        composeTab.ValueChanged += on => { if (on) ui.ShowCompose(); };
        listenTab.ValueChanged += on => { if (on) ui.ShowListen(); };
        // The keys walk the rows as they stand on screen; Escape leaves the room.
        var keys = screen.AddComponent<FocusGroup>();
        keys.SetRows([exit, save], [composeTab, listenTab], [prev, next],
            [editor.prevPageBtn!, editor.nextPageBtn!], [editor.editModeBtn, editor.playModeBtn, editor.undoBtn],
            [editor.Do, editor.Re, editor.Mi, editor.Fa, editor.So], [editor.La, editor.Si, editor.DoH, editor.restBtn!],
            listening.songButtons, [listening.scroller.Owner.GetComponent<Button>()!], [listening.playButton]);
        keys.Cancel = editor.Exit;
        listen.SetActive(false);
        screen.SetActive(false);
        return ui;
    }

    private const float SongsY = 900, SongTitleY = 818, CreditY = 768, WordsY = 565, WordsHeight = 340;
    private const float WordsHintY = 362, ListenPlayY = 262, ListenNoteY = 170;

    private static ScoreListening BuildListening(SceneObject listen, RhythmSettingUI editor)
    {
        var view = listen.AddComponent<ScoreListening>();
        view.editor = editor;
        view.songButtons =
        [
            SceneKit.AddButton(listen, "SongButton0", 225, SongsY, 250, 70, "", ButtonStyle.Quiet, () => { }, 32),
            SceneKit.AddButton(listen, "SongButton1", 495, SongsY, 250, 70, "", ButtonStyle.Quiet, () => { }, 32),
        ];
        view.titleText = SceneKit.Text<TextLabel>(listen, "SongTitle", 360, SongTitleY, 600, 64, "", 48, Palette.Lacquer, font: "title");
        view.creditText = SceneKit.Text<TextLabel>(listen, "SongCredit", 360, CreditY, 640, 36, "", 24, Palette.InkSoft);

        // The words: a paper window the pair of lines slides in, pressed to go on to the next line.
        var viewport = SceneKit.Box(listen, "LyricScroll", 360, WordsY, 640, WordsHeight);
        SceneKit.AddImage(viewport, Palette.PaperDeep, 24, 2, Palette.Gold.WithAlpha(0.8f));
        viewport.AddComponent<ClipRect>();
        viewport.AddComponent<Button>();
        var content = SceneObject.Create("Content", viewport);
        content.Rect.Place(Vec2.Half, new Vec2(0.5f, 1), new Vec2(0, 10), Vec2.Zero);
        var words = viewport.AddComponent<AdaptiveLyricScroll>();
        words.viewport = viewport.Rect;
        words.content = content.Rect;
        words.lyricFont = "title";
        words.baseFontSize = 46;
        words.lineSpacing = 18;
        words.maxWidth = 580;
        words.maxLineHeight = 120;
        words.focusScale = 1.25f;
        view.scroller = words;

        SceneKit.Text<TextLabel>(listen, "WordsHint", 360, WordsHintY, 640, 34, "轻触歌词，跳到下一句", 24, Palette.InkSoft);
        view.playButton = SceneKit.AddButton(listen, "ListenPlayButton", 360, ListenPlayY, 300, 92, "", ButtonStyle.Primary, () => { }, 38);
        view.playLabel = view.playButton.Owner.FindDescendant("Label")!.GetComponent<TextLabel>()!;
        view.playLabel.Text = "▶ 播放";
        SceneKit.Text<TextLabel>(listen, "ListenNote", 360, ListenNoteY, 640, 32, "以上方所选乐器演奏 · 换乐器可听不同音色", 22, Palette.InkSoft);
        return view;
    }

    /// <summary>
    /// The game-over card's 保存本局旋律, beside 返回首页 (the back button gives it half of its row), and the line
    /// under them that says where the file went.
    /// </summary>
    public static void BuildMelodyExport(SceneObject gameOverPanel)
    {
        var back = gameOverPanel.FindDescendant("GameOverBackButton")!;
        back.Rect.AnchoredPosition = new Vec2(185, back.Rect.AnchoredPosition.y);
        back.Rect.SizeOffset = new Vec2(250, back.Rect.SizeOffset.y);
        var y = back.Rect.AnchoredPosition.y;
        var button = SceneKit.AddButton(gameOverPanel, ExportMelody.ButtonName, 465, y, 290, back.Rect.SizeOffset.y, "", ButtonStyle.Quiet, () => { }, 32);
        var caption = button.Owner.FindDescendant("Label")!.GetComponent<TextLabel>()!;
        var message = SceneKit.Text<TextLabel>(gameOverPanel, "MelodyMessage", 320, 16, 600, 28, "", 20, Palette.GoldPale);
        message.Wrap = false;
        message.Overflow = TextOverflow.Ellipsis;
        var export = button.Owner.AddComponent<ExportMelody>();
        export.button = button;
        export.caption = caption;
        export.message = message;
        if (gameOverPanel.GetComponent<GameOverSummary>() is { } summary) summary.exportButton = button.Owner;
        if (gameOverPanel.GetComponent<FocusGroup>() is { } keys)
            keys.SetOrder(gameOverPanel.FindDescendant("GameOverRestartButton")!.GetComponent<Button>()!, back.GetComponent<Button>()!, button);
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
