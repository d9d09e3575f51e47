using Tessary.Scene;

/// <summary>
/// The game controller: owns a game from its start to its end. There is at most one; others reach it through
/// <see cref="Instance"/>.
/// </summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? Instance { get; private set; }

    public TileBoard board = null!;
    public int score { get; private set; }

    public override int ExecutionOrder => -1;

    protected override void OnCreated()
    {
        if (Instance.Exists() && Instance != this)
        {
            Engine.DestroyNow(Owner);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts a game: score 0, a cleared board with two new tiles, board input on.</summary>
    public void NewGame()
    {
        SetScore(0);
        board.ClearBoard();
        board.CreateTile();
        board.CreateTile();
        board.InitTopState();
        board.Enabled = true;
    }

    public void IncreaseScore(int points) => SetScore(score + points);

    /// <summary>Ends the game: the board stops taking input.</summary>
    public void GameOver()
    {
        board.Enabled = false;
    }

    private void SetScore(int value) => score = value;
}
