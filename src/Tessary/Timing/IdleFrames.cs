namespace Tessary.Timing;

/// <summary>
/// Lets a window's loop sleep through frames in which nothing would change. Once the engine has gone
/// <see cref="LingerSeconds"/> without a change (the player is likely to act again soon after the last thing that
/// happened, and the loop's code is compiled to its fastest form in that time rather than while idle), and it has
/// no timed work due within the next frame, the loop sleeps on in whole frames of its pacer until an
/// event comes (which ends the sleep at once) or the engine's next timed work is due, for at most
/// <see cref="MaxSeconds"/>. The frames slept through are then stepped one after another, a period each, so the
/// clocks, routines and per-frame counters see every frame as if it had run. The steps stop at the first one
/// that changes something: the frames after it are skipped, as after a stall, so what changed
/// starts moving from the next drawn frame rather than part-way into its motion.
/// </summary>
public sealed class IdleFrames
{
    private readonly Engine _engine;
    private readonly FramePacer _pacer;
    private readonly int _lingerFrames;
    private long _seenVersion = -1;
    private int _quietFrames;

    /// <param name="maxSeconds">The longest sleep.</param>
    /// <param name="lingerSeconds">How long the engine must have gone without a change before the first sleep.</param>
    public IdleFrames(Engine engine, FramePacer pacer, double maxSeconds, double lingerSeconds = 0)
    {
        if (!(maxSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(maxSeconds), maxSeconds, "the longest sleep cannot be negative");
        _engine = engine;
        _pacer = pacer;
        MaxSeconds = maxSeconds;
        LingerSeconds = Math.Max(0, lingerSeconds);
        _lingerFrames = (int)Math.Round(LingerSeconds / pacer.Period);
    }

    /// <summary>How long the engine must have gone without a change before the loop first sleeps.</summary>
    public double LingerSeconds { get; }

    /// <summary>The longest sleep: what a behaviour's own timer (which the engine cannot see coming) may be late by.</summary>
    public double MaxSeconds { get; }

    /// <summary>
    /// Called after each frame that changed nothing: sleeps and steps as described above. Returns the time the engine has been given for the sleep (or, when
    /// the steps stopped early, the whole time slept, the rest being skipped): the loop takes it off the next
    /// frame's time, which then covers only what the steps did not.
    /// </summary>
    /// <param name="wait">Blocks for up to the time given, returning early when an event comes.</param>
    /// <param name="limit">A further bound on the sleep, in seconds (the sound queued, say).</param>
    public double SleepAndStep(Action<TimeSpan> wait, double limit = double.PositiveInfinity)
    {
        if (_engine.Version != _seenVersion)
        {
            _seenVersion = _engine.Version;
            _quietFrames = 0;
        }
        if (++_quietFrames <= _lingerFrames) return 0;
        double period = _pacer.Period;
        double longest = Math.Min(Math.Min(MaxSeconds, limit), _engine.SecondsUntilDue());
        int frames = (int)Math.Floor(longest / period + 1e-9);
        if (frames < 1) return 0;
        int passed = _pacer.SleepFrames(frames, wait, out double slept);
        long version = _engine.Version;
        for (int i = 0; i < passed; i++)
        {
            _engine.Step((float)period);
            if (i + 1 < passed && _engine.Version != version) return slept;
        }
        return passed * period;
    }
}
