using Tessary.Scene;

/// <summary>Starts a game in the current mode on the first frame (the game opens straight on the board).</summary>
public sealed class DirectStart : Behaviour
{
    public GameManager manager = null!;

    protected override void OnFirstRun() => manager.NewGame();
}
