using Tessary;
using Tessary.Input;
using Tessary.Scene;
using Tessary.UI;

namespace TessaryTests.UI;

public class PointerDispatchTests
{
    private readonly Engine _engine = new(new EngineOptions { Seed = 1 }) { RethrowErrors = true };

    public PointerDispatchTests()
    {
        // The scene root covers the design area, so a child's world rectangle is its placed rectangle.
        _engine.SceneRoot.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(720, 1280));
    }

    private PointerDispatcher Pointer => _engine.Pointers;

    private static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = SceneObject.Create(name, parent);
        o.Rect.Place(Vec2.Zero, Vec2.Zero, new Vec2(x, y), new Vec2(w, h));
        return o;
    }

    private (Button Button, List<string> Clicks) MakeButton(SceneObject parent, string name, float x, float y, float w, float h, List<string>? clicks = null)
    {
        clicks ??= new List<string>();
        var b = Box(parent, name, x, y, w, h).AddComponent<Button>();
        var log = clicks;
        b.Clicked += () => log.Add(name);
        return (b, clicks);
    }

    private void Touch(TouchPhase phase, float x, float y) => _engine.Touch(phase, x, y);

    private void Tap(float x, float y) => _engine.Tap(x, y);

    [Fact]
    public void The_topmost_target_under_the_press_wins()
    {
        var clicks = new List<string>();
        MakeButton(_engine.SceneRoot, "Under", 100, 100, 200, 200, clicks);
        var (over, _) = MakeButton(_engine.SceneRoot, "Over", 150, 150, 200, 200, clicks);
        MakeButton(over.Owner, "Child", 0, 0, 50, 50, clicks); // child rect is relative to Over: world (150,150)-(200,200)
        MakeButton(_engine.PersistentRoot, "Persistent", 0, 0, 0, 0, clicks);

        Tap(120, 120); // only Under
        Tap(250, 250); // Under and Over overlap: the later sibling is drawn on top
        Tap(160, 160); // Child sits above its parent

        Assert.Equal(new[] { "Under", "Over", "Child" }, clicks);
    }

    [Fact]
    public void Persistent_objects_are_above_the_scene()
    {
        _engine.PersistentRoot.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(720, 1280));
        var clicks = new List<string>();
        MakeButton(_engine.SceneRoot, "Scene", 0, 0, 300, 300, clicks);
        MakeButton(_engine.PersistentRoot, "Persistent", 0, 0, 100, 100, clicks);

        Tap(50, 50);
        Tap(200, 200);

        Assert.Equal(new[] { "Persistent", "Scene" }, clicks);
    }

    public static TheoryData<string> Blockers => new() { "image", "group" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_blocking_panel_hides_targets_beneath_it_but_not_its_own(string blocker)
    {
        var clicks = new List<string>();
        MakeButton(_engine.SceneRoot, "Board", 0, 0, 720, 720, clicks);
        var panel = Box(_engine.SceneRoot, "Panel", 100, 100, 400, 400);
        if (blocker == "image") panel.AddComponent<Image>().BlocksPointer = true;
        else panel.AddComponent<GroupAlpha>().BlocksPointer = true;
        MakeButton(panel, "PanelButton", 10, 10, 100, 100, clicks);

        Tap(300, 300); // on the panel, not on its button: swallowed
        Tap(150, 150); // the panel's own button
        Tap(600, 600); // outside the panel: the board

        Assert.Equal(new[] { "PanelButton", "Board" }, clicks);
    }

    [Theory]
    [InlineData(0f, false, "Under")]  // faded out and taking no input: not there for the pointer
    [InlineData(0f, true, "Over")]    // invisible but already taking input (a panel about to fade in)
    [InlineData(0.5f, false, null)]   // visible but not yet taking input: still covers what is beneath
    public void A_covering_group_blocks_unless_faded_out_and_not_interactable(float alpha, bool interactable, string? clicked)
    {
        var clicks = new List<string>();
        MakeButton(_engine.SceneRoot, "Under", 0, 0, 720, 720, clicks);
        var panel = Box(_engine.SceneRoot, "Panel", 0, 0, 720, 720);
        var group = panel.AddComponent<GroupAlpha>();
        group.Alpha = alpha;
        group.Interactable = interactable;
        panel.AddComponent<Image>().BlocksPointer = true;
        MakeButton(panel, "Over", 100, 100, 100, 100, clicks);

        Tap(150, 150);

        Assert.Equal(clicked is null ? Array.Empty<string>() : new[] { clicked }, clicks);
    }

    [Fact]
    public void An_image_that_does_not_block_lets_the_press_through()
    {
        var (board, clicks) = MakeButton(_engine.SceneRoot, "Board", 0, 0, 720, 720);
        Box(_engine.SceneRoot, "Decoration", 0, 0, 720, 720).AddComponent<Image>();

        Tap(300, 300);

        Assert.Equal(new[] { "Board" }, clicks);
    }

    [Fact]
    public void A_non_interactable_group_disables_the_targets_inside_it()
    {
        var group = Box(_engine.SceneRoot, "Dialog", 0, 0, 400, 400).AddComponent<GroupAlpha>();
        group.Interactable = false;
        var (yes, clicks) = MakeButton(group.Owner, "Yes", 0, 0, 100, 100);

        Touch(TouchPhase.Began, 50, 50);
        Assert.False(yes.IsPressed);
        Assert.False(Pointer.IsPointerOverTarget);
        Assert.True(Pointer.IsPointerBlocked);
        Touch(TouchPhase.Ended, 50, 50);
        Assert.Empty(clicks);

        group.Interactable = true;
        Tap(50, 50);
        Assert.Equal(new[] { "Yes" }, clicks);
    }

    [Fact]
    public void The_pressed_flag_follows_the_pointer_and_a_release_outside_does_not_click()
    {
        var (button, clicks) = MakeButton(_engine.SceneRoot, "Button", 100, 100, 100, 100);

        Touch(TouchPhase.Began, 150, 150);
        Assert.True(button.IsPressed);
        Assert.True(Pointer.IsPointerOverTarget);
        Assert.Same(button, Pointer.HeldTarget);

        Touch(TouchPhase.Moved, 400, 400);
        Assert.False(button.IsPressed);
        Touch(TouchPhase.Moved, 160, 160);
        Assert.True(button.IsPressed);
        Touch(TouchPhase.Moved, 400, 400);
        Touch(TouchPhase.Ended, 400, 400);

        Assert.False(button.IsPressed);
        Assert.Null(Pointer.HeldTarget);
        Assert.Empty(clicks);

        Touch(TouchPhase.Began, 150, 150);
        Touch(TouchPhase.Moved, 400, 400);
        Touch(TouchPhase.Moved, 120, 190);
        Touch(TouchPhase.Ended, 120, 190);
        Assert.Equal(new[] { "Button" }, clicks);
    }

    [Fact]
    public void A_press_that_began_elsewhere_does_not_click_where_it_is_released()
    {
        var (button, clicks) = MakeButton(_engine.SceneRoot, "Button", 100, 100, 100, 100);

        Touch(TouchPhase.Began, 500, 500);
        Assert.False(Pointer.IsPointerOverTarget);
        Touch(TouchPhase.Moved, 150, 150);
        Assert.False(button.IsPressed);
        Touch(TouchPhase.Ended, 150, 150);

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_tap_within_one_frame_still_clicks()
    {
        var (button, clicks) = MakeButton(_engine.SceneRoot, "Button", 100, 100, 100, 100);

        _engine.Input.QueueTouch(0, TouchPhase.Began, new Vec2(150, 150));
        _engine.Input.QueueTouch(0, TouchPhase.Ended, new Vec2(150, 150));
        _engine.Step(1f / 60);
        Assert.True(button.IsPressed);
        _engine.Step(1f / 60);

        Assert.False(button.IsPressed);
        Assert.Equal(new[] { "Button" }, clicks);
    }

    public static TheoryData<string> WaysToLoseTheTarget => new() { "deactivate", "destroy", "disable", "cancel", "touches cleared" };

    [Theory]
    [MemberData(nameof(WaysToLoseTheTarget))]
    public void A_held_target_that_goes_away_is_released_without_a_click(string how)
    {
        var (button, clicks) = MakeButton(_engine.SceneRoot, "Button", 100, 100, 100, 100);
        Touch(TouchPhase.Began, 150, 150);
        Assert.True(button.IsPressed);

        switch (how)
        {
            case "deactivate": button.Owner.SetActive(false); _engine.Step(1f / 60); break;
            case "destroy": _engine.Destroy(button.Owner); _engine.Step(1f / 60); break;
            case "disable": button.Interactable = false; _engine.Step(1f / 60); break;
            case "cancel": Touch(TouchPhase.Cancelled, 150, 150); break;
            case "touches cleared": _engine.Input.Clear(); _engine.Step(1f / 60); break;
        }
        Assert.Null(Pointer.HeldTarget);
        if (how != "destroy") Assert.False(button.IsPressed);

        // Coming back does not resume the old press.
        button.Owner.SetActive(true);
        button.Interactable = true;
        Touch(TouchPhase.Ended, 150, 150);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_throwing_click_handler_is_logged_and_counted_when_errors_are_not_rethrown()
    {
        _engine.RethrowErrors = false;
        var (button, _) = MakeButton(_engine.SceneRoot, "Broken", 0, 0, 100, 100);
        button.Clicked += () => throw new InvalidOperationException("boom");

        Tap(50, 50);

        Assert.Contains(_engine.Log.Lines, l => l.Level == Tessary.Logging.LogLevel.Error && l.Text.Contains("Broken") && l.Text.Contains("boom"));
        // Counted with the errors of behaviours and routines, so a soak run's error count sees it.
        Assert.Equal(1, _engine.ErrorCount);
        Assert.False(button.IsPressed);
    }

    private void Hover(float? x, float? y)
    {
        _engine.Input.HoverPosition = x is { } hx && y is { } hy ? new Vec2(hx, hy) : null;
        _engine.Step(1f / 60);
    }

    [Fact]
    public void A_resting_pointer_highlights_the_button_a_press_would_reach_and_nothing_under_a_blocker()
    {
        var (left, _) = MakeButton(_engine.SceneRoot, "Left", 0, 0, 100, 100);
        var (right, _) = MakeButton(_engine.SceneRoot, "Right", 200, 0, 100, 100);
        var (hidden, _) = MakeButton(_engine.SceneRoot, "Hidden", 400, 0, 100, 100);
        Box(_engine.SceneRoot, "Dialog", 380, 0, 200, 200).AddComponent<Image>().BlocksPointer = true;

        Hover(50, 50);
        Assert.True(left.IsHighlighted);
        Hover(250, 50);
        Assert.Equal((false, true), (left.IsHighlighted, right.IsHighlighted));
        Hover(450, 50); // over the hidden button, under the dialog
        Assert.False(hidden.IsHighlighted);
        Assert.Null(Pointer.Highlighted);
        Hover(250, 50);
        Hover(null, null); // the pointer leaves the window
        Assert.False(right.IsHighlighted);
    }

    // The scene under a resting pointer is searched again only after a change: every kind of change a press
    // would see must still move the highlight.
    [Theory]
    [InlineData("shown")]
    [InlineData("moved under")]
    [InlineData("covered")]
    [InlineData("enabled")]
    public void A_resting_pointer_follows_the_scene_changing_under_it(string how)
    {
        var (target, _) = MakeButton(_engine.SceneRoot, "Target", 400, 0, 100, 100);
        if (how == "shown") target.Owner.SetActive(false);
        if (how == "enabled") target.Interactable = false;
        var (under, _) = MakeButton(_engine.SceneRoot, "Under", 0, 0, 100, 100);
        Hover(450, 50);
        Hover(450, 50);
        bool before = target.IsHighlighted;

        switch (how)
        {
            case "shown": target.Owner.SetActive(true); break;
            case "enabled": target.Interactable = true; break;
            case "moved under": under.Owner.Rect.AnchoredPosition = new Vec2(400, 0); target.Owner.SetActive(false); break;
            default: Box(_engine.SceneRoot, "Dialog", 380, 0, 200, 200).AddComponent<Image>().BlocksPointer = true; break;
        }
        Hover(450, 50);
        Hover(450, 50);

        switch (how)
        {
            case "shown" or "enabled": Assert.Equal((false, true), (before, target.IsHighlighted)); break;
            case "moved under": Assert.Equal((true, false, true), (before, target.IsHighlighted, under.IsHighlighted)); break;
            default: Assert.Equal((true, false), (before, target.IsHighlighted)); Assert.Null(Pointer.Highlighted); break;
        }
    }

    [Fact]
    public void The_keyboard_highlight_stays_while_the_pointer_rests_and_yields_when_it_moves()
    {
        var (left, _) = MakeButton(_engine.SceneRoot, "Left", 0, 0, 100, 100);
        var (right, _) = MakeButton(_engine.SceneRoot, "Right", 200, 0, 100, 100);
        Hover(50, 50);

        Pointer.Highlight(right);
        Hover(50, 50); // resting on Left
        Hover(50, 50);
        Assert.Equal((false, true), (left.IsHighlighted, right.IsHighlighted));

        Hover(60, 50); // moved
        Assert.Equal((true, false), (left.IsHighlighted, right.IsHighlighted));
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("disabled")]
    [InlineData("covered")]
    [InlineData("destroyed")]
    public void A_highlighted_button_that_can_no_longer_be_pressed_loses_the_highlight(string how)
    {
        var (button, _) = MakeButton(_engine.SceneRoot, "Button", 0, 0, 100, 100);
        Pointer.Highlight(button);
        _engine.Step(1f / 60);
        Assert.True(button.IsHighlighted);

        switch (how)
        {
            case "hidden": button.Owner.SetActive(false); break;
            case "disabled": button.Interactable = false; break;
            case "covered": Box(_engine.SceneRoot, "Dialog", 0, 0, 300, 300).AddComponent<Image>().BlocksPointer = true; break;
            default: _engine.Destroy(button.Owner); break;
        }
        _engine.Step(1f / 60);
        _engine.Step(1f / 60);

        Assert.Null(Pointer.Highlighted);
        Assert.False(button.IsHighlighted);
    }
}
