using Tessary.Input;
using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// Routes the primary pointer (touch 0) to pointer targets. It runs in the input phase of every frame, after the
/// frame's touches are taken from the queues. When a press begins, the topmost target under it is chosen, searching
/// in the reverse of draw order (the persistent root's objects, then the scene's; later children before earlier
/// ones, children before their parent). A target qualifies when its behaviour is active and enabled, it says it can
/// take the pointer, the press lies inside its world rectangle, and no non-interactable group alpha sits at or above
/// it. An enabled image that blocks the pointer, or a group alpha that blocks it, stops the search where its
/// rectangle holds the press, so a modal panel hides everything beneath it (even while the panel itself is not
/// interactable, unless it is also faded out entirely). The chosen target then gets that press's drags and its
/// release, wherever the pointer goes; it is released as "not inside" when the press is cancelled, the touch
/// vanishes, or the target goes away. A clip (<see cref="ClipRect"/>) hides its subtree from presses outside it, and a
/// release outside it is not inside. A drag target above the held one (<see cref="IDragTarget"/>) may take the
/// press over once it turns into a drag. Wheel turns go to the wheel target at or above the target under them
/// (<see cref="IWheelTarget"/>).
/// One widget at a time is highlighted: the one a resting mouse pointer is over (found as a press would find it),
/// or the one the keyboard moved to with <see cref="Highlight"/>, whichever came last.
/// </summary>
public sealed class PointerDispatcher
{
    private readonly Engine _engine;
    private readonly Action<Behaviour, Exception> _onError;
    private Behaviour? _held;
    private Vec2 _lastPosition;
    private Vec2 _pressStart;
    private bool _pressOverTarget;
    private bool _pressBlocked;
    private Widget? _highlighted;
    private Vec2? _lastHover;
    private bool _mouseLeads;
    private long _searchedVersion = -1;

    /// <param name="engine">The engine whose input and scene the dispatcher reads; its constructor makes one.</param>
    /// <param name="onError">Receives an exception thrown by a pointer target's handler.</param>
    internal PointerDispatcher(Engine engine, Action<Behaviour, Exception> onError)
    {
        _engine = engine;
        _onError = onError;
    }

    /// <summary>The highlighted widget, if any.</summary>
    public Widget? Highlighted => _highlighted;

    /// <summary>The highlighted widget when the keyboard put the highlight there (not a resting mouse pointer).</summary>
    public Widget? KeyboardHighlighted => _mouseLeads ? null : _highlighted;

    /// <summary>Highlights a widget (none clears the highlight), as the keyboard moving through a menu does.</summary>
    public void Highlight(Widget? button)
    {
        _mouseLeads = false;
        SetHighlight(button);
    }

    private void SetHighlight(Widget? button)
    {
        if (ReferenceEquals(button, _highlighted)) return;
        if (_highlighted is not null) _highlighted.IsHighlighted = false;
        _highlighted = button;
        if (button is not null) button.IsHighlighted = true;
    }

    /// <summary>The target holding the current press, if any.</summary>
    public IPointerTarget? HeldTarget => _held as IPointerTarget;

    /// <summary>True in a frame in which touch 0 is down or just ended and its press began over a target.</summary>
    public bool IsPointerOverTarget { get; private set; }

    /// <summary>
    /// True in a frame in which touch 0 is down or just ended and its press began over a target or a pointer-blocking
    /// rectangle: the press belongs to the interface, not to what lies behind it.
    /// </summary>
    public bool IsPointerBlocked { get; private set; }

    /// <summary>Called by the engine once per frame, in its input phase, after the touches are taken.</summary>
    internal void Step()
    {
        IsPointerOverTarget = false;
        IsPointerBlocked = false;
        if (_held is not null && !CanHold(_held)) Release(_lastPosition, inside: false);

        bool present = false;
        var input = _engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId != 0) continue;
            present = true;
            Handle(t);
        }
        if (!present && _held is not null) Release(_lastPosition, inside: false);
        var wheel = input.WheelThisFrame;
        for (int i = 0; i < wheel.Count; i++) Turn(wheel[i]);
        if (present)
        {
            IsPointerOverTarget = _pressOverTarget;
            IsPointerBlocked = _pressBlocked;
        }
        UpdateHighlight(input.HoverPosition);
    }

    // While the mouse leads (it moved last) the highlight follows whatever it rests on, a dialog that opens under
    // it included; while the keyboard leads, the mouse takes over only by moving. A keyboard choice that can no
    // longer be pressed (hidden, disabled, covered by a dialog) loses the highlight.
    // The scene is searched only when the pointer moved or the scene changed since the last search, so an idle
    // frame with the mouse resting on the window walks nothing.
    private void UpdateHighlight(Vec2? hover)
    {
        if (hover != _lastHover)
        {
            _lastHover = hover;
            _mouseLeads = true;
        }
        else if (_engine.Version == _searchedVersion) return;
        if (_mouseLeads) SetHighlight(hover is { } p ? TargetAt(p) as Widget : null);
        else if (_highlighted is { } b && !(b.CanPress && b.Transform is RectTransform r && ReferenceEquals(TargetAt(r.WorldRect.Center), b)))
            SetHighlight(null);
        // Taken after the highlight moved: the highlight's own change needs no second search.
        _searchedVersion = _engine.Version;
    }

    private void Handle(Touch t)
    {
        switch (t.Phase)
        {
            case TouchPhase.Began:
                if (_held is not null) Release(_lastPosition, inside: false);
                _lastPosition = t.Position;
                _pressStart = t.Position;
                _held = FindTarget(t.Position, out bool blocked);
                _pressOverTarget = _held is not null;
                _pressBlocked = blocked || _pressOverTarget;
                if (_held is not null) Tell(_held, Signal.Down, t.Position, false);
                break;
            case TouchPhase.Moved:
                _lastPosition = t.Position;
                if (_held is not null && DragTargetAbove(_held, t.Position) is { } taker)
                {
                    Release(t.Position, inside: false);
                    _held = taker;
                    Tell(taker, Signal.Down, _pressStart, false);
                }
                if (_held is not null) Tell(_held, Signal.Drag, t.Position, false);
                break;
            case TouchPhase.Ended:
                _lastPosition = t.Position;
                Release(t.Position, inside: _held is not null && Contains(_held.Owner, t.Position) && ClipRect.IsVisibleAt(_held.Owner, t.Position));
                break;
            case TouchPhase.Cancelled:
                _lastPosition = t.Position;
                Release(t.Position, inside: false);
                break;
        }
    }

    private void Release(Vec2 position, bool inside)
    {
        var held = _held;
        _held = null;
        if (held is not null && !held.IsDestroyed) Tell(held, Signal.Up, position, inside);
    }

    // The nearest target above the held one that wants this press as a drag; none when there is none or it does not.
    private Behaviour? DragTargetAbove(Behaviour held, Vec2 now)
    {
        for (var o = held.Owner.Parent; o is not null; o = o.Parent)
        {
            var behaviours = o.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is not IDragTarget d || !CanHold(behaviours[i])) continue;
                return d.WantsDrag(_pressStart, now) ? behaviours[i] : null;
            }
        }
        return null;
    }

    private void Turn(WheelTurn turn)
    {
        if (FindTarget(turn.Position, out _) is not { } target) return;
        for (var o = target.Owner; o is not null; o = o.Parent)
        {
            var behaviours = o.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is not IWheelTarget w || !behaviours[i].IsActiveAndEnabled) continue;
                try
                {
                    if (w.OnWheel(turn.Notches)) return;
                }
                catch (Exception e) when (!_engine.RethrowErrors)
                {
                    _engine.Log.Error($"{behaviours[i].GetType().Name} on '{o.Path}': {e}");
                    return;
                }
            }
        }
    }

    private static bool CanHold(Behaviour b) => b.IsActiveAndEnabled && b is IPointerTarget { CanTakePointer: true };

    private static bool Contains(SceneObject o, Vec2 p) => o.Transform is RectTransform r && r.WorldRect.Contains(p);

    private enum Signal { Down, Drag, Up }

    private void Tell(Behaviour target, Signal signal, Vec2 position, bool inside)
    {
        var t = (IPointerTarget)target;
        try
        {
            switch (signal)
            {
                case Signal.Down: t.OnPointerDown(position); break;
                case Signal.Drag: t.OnPointerDrag(position); break;
                default: t.OnPointerUp(position, inside); break;
            }
        }
        catch (Exception e) when (!_engine.RethrowErrors)
        {
            _onError(target, e);
        }
    }

    /// <summary>The topmost target under a point, as a press there would find it; none when nothing or a blocker is hit.</summary>
    public IPointerTarget? TargetAt(Vec2 position) => FindTarget(position, out _) as IPointerTarget;

    private Behaviour? FindTarget(Vec2 p, out bool blocked)
    {
        blocked = false;
        var found = Search(_engine.PersistentRoot, p, true, ref blocked);
        if (found is null && !blocked) found = Search(_engine.SceneRoot, p, true, ref blocked);
        return found;
    }

    private static Behaviour? Search(SceneObject o, Vec2 p, bool interactable, ref bool blocked)
    {
        if (!o.ActiveInHierarchy) return null;
        // One pass finds what the search asks of this object: the first live group alpha, clip and image, as
        // GetComponent would find each (this runs for every object of the scene on every press).
        GroupAlpha? group = null;
        ClipRect? clip = null;
        Image? image = null;
        var behaviours = o.BehaviourList;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed) continue;
            if (b is GroupAlpha g) group ??= g;
            else if (b is ClipRect c) clip ??= c;
            else if (b is Image im) image ??= im;
        }
        // A group faded out to nothing that takes no input is not there for the pointer: it blocks nothing.
        if (group is { Interactable: false, Alpha: <= 0 }) return null;
        if (group is { Interactable: false }) interactable = false;
        // Nothing of a clipped subtree can be pressed outside its clip.
        if (clip is { Enabled: true } && !Contains(o, p)) return null;

        var children = o.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Search(children[i], p, interactable, ref blocked);
            if (hit is not null || blocked) return hit;
        }

        if (!Contains(o, p)) return null;
        if (interactable)
        {
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is IPointerTarget { CanTakePointer: true } && behaviours[i].IsActiveAndEnabled) return behaviours[i];
        }
        if (group is { BlocksPointer: true } || image is { BlocksPointer: true, IsActiveAndEnabled: true })
            blocked = true;
        return null;
    }
}
