using System.Collections;
using System.Globalization;
using Client.GameState;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.UI;

/// <summary>The screen the game is on.</summary>
public enum GameStateType
{
    Start = 0,
    Game = 1,
    Pause = 2,
    GameOver = 3,
    Gallery = 4,
    MusicRoom = 5,
    Stats = 6,
}

/// <summary>
/// The game controller: owns a game from its start to its end — score and best score, the board, the game-over
/// panel, pausing — and drives the game's state machine, ticked every frame before every other behaviour.
/// There is at most one; others reach it through <see cref="Instance"/>.
/// </summary>
public sealed class GameManager : Behaviour
{
    private const string HiscoreKey = PrefKeys.Hiscore;
    private const float FadeSeconds = 0.5f;

    public static GameManager? Instance { get; private set; }

    /// <summary>Forgets the instance without destroying it (see <see cref="GameStatics.Reset"/>).</summary>
    internal static void ForgetInstance() => Instance = null;

    public TileBoard board = null!;
    private GroupAlpha gameOver = null!;
    private RichTextLabel scoreText = null!;
    private RichTextLabel hiscoreText = null!;
    private SceneObject pauseMenu = null!;
    private SceneObject classicalModel = null!;
    private SceneObject roleModel = null!;
    private SceneObject startCanvas = null!;
    private SceneObject gameCanvas = null!;
    private SceneObject uiCanvas = null!;
    public GameStateType gameStateType;
    public int score { get; private set; }

    private RoutineHandle? fadeRoutine;

    /// <summary>The seal that marks the moment the score passes the best one (set by the scene).</summary>
    public RecordFlourish? recordFlourish;
    /// <summary>The seal on the game-over card of a record game (set by the scene).</summary>
    public RecordFlourish? recordSeal;
    private int recordAtStart;
    private bool recordMarked;

    /// <summary>True when this game's score is above the best one it started with.</summary>
    public bool IsNewRecord => DataManager.gameMode == GameMode.Classics && score > recordAtStart && !UndoUsed;

    /// <summary>Takes moves back in the number mode (set by the scene).</summary>
    public MoveUndo? undo;

    /// <summary>True once this game took a move back: it sets no best score.</summary>
    public bool UndoUsed => undo?.UsedThisGame ?? false;

    public override int ExecutionOrder => -1;

    /// <summary>Wires the scene's screens and panels (the scene builder calls this once).</summary>
    public void Wire(TileBoard board, GroupAlpha gameOver, RichTextLabel scoreText, RichTextLabel hiscoreText,
        SceneObject pauseMenu, SceneObject classicalModel, SceneObject roleModel, SceneObject startCanvas,
        SceneObject gameCanvas, SceneObject uiCanvas)
    {
        this.board = board;
        this.gameOver = gameOver;
        this.scoreText = scoreText;
        this.hiscoreText = hiscoreText;
        this.pauseMenu = pauseMenu;
        if (pauseMenu.GetComponent<PauseMenu>() is { } menu) menu.manager = this;
        this.classicalModel = classicalModel;
        this.roleModel = roleModel;
        this.startCanvas = startCanvas;
        this.gameCanvas = gameCanvas;
        this.uiCanvas = uiCanvas;
    }

    public GroupAlpha GameOverPanel => gameOver;

    /// <summary>The role panel of the role modes; none in a scene built without one.</summary>
    public UIVAnimation? Roles => board._uivAnimation;

    /// <summary>How many roles this game has unlocked.</summary>
    public int UnlockCount => Roles?.unlockCount ?? 0;

    /// <summary>The name the board's best tile shows in this game's mode; none on an empty board.</summary>
    public string? BestTileName => board.BestTile?.state.NameIn(DataManager.gameMode);

    /// <summary>The pause button, hidden while the pause menu shows.</summary>
    public SceneObject? PauseButtonObject => pauseMenu.GetComponent<PauseMenu>()?.pauseObj;

    protected override void OnCreated()
    {
        if (Instance.Exists() && Instance != this)
        {
            Engine.DestroyNow(Owner);
            return;
        }
        Instance = this;
    }

    protected override void OnFirstRun() => GameFSM.Instance.Init();

    protected override void OnFrame() => GameFSM.Instance.Tick(Engine.Clock.FrameTime);

    protected override void OnAfterFrame() => GameFSM.Instance.LateTick(Engine.Clock.FrameTime);

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Instance = null;
        // The machine and the log belong to this world: a world torn down leaves no static holding on to it.
        GameFSM.Instance.Dispose();
        GameFSM.Instance.Release();
        GameLog.Release(Engine.Log);
    }

    /// <summary>Starts a game: score 0, best score shown, the mode's panel, a cleared board with two tiles.</summary>
    public void NewGame()
    {
        // A new game in the mode of the kept one replaces it.
        keeper?.OnNewGame(DataManager.gameMode);
        stats?.OnNewGame(DataManager.gameMode);
        undo?.OnNewGame(usedAlready: false);
        ShowNewGame(LoadHiscore(), recordPassed: false);
        board.ClearBoard();
        board.CreateTile();
        board.CreateTile();
        board.InitTopState();
        board.Enabled = true;
    }

    /// <summary>
    /// Shows a kept game exactly as it was left: its mode's panel, board, score against the best it started with,
    /// the role panel's progress, and the random sequence where it stood, so the next spawn is the one it would have had.
    /// </summary>
    public void ResumeGame(SavedGame game)
    {
        DataManager.gameMode = game.mode;
        undo?.OnNewGame(usedAlready: game.undoUsed);
        ShowNewGame(game.recordAtStart, recordPassed: game.score > game.recordAtStart);
        board.RestoreTiles(game.board);
        board.InitTopState();
        if (game.roles is { } progress) Roles?.RestoreProgress(progress);
        SetScore(game.score);
        Engine.Random.Restore(game.seed, game.draws);
        board.Enabled = true;
    }

    /// <summary>The best score this game started against.</summary>
    public int RecordAtStart => recordAtStart;

    /// <summary>Keeps the game in progress for 继续上局 (set by the scene).</summary>
    public GameKeeper? keeper;

    /// <summary>Counts the player's history (set by the scene).</summary>
    public StatsKeeper? stats;

    private void ShowNewGame(int record, bool recordPassed)
    {
        // A fade still running from the last game would bring its panel back over the new one.
        fadeRoutine?.Stop();
        fadeRoutine = null;
        recordAtStart = record;
        recordMarked = recordPassed;
        recordFlourish?.Hide();
        recordSeal?.Hide();
        SetScore(0);
        hiscoreText.Text = recordAtStart.ToString(CultureInfo.InvariantCulture);
        bool classics = DataManager.gameMode == GameMode.Classics;
        classicalModel.SetActive(classics);
        roleModel.SetActive(!classics);
        gameOver.Alpha = 0;
        gameOver.Interactable = false;
        // The melody a game can keep starts afresh with every game shown (a new one, or one taken up again).
        SoundEffect.instance?.BeginGameMelody();
    }

    private void SetScore(int value)
    {
        score = value;
        scoreText.Text = value.ToString(CultureInfo.InvariantCulture);
        SaveHiscore();
        // Once the game's score passes the best it started with, the best follows it, and the moment it passes
        // is marked (not in a first game, where every first merge would be a record).
        if (!IsNewRecord) return;
        hiscoreText.Text = scoreText.Text;
        if (recordMarked || recordAtStart == 0) return;
        recordMarked = true;
        recordFlourish?.Play();
    }

    public void IncreaseScore(int points) => SetScore(score + points);

    /// <summary>
    /// 撤销 took the last move back to <paramref name="value"/>. The game no longer counts for the best score: a best
    /// it had set already goes back to the one it started against.
    /// </summary>
    public void TakeScoreBack(int value)
    {
        if (LoadHiscore() > recordAtStart) Engine.Prefs.SetInt(HiscoreKey, recordAtStart);
        hiscoreText.Text = recordAtStart.ToString(CultureInfo.InvariantCulture);
        recordFlourish?.Hide();
        SetScore(value);
    }

    private void SaveHiscore()
    {
        if (!UndoUsed && score > LoadHiscore()) Engine.Prefs.SetInt(HiscoreKey, score);
    }

    private int LoadHiscore() => Engine.Prefs.GetInt(HiscoreKey, 0);

    /// <summary>Ends the game: the board stops, the game-over panel takes input at once and fades in after 1 s.</summary>
    public void GameOver()
    {
        board.Enabled = false;
        hiscoreText.Text = LoadHiscore().ToString(CultureInfo.InvariantCulture);
        gameOver.Interactable = true;
        if (IsNewRecord) recordSeal?.Play();
        // A pause that came in the very frame the game ended would stay on with its menu gone and the fade frozen:
        // resume it properly instead of only hiding the menu.
        if (IsPaused) Resume();
        fadeRoutine = StartRoutine(Fade(gameOver, 1, 1));
        keeper?.Clear();
        stats?.OnGameOver();
        // The end of a game is a natural moment to keep a new best score safe on disk.
        Engine.Prefs.Save();
    }

    private IEnumerator Fade(GroupAlpha group, float to, float delay)
    {
        yield return new WaitSeconds(delay);
        float elapsed = 0;
        float from = group.Alpha;
        while (elapsed < FadeSeconds)
        {
            group.Alpha = from + (to - from) * Math.Clamp(elapsed / FadeSeconds, 0f, 1f);
            elapsed += Engine.Clock.FrameTime;
            yield return null;
        }
        group.Alpha = to;
    }

    /// <summary>Pauses: the pause button hides, time stops and the pause menu shows.</summary>
    public void Pause()
    {
        if (PauseButtonObject.Exists()) PauseButtonObject.SetActive(false);
        Engine.TimeScale = 0;
        pauseMenu.SetActive(true);
        // A paused game may be left for good (the window closed, the machine shut down): save what it has.
        stats?.Flush();
        Engine.Prefs.Save();
        keeper?.KeepNow();
    }

    /// <summary>The name the game has always called <see cref="Pause"/> by.</summary>
    public void Pasuse() => Pause();

    /// <summary>Resumes: the pause menu hides, time runs again and the pause button shows.</summary>
    public void Resume()
    {
        Engine.TimeScale = 1;
        if (pauseMenu.ActiveSelf) pauseMenu.SetActive(false);
        if (PauseButtonObject.Exists()) PauseButtonObject.SetActive(true);
    }

    /// <summary>True while the pause menu shows.</summary>
    public bool IsPaused => pauseMenu.ActiveSelf;

    public void InitStartState()
    {
        // The game-over panel of a game left for the start screen takes no more input and fades no further.
        fadeRoutine?.Stop();
        fadeRoutine = null;
        gameOver.Interactable = false;
        gameOver.Alpha = 0;
        recordSeal?.Hide();
        recordFlourish?.Hide();
        gameStateType = GameStateType.Start;
        // A game left for the start screen is kept, and the start screen offers it.
        keeper?.KeepNow();
        stats?.Flush();
        SetActiveIfDifferent(startCanvas, true);
        SetActiveIfDifferent(uiCanvas, false);
        SetActiveIfDifferent(gameCanvas, false);
    }

    public void InitGameState()
    {
        gameStateType = GameStateType.Game;
        SetActiveIfDifferent(startCanvas, false);
        SetActiveIfDifferent(uiCanvas, true);
        SetActiveIfDifferent(gameCanvas, true);
    }

    private static void SetActiveIfDifferent(SceneObject o, bool active)
    {
        if (o.ActiveSelf != active) o.SetActive(active);
    }

    public void ClearGameData() => board.ClearData();

    /// <summary>Back to the start screen, through the state machine.</summary>
    public void Back() => GameFSM.Instance.Input(new StartEvent());

    /// <summary>A fresh game, through the state machine.</summary>
    public void ResetGame() => GameFSM.Instance.Input(new Client.GameState.GameEvent());
}
