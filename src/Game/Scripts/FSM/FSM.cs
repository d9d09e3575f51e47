using Model;

namespace Client.GameState
{
    /// <summary>Go back to the start screen.</summary>
    public sealed class StartEvent : FSMEvent
    {
    }

    /// <summary>Start a new game.</summary>
    public sealed class GameEvent : FSMEvent
    {
    }

    /// <summary>Declared for a world screen; nothing sends it.</summary>
    public sealed class WorldEvent : FSMEvent
    {
    }

    public enum FSMStateType
    {
        Start = 0,
        Game = 1,
        Begin = 2,
        Download = 3,
        UpdateApp = 4,
        UpdateResource = 5,
        Login = 6,
        World = 7,
    }

    /// <summary>The game's screen flow: it enters the start state as soon as it is made.</summary>
    public sealed class FSM : FiniteStateMachine<GameFSM>
    {
        public FSM(GameFSM content) : base(content)
        {
            EnterStateCtor = CreateEnterState;
            Reset();
        }

        public State CreateEnterState() => new StartState(Content);

        /// <summary>The current state's type; Download when there is no game state current.</summary>
        public FSMStateType CurrentStateType => CurrentState is FSMState s ? s.StateType : FSMStateType.Download;
    }
}
