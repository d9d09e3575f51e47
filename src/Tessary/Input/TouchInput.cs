using Tessary.Maths;

namespace Tessary.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }

/// <summary>One touch as seen in one frame: position in design pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vec2 Position);

/// <summary>Keys the engine knows; the host maps its own key codes onto these.</summary>
public enum Key { None, Left, Right, Up, Down, W, A, S, D, Escape, Enter, Space, Back, R, P, F11, PageUp, PageDown, Home, End, Tab, Z }

/// <summary>
/// A turn of the mouse wheel over a point (design pixels): notches are positive when the wheel turned away from the
/// player (towards the top of a list), and may be fractions (a smooth wheel or a touchpad).
/// </summary>
public readonly record struct WheelTurn(Vec2 Position, float Notches);

/// <summary>
/// Touch and key input, frame by frame. Sources (the host's mouse and touch screen, input scripts, synthetic
/// swipes) queue raw events at any time; at the start of each frame every touch takes its next queued event, so a
/// press and a release that arrive within one frame are still seen as two frames (began, then ended). Runs of
/// moves are merged into the latest one. Keys pressed and wheel turns made since the last frame are delivered in
/// order.
/// </summary>
public sealed class TouchInput
{
    private readonly List<Touch> _touches = new(4);
    private readonly List<Touch> _queue = new(16);
    private readonly List<Key> _keyQueue = new(8);
    private readonly List<Key> _keys = new(8);
    private readonly List<int> _fingersWaiting = new(4);
    private readonly List<WheelTurn> _wheelQueue = new(4);
    private readonly List<WheelTurn> _wheel = new(4);

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Keys pressed since the previous frame, in order.</summary>
    public IReadOnlyList<Key> KeysThisFrame => _keys;

    /// <summary>Wheel turns made since the previous frame, in order.</summary>
    public IReadOnlyList<WheelTurn> WheelThisFrame => _wheel;

    /// <summary>True while the primary pointer (touch 0 or the mouse button) is down.</summary>
    public bool IsPrimaryPressed
    {
        get
        {
            foreach (var t in _touches)
                if (t.FingerId == 0 && t.Phase is not (TouchPhase.Ended or TouchPhase.Cancelled)) return true;
            return false;
        }
    }

    /// <summary>
    /// Where a mouse pointer rests over the window, pressed or not, in design coordinates; none when it is outside
    /// the window or there is no mouse. The host sets it before each frame.
    /// </summary>
    public Vec2? HoverPosition { get; set; }

    /// <summary>True when a raw event or key is waiting for a coming frame.</summary>
    public bool HasPending => _queue.Count > 0 || _keyQueue.Count > 0 || _wheelQueue.Count > 0;

    public void QueueTouch(int fingerId, TouchPhase phase, Vec2 position) => _queue.Add(new Touch(fingerId, phase, position));

    public void QueueKey(Key key) => _keyQueue.Add(key);

    /// <summary>Queues a wheel turn over a point; turns of no notches are dropped.</summary>
    public void QueueWheel(Vec2 position, float notches)
    {
        if (notches != 0 && float.IsFinite(notches)) _wheelQueue.Add(new WheelTurn(position, notches));
    }

    /// <summary>Builds this frame's touches and keys from the queues; called once at the start of a frame.</summary>
    public void BeginFrame()
    {
        // Touches that ended last frame are gone; the rest become stationary until an event says otherwise.
        _touches.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Cancelled);
        for (int i = 0; i < _touches.Count; i++) _touches[i] = _touches[i] with { Phase = TouchPhase.Stationary };

        // Once an event of a finger waits for a later frame, so do all that come after it: they stay in order.
        _fingersWaiting.Clear();
        for (int i = 0; i < _queue.Count;)
        {
            var e = _queue[i];
            if (_fingersWaiting.Contains(e.FingerId))
            {
                i++;
                continue;
            }
            int current = IndexOfFinger(e.FingerId);
            if (current >= 0 && _touches[current].Phase != TouchPhase.Stationary)
            {
                // This finger already changed this frame: a further move replaces the move, anything else waits.
                if (e.Phase == TouchPhase.Moved && _touches[current].Phase == TouchPhase.Moved)
                {
                    _touches[current] = e;
                    _queue.RemoveAt(i);
                    continue;
                }
                _fingersWaiting.Add(e.FingerId);
                i++;
                continue;
            }
            if (e.Phase == TouchPhase.Began)
            {
                if (current >= 0) _touches[current] = e; else _touches.Add(e);
            }
            else if (current >= 0)
            {
                _touches[current] = e;
            }
            // An end or move for a finger that is not down is dropped.
            _queue.RemoveAt(i);
        }

        _keys.Clear();
        _keys.AddRange(_keyQueue);
        _keyQueue.Clear();
        _wheel.Clear();
        _wheel.AddRange(_wheelQueue);
        _wheelQueue.Clear();
    }

    private int IndexOfFinger(int id)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].FingerId == id) return i;
        return -1;
    }

    /// <summary>Drops every touch and queued event (a scene change, a lost window focus).</summary>
    public void Clear()
    {
        _touches.Clear();
        _queue.Clear();
        _keyQueue.Clear();
        _keys.Clear();
        _wheelQueue.Clear();
        _wheel.Clear();
    }
}
