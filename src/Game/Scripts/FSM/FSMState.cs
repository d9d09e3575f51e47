using Model;

namespace Client.GameState
{
    /// <summary>A state of the game's flow; it logs each change once it has taken effect.</summary>
    public class FSMState : FiniteStateMachine<GameFSM>.State
    {
        public FSMStateType StateType { get; }

        public FSMState(GameFSM content, FSMStateType type) : base(content)
        {
            StateType = type;
        }

        public override void Enter(FSMEvent evt, FiniteStateMachine<GameFSM>.State? lastState)
        {
            base.Enter(evt, lastState);
            if (evt is not null && lastState is not null)
                GameLog.Info(string.Format("{0} -> {1}, e : {2}", lastState.GetType().Name, GetType().Name, evt.GetType().FullName));
            else
                GameLog.Info(StateType.ToString());
        }
    }
}
