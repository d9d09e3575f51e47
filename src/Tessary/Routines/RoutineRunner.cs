using System.Collections;
using Tessary.Timing;

namespace Tessary.Routines;

/// <summary>
/// Runs timed routines once per frame on the engine's clock. A routine yields null (next frame),
/// <see cref="WaitScaledFrame.Next"/> (the next frame in which scaled time passes), a
/// <see cref="WaitSeconds"/>, a <see cref="WaitUnscaledSeconds"/>, a nested <see cref="IEnumerator"/> (run to its
/// end first) or a <see cref="RoutineHandle"/> (wait until done). Deadlines are clock times, so a time scale of 0
/// holds scaled waits. A routine advances at most once per frame, and not again in the frame it was started.
/// </summary>
public sealed class RoutineRunner
{
    // Absorbs the rounding of summed frame times, so 6 frames of 1/60 s end a 0.1 s wait.
    private const double Epsilon = 1e-6;
    private readonly FrameClock _clock;
    private readonly Action<IRoutineOwner?, Exception> _onError;
    private readonly List<RoutineHandle> _running = new();

    public RoutineRunner(FrameClock clock, Action<IRoutineOwner?, Exception> onError)
    {
        _clock = clock;
        _onError = onError;
    }

    public int Count => _running.Count;

    public RoutineHandle Start(IEnumerator routine, IRoutineOwner? owner) => Start(routine, owner, null);

    /// <summary>
    /// Starts a routine on a handle of an earlier one, which is stopped first (a handle its owner keeps for one
    /// kind of routine, such as a slide, so restarting it makes no new handle). Whoever waits on that handle now
    /// waits for the new routine. With no handle given a new one is made.
    /// </summary>
    public RoutineHandle Start(IEnumerator routine, IRoutineOwner? owner, RoutineHandle? reuse)
    {
        var h = reuse ?? new RoutineHandle();
        h.Stop();
        h.Owner = owner;
        h.LastStepFrame = _clock.FrameCount;
        if (owner is { AcceptsRoutines: false }) return h;
        h.IsDone = false;
        h.Top = routine;
        if (!h.Listed)
        {
            h.Listed = true;
            _running.Add(h);
        }
        Advance(h);
        return h;
    }

    /// <summary>Calls an action after a number of seconds of scaled time.</summary>
    public RoutineHandle Delay(float seconds, Action action, IRoutineOwner? owner = null) => Start(DelayRoutine(seconds, action), owner);

    private static IEnumerator DelayRoutine(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    public void StopAllOf(IRoutineOwner owner)
    {
        foreach (var h in _running)
            if (h.Owner == owner) h.Stop();
    }

    public void StopAll()
    {
        foreach (var h in _running)
        {
            h.Stop();
            h.Listed = false;
        }
        _running.Clear();
    }

    /// <summary>
    /// Real seconds until the next routine is due to advance: 0 when one advances in the next frame (it yields a
    /// frame, or waits on a routine that has ended, or is about to be stopped); the time to the earliest deadline
    /// otherwise, a scaled deadline stretched by the time scale; infinity when every routine waits on another or on
    /// scaled time while it stands still.
    /// </summary>
    public double SecondsUntilDue()
    {
        double soonest = double.PositiveInfinity;
        float scale = _clock.TimeScale;
        foreach (var h in _running)
        {
            if (h.IsDone) continue;
            if (h.Owner is { KeepsRoutines: false }) return 0;
            if (h.WaitingOn is { } other)
            {
                if (other.IsDone) return 0;
                continue;
            }
            if (h.WaitsForScaledTime)
            {
                if (scale > 0) return 0;
                continue;
            }
            double left = h.Deadline - ClockFor(h);
            if (left <= Epsilon) return 0;
            if (!h.DeadlineUnscaled)
            {
                if (scale <= 0) continue;
                left /= scale;
            }
            soonest = Math.Min(soonest, left);
        }
        return soonest;
    }

    /// <summary>Advances every routine that is due; called once per frame.</summary>
    public void Step()
    {
        int frame = _clock.FrameCount;
        // Routines started during this loop are appended and skipped by their start frame.
        for (int i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            if (h.IsDone || h.LastStepFrame == frame) continue;
            if (h.Owner is { KeepsRoutines: false })
            {
                h.Stop();
                continue;
            }
            if (h.WaitingOn is { IsDone: false }) continue;
            if (h.WaitsForScaledTime && _clock.FrameTime <= 0) continue;
            if (h.Deadline > ClockFor(h) + Epsilon) continue;
            h.LastStepFrame = frame;
            Advance(h);
        }
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            if (h.IsDone) h.Listed = false;
            else _running[kept++] = h;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    // The clock a routine's deadline is on: unscaled time for an unscaled wait, scaled time otherwise.
    private double ClockFor(RoutineHandle h) => h.DeadlineUnscaled ? _clock.UnscaledTime : _clock.Time;

    private void Advance(RoutineHandle h)
    {
        h.WaitingOn = null;
        h.Deadline = 0;
        h.DeadlineUnscaled = false;
        h.WaitsForScaledTime = false;
        while (!h.IsDone && h.Top is { } top)
        {
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                h.Stop();
                _onError(h.Owner, e);
                return;
            }
            if (h.IsDone || h.Top != top) return; // stopped or restarted from inside its own step
            if (!more)
            {
                h.Top = h.Below is { Count: > 0 } below ? below.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitScaledFrame:
                    h.WaitsForScaledTime = true;
                    return;
                case WaitSeconds w:
                    h.Deadline = _clock.Time + w.Seconds;
                    return;
                case WaitUnscaledSeconds u:
                    h.Deadline = _clock.UnscaledTime + u.Seconds;
                    h.DeadlineUnscaled = true;
                    return;
                case IEnumerator nested:
                    (h.Below ??= new Stack<IEnumerator>(2)).Push(top);
                    h.Top = nested;
                    continue;
                case RoutineHandle other:
                    h.WaitingOn = other;
                    return;
                default:
                    return;
            }
        }
        if (h.Top is null) h.IsDone = true;
    }
}
