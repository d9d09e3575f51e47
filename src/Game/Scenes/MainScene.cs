using Tessary;
using Tessary.Audio;
using Tessary.Scene;
using Tessary.Text;
using Tessary.UI;

/// <summary>
/// Builds the game's one scene in code on the 720×1280 canvas: the start screen, the playing screen with the board,
/// the overlay bar, the game-over panel, the pause menu, the confirmation dialog, and the controllers.
/// The tree is built detached and attached at the end, so every behaviour is created with the whole scene in place
/// (parents before children).
/// </summary>
public static class MainScene
{
    public const string Name = "Main";
    public const float DesignWidth = 720, DesignHeight = 1280;
    /// <summary>The design area of a window wider than tall, where the playing screen is laid out side by side.</summary>
    public const float LandscapeWidth = 1280, LandscapeHeight = 720;
    public const float BoardSize = 640, BoardCentreX = 360, BoardCentreY = 390;
    private const float CellSize = 140, CellGap = 14;

    /// <summary>Registers the scene with an engine; loading it builds everything below.</summary>
    public static void Register(Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build(Engine engine, SceneObject root)
    {
        GameJson.RegisterKinds(engine.Assets);
        GameLog.Current = engine.Log;
        var content = GameContent.For(engine);
        var levels = content.Levels;

        var controllers = SceneObject.CreateDetached("GameManager");
        controllers.AddComponent<Loader>().soundManager = BuildSoundManagerTemplate(engine);
        var manager = controllers.AddComponent<GameManager>();
        controllers.AddComponent<SoundEffect>();

        var canvas = SceneObject.CreateDetached("Canvas");
        canvas.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(DesignWidth, DesignHeight));
        SceneKit.AddImage(canvas, Palette.Paper);

        var start = StartScreen.Build(canvas, manager, content.LadderError);

        var gameCanvas = SceneKit.Fill(canvas, "GameCanvas");
        var board = BuildBoard(gameCanvas, levels);
        var panels = PlayScreen.BuildPanels(gameCanvas, content.Roles);
        // The tags rising from merges are drawn over the panel above the board, which a top-row tag reaches.
        board.floats = MergeFloats.Build(gameCanvas, 6);
        var gameOver = PlayScreen.BuildGameOver(gameCanvas, manager);
        MusicRoomScreen.BuildMelodyExport(gameOver.Owner);

        var roles = panels.Roles.GetComponent<UIVAnimation>()!;
        var roleDialog = RolePanel.BuildOverlays(roles);

        // The dialog covers the top bar, so none of the bar's buttons can be pressed while it asks.
        ConfirmDialog confirm = null!;
        RankLadder ladder = null!;
        var ui = PlayScreen.BuildTopBar(canvas, manager, board, () => confirm, () => ladder);
        ladder = RankLadder.Build(canvas, board);
        var settings = SettingsScreen.Build(canvas);
        // The dialog is built after the pause menu, so that it asks over it (the menu's reload).
        var pause = PauseScreen.Build(canvas, ui.PauseButton, settings, () => confirm);
        StartScreen.WireSettings(start, settings);
        var gallery = GalleryScreen.Build(canvas, manager, start, content.Roles, levels);
        if (start.FindDescendant("GalleryButton")?.GetComponent<Button>() is { } galleryButton) galleryButton.Clicked += gallery.Open;
        var musicRoom = MusicRoomScreen.Build(canvas, start);
        start.FindDescendant("MusicRoomButton")!.GetComponent<Button>()!.Clicked += musicRoom.Open;
        confirm = ConfirmDialog.Build(canvas);

        manager.Wire(board, gameOver, panels.Score, panels.Hiscore, pause, panels.Classics, panels.Roles,
            start, gameCanvas, ui.Root);
        manager.recordFlourish = panels.Record;
        var keeper = controllers.AddComponent<GameKeeper>();
        keeper.manager = manager;
        manager.keeper = keeper;
        StartScreen.WireResume(start, keeper);
        var undo = controllers.AddComponent<MoveUndo>();
        undo.manager = manager;
        manager.undo = undo;
        board.undo = undo;
        if (panels.Classics.FindDescendant("UndoButton")?.GetComponent<Button>() is { } undoButton)
        {
            undo.button = undoButton;
            undo.shownWithout = panels.Classics.FindDescendant("Hint");
            undoButton.Clicked += undo.Undo;
        }
        var statsKeeper = controllers.AddComponent<StatsKeeper>();
        statsKeeper.manager = manager;
        manager.stats = statsKeeper;
        board.stats = statsKeeper;
        var statsScreen = StatsScreen.Build(canvas, start, content.Roles, levels);
        statsScreen.manager = manager;
        if (start.FindDescendant("StatsButton")?.GetComponent<Button>() is { } statsButton) statsButton.Clicked += statsScreen.Open;
        settings.GameSwitchChanged += _ =>
        {
            undo.ShowButton();
            board.RefreshPalette();
        };
        board._gameManager = manager;
        board._uivAnimation = roles;

        var keys = controllers.AddComponent<KeyboardSwipe>();
        keys.board = board;
        var shortcuts = controllers.AddComponent<KeyboardShortcuts>();
        shortcuts.manager = manager;

        var layout = canvas.AddComponent<ScreenLayout>();
        layout.canvas = canvas;
        layout.startCanvas = start;
        layout.portraitScreens = [musicRoom.frame, statsScreen.Owner, gallery.frame];
        layout.topBar = ui.Root.FindDescendant("TopBar")!;
        layout.board = board.Owner;
        layout.gameOver = gameOver.Owner;
        layout.panels = [panels.Classics, panels.Roles];
        layout.roleDialog = roleDialog;

        start.SetActive(false);
        gameCanvas.SetActive(false);
        ui.Root.SetActive(false);
        canvas.SetParent(root);
        controllers.SetParent(root);
        BuildBackgroundMusic(engine).SetParent(root);
    }

    /// <summary>Level of the background music: it sits under the notes.</summary>
    public const float MusicVolume = 0.6f;

    /// <summary>How many one-shot players the switchboard makes ahead of the first effects.</summary>
    public const int SoundPlayersAhead = 8;

    /// <summary>
    /// Decodes what the first frames play (the effects, the saved sheet's notes) and reads the music's header, into
    /// the asset cache: the loading thread runs it at start-up, while the window opens.
    /// </summary>
    public static void PreloadSound(Engine engine)
    {
        GameJson.RegisterKinds(engine.Assets);
        engine.Assets.LoadClip(AchievedClip);
        engine.Assets.LoadClip(ClickClip);
        engine.Assets.LoadPackedClip(MusicClip);
        SoundEffect.Preload(engine);
    }

    private const string AchievedClip = "Audio/Effects/Achieved", ClickClip = "Audio/Effects/Click", MusicClip = "Audio/Music/Background";

    /// <summary>The switchboard, as the loader copies it: named effects and a pool of one-shot players.</summary>
    internal static SceneObject BuildSoundManagerTemplate(Engine engine)
    {
        var player = SceneObject.CreateDetached("SoundFx", rect: false);
        player.AddComponent<AudioPlayer>();
        player.AddComponent<SoundFx>();
        var template = SceneObject.CreateDetached("SoundManager", rect: false);
        var pool = template.AddComponent<ObjectPool>();
        pool.templateObject = player;
        pool.initialSize = SoundPlayersAhead;
        var manager = template.AddComponent<SoundManager>();
        // Loaded only when no switchboard exists yet: a later scene's template is never copied.
        if (!SoundManager.instance.Exists())
            manager.sounds = [engine.Assets.LoadClip(AchievedClip), engine.Assets.LoadClip(ClickClip)];
        return template;
    }

    internal static SceneObject BuildBackgroundMusic(Engine engine)
    {
        var music = SceneObject.CreateDetached("BackgroundMusic", rect: false);
        var player = music.AddComponent<AudioPlayer>();
        player.Loop = true;
        player.Volume = MusicVolume;
        music.AddComponent<BackgroundMusic>();
        // The track streams from its packed file as it plays; only its header is read here.
        var existing = engine.PersistentRoot.GetComponentInChildren<BackgroundMusic>();
        if (!existing.Exists()) player.Clip = engine.Assets.LoadPackedClip(MusicClip);
        return music;
    }

    /// <summary>Builds the board (grid, cells, tile template) and attaches it under a parent.</summary>
    public static TileBoard BuildBoard(SceneObject parent, TileState[] levels)
    {
        var boardObject = SceneObject.CreateDetached("Board");
        boardObject.Rect.Place(Vec2.Zero, Vec2.Half, new Vec2(BoardCentreX, BoardCentreY), new Vec2(BoardSize, BoardSize));
        SceneKit.AddImage(boardObject, Palette.Lacquer, 26, 3, Palette.Gold.WithAlpha(0.9f));
        var board = boardObject.AddComponent<TileBoard>();
        board.tileStates = levels;
        board.tileTemplate = BuildTileTemplate();
        // Parked tiles wait beside the grid, not in it: the grid holds only the tiles in play.
        var pool = SceneKit.Fill(boardObject, "TilePool").AddComponent<ObjectPool>();
        pool.templateObject = board.tileTemplate;
        board.tilePool = pool;

        var gridObject = SceneKit.Fill(boardObject, "Grid");
        gridObject.AddComponent<TileGrid>();
        float pad = (BoardSize - 4 * CellSize - 3 * CellGap) / 2;
        for (int r = 0; r < 4; r++)
        {
            float y = BoardSize - pad - CellSize / 2 - r * (CellSize + CellGap);
            var row = SceneObject.Create($"Row{r}", gridObject);
            row.Rect.Stretch();
            row.AddComponent<TileRow>();
            for (int c = 0; c < 4; c++)
            {
                float x = pad + CellSize / 2 + c * (CellSize + CellGap);
                var cell = SceneKit.Box(row, $"Cell{c}", x, y, CellSize, CellSize);
                SceneKit.AddImage(cell, Palette.LacquerCell, 16);
                cell.AddComponent<TileCell>();
            }
        }
        boardObject.SetParent(parent);
        return board;
    }

    private static SceneObject BuildTileTemplate()
    {
        var tile = SceneObject.CreateDetached("Tile");
        tile.Rect.Place(Vec2.Zero, Vec2.Half, Vec2.Zero, new Vec2(CellSize, CellSize));
        SceneKit.AddImage(tile, Rgba.White, 16);
        tile.AddComponent<Tile>();
        var text = SceneKit.Fill(tile, "Text", 10);
        var label = SceneKit.AddLabel<RichTextLabel>(text, "", 56, Rgba.Black, bold: true);
        label.BestFit = true;
        label.MinFontSize = 14;
        label.MaxFontSize = 56;
        label.Wrap = true;
        // The rank mark under the name in the name modes (the grade of the post, or the step of the troop rank): a
        // label on the tile's own object, at its foot, so that a new tile costs no further object.
        var mark = SceneKit.AddLabel<TextLabel>(tile, "", 24, Rgba.Black, TextAlign.Bottom);
        mark.Wrap = false;
        return tile;
    }
}
