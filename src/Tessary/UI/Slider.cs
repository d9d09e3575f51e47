using Tessary.Input;
using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>. A press on it moves the value to
/// the pointer and a drag follows the pointer (along <see cref="Track"/>, or the slider's own rectangle when none is
/// set); Left/A and Right/D move it by <see cref="KeyStep"/> while it has the keyboard's highlight.
/// <see cref="Fill"/> is stretched from the track's left edge to the value and <see cref="Handle"/> stands at the
/// value; <see cref="ValueLabel"/> shows it. <see cref="ValueChanged"/> runs after every change of <see cref="Value"/> except those made with
/// <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class Slider : Widget
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;
    private SceneObject? _fill;
    private SceneObject? _handle;
    private TextLabel? _valueLabel;

    public event Action<float>? ValueChanged;

    public float MinValue { get => _min; set { _min = value; if (_max < _min) _max = _min; Set(_value, notify: false); } }

    public float MaxValue { get => _max; set { _max = value; if (_min > _max) _min = _max; Set(_value, notify: false); } }

    /// <summary>When true the value is always a whole number.</summary>
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, notify: false); } }

    /// <summary>How far one arrow key moves the value; 0 means a twentieth of the range (1 for whole numbers).</summary>
    public float KeyStep { get; set; }

    /// <summary>The value, always inside the range.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value stands in the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0;
        set => Value = _min + Math.Clamp(value, 0, 1) * (_max - _min);
    }

    /// <summary>The rectangle the pointer moves along; the slider's own rectangle when none is set.</summary>
    public SceneObject? Track { get; set; }

    /// <summary>An object stretched horizontally from its parent's left edge to the value.</summary>
    public SceneObject? Fill { get => _fill; set { _fill = value; ShowValue(); } }

    /// <summary>An object whose horizontal anchors stand at the value within its parent.</summary>
    public SceneObject? Handle { get => _handle; set { _handle = value; ShowValue(); } }

    /// <summary>A label that shows the value, as <see cref="ValueText"/> writes it, whenever it changes.</summary>
    public TextLabel? ValueLabel { get => _valueLabel; set { _valueLabel = value; ShowValue(); } }

    /// <summary>How <see cref="ValueLabel"/> writes the value.</summary>
    public Func<float, string> ValueText { get; set; } = v => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override bool OnKey(Key key)
    {
        int direction = key switch
        {
            Key.Left or Key.A => -1,
            Key.Right or Key.D => 1,
            _ => 0,
        };
        if (direction == 0 || !CanPress) return false;
        float step = KeyStep > 0 ? KeyStep : _wholeNumbers ? 1 : (_max - _min) / 20;
        Value = _value + direction * step;
        // Kept at the ends too, so a key pressed at the end does not move on to the next control.
        return true;
    }

    public override void OnPointerDown(Vec2 position)
    {
        IsPressed = true;
        FollowPointer(position);
    }

    public override void OnPointerDrag(Vec2 position) => FollowPointer(position);

    // The release's position counts: a last move that came in the same frame as the release is not lost. (A
    // cancelled press ends where the pointer was last seen, which the drag already followed.)
    public override void OnPointerUp(Vec2 position, bool inside)
    {
        if (IsPressed) FollowPointer(position);
        IsPressed = false;
    }

    private void FollowPointer(Vec2 position)
    {
        var along = (Track ?? Owner).Transform as RectTransform;
        if (along is null) return;
        var r = along.WorldRect;
        if (r.width <= 0) return;
        NormalizedValue = (position.x - r.x) / r.width;
    }

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        float v = Math.Clamp(value, _min, _max);
        if (_wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(_min), MathF.Floor(_max));
        bool changed = v != _value;
        _value = v;
        ShowValue();
        if (!changed) return;
        Owner?.MarkChanged();
        if (notify) ValueChanged?.Invoke(v);
    }

    private void ShowValue()
    {
        if (_valueLabel is not null) _valueLabel.Text = ValueText(_value);
        float t = NormalizedValue;
        if (_fill?.Transform is RectTransform fill)
        {
            fill.AnchorMin = new Vec2(0, fill.AnchorMin.y);
            fill.AnchorMax = new Vec2(t, fill.AnchorMax.y);
        }
        if (_handle?.Transform is RectTransform handle)
        {
            handle.AnchorMin = new Vec2(t, handle.AnchorMin.y);
            handle.AnchorMax = new Vec2(t, handle.AnchorMax.y);
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        ValueChanged = null;
    }
}
