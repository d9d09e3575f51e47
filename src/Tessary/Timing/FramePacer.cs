namespace Tessary.Timing;

/// <summary>
/// Keeps a loop at a steady rate by sleeping until each frame is due, instead of spinning. A frame that starts
/// late is not made up for: after a stall the rate resumes from that moment, with no burst of quick frames.
/// </summary>
public sealed class FramePacer
{
    private readonly IRealTimeSource _time;
    private readonly Action<TimeSpan> _sleep;
    private double _due = double.NaN;

    /// <param name="period">Seconds from one frame to the next.</param>
    /// <param name="time">Where the time is read.</param>
    /// <param name="sleep">Blocks the calling thread for a while (<see cref="Thread.Sleep(TimeSpan)"/> in the window).</param>
    public FramePacer(double period, IRealTimeSource time, Action<TimeSpan> sleep)
    {
        if (!(period > 0)) throw new ArgumentOutOfRangeException(nameof(period), period, "the period must be positive");
        Period = period;
        _time = time;
        _sleep = sleep;
    }

    public double Period { get; }

    /// <summary>
    /// Starts the beat now, as a frame's work begins: that frame's wait sleeps only for what is left of its period.
    /// Without it the beat starts at the first wait, which then sleeps a whole period however long the frame took.
    /// </summary>
    public void Start() => _due = _time.Seconds + Period;

    /// <summary>Call once a frame's work is done: sleeps until the next frame is due (not at all when it is late).</summary>
    public void WaitForNextFrame()
    {
        double now = _time.Seconds;
        if (double.IsNaN(_due)) _due = now + Period;
        else if (now - _due > Period) _due = now; // more than a frame behind: start again from now
        if (now < _due) _sleep(TimeSpan.FromSeconds(_due - now));
        _due += Period;
    }

    /// <summary>
    /// Called after <see cref="WaitForNextFrame"/>: sleeps on for up to <paramref name="frames"/> whole frames
    /// through <paramref name="wait"/>, which may return early (an event came). The schedule moves on by the frames
    /// that passed, to the nearest whole frame, and that count is returned; <paramref name="seconds"/> is how long
    /// the sleep took.
    /// </summary>
    public int SleepFrames(int frames, Action<TimeSpan> wait, out double seconds)
    {
        seconds = 0;
        if (frames <= 0) return 0;
        double start = _time.Seconds;
        wait(TimeSpan.FromSeconds(frames * Period));
        seconds = Math.Max(0, _time.Seconds - start);
        int passed = Math.Clamp((int)Math.Round(seconds / Period), 0, frames);
        if (!double.IsNaN(_due)) _due += passed * Period;
        return passed;
    }
}
