using Tessary.Scene;

/// <summary>
/// Counts the player's history as games are played (see <see cref="GameStats"/>): each changing move, the time spent
/// on a game in play, and each game as it ends or gives way to a new one in its mode. Time is added up in memory and
/// written with a move once a second of it has gathered (the preferences reach the disk at most once a second
/// anyway), and at the moments the game may be left (pause, game over, the start screen, the statistics, exit).
/// </summary>
public sealed class StatsKeeper : Behaviour
{
    public GameManager manager = null!;
    private const double FlushSeconds = 1;
    private GameStats stats = null!;
    private double unsavedSeconds;
    private bool inGame;
    private GameMode currentMode;
    private int currentScore, currentBest;

    protected override void OnCreated()
    {
        stats = new GameStats(Engine.Prefs);
        Engine.Quitting += Flush;
    }

    protected override void OnDestroyed() => Engine.Quitting -= Flush;

    protected override void OnFrame()
    {
        if (manager.gameStateType == GameStateType.Game && manager.board.Enabled && manager.board.HasMoved && Engine.TimeScale > 0)
            unsavedSeconds += Engine.Clock.FrameTime;
    }

    /// <summary>A move changed the board (the board calls it once its merges are counted).</summary>
    public void OnMove(bool firstOfGame, int merges)
    {
        currentMode = DataManager.gameMode;
        currentScore = manager.score;
        currentBest = manager.board.BestTile?.state.number ?? 0;
        inGame = true;
        if (unsavedSeconds >= FlushSeconds) Flush();
        stats.RecordMove(currentMode, firstOfGame, merges, currentMode == GameMode.Classics ? currentScore : 0, currentBest);
    }

    /// <summary>Writes the time played so far into the preferences.</summary>
    public void Flush()
    {
        if (unsavedSeconds <= 0) return;
        // Time runs only in a game, and every way out of one flushes it: it belongs to the mode chosen for it.
        stats.AddSeconds(DataManager.gameMode, unsavedSeconds);
        unsavedSeconds = 0;
    }

    /// <summary>The game ended: it joins the recent games.</summary>
    public void OnGameOver()
    {
        Flush();
        if (!inGame) return;
        inGame = false;
        stats.RecordFinished(new GameStats.Finished(currentMode, currentScore, currentBest));
    }

    /// <summary>A new game begins in <paramref name="mode"/>: one left unfinished in that mode was given up.</summary>
    public void OnNewGame(GameMode mode)
    {
        Flush();
        if (inGame && currentMode == mode) stats.RecordFinished(new GameStats.Finished(currentMode, currentScore, currentBest));
        if (currentMode == mode || !inGame) inGame = false;
    }
}
