using Model;
using Tessary.Logging;

namespace GameTests.Fsm;

/// <summary>The content of the test machines: the lines the recording states append.</summary>
public sealed class Trace
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public override string ToString() => string.Join(" | ", Lines);
}

public sealed class Go : FSMEvent
{
}

public sealed class Other : FSMEvent
{
}

/// <summary>
/// A state that appends "name.reset", "name.enter(event,last)" and "name.exit(event,next)" to the trace, and
/// answers events and ticks through the functions a test gives it (staying by default).
/// </summary>
public class RecordingState : FiniteStateMachine<Trace>.State
{
    public RecordingState(string name, Trace trace) : base(trace)
    {
        Name = name;
    }

    public string Name { get; }
    public Func<FSMEvent, FiniteStateMachine<Trace>.State?>? OnEvent { get; set; }
    public Func<float, FiniteStateMachine<Trace>.State?>? OnTick { get; set; }
    public Func<float, FiniteStateMachine<Trace>.State?>? OnLateTick { get; set; }
    public Action? WhileExiting { get; set; }
    public Action? WhileEntering { get; set; }
    public Action? AfterEnter { get; set; }
    public List<FSMEvent> EventsSeen { get; } = new();

    public override void Enter(FSMEvent evt, FiniteStateMachine<Trace>.State? lastState)
    {
        base.Enter(evt, lastState);
        AfterEnter?.Invoke();
    }

    protected override void _OnReset() => Content.Add($"{Name}.reset");

    protected override void _OnEnter(FSMEvent evt, FiniteStateMachine<Trace>.State? lastState)
    {
        EventsSeen.Add(evt);
        Content.Add($"{Name}.enter({Describe(evt)},{NameOf(lastState)})");
        WhileEntering?.Invoke();
    }

    protected override void _OnExit(FSMEvent evt, FiniteStateMachine<Trace>.State? nextState)
    {
        EventsSeen.Add(evt);
        Content.Add($"{Name}.exit({Describe(evt)},{NameOf(nextState)})");
        WhileExiting?.Invoke();
    }

    protected override FiniteStateMachine<Trace>.State? _DoEvent(FSMEvent evt) => OnEvent != null ? OnEvent(evt) : this;

    protected override FiniteStateMachine<Trace>.State? _DoTick(float deltaTime) => OnTick != null ? OnTick(deltaTime) : this;

    protected override FiniteStateMachine<Trace>.State? _DoLateTick(float deltaTime) =>
        OnLateTick != null ? OnLateTick(deltaTime) : this;

    public static string Describe(FSMEvent evt) => evt switch
    {
        TickEvent t => $"tick {t.DeltaTime}",
        ResetEvent => "reset",
        FiniteEvent => "finite",
        _ => evt.GetType().Name,
    };

    public static string NameOf(FiniteStateMachine<Trace>.State? state) => state switch
    {
        null => "-",
        RecordingState r => r.Name,
        _ => "plain",
    };
}

/// <summary>
/// A machine over a fresh trace, with a fresh game log. <see cref="Start"/> enters the given entry state and
/// clears the trace, so a test sees only what its own step runs.
/// </summary>
public sealed class MachineRig
{
    public MachineRig()
    {
        GameLog.Current = Log;
        Machine = new FiniteStateMachine<Trace>(Trace);
    }

    public Log Log { get; } = new();
    public Trace Trace { get; } = new();
    public FiniteStateMachine<Trace> Machine { get; }

    public RecordingState State(string name) => new(name, Trace);

    public RecordingState Start(string name = "A")
    {
        var entry = State(name);
        Machine.EnterStateCtor = () => entry;
        Machine.Reset();
        Trace.Lines.Clear();
        entry.EventsSeen.Clear();
        return entry;
    }

    public int Errors(string text) => Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == text);
}
