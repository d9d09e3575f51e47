using System.Collections;

namespace Tessary.Routines;

/// <summary>A running timed routine. Yield one from another routine to wait until it is done.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal IRoutineOwner? Owner;
    internal double Deadline;
    internal bool DeadlineUnscaled;
    internal RoutineHandle? WaitingOn;
    internal int LastStepFrame;

    public bool IsDone { get; internal set; }

    /// <summary>Stops the routine; stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        IsDone = true;
        Stack.Clear();
        WaitingOn = null;
    }
}
