using Tessary;
using Tessary.Scene;
using Tessary.Text;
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

    /// <summary>An image filling the object, with rounded corners and, when given a width, an outline.</summary>
    public static Image AddImage(SceneObject o, Rgba color, float cornerRadius = 0, float outlineWidth = 0, Rgba outlineColor = default)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.OutlineWidth = outlineWidth;
        image.OutlineColor = outlineColor;
        return image;
    }

    /// <summary>The paper card behind the panels above the board.</summary>
    public static Image AddPanelCard(SceneObject o) => AddImage(o, Palette.PaperDeep, 22, 2, Palette.Gold.WithAlpha(0.7f));

    /// <summary>The lacquer bar across the top of a full screen: its back button on the left, its title in the middle.</summary>
    public static Button ScreenBar(SceneObject screen, string name, string backName, string title, Action back)
    {
        var bar = Box(screen, name, 360, 1220, 720, 120);
        AddImage(bar, Palette.Lacquer);
        var button = AddButton(bar, backName, 80, 60, 130, 76, "返回", ButtonStyle.Quiet, back, 32);
        Text<TextLabel>(bar, "Title", 360, 60, 300, 76, title, 52, Palette.GoldPale, font: "title");
        return button;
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

    /// <summary>A rounded button with a centred label; the click runs <paramref name="onClick"/>.</summary>
    public static Button AddButton(SceneObject parent, string name, float x, float y, float width, float height,
        string text, ButtonStyle style, Action onClick, float fontSize = 36)
    {
        var o = Box(parent, name, x, y, width, height);
        var (fill, ink, outline) = style switch
        {
            ButtonStyle.Primary => (Palette.Vermilion, Palette.Paper, Palette.Gold),
            ButtonStyle.Quiet => (Palette.PaperDeep, Palette.Lacquer, Palette.Gold),
            _ => (Palette.Lacquer, Palette.GoldPale, Palette.Gold),
        };
        var image = AddImage(o, fill, MathF.Min(22, height / 2), 2, outline.WithAlpha(0.8f));
        var button = o.AddComponent<Button>();
        // Every button ticks softly as it is pressed, through the switchboard (silent while sound is off).
        var click = o.AddComponent<PlaySound>();
        button.Clicked += () => click.Play("Click");
        button.Clicked += onClick;
        var label = Fill(o, "Label", 8);
        var t = AddLabel<TextLabel>(label, text, fontSize, ink, bold: true);
        t.BestFit = true;
        t.MinFontSize = 14;
        t.MaxFontSize = fontSize;
        t.Wrap = false;
        return button;
    }

    /// <summary>
    /// A modal layer: a dimmed overlay over the whole canvas that stops the pointer, and a paper card in its middle.
    /// </summary>
    public static (SceneObject Overlay, SceneObject Card) Modal(SceneObject canvas, string name, float cardWidth,
        float cardHeight, float dim)
    {
        var overlay = Fill(canvas, name);
        AddImage(overlay, Palette.Ink.WithAlpha(dim)).BlocksPointer = true;
        var card = Box(overlay, "Card", 360, 660, cardWidth, cardHeight);
        var image = AddImage(card, Palette.Paper, 28, 4, Palette.Gold);
        image.BlocksPointer = true;
        card.AddComponent<ModalCard>().portraitCentre = new Vec2(360, 660);
        return (overlay, card);
    }

    /// <summary>A label in its own box.</summary>
    public static T Text<T>(SceneObject parent, string name, float x, float y, float width, float height, string text,
        float size, Rgba color, TextAlign align = TextAlign.Center, string? font = null, bool bold = false)
        where T : TextLabel, new()
    {
        var o = Box(parent, name, x, y, width, height);
        var label = AddLabel<T>(o, text, size, color, align, font, bold);
        label.BestFit = true;
        label.MinFontSize = MathF.Min(12, size);
        return label;
    }
}

public enum ButtonStyle { Primary, Dark, Quiet }
