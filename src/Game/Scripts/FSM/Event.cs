namespace Model;

/// <summary>
/// The event of a tick-driven change. The machine reuses <see cref="Instance"/> for every such change and
/// overwrites its <see cref="DeltaTime"/> with that tick's frame time, so ticking allocates nothing.
/// </summary>
public class TickEvent : FSMEvent
{
    public static readonly TickEvent Instance = new();

    public float DeltaTime { get; set; }
}

/// <summary>The event of a reset made without an event of its own (and of the re-entry after a finish).</summary>
public class ResetEvent : FSMEvent
{
    public static readonly ResetEvent Instance = new();
}

/// <summary>The event with which <c>Stop</c> leaves the current state.</summary>
public class FiniteEvent : FSMEvent
{
    public static readonly FiniteEvent Instance = new();
}
