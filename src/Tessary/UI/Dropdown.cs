using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// A drop-down list: a caption that shows the chosen option, and a list of every option that opens below it when
/// pressed. The list is rebuilt from <see cref="ItemTemplate"/> (an object with a label and, optionally, a button)
/// each time it opens; picking an item chooses it and closes the list.
/// </summary>
public sealed class Dropdown : Behaviour, IPointerTarget
{
    private List<string> _options = new();
    private List<SceneObject> _items = new();
    private int _value;

    /// <summary>Shows the chosen option (or <see cref="Placeholder"/> when there is none).</summary>
    public TextLabel? Caption;

    /// <summary>The list's panel, shown while open; items are laid out in it from the top down.</summary>
    public SceneObject? List;

    /// <summary>The template of one item; its height sets the spacing.</summary>
    public SceneObject? ItemTemplate;

    public string Placeholder = "";

    /// <summary>The most items the open list shows; past it the last line says how many more there are.</summary>
    public int MaxVisibleItems = int.MaxValue;

    /// <summary>The last line's text when options are left out, given how many.</summary>
    public Func<int, string> MoreText = n => $"+{n}";

    /// <summary>When set, the caption shows this text in place of the chosen option (a list that only lists).</summary>
    public Func<string>? CaptionText;

    public bool Interactable { get; set; } = true;

    public IReadOnlyList<string> Options => _options;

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

    public bool IsOpen => List is not null && List.ActiveSelf;

    public bool CanTakePointer => Interactable && IsActiveAndEnabled && GroupAlpha.IsInteractable(Owner);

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
        for (int i = 0; i < lines; i++)
        {
            var item = SceneObject.Copy(ItemTemplate, List);
            item.SetActive(true);
            item.Rect.AnchorMin = new Vec2(0, 1);
            item.Rect.AnchorMax = new Vec2(1, 1);
            item.Rect.Pivot = new Vec2(0.5f, 1);
            item.Rect.SizeOffset = new Vec2(0, h);
            item.Rect.AnchoredPosition = new Vec2(0, -i * h);
            bool more = i == shown;
            if (item.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
                label.Text = more ? MoreText(_options.Count - shown) : _options[i];
            if (item.GetComponent<Button>() is { } button)
            {
                int index = i;
                if (more) button.Interactable = false;
                else button.Clicked += () => Pick(index);
            }
            _items.Add(item);
        }
        List.Rect.Size = new Vec2(List.Rect.Size.x, h * lines);
        List.SetActive(true);
        RefreshCaption();
    }

    public void Close()
    {
        ClearItems();
        if (List is not null && List.ActiveSelf) List.SetActive(false);
        RefreshCaption();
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

    // A press anywhere but on the caption or the open list closes the list, as a player expects.
    protected internal override void OnFrame()
    {
        if (!IsOpen || Engine.Input.TouchCount == 0) return;
        var touch = Engine.Input.GetTouch(0);
        if (touch.Phase != Input.TouchPhase.Began) return;
        if (Rect.WorldRect.Contains(touch.Position) || List!.Rect.WorldRect.Contains(touch.Position)) return;
        Close();
    }

    public void OnPointerDown(Vec2 position) { }

    public void OnPointerDrag(Vec2 position) { }

    public void OnPointerUp(Vec2 position, bool inside)
    {
        if (inside) Toggle();
    }

    protected override void OnCloned(CloneMap map)
    {
        ValueChanged = null;
        _options = new List<string>(_options);
        _items = new List<SceneObject>();
    }
}
