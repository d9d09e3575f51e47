using Tessary;
using Tessary.Input;
using Tessary.Scene;
using Tessary.UI;

namespace TessaryTests.UI;

/// <summary>Keyboard focus: the topmost focus group takes the keys and moves through its controls in order.</summary>
public sealed class FocusGroupTests
{
    private readonly Engine _engine = new() { RethrowErrors = true };
    private readonly List<string> _pressed = new();

    public FocusGroupTests() => _engine.SceneRoot.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(720, 1280));

    private SceneObject Box(string name, float x, float y, float w = 200, float h = 80, SceneObject? parent = null)
    {
        var o = SceneObject.Create(name, parent ?? _engine.SceneRoot);
        o.Rect.Place(Vec2.Zero, Vec2.Zero, new Vec2(x, y), new Vec2(w, h));
        return o;
    }

    private Button MakeButton(string name, float x, float y, SceneObject parent)
    {
        var b = Box(name, x, y, parent: parent).AddComponent<Button>();
        b.Clicked += () => _pressed.Add(name);
        return b;
    }

    private void Keys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            _engine.Input.QueueKey(k);
            _engine.Step(1f / 60);
        }
    }

    private string? Focused => (_engine.Pointers.KeyboardHighlighted as Behaviour)?.Owner.Name;

    private (FocusGroup Group, Button[] Buttons) Menu(string name, params string[] buttons)
    {
        var panel = Box(name, 0, 0, 720, 1280);
        var made = buttons.Select((b, i) => MakeButton(b, 360, 1000 - i * 120, panel)).ToArray();
        var group = panel.AddComponent<FocusGroup>();
        group.SetOrder(made);
        return (group, made);
    }

    // One ring: Up and Left step back, Down and Right on, wrapping; from nothing, Down and Left land on the first
    // control and Up and Right on the last; a control that cannot be used is passed over.
    [Theory]
    [InlineData("Down", "A")]
    [InlineData("Left", "A")]
    [InlineData("Up", "D")]
    [InlineData("Right", "D")]
    [InlineData("Down Down", "C")]          // B cannot be pressed
    [InlineData("Down Down Down Down", "A")] // round past the end
    [InlineData("Up Up", "C")]
    [InlineData("S D", "C")]                 // WASD as the arrows
    [InlineData("Tab Tab Tab Tab", "A")]
    public void Arrows_move_the_focus_round_the_ring(string keys, string focused)
    {
        var (_, buttons) = Menu("Menu", "A", "B", "C", "D");
        buttons[1].Interactable = false;
        Keys(keys.Split(' ').Select(Enum.Parse<Key>).ToArray());
        Assert.Equal(focused, Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_control_or_with_none_the_first_that_can_be_pressed()
    {
        var (_, buttons) = Menu("Menu", "A", "B", "C");
        buttons[0].Interactable = false;
        Keys(Key.Enter);
        Assert.Equal(["B"], _pressed);
        Assert.Equal("B", Focused); // the control Enter took has the focus from then on
        Keys(Key.Down, Key.Space);
        Assert.Equal(["B", "C"], _pressed);
    }

    [Fact]
    public void Enter_with_nothing_focused_takes_the_groups_default_when_it_has_one()
    {
        var (group, buttons) = Menu("Question", "Yes", "No");
        group.Default = buttons[1];
        Keys(Key.Enter);
        Assert.Equal(["No"], _pressed);
    }

    [Fact]
    public void Rows_keep_the_column_going_up_and_down_and_a_slider_keeps_left_and_right()
    {
        var panel = Box("Settings", 0, 0, 720, 1280);
        var music = Box("Music", 200, 1000, parent: panel).AddComponent<Toggle>();
        var sound = Box("Sound", 500, 1000, parent: panel).AddComponent<Toggle>();
        var volume = Box("Volume", 360, 800, 400, 60, panel).AddComponent<Slider>();
        volume.MaxValue = 1;
        volume.KeyStep = 0.25f;
        var back = MakeButton("Back", 200, 600, panel);
        var save = MakeButton("Save", 500, 600, panel);
        panel.AddComponent<FocusGroup>().SetRows([music, sound], [volume], [back, save]);

        Keys(Key.Down, Key.Right);
        Assert.Equal("Sound", Focused);
        Keys(Key.Right); // the end of the row: it stays
        Assert.Equal("Sound", Focused);
        Keys(Key.Down, Key.Right, Key.Right);
        Assert.Equal("Volume", Focused);
        Assert.Equal(0.5f, volume.Value);
        Keys(Key.Down);
        Assert.Equal("Back", Focused);
        Keys(Key.Up, Key.Up, Key.Enter);
        Assert.Equal("Music", Focused);
        Assert.True(music.IsOn);
    }

    [Fact]
    public void Escape_runs_the_groups_cancel_and_without_one_is_left_to_the_screen()
    {
        var (group, _) = Menu("Dialog", "Yes", "No");
        int cancelled = 0;
        Keys(Key.Escape);
        Assert.Equal([Key.Escape], _engine.Focus.KeysLeft);

        group.Cancel = () => cancelled++;
        Keys(Key.Escape);
        Assert.Equal(1, cancelled);
        Assert.Empty(_engine.Focus.KeysLeft);
    }

    [Fact]
    public void The_topmost_group_that_takes_keys_gets_them()
    {
        var (under, _) = Menu("Under", "U1", "U2");
        var (over, _) = Menu("Over", "O1", "O2");
        Assert.Same(over, _engine.Focus.Topmost);
        Keys(Key.Down);
        Assert.Equal("O1", Focused);

        // Closed, faded or not yet visible enough: the group beneath takes the keys.
        over.Owner.SetActive(false);
        Assert.Same(under, _engine.Focus.Topmost);
        over.Owner.SetActive(true);
        var fade = over.Owner.AddComponent<GroupAlpha>();
        fade.Interactable = false;
        Assert.Same(under, _engine.Focus.Topmost);
        fade.Interactable = true;
        fade.Alpha = 0.4f;
        over.MinimumAlpha = 0.5f;
        Assert.Same(under, _engine.Focus.Topmost);
        fade.Alpha = 0.6f;
        Assert.Same(over, _engine.Focus.Topmost);
    }

    [Fact]
    public void A_key_that_opens_a_dialog_hands_the_next_key_of_the_frame_to_it()
    {
        var (_, buttons) = Menu("Screen", "Open");
        var (dialog, _) = Menu("Dialog", "Yes", "No");
        dialog.Owner.SetActive(false);
        buttons[0].Clicked += () => dialog.Owner.SetActive(true);

        _engine.Input.QueueKey(Key.Enter);
        _engine.Input.QueueKey(Key.Down);
        _engine.Step(1f / 60);
        Assert.Equal("Yes", Focused);
    }

    [Fact]
    public void A_throwing_handler_is_counted_and_the_frame_goes_on()
    {
        _engine.RethrowErrors = false;
        var (_, buttons) = Menu("Menu", "Broken", "Fine");
        buttons[0].Clicked += () => throw new InvalidOperationException("boom");
        Keys(Key.Enter, Key.Down, Key.Enter);
        Assert.Equal(1, _engine.ErrorCount);
        Assert.Equal(["Broken", "Fine"], _pressed);
    }
}
