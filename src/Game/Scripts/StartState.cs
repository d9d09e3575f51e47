using Client.GameState;
using Model;

/// <summary>The start screen: shown with the board cleared; it hands over to a game once a mode is chosen.</summary>
public sealed class StartState : FSMState
{
    public StartState(GameFSM content) : base(content, FSMStateType.Start)
    {
    }

    protected override void _OnEnter(FSMEvent evt, FiniteStateMachine<GameFSM>.State? lastState)
    {
        base._OnEnter(evt, lastState);
        GameManager.Instance!.InitStartState();
        GameManager.Instance.board.ClearData();
    }

    protected override FiniteStateMachine<GameFSM>.State? _DoTick(float deltaTime) =>
        GameManager.Instance!.gameStateType == GameStateType.Game ? new GameState(Content) : this;
}
