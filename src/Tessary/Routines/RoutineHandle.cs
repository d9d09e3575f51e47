using System.Collections;

namespace Tessary.Routines;

/// <summary>A running timed routine. Yield one from another routine to wait until it is done.</summary>
public sealed class RoutineHandle
{
    // The routine running now, and (only once a routine yields a nested one) the routines waiting under it: most
    // routines never nest, and need no stack of their own.
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Below;
    internal IRoutineOwner? Owner;
    internal double Deadline;
    internal bool DeadlineUnscaled;
    internal bool WaitsForScaledTime;
    internal RoutineHandle? WaitingOn;
    internal int LastStepFrame;
    // True while the runner's list holds the handle (a restarted handle is listed once).
    internal bool Listed;

    public bool IsDone { get; internal set; }

    /// <summary>Stops the routine; stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        IsDone = true;
        Top = null;
        Below?.Clear();
        WaitingOn = null;
        WaitsForScaledTime = false;
    }
}
