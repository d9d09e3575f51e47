using Model;

namespace Client.GameState
{
    /// <summary>The single owner of the game's state machine; the game controller ticks it and sends it events.</summary>
    public class GameFSM : Singleton<GameFSM>, IDisposable
    {
        protected FSM? _FSM;
        public float TestTime;
        private Tessary.Engine? _engine;

        /// <summary>The machine; none until <see cref="Init"/>.</summary>
        public FSM? Machine => _FSM;

        /// <summary>Starts the tween library and makes a new machine, which enters the start state at once.</summary>
        public void Init()
        {
            _engine = GameManager.Instance?.Engine;
            _engine?.Tweens.Init();
            _FSM = new FSM(this);
        }

        public void Input(FSMEvent evt) => _FSM!.Input(evt);

        public void Tick(float deltaTime) => _FSM!.Tick(deltaTime);

        public void LateTick(float deltaTime) => _FSM!.LateTick(deltaTime);

        /// <summary>Kills running tweens, clears the tween caches, drops unused assets and reclaims memory; the machine stays.</summary>
        public void Dispose()
        {
            if (_engine is { } engine)
            {
                engine.Tweens.KillAll(complete: false);
                engine.Tweens.ClearCaches();
                engine.Assets.ReleaseUnused();
            }
            GC.Collect();
        }

        /// <summary>
        /// Lets go of the engine and the machine once the game controller that drove them is destroyed, so that a
        /// torn-down world can be collected; the next <see cref="Init"/> starts afresh.
        /// </summary>
        public void Release()
        {
            _engine = null;
            _FSM = null;
        }

        protected void RegisterEvent()
        {
        }

        protected void UnregisterEvent()
        {
        }
    }
}
