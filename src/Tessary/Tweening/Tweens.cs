using Tessary.Maths;
using Tessary.Scene;
using Tessary.Timing;

namespace Tessary.Tweening;

/// <summary>
/// Makes and runs an engine's tweens. The engine steps it once per frame in its tween phase; each step shows
/// every running tween at the clock's scaled time, so a time scale of 0 holds them all. Tweens made during the step
/// (in a callback) are stepped in it too. A steady step allocates nothing.
/// </summary>
public sealed class Tweens
{
    private const int DefaultCapacity = 64;
    private readonly FrameClock _clock;
    private readonly Action<Exception>? _onError;
    private readonly List<Tween> _running = new(DefaultCapacity);
    private bool _stepping;
    private Exception? _reported; // thrown on by the error handler: passes the setter guard untouched

    /// <param name="clock">The clock tweens run on (its scaled time).</param>
    /// <param name="onError">Receives an exception thrown by a callback or a setter (a throwing setter ends its
    /// tween, a throwing callback does not); without one the exception propagates.</param>
    public Tweens(FrameClock clock, Action<Exception>? onError = null)
    {
        _clock = clock;
        _onError = onError;
    }

    internal double Now => _clock.Time;

    /// <summary>How many tweens are running (waiting out a delay included), not counting steps of sequences.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _running)
                if (!t.IsDone && t.Parent is null) n++;
            return n;
        }
    }

    /// <summary>Makes room for <paramref name="capacity"/> running tweens up front; calling it again does no harm.</summary>
    public void Init(int capacity = DefaultCapacity) => _running.EnsureCapacity(capacity);

    /// <summary>Kills every running tween; with <paramref name="complete"/> each first jumps to its end.</summary>
    public void KillAll(bool complete = false)
    {
        // Tweens made by completion callbacks are left running.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
            if (_running[i].Parent is null) _running[i].Kill(complete);
    }

    /// <summary>
    /// Kills, without completing, every running tween whose target is <paramref name="target"/>; given a scene
    /// object, also those whose target is its transform or one of its behaviours. Returns how many were killed.
    /// </summary>
    public int Kill(object target)
    {
        int killed = 0;
        foreach (var t in _running)
        {
            if (t.IsDone || t.Parent is not null || !Targets(t.Target, target)) continue;
            t.Kill();
            killed++;
        }
        return killed;
    }

    /// <summary>Drops finished tweens and frees spare room in the runner's lists.</summary>
    public void ClearCaches()
    {
        if (_stepping) return; // called from a callback: the step drops finished tweens itself
        _running.RemoveAll(static t => t.IsDone || t.Parent is not null);
        _running.TrimExcess();
    }

    /// <summary>Called by the engine once per frame, in its tween phase.</summary>
    public void Step(FrameClock clock)
    {
        double now = clock.Time;
        _stepping = true;
        try
        {
            // The count is read each time round: tweens made by callbacks join at the end and run this frame.
            for (int i = 0; i < _running.Count; i++) Step(_running[i], now);
        }
        finally
        {
            _stepping = false;
            _reported = null;
            // Dropped after the loop, so callbacks always see the list whole.
            int keep = 0;
            for (int i = 0; i < _running.Count; i++)
            {
                var t = _running[i];
                if (!t.IsDone && t.Parent is null) _running[keep++] = t;
            }
            _running.RemoveRange(keep, _running.Count - keep);
        }
    }

    private void Step(Tween t, double now)
    {
        if (_onError is null)
        {
            t.StepAlone(now);
            return;
        }
        try
        {
            t.StepAlone(now);
        }
        catch (Exception e) when (e != _reported)
        {
            // A setter that throws would throw every frame: the tween ends.
            t.Kill();
            _onError(e);
        }
    }

    /// <summary>Moves a transform's world position.</summary>
    public Tween MoveTo(Transform transform, Vec3 to, float seconds) =>
        Add(new BoundTween<Transform, Vec3>(this, transform, static t => t.Position, static (t, v) => t.Position = v, Vec3.Lerp, to, seconds));

    /// <summary>Moves a transform's position relative to its parent.</summary>
    public Tween MoveLocalTo(Transform transform, Vec3 to, float seconds) =>
        Add(new BoundTween<Transform, Vec3>(this, transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, Vec3.Lerp, to, seconds));

    public Tween AnchorTo(RectTransform rect, Vec2 to, float seconds) =>
        Add(new BoundTween<RectTransform, Vec2>(this, rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, Vec2.Lerp, to, seconds));

    /// <summary>Moves the x of a rectangle's anchored position; its y is left to others.</summary>
    public Tween AnchorXTo(RectTransform rect, float x, float seconds) =>
        Add(new BoundTween<RectTransform, float>(this, rect, static r => r.AnchoredPosition.x,
            static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { x = v }, LerpFloat, x, seconds));

    /// <summary>Moves the y of a rectangle's anchored position; its x is left to others.</summary>
    public Tween AnchorYTo(RectTransform rect, float y, float seconds) =>
        Add(new BoundTween<RectTransform, float>(this, rect, static r => r.AnchoredPosition.y,
            static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { y = v }, LerpFloat, y, seconds));

    public Tween ScaleTo(Transform transform, Vec3 to, float seconds) =>
        Add(new BoundTween<Transform, Vec3>(this, transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, Vec3.Lerp, to, seconds));

    /// <summary>Scales a transform to the same factor on every axis.</summary>
    public Tween ScaleTo(Transform transform, float to, float seconds) => ScaleTo(transform, new Vec3(to, to, to), seconds);

    /// <summary>
    /// Moves one property of <paramref name="owner"/>, which is also the tween's target: <paramref name="get"/> is
    /// read once when the tween starts, <paramref name="set"/> called every step. Given static lambdas (capturing
    /// nothing), the tween is the only object made.
    /// </summary>
    internal Tween PropertyTo<TOwner, T>(TOwner owner, Func<TOwner, T> get, Action<TOwner, T> set, Func<T, T, float, T> lerp, T to, float seconds)
        where TOwner : class =>
        Add(new BoundTween<TOwner, T>(this, owner, get, set, lerp, to, seconds));

    /// <summary>
    /// Moves any float: <paramref name="getter"/> is read once when the tween starts, <paramref name="setter"/> is
    /// called every step. It has no target; give it one with <see cref="Tween.SetTarget"/> to end it with an object.
    /// </summary>
    public Tween FloatTo(Func<float> getter, Action<float> setter, float to, float seconds) =>
        Add(new ValueTween<float>(this, getter, setter, LerpFloat, to, seconds, null));

    /// <summary>An empty sequence, already running: fill it in the same frame, before it starts.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    private T Add<T>(T tween) where T : Tween
    {
        _running.Add(tween);
        return tween;
    }

    internal static float LerpFloat(float a, float b, float t) => a + (b - a) * t;

    internal void Invoke(Action? callback)
    {
        if (callback is null) return;
        if (_onError is null)
        {
            callback();
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            try
            {
                _onError(e);
            }
            catch (Exception thrownOn)
            {
                _reported = thrownOn;
                throw;
            }
        }
    }

    /// <summary>False once the scene object, behaviour or transform a tween targets is destroyed.</summary>
    internal static bool IsAlive(object target) => target switch
    {
        SceneObject o => o.Exists(),
        Behaviour b => b.Exists(),
        Transform t => t.Owner.Exists(),
        _ => true,
    };

    private static bool Targets(object? tweenTarget, object target)
    {
        if (tweenTarget is null) return false;
        if (ReferenceEquals(tweenTarget, target)) return true;
        if (target is not SceneObject o) return false;
        return tweenTarget switch
        {
            Behaviour b => b.Owner == o,
            Transform t => t.Owner == o,
            _ => false,
        };
    }
}
