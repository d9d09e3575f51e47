using Tessary;
using Tessary.Scene;
using Tessary.UI;

/// <summary>Small builders for the scenes made in code: rectangles, images and labels in design pixels.</summary>
public static class SceneKit
{
    /// <summary>An object pinned by its centre at (x, y) of the parent's lower-left corner, with a size.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var o = SceneObject.Create(name, parent);
        o.Rect.Place(Vec2.Zero, Vec2.Half, new Vec2(x, y), new Vec2(width, height));
        return o;
    }

    /// <summary>An object that fills its parent less the insets.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0)
    {
        var o = SceneObject.Create(name, parent);
        o.Rect.Stretch(inset, inset, inset, inset);
        return o;
    }

    public static Image AddImage(SceneObject o, Rgba color, float cornerRadius = 0)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static T AddLabel<T>(SceneObject o, string text, float size, Rgba color, TextAlign align = TextAlign.Center,
        string? font = null, bool bold = false) where T : TextLabel, new()
    {
        var label = o.AddComponent<T>();
        label.Text = text;
        label.FontSize = size;
        label.MaxFontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Font = font;
        label.Bold = bold;
        return label;
    }
}
