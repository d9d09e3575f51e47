using Tessary.Scene;

namespace Tessary.Tweening;

/// <summary>
/// Something that plays over time on the engine's scaled clock: a value tween or a <see cref="Sequence"/>.
/// Its state at any moment is computed from the time since it was made, its delay, its length, its loops and its
/// ease, so completing or killing it is just choosing which moment to show.
/// <list type="bullet">
/// <item>The clock starts when the tween is made. A tween made during a frame (in a behaviour's moment) is first
/// stepped in that same frame, at time 0.</item>
/// <item>After the delay it starts: a value tween reads its start value then, not when it was made.</item>
/// <item>Loops play it <see cref="Loops"/> times (−1: endlessly); with yoyo every second loop plays backwards.</item>
/// <item>On the last step the end value is set exactly and the completion callback runs once.</item>
/// <item>When its target (a scene object, a behaviour or a transform) is destroyed, it ends silently: no value is
/// set and no callback runs.</item>
/// </list>
/// Options are chained: <c>tweens.MoveTo(t, to, 0.2f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(f)</c>.
/// </summary>
public abstract class Tween : IRunningHandle
{
    // Absorbs the rounding of summed frame times, so 30 frames of 1/60 s end a 0.5 s tween.
    private const double Epsilon = 1e-6;

    private readonly Tweens _runner;
    private float _delaySeconds;
    private int _loops = 1;
    private Action? _onComplete;
    private bool _reachedEnd;

    private protected Tween(Tweens runner, Ease ease)
    {
        _runner = runner;
        Ease = ease;
        CreatedAt = runner.Now;
    }

    /// <summary>Clock time when the tween was made; its timeline counts from here while it is not in a sequence.</summary>
    internal double CreatedAt { get; }

    /// <summary>The sequence this tween was placed in; a placed tween is driven by it, not by the runner.</summary>
    internal Sequence? Parent { get; set; }

    internal Tweens Runner => _runner;

    /// <summary>What the tween animates; <see cref="Tweens.Kill(object)"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    public Ease Ease { get; private set; }

    public float DelaySeconds => _delaySeconds;

    /// <summary>How many times it plays; −1 for endlessly.</summary>
    public int Loops => _loops;

    /// <summary>True when every second loop plays backwards.</summary>
    public bool Yoyo { get; private set; }

    /// <summary>True once its delay is over and it has begun (a value tween has read its start value).</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True when it finished, was killed or completed, or its target was destroyed. It never plays again.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True until it is done; waiting out its delay counts as playing.</summary>
    public bool IsPlaying => !IsDone;

    /// <summary>Length of one loop in seconds.</summary>
    public float DurationSeconds => (float)Length;

    /// <summary>Delay plus every loop, in seconds; infinity for endless loops.</summary>
    public double TotalSeconds => _delaySeconds + LoopsLength;

    internal abstract double Length { get; }

    /// <summary>Endless loops count as one inside a sequence, and a tween of no length plays once.</summary>
    private int PlayCount => Length <= 0 || (_loops < 0 && Parent is not null) ? 1 : _loops;

    private double LoopsLength => PlayCount < 0 ? double.PositiveInfinity : Length * PlayCount;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        ThrowIfPlaced();
        _delaySeconds = seconds > 0 ? seconds : 0;
        return this;
    }

    /// <param name="count">How many times to play; −1 (or any negative) for endlessly, 0 counts as 1.</param>
    /// <param name="yoyo">Play every second loop backwards, so the value swings back and forth.</param>
    public Tween SetLoops(int count, bool yoyo = false)
    {
        ThrowIfPlaced();
        _loops = count < 0 ? -1 : Math.Max(1, count);
        Yoyo = yoyo;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (not when it is killed or its target is destroyed).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Sets what the tween counts as animating, for finding it by target and for ending it with it.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Stops the tween. Without <paramref name="complete"/> the values stay where they are and no
    /// callback runs; with it the tween first jumps to its end, as <see cref="Complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        if (complete) Complete();
        IsDone = true;
    }

    /// <summary>
    /// Jumps to the end now: a value tween that has not started reads its start value, the end value is set and the
    /// completion callback runs (a sequence runs every step it has not reached, in order). Endless loops end as
    /// after one loop. Does nothing once the tween is done.
    /// </summary>
    public void Complete()
    {
        if (IsDone) return;
        SeekCore(0, toEnd: true);
        IsDone = true;
    }

    /// <summary>Steps a tween that is not in a sequence (a placed one is stepped by its sequence).</summary>
    internal void StepAlone(double now)
    {
        if (IsDone || Parent is not null) return;
        SeekCore(now - CreatedAt, toEnd: false);
    }

    /// <summary>Shows the moment <paramref name="time"/> seconds into the tween (delay included); sequences call this.</summary>
    internal void Seek(double time) => SeekCore(time, toEnd: false);

    private void SeekCore(double time, bool toEnd)
    {
        if (IsDone) return;
        if (Target is not null && !Tweens.IsAlive(Target))
        {
            IsDone = true;
            return;
        }
        if (!toEnd && time < _delaySeconds - Epsilon)
        {
            // Only a sequence moving backwards (yoyo, restart) comes back before the start.
            if (HasStarted) Render(0, finished: false);
            _reachedEnd = false;
            return;
        }
        if (!HasStarted)
        {
            HasStarted = true;
            OnStart();
            if (IsDone) return;
        }
        double elapsed = Math.Max(0, time - _delaySeconds);
        bool finished = toEnd || elapsed >= LoopsLength - Epsilon;
        Render(finished ? EndTime : elapsed, finished);
        if (IsDone) return; // a callback inside a sequence killed or completed it
        if (!finished)
        {
            _reachedEnd = false;
            return;
        }
        if (_reachedEnd) return;
        _reachedEnd = true;
        if (Parent is null) IsDone = true;
        _runner.Invoke(_onComplete);
    }

    /// <summary>Where a finished tween ends: after its last loop, or after one loop of an endless tween.</summary>
    private double EndTime => Length * Math.Max(1, PlayCount);

    /// <summary>Called once, when the delay is over.</summary>
    private protected virtual void OnStart() { }

    /// <summary>Shows the state <paramref name="elapsed"/> seconds after the delay; <paramref name="finished"/> on the end.</summary>
    private protected abstract void Render(double elapsed, bool finished);

    /// <summary>Which loop <paramref name="elapsed"/> falls in and how far through it (0..1, mirrored on backward loops).</summary>
    private protected void Locate(double elapsed, bool finished, out long loop, out double progress)
    {
        double length = Length;
        if (finished || length <= 0)
        {
            loop = Math.Max(1, PlayCount) - 1;
            progress = 1;
        }
        else
        {
            double k = Math.Floor(elapsed / length);
            loop = (long)k;
            progress = Math.Clamp((elapsed - k * length) / length, 0, 1);
        }
        if (Yoyo && (loop & 1) == 1) progress = 1 - progress;
    }

    private void ThrowIfPlaced()
    {
        if (Parent is not null)
            throw new InvalidOperationException("set a tween's delay and loops before it is placed in a sequence");
    }
}
