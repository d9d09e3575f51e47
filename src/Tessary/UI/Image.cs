using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>A filled rectangle over the object's rectangle: a colour, rounded corners, an optional texture.</summary>
public sealed class Image : Behaviour
{
    private Rgba _color = Rgba.White;
    private float _cornerRadius;
    private string? _texture;

    public Rgba Color { get => _color; set { if (_color != value) { _color = value; Owner?.MarkChanged(); } } }

    /// <summary>Corner radius in design pixels; 0 for square corners.</summary>
    public float CornerRadius { get => _cornerRadius; set { _cornerRadius = value; Owner?.MarkChanged(); } }

    /// <summary>Asset path of a PNG drawn tinted by <see cref="Color"/>; none for a plain fill.</summary>
    public string? Texture { get => _texture; set { _texture = value; Owner?.MarkChanged(); } }

    /// <summary>An outline drawn inside the edge, in design pixels; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.Clear;

    /// <summary>When true, a pointer over this image does not reach targets beneath it.</summary>
    public bool BlocksPointer { get; set; }
}
