using Tessary.Prefs;
using Tessary.Scene;

/// <summary>
/// Keeps the game in progress in the user folder, so that 继续上局 on the start screen brings it back after Back, a
/// closed window or a crash. The game is captured each time the board settles and written at most once a second
/// while playing (on a worker, so no frame waits on the disk), at once when the game pauses or goes to the start
/// screen, and before the game exits or its scene is reloaded. A finished game, or a new one in the kept game's mode, clears it. A kept file
/// that does not fit the game's levels and roles is set aside with a warning, and nothing is offered.
/// </summary>
public sealed class GameKeeper : Behaviour
{
    public GameManager manager = null!;
    /// <summary>The start screen's 继续上局 button, shown while a game is kept.</summary>
    public SceneObject? resumeButton;
    /// <summary>What the start screen shows in the button's place when no game is kept.</summary>
    public SceneObject? shownWithoutGame;
    /// <summary>Tells the button which game it brings back.</summary>
    public Action<SavedGame>? describe;

    private PreferencesStore store = null!;
    private SavedGame? kept;
    private SavedGame? resumeNext;
    private bool unwritten;
    private double lastSoonWrite = double.NegativeInfinity;
    // The store holds this game from the last write and nothing besides; none when it may hold anything else.
    private SavedGame? written;

    // The position of the last settle, in buffers kept from one move to the next: the saved game is made from them
    // only when it goes into the store or is asked for, not after every move.
    private bool captureNewer;
    private int[] capturedCells = [];
    private GameMode capturedMode;
    private int capturedScore, capturedRecord, capturedSeed;
    private long capturedDraws;
    private readonly RoleProgressCapture capturedRoles = new();
    private bool capturedHasRoles;
    // The last role progress made from a capture: given again while the captures still match it.
    private RoleProgress? madeRoles;
    private bool capturedUndo;

    /// <summary>The game kept on disk (or about to be); none when there is none to resume.</summary>
    public SavedGame? Kept
    {
        get
        {
            TakeCapture();
            return kept;
        }
    }

    protected override void OnCreated()
    {
        store = Engine.Prefs.Sibling(SavedGame.FileName);
        Engine.Quitting += OnQuitting;
    }

    protected override void OnFirstRun()
    {
        var board = manager.board;
        board.Settled += Capture;
        kept = SavedGame.ReadFrom(store, board.tileStates, manager.Roles?.roleData, board.Grid?.Size ?? 16, out var damage);
        captureNewer = false;
        written = null;
        if (damage is not null) store.SetAsideAsDamaged($"the kept game cannot be resumed ({damage})");
        ShowButton();
    }

    // The kept game's store writes as the preferences do: at most once a second, on a worker. The latest capture
    // goes into the store only when such a save can start, so the moves between cost no store writes.
    protected override void OnAfterFrame()
    {
        double now = Engine.Clock.RealTimeSinceStart;
        if (unwritten && now - lastSoonWrite >= PreferencesStore.SaveSoonSeconds)
        {
            lastSoonWrite = now;
            Write(soon: true);
        }
        store.SaveIfDue(now);
    }

    protected override void OnDestroyed()
    {
        Engine.Quitting -= OnQuitting;
        // A reloaded scene reads the file again at once: what it holds must be complete.
        Write(soon: false);
    }

    private void OnQuitting() => Write(soon: false);

    /// <summary>Waits for the writes started on the worker (tests, and a second start of the game on this folder).</summary>
    public void WaitForWrites() => store.WaitForBackgroundSave();

    /// <summary>Writes the latest capture now (a moment the game may be left at: pause, the start screen).</summary>
    public void KeepNow()
    {
        if (unwritten || store.SaveWanted) Write(soon: false);
        ShowButton();
    }

    /// <summary>Forgets the kept game and empties its file (the game ended, or a new one replaced it).</summary>
    public void Clear()
    {
        kept = null;
        captureNewer = false;
        unwritten = false;
        foreach (var key in store.Keys.ToArray()) store.DeleteKey(key);
        written = null;
        store.Save();
        ShowButton();
    }

    /// <summary>A new game starts in <paramref name="mode"/>: a kept game of that mode gives way to it.</summary>
    public void OnNewGame(GameMode mode)
    {
        TakeCapture();
        if (kept?.mode == mode) Clear();
    }

    /// <summary>Starts the kept game: its mode is chosen and the state machine starts the game on its next tick.</summary>
    public void Resume()
    {
        TakeCapture();
        if (kept is null || GameContent.For(Engine).LadderError is not null) return;
        resumeNext = kept;
        DataManager.gameMode = kept.mode;
        manager.gameStateType = GameStateType.Game;
    }

    /// <summary>The game to resume as the game state begins, once; none for a new game.</summary>
    public SavedGame? TakeResume()
    {
        var game = resumeNext;
        resumeNext = null;
        return game;
    }

    /// <summary>Takes the position as it stands now as the one to bring back (after every settled move, and an undo).</summary>
    public void CaptureNow() => Capture();

    private void Capture()
    {
        var board = manager.board;
        if (board.Grid is not { } grid) return;
        if (capturedCells.Length != grid.Size) capturedCells = new int[grid.Size];
        board.CopyCellNumbers(capturedCells);
        capturedMode = DataManager.gameMode;
        capturedScore = manager.score;
        capturedRecord = manager.RecordAtStart;
        capturedSeed = Engine.Random.Seed;
        capturedDraws = Engine.Random.Draws;
        capturedHasRoles = capturedMode != GameMode.Classics && manager.Roles is { } roles && roles.CaptureProgress(capturedRoles);
        capturedUndo = manager.UndoUsed;
        captureNewer = true;
        unwritten = true;
    }

    // Makes the kept game from the last capture, when one is newer than it.
    private void TakeCapture()
    {
        if (!captureNewer) return;
        captureNewer = false;
        kept = new SavedGame
        {
            mode = capturedMode,
            board = (int[])capturedCells.Clone(),
            score = capturedScore,
            recordAtStart = capturedRecord,
            seed = capturedSeed,
            draws = capturedDraws,
            roles = capturedHasRoles ? MadeRoles() : null,
            undoUsed = capturedUndo,
        };
    }

    private RoleProgress MadeRoles() =>
        madeRoles is { } made && capturedRoles.Matches(made) ? made : madeRoles = capturedRoles.ToProgress();

    // Puts the latest capture into the store, and saves it now or asks for a save soon.
    private void Write(bool soon)
    {
        TakeCapture();
        if (unwritten && kept is not null)
        {
            kept.WriteTo(store, written);
            written = kept;
        }
        unwritten = false;
        if (soon) store.SaveSoon();
        else store.Save();
    }

    private void ShowButton()
    {
        TakeCapture();
        bool show = kept is not null && manager.gameStateType == GameStateType.Start;
        if (show && describe is not null) describe(kept!);
        if (resumeButton is not null && resumeButton.ActiveSelf != show) resumeButton.SetActive(show);
        if (shownWithoutGame is not null && shownWithoutGame.ActiveSelf == show) shownWithoutGame.SetActive(!show);
    }
}
