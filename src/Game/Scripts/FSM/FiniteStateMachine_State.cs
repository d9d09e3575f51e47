namespace Model;

/// <summary>
/// A finite state machine over a content object (the owner whose data the states work on). States never switch
/// the machine themselves: they answer an event, a tick or a late tick with the state that must follow (themselves
/// to stay, none to finish), and the machine makes every change in <see cref="_ChangeCurrentState"/>.
/// A new machine is finished; it enters its entry state on <see cref="Reset"/> or on the first tick.
/// Used from the main thread only.
/// </summary>
public class FiniteStateMachine<T> : IFiniteStateMachine where T : class
{
    public T Content { get; }

    /// <summary>The state now in force; none while the machine is finished.</summary>
    public State? CurrentState { get; private set; }

    /// <summary>Makes the entry state; when unset or when it gives none, a plain state over the content is used.</summary>
    public Func<State?>? EnterStateCtor { private get; set; }

    /// <summary>True while a leaving state's exit hook runs.</summary>
    public bool isInExiting { private get; set; }

    /// <summary>When true, <see cref="Input"/> is refused while a state is being left.</summary>
    public bool isCheckInExiting { private get; set; }

    public FiniteStateMachine(T content)
    {
        Content = content;
        isInExiting = false;
        isCheckInExiting = false;
    }

    /// <summary>
    /// Whether the event would move the machine. Changes no state, but the current state's event handler runs.
    /// Does not consult the exit guard.
    /// </summary>
    public virtual bool IsInput(FSMEvent evt)
    {
        var state = CurrentState;
        if (state == null) return false;
        var next = state.DoEvent(evt);
        return CurrentState == state && next != state;
    }

    /// <summary>Offers the event to the current state; true when the machine changed state because of it.</summary>
    public virtual bool Input(FSMEvent evt)
    {
        var state = CurrentState;
        if (state == null) return false;
        if (!IsCanInput()) return false;
        var next = state.DoEvent(evt);
        // The state's own handling may already have changed the machine; its answer is then stale.
        if (CurrentState != state) return false;
        if (next == state) return false;
        return _ChangeCurrentState(next, evt);
    }

    /// <summary>The per-frame step; a finished machine re-enters its entry state instead (and reports no change).</summary>
    public virtual bool Tick(float deltaTime)
    {
        var state = CurrentState;
        if (state == null)
        {
            Reset();
            return false;
        }
        var next = state.Tick(deltaTime);
        return ChangeOnTick(state, next, deltaTime);
    }

    /// <summary>The after-frame step; like <see cref="Tick"/>, but a finished machine is reported as an error.</summary>
    public virtual bool LateTick(float deltaTime)
    {
        var state = CurrentState;
        if (state == null)
        {
            GameLog.Error("FiniteStateMachine current state is null");
            Reset();
            return false;
        }
        var next = state.LateTick(deltaTime);
        return ChangeOnTick(state, next, deltaTime);
    }

    /// <summary>Leaves the current state (if any) and enters nothing: the machine is finished.</summary>
    public virtual void Stop()
    {
        _ChangeCurrentState(null, FiniteEvent.Instance);
    }

    public virtual bool Finited => CurrentState == null;

    /// <summary>
    /// Leaves the current state (if any) and enters a new entry-state object, even when the current state is
    /// itself an entry state. Without an event, both hooks receive <see cref="ResetEvent.Instance"/>.
    /// </summary>
    public void Reset(FSMEvent? evt = null)
    {
        _ChangeCurrentState(_CreateEnterState(), evt ?? ResetEvent.Instance);
    }

    /// <summary>The exit guard: false (with an error line) when input is checked and a state is being left.</summary>
    public bool IsCanInput()
    {
        if (isCheckInExiting && isInExiting)
        {
            GameLog.Error("在退出状态尝试进入其他状态！已阻止");
            return false;
        }
        return true;
    }

    public void SetIsCheckInExiting(bool value)
    {
        isCheckInExiting = value;
    }

    private bool ChangeOnTick(State state, State? next, float deltaTime)
    {
        if (CurrentState != state || next == state) return false;
        TickEvent.Instance.DeltaTime = deltaTime;
        return _ChangeCurrentState(next, TickEvent.Instance);
    }

    /// <summary>
    /// The one place where the current state is written. The new state is current before any hook runs; the old
    /// state's exit hook runs under <see cref="isInExiting"/>, and an exception from it is logged and the change
    /// goes on. Whatever state is current once the exit hook returns is entered; exceptions from entering reach
    /// the caller.
    /// </summary>
    private bool _ChangeCurrentState(State? nextState, FSMEvent evt)
    {
        var lastState = CurrentState;
        CurrentState = nextState;
        if (lastState != null)
        {
            isInExiting = true;
            try
            {
                lastState.Exit(evt, nextState);
            }
            catch (Exception e)
            {
                GameLog.Error(e);
            }
            isInExiting = false;
        }
        if (nextState != null) CurrentState?.Enter(evt, lastState);
        return true;
    }

    private State _CreateEnterState()
    {
        return EnterStateCtor?.Invoke() ?? new State(Content);
    }

    /// <summary>
    /// A state of the machine. The plain state does nothing and never leaves by itself; derived states override
    /// the hooks. The machine calls the public non-virtual entry points, which forward to the hooks.
    /// </summary>
    public class State
    {
        public T Content { get; private set; }

        public State(T content)
        {
            if (content == null) GameLog.Error("State with content is null");
            // Kept even when absent: the state stays usable, only its content is missing.
            Content = content!;
        }

        /// <summary>Called by the machine when this state becomes current: resets, then runs the enter hook.</summary>
        public virtual void Enter(FSMEvent evt, State? lastState)
        {
            _OnReset();
            _OnEnter(evt, lastState);
        }

        protected virtual void _OnReset()
        {
        }

        protected virtual void _OnEnter(FSMEvent evt, State? lastState)
        {
        }

        protected virtual void _OnExit(FSMEvent evt, State? nextState)
        {
        }

        /// <summary>Answers an event with the state that must follow: this to stay, none to finish the machine.</summary>
        protected virtual State? _DoEvent(FSMEvent evt) => this;

        protected virtual State? _DoTick(float deltaTime) => this;

        protected virtual State? _DoLateTick(float deltaTime) => this;

        public void Reset() => _OnReset();

        public State? DoEvent(FSMEvent evt) => _DoEvent(evt);

        public State? Tick(float deltaTime) => _DoTick(deltaTime);

        public State? LateTick(float deltaTime) => _DoLateTick(deltaTime);

        public void Exit(FSMEvent evt, State? nextState) => _OnExit(evt, nextState);

        public void SetContent(T content)
        {
            Content = content;
        }
    }
}
