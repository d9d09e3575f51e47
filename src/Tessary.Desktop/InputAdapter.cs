using Microsoft.Xna.Framework.Input;
using Tessary.Input;
using Key = Tessary.Input.Key;

namespace Tessary.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into engine input. The left mouse button is touch 0, in design pixels:
/// a press begins a touch only while the window has focus and the pointer is inside it; moves while pressed are
/// moves; the release ends the touch wherever it happens; losing focus cancels it. Keys come from the window's key
/// events, so a tap shorter than a frame is still seen; a key held down (auto-repeat) counts once. The wheel turns
/// over where the pointer rests.
/// </summary>
public sealed class InputAdapter
{
    private readonly TouchInput _input;
    private readonly HashSet<Keys> _held = new();
    private bool _wasPressed;
    private bool _touching;
    private Vec2 _lastWindow;
    private Vec2 _lastDesign;
    private int? _wheelValue;

    public InputAdapter(TouchInput input) => _input = input;

    /// <summary>True while the mouse holds touch 0.</summary>
    public bool IsTouching => _touching;

    /// <summary>
    /// True when presses and releases arrive as events (<see cref="MouseButton"/>): polling then only moves a held
    /// touch, and a click shorter than an update is still two frames of input.
    /// </summary>
    public bool UsesButtonEvents { get; set; }

    /// <summary>A press or release of the left button at a window position (y down), as the window reported it.</summary>
    public void MouseButton(bool down, float windowX, float windowY, bool focused, Letterbox box)
    {
        var window = new Vec2(windowX, windowY);
        var design = box.WindowToDesign(window);
        bool inside = windowX >= 0 && windowY >= 0 && windowX < box.WindowWidth && windowY < box.WindowHeight;
        if (down && !_touching && focused && inside) Queue(TouchPhase.Began, window, design);
        else if (!down && _touching) Queue(TouchPhase.Ended, window, design);
    }

    /// <summary>Reads the mouse once per update: window position (y down), button state, focus, and the letterbox.</summary>
    public void PollMouse(float windowX, float windowY, bool pressed, bool focused, Letterbox box)
    {
        var window = new Vec2(windowX, windowY);
        var design = box.WindowToDesign(window);
        bool inside = windowX >= 0 && windowY >= 0 && windowX < box.WindowWidth && windowY < box.WindowHeight;
        _input.HoverPosition = inside ? design : null;
        if (UsesButtonEvents)
        {
            if (_touching && !focused) Queue(TouchPhase.Cancelled, _lastWindow, _lastDesign);
            else if (_touching && window != _lastWindow) Queue(TouchPhase.Moved, window, design);
            _wasPressed = pressed;
            return;
        }
        if (!_touching)
        {
            // Only a fresh press counts: a button already held when the pointer came in or focus arrived does not.
            if (pressed && !_wasPressed && focused && inside) Queue(TouchPhase.Began, window, design);
        }
        else if (!pressed) Queue(TouchPhase.Ended, window, design);
        else if (!focused) Queue(TouchPhase.Cancelled, _lastWindow, _lastDesign);
        else if (window != _lastWindow) Queue(TouchPhase.Moved, window, design);
        _wasPressed = pressed;
    }

    /// <summary>
    /// Reads the mouse wheel's running total once per update (MonoGame counts 120 a notch): a change is queued as a
    /// turn over where the pointer rests, when it rests over the window.
    /// </summary>
    public void PollWheel(int scrollWheelValue)
    {
        int? last = _wheelValue;
        _wheelValue = scrollWheelValue;
        if (last is not { } before || before == scrollWheelValue || _input.HoverPosition is not { } at) return;
        _input.QueueWheel(at, (scrollWheelValue - before) / 120f);
    }

    /// <summary>The window lost focus: a held touch is cancelled and held keys are forgotten.</summary>
    public void LoseFocus()
    {
        if (_touching) Queue(TouchPhase.Cancelled, _lastWindow, _lastDesign);
        _held.Clear();
    }

    private void Queue(TouchPhase phase, Vec2 window, Vec2 design)
    {
        _input.QueueTouch(0, phase, design);
        _touching = phase is TouchPhase.Began or TouchPhase.Moved;
        _lastWindow = window;
        _lastDesign = design;
    }

    /// <summary>A key went down; returns the engine key queued, or none for a repeat or an unmapped key.</summary>
    public Key KeyDown(Keys key)
    {
        if (!_held.Add(key)) return Key.None;
        var k = Map(key);
        if (k != Key.None) _input.QueueKey(k);
        return k;
    }

    public void KeyUp(Keys key) => _held.Remove(key);

    public static Key Map(Keys key) => key switch
    {
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.W => Key.W,
        Keys.A => Key.A,
        Keys.S => Key.S,
        Keys.D => Key.D,
        Keys.Escape => Key.Escape,
        Keys.Enter => Key.Enter,
        Keys.Space => Key.Space,
        Keys.Back => Key.Back,
        Keys.R => Key.R,
        Keys.P => Key.P,
        Keys.F11 => Key.F11,
        Keys.PageUp => Key.PageUp,
        Keys.PageDown => Key.PageDown,
        Keys.Home => Key.Home,
        Keys.End => Key.End,
        Keys.Tab => Key.Tab,
        Keys.Z => Key.Z,
        _ => Key.None,
    };
}
