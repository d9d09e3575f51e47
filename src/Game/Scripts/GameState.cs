using Client.GameState;
using Model;

/// <summary>A game in play: entering it clears the board, shows the playing screen and starts a new game.</summary>
public sealed class GameState : FSMState
{
    public GameState(GameFSM content) : base(content, FSMStateType.Game)
    {
    }

    protected override void _OnEnter(FSMEvent evt, FiniteStateMachine<GameFSM>.State? lastState)
    {
        base._OnEnter(evt, lastState);
        GameManager.Instance!.board.ClearData();
        GameManager.Instance.InitGameState();
        if (GameManager.Instance.keeper?.TakeResume() is { } kept) GameManager.Instance.ResumeGame(kept);
        else GameManager.Instance.NewGame();
    }

    protected override void _OnExit(FSMEvent evt, FiniteStateMachine<GameFSM>.State? nextState) => base._OnExit(evt, nextState);

    protected override FiniteStateMachine<GameFSM>.State? _DoEvent(FSMEvent evt) => evt switch
    {
        StartEvent => new StartState(Content),
        Client.GameState.GameEvent => new GameState(Content),
        _ => this,
    };

    protected override FiniteStateMachine<GameFSM>.State? _DoTick(float deltaTime) => base._DoTick(deltaTime);

    protected override FiniteStateMachine<GameFSM>.State? _DoLateTick(float deltaTime) => base._DoLateTick(deltaTime);
}
