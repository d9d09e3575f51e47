using Tessary;
using Tessary.Input;
using Tessary.Scene;
using Tessary.UI;

namespace TessaryTests.UI;

/// <summary>Toggles, toggle groups and sliders, driven by the pointer and the keyboard as a player drives them.</summary>
public class WidgetTests
{
    private readonly Engine _engine = new(new EngineOptions { Seed = 1 }) { RethrowErrors = true };

    public WidgetTests() => _engine.SceneRoot.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(720, 1280));

    private SceneObject Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var o = SceneObject.Create(name, parent ?? _engine.SceneRoot);
        o.Rect.Place(Vec2.Zero, Vec2.Zero, new Vec2(x, y), new Vec2(w, h));
        return o;
    }

    private void Touch(TouchPhase phase, float x, float y) => _engine.Touch(phase, x, y);

    private void Tap(float x, float y) => _engine.Tap(x, y);

    private (Toggle Toggle, List<bool> Changes) MakeToggle(string name, float x, ToggleGroup? group = null)
    {
        var o = Box(name, x, 100, 100, 60);
        var toggle = o.AddComponent<Toggle>();
        toggle.Checkmark = SceneObject.Create("Check", o);
        toggle.Group = group;
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        return (toggle, changes);
    }

    [Fact]
    public void A_free_toggle_flips_on_a_tap_a_key_and_a_press_and_shows_its_checkmark_only_while_on()
    {
        var (toggle, changes) = MakeToggle("T", 0);
        Assert.False(toggle.Checkmark!.ActiveSelf);

        Tap(50, 130);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.ActiveSelf);
        Assert.True(toggle.OnKey(Key.Space));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.OnKey(Key.Left)); // not its key: left to the screen
        Assert.True(toggle.Press());
        Tap(300, 130); // beside it: nothing

        Assert.Equal([true, false, true], changes);
        toggle.Interactable = false;
        Assert.False(toggle.Press());
        Tap(50, 130);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_group_keeps_one_toggle_on_and_tells_both_sides_of_a_switch()
    {
        var group = Box("Group", 0, 0, 0, 0).AddComponent<ToggleGroup>();
        var (on, onChanges) = MakeToggle("On", 0, group);
        var (off, offChanges) = MakeToggle("Off", 200, group);
        on.SetIsOnWithoutNotify(true);

        Tap(50, 130); // pressing the toggle that is on leaves it on
        Assert.Equal((true, false), (on.IsOn, off.IsOn));
        Tap(250, 130);
        Assert.Equal((false, true), (on.IsOn, off.IsOn));
        Assert.True(off.Checkmark!.ActiveSelf);
        Assert.False(on.Checkmark!.ActiveSelf);
        Assert.Equal([false], onChanges);
        Assert.Equal([true], offChanges);
        Assert.Same(off, group.ActiveToggle);

        on.SetIsOnWithoutNotify(true); // silent, but the group still excludes the other
        Assert.False(off.IsOn);
        Assert.Equal([true], offChanges);
    }

    [Fact]
    public void A_group_that_allows_switching_off_lets_the_last_toggle_go_off()
    {
        var group = Box("Group", 0, 0, 0, 0).AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var (a, _) = MakeToggle("A", 0, group);
        a.IsOn = true;
        Tap(50, 130);
        Assert.False(a.IsOn);
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void Copies_of_a_toggle_in_a_template_join_the_group_of_their_copy()
    {
        var template = SceneObject.CreateDetached("Pair");
        var group = template.AddComponent<ToggleGroup>();
        var a = SceneObject.Create("A", template).AddComponent<Toggle>();
        var b = SceneObject.Create("B", template).AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;

        var copy = _engine.Copy(template);
        var ca = copy.FindDescendant("A")!.GetComponent<Toggle>()!;
        var cb = copy.FindDescendant("B")!.GetComponent<Toggle>()!;
        ca.IsOn = true;
        cb.IsOn = true;

        Assert.False(ca.IsOn);
        Assert.Same(copy.GetComponent<ToggleGroup>(), cb.Group);
        Assert.Equal(2, cb.Group!.Toggles.Count);
        Assert.False(a.IsOn || b.IsOn); // the template's toggles are untouched
    }

    private (Slider Slider, List<float> Changes) MakeSlider(float min = 0, float max = 1)
    {
        // The track runs from x 100 to x 500; the fill and the handle live inside it.
        var o = Box("Slider", 80, 100, 440, 60);
        var track = Box("Track", 20, 20, 400, 20, o);
        var slider = o.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Track = track;
        var fill = SceneObject.Create("Fill", track);
        fill.Rect.Stretch();
        var handle = SceneObject.Create("Handle", track);
        handle.Rect.Place(Vec2.Zero, Vec2.Half, Vec2.Zero, new Vec2(30, 30));
        slider.Fill = fill;
        slider.Handle = handle;
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;
        return (slider, changes);
    }

    [Fact]
    public void A_slider_follows_a_press_and_a_drag_along_its_track_and_stays_in_range()
    {
        var (slider, changes) = MakeSlider();
        Touch(TouchPhase.Began, 200, 130);   // a quarter along
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.True(slider.IsPressed);
        Touch(TouchPhase.Moved, 400, 500);   // far above the slider: only x counts
        Assert.Equal(0.75f, slider.Value, 3);
        Touch(TouchPhase.Moved, 900, 130);   // past the end
        Touch(TouchPhase.Ended, 900, 130);
        Assert.Equal(1f, slider.Value);
        Assert.False(slider.IsPressed);
        Assert.Equal(3, changes.Count);

        var handle = slider.Handle!.Rect;
        Assert.Equal(500f, handle.WorldRect.Center.x, 1);
        Assert.Equal(400f, slider.Fill!.Rect.WorldRect.width, 1);
    }

    [Fact]
    public void A_release_at_a_place_no_move_reported_still_moves_the_slider_there()
    {
        var (slider, _) = MakeSlider();
        Touch(TouchPhase.Began, 300, 130);
        Touch(TouchPhase.Ended, 400, 130); // the host saw the pointer move only as the button came up
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.False(slider.IsPressed);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0f, 0.5f, Key.Right, 0.55f)]
    [InlineData(0f, 1f, false, 0f, 0.5f, Key.A, 0.45f)]
    [InlineData(0f, 1f, false, 0f, 1f, Key.D, 1f)]          // at the end: kept there, and the key is still taken
    [InlineData(0f, 10f, true, 0f, 3f, Key.Left, 2f)]       // whole numbers step by one
    [InlineData(0f, 1f, false, 0.2f, 0.5f, Key.Left, 0.3f)] // a step set on the object
    public void Arrow_keys_move_a_slider_by_its_step(float min, float max, bool whole, float step, float start, Key key, float expected)
    {
        var (slider, _) = MakeSlider(min, max);
        slider.WholeNumbers = whole;
        slider.KeyStep = step;
        slider.SetValueWithoutNotify(start);
        Assert.True(slider.OnKey(key));
        Assert.Equal(expected, slider.Value, 4);
        Assert.False(slider.OnKey(Key.Up)); // up and down move between controls
    }

    [Fact]
    public void A_slider_clamps_and_rounds_what_it_is_given_and_ignores_non_numbers()
    {
        var (slider, changes) = MakeSlider(0, 10);
        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        slider.Value = 42;
        slider.Value = float.NaN;
        slider.Value = 10; // no change, no call
        Assert.Equal([4f, 10f], changes);
        slider.MaxValue = 5; // a narrower range pulls the value in, silently
        Assert.Equal(5f, slider.Value);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void A_disabled_slider_takes_neither_pointer_nor_keys()
    {
        var (slider, changes) = MakeSlider();
        slider.Interactable = false;
        Tap(300, 130);
        Assert.False(slider.OnKey(Key.Right));
        Assert.Empty(changes);
    }
}
