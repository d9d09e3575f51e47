namespace Tessary.Timing;

/// <summary>Where real (wall-clock) time comes from: a stopwatch in the window, the sum of frame times when manual.</summary>
public interface IRealTimeSource
{
    double Seconds { get; }
}

public sealed class StopwatchTimeSource : IRealTimeSource
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>
/// The engine's clock. <see cref="Advance"/> is called once at the start of every frame with the unscaled frame
/// time; scaled time is that times <see cref="TimeScale"/>. Routines, delayed calls and tweens read this clock only.
/// </summary>
public sealed class FrameClock
{
    private readonly IRealTimeSource? _real;
    private double _manualReal;

    /// <param name="real">Real time source; none means real time is the sum of unscaled frame times (manual clock).</param>
    public FrameClock(IRealTimeSource? real = null) => _real = real;

    public bool IsManual => _real is null;

    /// <summary>Scaled frame time of the current frame, in seconds.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Unscaled frame time of the current frame, in seconds.</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>Scaled time since start: the sum of scaled frame times.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled game time since start: the sum of unscaled frame times.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real time since start in seconds.</summary>
    public double RealTimeSinceStart => _real?.Seconds ?? _manualReal;

    /// <summary>Number of frames begun so far.</summary>
    public int FrameCount { get; private set; }

    private float _timeScale = 1f;

    /// <summary>Multiplies frame time; 0 freezes routines, delayed calls and tweens that run on scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public void Advance(float unscaledFrameTime)
    {
        if (unscaledFrameTime < 0 || float.IsNaN(unscaledFrameTime)) unscaledFrameTime = 0;
        UnscaledFrameTime = unscaledFrameTime;
        FrameTime = unscaledFrameTime * _timeScale;
        Time += FrameTime;
        UnscaledTime += unscaledFrameTime;
        _manualReal += unscaledFrameTime;
        FrameCount++;
    }
}
