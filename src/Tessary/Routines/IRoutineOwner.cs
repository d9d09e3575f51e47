namespace Tessary.Routines;

/// <summary>What a routine runs for (a behaviour): its routines start and advance only while it says so.</summary>
public interface IRoutineOwner
{
    /// <summary>Read when a routine is started for it: false turns the routine down (it is done at once).</summary>
    bool AcceptsRoutines { get; }

    /// <summary>Read before each step of its routines: false stops them.</summary>
    bool KeepsRoutines { get; }
}
