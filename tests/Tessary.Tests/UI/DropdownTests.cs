using Tessary;
using Tessary.Input;
using Tessary.Scene;
using Tessary.UI;

namespace TessaryTests.UI;

/// <summary>The drop-down list: its columns, the chosen entry's mark, and the keyboard.</summary>
public class DropdownTests
{
    private readonly Engine _engine = new(new EngineOptions { Seed = 1 }) { RethrowErrors = true };
    private readonly Dropdown _dropdown;
    private readonly List<int> _picks = new();

    public DropdownTests()
    {
        _engine.SceneRoot.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(720, 1280));
        var o = SceneObject.Create("Dropdown", _engine.SceneRoot);
        o.Rect.Place(Vec2.Zero, Vec2.Zero, new Vec2(100, 1000), new Vec2(400, 60));
        _dropdown = o.AddComponent<Dropdown>();
        var list = SceneObject.Create("List", _engine.SceneRoot);
        list.Rect.Place(new Vec2(0, 0), new Vec2(0, 1), new Vec2(100, 1000), new Vec2(400, 0));
        list.SetActive(false);
        var item = SceneObject.CreateDetached("Item");
        item.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(0, 50));
        item.AddComponent<Button>();
        SceneObject.Create("Label", item).AddComponent<TextLabel>();
        var mark = SceneObject.Create("Mark", item);
        _dropdown.List = list;
        _dropdown.ItemTemplate = item;
        _dropdown.ItemCheckmark = mark;
        _dropdown.Columns = 2;
        _dropdown.AddOptions(["a", "b", "c", "d", "e"]);
        _dropdown.ValueChanged += _picks.Add;
    }

    private Widget? Highlighted => _engine.Pointers.Highlighted;

    private string ItemName(int i) => _dropdown.Items[i].GetComponentInChildren<TextLabel>()!.Text;

    [Fact]
    public void Five_options_in_two_columns_fill_the_first_column_first_and_mark_the_chosen_one()
    {
        _dropdown.Value = 3;
        _dropdown.Open();

        var rects = _dropdown.Items.Select(i => i.Rect.WorldRect).ToList();
        Assert.Equal(150f, _dropdown.List!.Rect.Size.y); // three rows of 50
        Assert.Equal([100f, 100f, 100f, 300f, 300f], rects.Select(r => r.x));
        Assert.Equal([950f, 900f, 850f, 950f, 900f], rects.Select(r => r.y));
        Assert.All(rects, r => Assert.Equal(200f, r.width));
        Assert.Equal([false, false, false, true, false], _dropdown.Items.Select(i => i.FindDescendant("Mark")!.ActiveSelf));
        Assert.Equal("d", ItemName(3));
    }

    [Fact]
    public void The_keyboard_opens_the_list_on_the_chosen_option_walks_it_and_picks()
    {
        _dropdown.Value = 1;
        Assert.False(_dropdown.OnKey(Key.Down)); // closed: the screen moves on
        Assert.True(_dropdown.OnKey(Key.Enter));
        Assert.True(_dropdown.IsOpen);
        Assert.Equal(1, _dropdown.Cursor);
        Assert.Same(_dropdown.Items[1].GetComponent<Button>(), Highlighted);

        _dropdown.OnKey(Key.Right); // the next column, same row
        Assert.Equal(4, _dropdown.Cursor);
        _dropdown.OnKey(Key.Down);  // already the last
        Assert.Equal(4, _dropdown.Cursor);
        _dropdown.OnKey(Key.Up);
        _dropdown.OnKey(Key.Space);

        Assert.False(_dropdown.IsOpen);
        Assert.Equal(3, _dropdown.Value);
        Assert.Equal([3], _picks);
        Assert.Same(_dropdown, Highlighted); // the keyboard is back on the list's caption
    }

    [Fact]
    public void Escape_closes_the_open_list_without_a_change_and_keeps_every_key_while_open()
    {
        _dropdown.OnKey(Key.Space);
        Assert.True(_dropdown.OnKey(Key.Left)); // at the first column: nowhere to go, but nothing behind moves
        Assert.True(_dropdown.OnKey(Key.Escape));
        Assert.False(_dropdown.IsOpen);
        Assert.Equal(0, _dropdown.Value);
        Assert.Empty(_picks);
    }

    [Fact]
    public void Select_picks_as_the_player_does_and_refuses_what_the_player_could_not()
    {
        Assert.True(_dropdown.Select(2));
        Assert.False(_dropdown.Select(5));
        Assert.False(_dropdown.Select(-1));
        _dropdown.Interactable = false;
        Assert.False(_dropdown.Select(0));
        Assert.Equal([2], _picks);
        Assert.Equal(2, _dropdown.Value);
    }
}
