using Tessary.Input;
using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// A drop-down list: a caption that shows the chosen option, and a list of every option that opens when pressed.
/// The list is rebuilt from <see cref="ItemTemplate"/> (an object with a label and, optionally, a button) each time
/// it opens, in <see cref="Columns"/> columns filled from the top down; picking an item chooses it and closes the
/// list. With the keyboard: Enter or Space opens the list on the chosen option, the arrow keys move through it,
/// Enter or Space picks, Escape closes it without a change.
/// </summary>
public sealed class Dropdown : Widget
{
    private List<string> _options = new();
    private List<SceneObject> _items = new();
    private int _value;
    private int _cursor = -1;
    private int _rows = 1;

    /// <summary>Shows the chosen option (or <see cref="Placeholder"/> when there is none).</summary>
    public TextLabel? Caption;

    /// <summary>The list's panel, shown while open; items are laid out in it from the top down.</summary>
    public SceneObject? List;

    /// <summary>The template of one item; its height sets the spacing.</summary>
    public SceneObject? ItemTemplate;

    /// <summary>
    /// A scrolling view inside <see cref="List"/>: when set, the items are laid in its content and the list is no
    /// taller than <see cref="MaxListHeight"/>; the rest scrolls, and the keyboard's item is scrolled into view.
    /// </summary>
    public ScrollView? Scroll;

    /// <summary>The tallest the open list grows with a <see cref="Scroll"/>, in design pixels.</summary>
    public float MaxListHeight = float.MaxValue;

    /// <summary>An object inside <see cref="ItemTemplate"/> that each item shows only when it is the chosen option.</summary>
    public SceneObject? ItemCheckmark;

    public string Placeholder = "";

    /// <summary>The most items the open list shows; past it the last line says how many more there are.</summary>
    public int MaxVisibleItems = int.MaxValue;

    /// <summary>How many columns the open list lays its items in (each column filled before the next).</summary>
    public int Columns = 1;

    /// <summary>The last line's text when options are left out, given how many.</summary>
    public Func<int, string> MoreText = n => $"+{n}";

    /// <summary>When set, the caption shows this text in place of the chosen option (a list that only lists).</summary>
    public Func<string>? CaptionText;

    public IReadOnlyList<string> Options => _options;

    /// <summary>The chosen option's index, always one of the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set
        {
            _value = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
            RefreshCaption();
        }
    }

    /// <summary>Runs when the player picks an item, with its index.</summary>
    public event Action<int>? ValueChanged;

    /// <summary>Runs when the list opens (true) or closes (false).</summary>
    public event Action<bool>? OpenChanged;

    public bool IsOpen => List is not null && List.ActiveSelf;

    /// <summary>The item the keyboard stands on while the list is open; -1 when closed.</summary>
    public int Cursor => IsOpen ? _cursor : -1;

    /// <summary>The open list's items, in option order (empty while closed).</summary>
    public IReadOnlyList<SceneObject> Items => _items;

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        Close();
        RefreshCaption();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        RefreshCaption();
    }

    /// <summary>Chooses an option as the player's pick would (closing the list); false when it cannot be picked.</summary>
    public bool Select(int index)
    {
        if (!CanPress || index < 0 || index >= _options.Count) return false;
        Pick(index);
        return true;
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (List is null || ItemTemplate is null || _options.Count == 0) return;
        ClearItems();
        var template = ItemTemplate.Rect;
        float h = template.Size.y;
        int shown = _options.Count <= MaxVisibleItems ? _options.Count : Math.Max(1, MaxVisibleItems - 1);
        int lines = shown < _options.Count ? shown + 1 : shown;
        int columns = Math.Clamp(Columns, 1, lines);
        int rows = (lines + columns - 1) / columns;
        _rows = rows;
        var markPath = ItemCheckmark is null ? null : PathBelow(ItemTemplate, ItemCheckmark);
        var parent = Scroll?.Content?.Owner ?? List;
        for (int i = 0; i < lines; i++)
        {
            var item = SceneObject.Copy(ItemTemplate, parent);
            item.SetActive(true);
            int column = i / rows, row = i % rows;
            item.Rect.AnchorMin = new Vec2((float)column / columns, 1);
            item.Rect.AnchorMax = new Vec2((float)(column + 1) / columns, 1);
            item.Rect.Pivot = new Vec2(0.5f, 1);
            item.Rect.SizeOffset = new Vec2(0, h);
            item.Rect.AnchoredPosition = new Vec2(0, -row * h);
            bool more = i == shown;
            if (item.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
                label.Text = more ? MoreText(_options.Count - shown) : _options[i];
            if (markPath is not null && Follow(item, markPath) is { } mark) mark.SetActive(!more && i == _value);
            if (item.GetComponent<Button>() is { } button)
            {
                int index = i;
                if (more) button.Interactable = false;
                else button.Clicked += () => Pick(index);
            }
            _items.Add(item);
        }
        if (Scroll?.Content is { } content)
        {
            content.SizeOffset = new Vec2(content.SizeOffset.x, h * rows);
            List.Rect.Size = new Vec2(List.Rect.Size.x, MathF.Min(h * rows, MathF.Max(h, MaxListHeight)));
            Scroll.ScrollTo(0);
        }
        else List.Rect.Size = new Vec2(List.Rect.Size.x, h * rows);
        bool wasOpen = List.ActiveSelf;
        List.SetActive(true);
        _cursor = -1;
        RefreshCaption();
        if (!wasOpen) OpenChanged?.Invoke(true);
    }

    public void Close()
    {
        ClearItems();
        _cursor = -1;
        bool wasOpen = IsOpen;
        if (wasOpen) List!.SetActive(false);
        RefreshCaption();
        if (wasOpen) OpenChanged?.Invoke(false);
    }

    /// <summary>While the list is open it takes every key of its screen.</summary>
    public override bool HoldsKeys => IsOpen && CanPress;

    public override bool OnKey(Key key)
    {
        if (!CanPress) return false;
        if (!IsOpen)
        {
            if (!IsPressKey(key)) return false;
            Open();
            MoveCursor(_value);
            return true;
        }
        // The pointer may have moved the highlight onto an item: the keys go on from there.
        var hovered = Engine.Pointers.Highlighted;
        int at = hovered is null ? _cursor : _items.FindIndex(i => ReferenceEquals(i.GetComponent<Button>(), hovered));
        if (at < 0) at = _cursor >= 0 ? _cursor : _value;
        switch (key)
        {
            case Key.Up or Key.W: MoveCursor(at - 1); break;
            case Key.Down or Key.S: MoveCursor(at + 1); break;
            case Key.Left or Key.A: MoveCursor(at - _rows); break;
            case Key.Right or Key.D: MoveCursor(at + _rows); break;
            case Key.Enter or Key.Space:
                if (at < _options.Count && at < _items.Count && _items[at].GetComponent<Button>() is not { CanPress: false }) Pick(at);
                Engine.Pointers.Highlight(this);
                break;
            case Key.Escape:
                Close();
                Engine.Pointers.Highlight(this);
                break;
        }
        // While the list is open it has every key: nothing behind it moves.
        return true;
    }

    private void MoveCursor(int index)
    {
        int pickable = Math.Min(_items.Count, _options.Count <= MaxVisibleItems ? _options.Count : Math.Max(1, MaxVisibleItems - 1));
        if (pickable == 0) return;
        _cursor = Math.Clamp(index, 0, pickable - 1);
        Scroll?.ScrollToShow(_items[_cursor].Rect);
        if (_items[_cursor].GetComponent<Button>() is { } button) Engine.Pointers.Highlight(button);
        Owner.MarkChanged();
    }

    private void Pick(int index)
    {
        Value = index;
        Close();
        ValueChanged?.Invoke(index);
    }

    private void ClearItems()
    {
        foreach (var item in _items) Owner.Engine?.DestroyNow(item);
        _items.Clear();
    }

    private void RefreshCaption()
    {
        if (Caption is null) return;
        Caption.Text = CaptionText?.Invoke() ?? (_options.Count == 0 ? Placeholder : _options[_value]);
    }

    // The child indices that lead from a root down to an object below it; none when it is not below the root.
    private static List<int>? PathBelow(SceneObject root, SceneObject target)
    {
        var path = new List<int>();
        for (var o = target; !ReferenceEquals(o, root); o = o.Parent)
        {
            if (o.Parent is null) return null;
            path.Add(IndexIn(o.Parent, o));
        }
        path.Reverse();
        return path;
    }

    private static int IndexIn(SceneObject parent, SceneObject child)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            if (ReferenceEquals(children[i], child)) return i;
        return -1;
    }

    private static SceneObject? Follow(SceneObject root, List<int> path)
    {
        var o = root;
        foreach (int i in path)
        {
            if (i < 0 || i >= o.Children.Count) return null;
            o = o.Children[i];
        }
        return o;
    }

    // A press anywhere but on the caption or the open list closes the list, as a player expects.
    protected internal override void OnFrame()
    {
        if (!IsOpen || Engine.Input.TouchCount == 0) return;
        var touch = Engine.Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return;
        if (Rect.WorldRect.Contains(touch.Position) || List!.Rect.WorldRect.Contains(touch.Position)) return;
        Close();
    }

    // The caption does not darken while held: the list opening is the answer to the press.
    public override void OnPointerDown(Vec2 position) { }

    public override void OnPointerDrag(Vec2 position) { }

    public override void OnPointerUp(Vec2 position, bool inside)
    {
        if (inside) Toggle();
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        ValueChanged = null;
        OpenChanged = null;
        _options = new List<string>(_options);
        _items = new List<SceneObject>();
    }
}
