using Tessary;
using Tessary.Input;
using Tessary.Scene;
using Tessary.UI;

namespace TessaryTests.UI;

/// <summary>
/// A window 100 tall at (100, 100)–(300, 200) that clips and scrolls a column of ten buttons 40 tall (400 in all),
/// the first at the top.
/// </summary>
public class ScrollViewTests
{
    private readonly Engine _engine = new(new EngineOptions { Seed = 1 }) { RethrowErrors = true };
    private readonly ScrollView _view;
    private readonly List<string> _clicks = new();
    private readonly List<Button> _rows = new();

    public ScrollViewTests()
    {
        _engine.SceneRoot.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(720, 1280));
        var window = SceneObject.Create("Window", _engine.SceneRoot);
        window.Rect.Place(Vec2.Zero, Vec2.Zero, new Vec2(100, 100), new Vec2(200, 100));
        window.AddComponent<ClipRect>();
        _view = window.AddComponent<ScrollView>();
        var content = SceneObject.Create("Content", window);
        content.Rect.AnchorMin = new Vec2(0, 1);
        content.Rect.AnchorMax = new Vec2(1, 1);
        content.Rect.Pivot = new Vec2(0.5f, 1);
        content.Rect.SizeOffset = new Vec2(0, 400);
        _view.Content = content.Rect;
        for (int i = 0; i < 10; i++)
        {
            var row = SceneObject.Create($"Row{i}", content);
            row.Rect.AnchorMin = new Vec2(0, 1);
            row.Rect.AnchorMax = new Vec2(1, 1);
            row.Rect.Pivot = new Vec2(0.5f, 1);
            row.Rect.SizeOffset = new Vec2(0, 40);
            row.Rect.AnchoredPosition = new Vec2(0, -40 * i);
            var b = row.AddComponent<Button>();
            string name = row.Name;
            b.Clicked += () => _clicks.Add(name);
            _rows.Add(b);
        }
        _engine.Step(1f / 60);
    }

    private void Touch(TouchPhase phase, float x, float y)
    {
        _engine.Input.QueueTouch(0, phase, new Vec2(x, y));
        _engine.Step(1f / 60);
    }

    private void Tap(float x, float y)
    {
        Touch(TouchPhase.Began, x, y);
        Touch(TouchPhase.Ended, x, y);
    }

    private float TopOfRow(int i) => _rows[i].Rect.WorldRect.yMax;

    [Fact]
    public void The_clip_hides_rows_outside_the_window_from_presses_and_from_releases()
    {
        Assert.Equal(new Rect(100, 100, 200, 100), ClipRect.VisibleArea(_rows[5].Owner));
        // Rows 3 and on lie below the window (y 100): a press there finds nothing.
        Tap(200, 40);
        Assert.Empty(_clicks);
        Assert.Null(_engine.Pointers.TargetAt(new Vec2(200, 40)));
        Tap(200, 180);
        Assert.Equal(["Row0"], _clicks);
        // A press on row 2 released where row 2 goes on below the window does not click.
        var r2 = _rows[2].Rect.WorldRect;
        Assert.True(r2.y < 100 && r2.yMax > 100);
        Touch(TouchPhase.Began, 200, 110);
        Touch(TouchPhase.Ended, 200, r2.y + 5);
        Assert.Equal(["Row0"], _clicks);
    }

    [Fact]
    public void Nested_clips_meet_where_both_hold()
    {
        var inner = SceneObject.Create("Inner", _rows[0].Owner);
        inner.Rect.Place(Vec2.Zero, Vec2.Zero, new Vec2(150, 0), new Vec2(100, 40)); // pokes out on the right
        inner.AddComponent<ClipRect>();
        var leaf = SceneObject.Create("Leaf", inner);
        Assert.Equal(new Rect(250, 160, 50, 40), ClipRect.VisibleArea(leaf));
        inner.GetComponent<ClipRect>()!.Enabled = false;
        Assert.Equal(new Rect(100, 100, 200, 100), ClipRect.VisibleArea(leaf));
        Assert.Null(ClipRect.VisibleArea(_view.Owner.Parent!));
    }

    public static TheoryData<string, float[], float> Wheels => new()
    {
        // turns in notches (positive: towards the top), where the offset ends (60 a notch, 0..300)
        { "down one notch", [-1], 60 },
        { "down then up", [-2, 1], 60 },
        { "past the end", [-9], 300 },
        { "past the top", [2], 0 },
        { "a fraction", [-0.5f], 30 },
    };

    [Theory]
    [MemberData(nameof(Wheels))]
    public void The_wheel_over_the_window_scrolls_within_its_ends(string name, float[] turns, float offset)
    {
        foreach (var n in turns)
        {
            _engine.Input.QueueWheel(new Vec2(200, 150), n);
            _engine.Step(1f / 60);
        }
        Assert.True(offset == _view.Offset, $"{name}: {_view.Offset}");
        Assert.Equal(200 + offset, TopOfRow(0), 3);
    }

    [Fact]
    public void The_wheel_elsewhere_and_over_content_that_fits_does_nothing()
    {
        _engine.Input.QueueWheel(new Vec2(500, 150), -1);
        _engine.Step(1f / 60);
        Assert.Equal(0, _view.Offset);
        _view.Content!.SizeOffset = new Vec2(0, 80);
        _engine.Input.QueueWheel(new Vec2(200, 150), -1);
        _engine.Step(1f / 60);
        Assert.Equal(0, _view.Offset);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_and_does_not_click_while_a_tap_still_clicks()
    {
        Touch(TouchPhase.Began, 200, 180);
        Touch(TouchPhase.Moved, 200, 186); // under the threshold: still the button's press
        Assert.Equal(0, _view.Offset);
        Assert.True(_rows[0].IsPressed);
        Touch(TouchPhase.Moved, 200, 250);
        Assert.False(_rows[0].IsPressed);
        Assert.True(_view.IsDragging);
        Assert.Equal(70, _view.Offset, 3);
        Touch(TouchPhase.Moved, 200, 2000);
        Assert.Equal(300, _view.Offset, 3);
        Touch(TouchPhase.Ended, 200, 2000);
        Assert.Empty(_clicks);
        // The view scrolled to its end: the last row sits at the bottom of the window and takes a tap.
        Assert.Equal(100, _rows[9].Rect.WorldRect.y, 3);
        Tap(200, 120);
        Assert.Equal(["Row9"], _clicks);
    }

    [Fact]
    public void A_sideways_drag_is_left_to_the_button()
    {
        Touch(TouchPhase.Began, 150, 180);
        Touch(TouchPhase.Moved, 290, 190);
        Assert.False(_view.IsDragging);
        Touch(TouchPhase.Ended, 290, 190);
        Assert.Equal(["Row0"], _clicks);
    }

    public static TheoryData<Key[], float> KeyRuns => new()
    {
        { [Key.Down], 40 },
        { [Key.S, Key.S, Key.W], 40 },
        { [Key.PageDown], 60 },
        { [Key.End], 300 },
        { [Key.End, Key.Home], 0 },
        { [Key.Up], 0 },
    };

    [Theory]
    [MemberData(nameof(KeyRuns))]
    public void Keys_scroll_by_a_line_a_window_or_to_an_end(Key[] keys, float offset)
    {
        foreach (var k in keys) Assert.True(_view.OnKey(k) || _view.Offset == 0);
        Assert.Equal(offset, _view.Offset);
        Assert.False(_view.OnKey(Key.Enter));
    }

    [Fact]
    public void Showing_a_row_scrolls_as_little_as_needed_and_a_shrinking_content_is_settled()
    {
        _view.ScrollToShow(_rows[4].Rect);
        Assert.Equal(100, _view.Offset, 3); // row 4's bottom meets the window's bottom
        _view.ScrollToShow(_rows[3].Rect);
        Assert.Equal(100, _view.Offset, 3); // already in view
        _view.ScrollToShow(_rows[1].Rect);
        Assert.Equal(40, _view.Offset, 3);
        _view.ScrollTo(300);
        _view.Content!.SizeOffset = new Vec2(0, 150);
        _engine.Step(1f / 60);
        Assert.Equal(50, _view.Offset, 3);
    }
}
