using Tessary;
using Tessary.Scene;
using Tessary.UI;

namespace Automation;

/// <summary>
/// What a script can name: the script commands, and the buttons, toggles, sliders and drop-down lists of the scene,
/// read from the scene itself so the list never falls behind it.
/// </summary>
public static class ScriptHelp
{
    public const string Commands =
        "Script commands (one a line, # starts a comment; coordinates in design pixels of the 720x1280 layout,\n" +
        "origin bottom-left; a script starts after the first frame, when the start screen shows):\n" +
        "  swipe left|right|up|down   a touch from the board's centre 200 px that way, over two frames\n" +
        "  drag X1 Y1 X2 Y2 [S]       a touch moved from one point to the other over S seconds (default 0.1)\n" +
        "  tap X Y                    a touch that begins and ends at one point\n" +
        "  click NAME                 press the button (or flip the toggle) of that name\n" +
        "  select NAME INDEX          pick entry INDEX (from 0) of the drop-down list of that name\n" +
        "  slide NAME VALUE           move the slider of that name to VALUE\n" +
        "  key NAME                   one key tap\n" +
        "  wheel X Y N                turn the mouse wheel N notches over a point (positive: towards a list's top)\n" +
        "  wait S                     let S seconds of frame time pass (up to 3600)\n" +
        "  frames N                   let N frames pass (up to 216000)\n" +
        "  dump                       append the state to the --trace file\n" +
        "  screenshot FILE            save a PNG of the window now\n" +
        "  quit                       end the game normally (preferences are saved)\n";

    /// <summary>The names of every widget in the scene (shown or not), in the scene's order, each once.</summary>
    public static List<string> WidgetNames(Engine engine)
    {
        var names = new List<string>();
        foreach (var root in new[] { engine.SceneRoot, engine.PersistentRoot })
            foreach (var w in root.GetComponentsInChildren<Widget>(includeInactive: true))
                if (!names.Contains(w.Owner.Name)) names.Add(w.Owner.Name);
        return names;
    }

    /// <summary>The names of the widgets of kind T a player could press now: shown, enabled and not covered.</summary>
    public static List<string> ReachableNames<T>(Engine engine, Func<Widget, bool>? fits = null) where T : Widget
    {
        var names = new List<string>();
        foreach (var root in new[] { engine.SceneRoot, engine.PersistentRoot })
            foreach (var w in root.GetComponentsInChildren<T>())
                if ((fits is null || fits(w)) && w.CanPress && IsUncovered(engine, w) && !names.Contains(w.Owner.Name))
                    names.Add(w.Owner.Name);
        return names;
    }

    /// <summary>True when the widget is the topmost target at its own centre (no dialog or menu lies over it).</summary>
    public static bool IsUncovered(Engine engine, Widget widget) =>
        widget.Transform is not RectTransform r || ReferenceEquals(engine.Pointers.TargetAt(r.WorldRect.Center), widget);
}
