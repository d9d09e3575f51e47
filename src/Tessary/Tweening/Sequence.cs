using System.Runtime.InteropServices;

namespace Tessary.Tweening;

/// <summary>
/// A timeline of steps, each a tween or a callback with a start time, laid out as they are added:
/// <see cref="Append"/> starts a tween where the timeline so far ends, <see cref="Join"/> starts it with the step
/// added before it, <see cref="AppendInterval"/> leaves a gap, <see cref="AppendCallback"/> calls at the end so far.
/// A step's delay and loops are part of its length, so set them before adding it. Playing moves a play head along the
/// timeline and shows every step at that time, in timeline order, so a tween that follows another on the same value
/// reads the value the first one left. Callbacks run when the play head passes them going forwards.
/// A sequence is linear by default; an ease reshapes its whole timeline. Steps cannot be added once it started.
/// </summary>
public sealed class Sequence : Tween
{
    // Values in the list, changed in place through a span: a sequence makes no object per step. Steps are only
    // added before the sequence starts, so the list never moves while it plays.
    private struct Step(double start, double end, Tween? tween, Action? callback)
    {
        public readonly double Start = start, End = end;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        /// <summary>The step was last shown at or past its end.</summary>
        public bool Settled;
        public bool Fired;
    }

    private readonly List<Step> _steps = new();
    private double _end;
    private double _lastStart;
    private double _playhead = -1;
    private long _loop;

    internal Sequence(Tweens runner) : base(runner, Ease.Linear) { }

    internal override double Length => _end;

    /// <summary>Adds a tween that starts where the timeline so far ends.</summary>
    public Sequence Append(Tween tween)
    {
        Place(tween, _end);
        return this;
    }

    /// <summary>Adds a tween that starts together with the step added before it (at 0 when there is none).</summary>
    public Sequence Join(Tween tween)
    {
        Place(tween, _lastStart);
        return this;
    }

    /// <summary>Adds a gap of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted();
        _lastStart = _end;
        _end += seconds > 0 ? seconds : 0;
        return this;
    }

    /// <summary>Adds a call at the end of the timeline so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ThrowIfStarted();
        _steps.Add(new Step(_end, _end, null, callback));
        _lastStart = _end;
        return this;
    }

    private void Place(Tween tween, double start)
    {
        ThrowIfStarted();
        if (tween.Runner != Runner) throw new ArgumentException("the tween belongs to another engine", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (tween.HasStarted || tween.IsDone) throw new ArgumentException("the tween has already started", nameof(tween));
        if (double.IsInfinity(tween.TotalSeconds)) throw new ArgumentException("a tween with endless loops cannot be in a sequence", nameof(tween));
        for (Tween? p = this; p is not null; p = p.Parent)
            if (p == tween) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        tween.Parent = this;
        var end = start + tween.TotalSeconds;
        _steps.Add(new Step(start, end, tween, null));
        _lastStart = start;
        _end = Math.Max(_end, end);
    }

    private void ThrowIfStarted()
    {
        if (HasStarted || IsDone) throw new InvalidOperationException("a sequence cannot change once it started");
    }

    private protected override void Render(double elapsed, bool finished)
    {
        double length = _end;
        if (length <= 0)
        {
            MovePlayhead(0);
            return;
        }
        Locate(elapsed, finished, out var loop, out var progress);
        // A frame that spans many loops plays only the last ones; skipping an even number keeps the direction.
        if (loop - _loop > 3) _loop += (loop - _loop - 2) & ~1L;
        while (_loop < loop)
        {
            bool backward = Yoyo && (_loop & 1) == 1;
            MovePlayhead(backward ? 0 : length);
            if (IsDone) return;
            _loop++;
            if (!Yoyo) Rewind();
            else if ((_loop & 1) == 0) RearmCallbacks();
        }
        double eased = Ease == Ease.Linear ? progress : Easing.Evaluate(Ease, (float)progress);
        MovePlayhead(Math.Clamp(eased, 0, 1) * length);
    }

    /// <summary>Shows every step at <paramref name="time"/> on the timeline, walking in the direction of travel.</summary>
    private void MovePlayhead(double time)
    {
        var steps = CollectionsMarshal.AsSpan(_steps);
        if (time >= _playhead)
        {
            for (int i = 0; i < steps.Length; i++)
            {
                ref var s = ref steps[i];
                if (s.Start > time) break; // steps are in start order
                if (s.Callback is { } callback)
                {
                    if (s.Fired) continue;
                    s.Fired = true;
                    Runner.Invoke(callback);
                    if (IsDone) return;
                    continue;
                }
                if (s.Settled && time >= s.End) continue;
                s.Tween!.Seek(time - s.Start);
                s.Settled = time >= s.End;
            }
        }
        else
        {
            for (int i = steps.Length - 1; i >= 0; i--)
            {
                ref var s = ref steps[i];
                if (s.Tween is null || s.Start > _playhead) continue; // not reached on this pass
                if (s.Settled && time >= s.End) continue;
                s.Tween.Seek(time - s.Start);
                s.Settled = time >= s.End;
            }
        }
        _playhead = time;
    }

    /// <summary>Before a restarting loop: every step back to its start, callbacks ready to run again.</summary>
    private void Rewind()
    {
        MovePlayhead(0);
        _playhead = -1;
        foreach (ref var s in CollectionsMarshal.AsSpan(_steps)) s.Settled = false;
        RearmCallbacks();
    }

    private void RearmCallbacks()
    {
        foreach (ref var s in CollectionsMarshal.AsSpan(_steps)) s.Fired = false;
    }
}
