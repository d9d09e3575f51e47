using Tessary;
using Tessary.Input;
using Tessary.UI;

namespace Automation;

/// <summary>
/// Plays a parsed input script into an engine, one frame at a time: <see cref="BeforeFrame"/> runs before each
/// engine step and queues that frame's input. A swipe or a tap takes two frames (began, then ended), a drag one
/// frame per frame time over its seconds, a click, a key or a screenshot one frame; waits count unscaled frame time,
/// so they pass while the game is paused.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly Engine _engine;
    private readonly List<ScriptCommand> _commands;
    private readonly Func<Vec2> _swipeOrigin;
    private readonly string _source;
    private int _next;
    private int _framesLeft;
    private double _waitLeft;
    private ScriptCommand? _drag;
    private double _dragElapsed;

    public ScriptPlayer(Engine engine, List<ScriptCommand> commands, Func<Vec2> swipeOrigin, string source)
    {
        _engine = engine;
        _commands = commands;
        _swipeOrigin = swipeOrigin;
        _source = source;
    }

    /// <summary>Appends one state line to the trace.</summary>
    public Action? Dump { get; set; }

    /// <summary>Saves a screenshot (window mode); none when there is no window.</summary>
    public Action<string>? Screenshot { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>True once every command has run and its frames have passed.</summary>
    public bool Finished => _next >= _commands.Count && !IsBusy;

    private bool IsBusy => _framesLeft > 0 || _waitLeft > Epsilon || _drag is not null;

    private const double Epsilon = 1e-6;

    /// <summary>
    /// Called before each engine step with that frame's unscaled time. The frame either belongs to a command still
    /// under way, or the next commands run until one of them needs this frame.
    /// </summary>
    public void BeforeFrame(float frameTime)
    {
        if (QuitRequested) return;
        if (_waitLeft > Epsilon)
        {
            _waitLeft -= frameTime;
            return;
        }
        if (_framesLeft > 0)
        {
            _framesLeft--;
            return;
        }
        if (_drag is { } drag)
        {
            _dragElapsed += frameTime;
            double t = drag.Seconds <= 0 ? 1 : _dragElapsed / drag.Seconds;
            if (t >= 1 - Epsilon)
            {
                _engine.Input.QueueTouch(0, TouchPhase.Ended, drag.To);
                _drag = null;
            }
            else
            {
                _engine.Input.QueueTouch(0, TouchPhase.Moved, Vec2.Lerp(drag.From, drag.To, (float)t));
            }
            return;
        }
        while (_next < _commands.Count && !QuitRequested)
        {
            if (Run(_commands[_next++], frameTime)) return;
        }
    }

    /// <summary>
    /// The widget a command names, as a player could reach it: on an active object of that name, able to take input,
    /// and not under a modal layer (the pause menu, a dialog). Anything else stops the script at its line.
    /// </summary>
    private T Reachable<T>(ScriptCommand c, string what, Func<Widget, bool>? fits = null) where T : Widget
    {
        var o = _engine.FindActive(c.Name);
        T? widget = null;
        if (o is not null)
            foreach (var b in o.Behaviours)
                if (b is T t && (fits is null || fits(t))) { widget = t; break; }
        var where = $"{InputScript.Excerpt(_source)}:{c.Line}";
        var name = InputScript.Excerpt(c.Name, 30);
        if (widget is null)
        {
            var onScreen = ScriptHelp.ReachableNames<T>(_engine, fits);
            throw new ScriptException($"{where}: no active {what} named '{name}' " +
                (onScreen.Count == 0 ? $"(none is on screen now)" : $"(on screen now: {string.Join(", ", onScreen)})"));
        }
        what = widget switch { Toggle => "toggle", Slider => "slider", Dropdown => "drop-down list", _ => "button" };
        if (!widget.CanPress)
            throw new ScriptException($"{where}: {what} '{name}' cannot be {(widget is Button ? "pressed" : "used")} now");
        if (!ScriptHelp.IsUncovered(_engine, widget))
            throw new ScriptException($"{where}: {what} '{name}' is covered by another layer");
        return widget;
    }

    /// <summary>Runs one command; true when it takes this frame (the first of the frames it needs).</summary>
    private bool Run(ScriptCommand c, float frameTime)
    {
        var input = _engine.Input;
        switch (c.Op)
        {
            case ScriptOp.Swipe:
                var origin = _swipeOrigin();
                input.QueueTouch(0, TouchPhase.Began, origin);
                input.QueueTouch(0, TouchPhase.Ended, origin + c.To * KeyboardSwipe.SwipeLength);
                _framesLeft = 1;
                return true;
            case ScriptOp.Tap:
                input.QueueTouch(0, TouchPhase.Began, c.From);
                input.QueueTouch(0, TouchPhase.Ended, c.From);
                _framesLeft = 1;
                return true;
            case ScriptOp.Drag:
                input.QueueTouch(0, TouchPhase.Began, c.From);
                _drag = c;
                _dragElapsed = 0;
                return true;
            case ScriptOp.Click:
                var pressable = Reachable<Widget>(c, "button", w => w is Button or Toggle or Dropdown);
                if (pressable is Toggle toggle) toggle.Press();
                else if (pressable is Dropdown list) list.Toggle();
                else ((Button)pressable).Press();
                return true;
            case ScriptOp.Select:
                var dropdown = Reachable<Dropdown>(c, "drop-down list");
                if (c.Count >= dropdown.Options.Count)
                    throw new ScriptException($"{_source}:{c.Line}: drop-down list '{c.Name}' has {dropdown.Options.Count} entries (0 to {dropdown.Options.Count - 1}), not {c.Count}");
                dropdown.Select(c.Count);
                return true;
            case ScriptOp.Slide:
                var slider = Reachable<Slider>(c, "slider");
                if (c.Seconds < slider.MinValue || c.Seconds > slider.MaxValue)
                    throw new ScriptException(FormattableString.Invariant(
                        $"{_source}:{c.Line}: slider '{c.Name}' goes from {slider.MinValue} to {slider.MaxValue}, not {c.Seconds}"));
                slider.Value = c.Seconds;
                return true;
            case ScriptOp.Key:
                input.QueueKey(c.Key);
                return true;
            case ScriptOp.Wheel:
                input.QueueWheel(c.From, c.Seconds);
                return true;
            case ScriptOp.Wait:
                if (c.Seconds <= Epsilon) return false;
                _waitLeft = c.Seconds - frameTime;
                return true;
            case ScriptOp.Frames:
                if (c.Count == 0) return false;
                _framesLeft = c.Count - 1;
                return true;
            case ScriptOp.Dump:
                Dump?.Invoke();
                return false;
            case ScriptOp.Screenshot:
                // The picture is taken when this frame is drawn, so the next command waits for the next frame.
                if (Screenshot is null) _engine.Log.Warning($"{_source}:{c.Line}: screenshot needs a window; skipped.");
                else Screenshot(c.Name);
                return Screenshot is not null;
            case ScriptOp.Quit:
                QuitRequested = true;
                return true;
        }
        return false;
    }
}
