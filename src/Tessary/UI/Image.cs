using Tessary.Maths;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>A filled rectangle over the object's rectangle: a colour, rounded corners, an optional texture.</summary>
public sealed class Image : Behaviour
{
    private Rgba _color = Rgba.White;
    private float _cornerRadius;
    private string? _texture;
    private float _outlineWidth;
    private Rgba _outlineColor = Rgba.Clear;

    public Rgba Color { get => _color; set => SetDrawn(ref _color, value); }

    /// <summary>Corner radius in design pixels; 0 for square corners.</summary>
    public float CornerRadius { get => _cornerRadius; set => SetDrawn(ref _cornerRadius, value); }

    /// <summary>Asset path of a PNG drawn tinted by <see cref="Color"/>; none for a plain fill.</summary>
    public string? Texture { get => _texture; set => SetDrawn(ref _texture, value); }

    /// <summary>An outline drawn inside the edge, in design pixels; 0 for none.</summary>
    public float OutlineWidth { get => _outlineWidth; set => SetDrawn(ref _outlineWidth, value); }

    public Rgba OutlineColor { get => _outlineColor; set => SetDrawn(ref _outlineColor, value); }

    /// <summary>When true, a pointer over this image does not reach targets beneath it.</summary>
    public bool BlocksPointer { get; set; }
}
