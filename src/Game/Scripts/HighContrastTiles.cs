using Tessary;

/// <summary>
/// The high-contrast tile palette (the 高对比 switch), for players who tell colours apart poorly: neighbouring levels
/// swing between light and dark and step round the hue circle, so any two levels that can merge or stand side by
/// side differ strongly in lightness whatever the colour vision; text is near-black on the light levels and white
/// on the dark ones. Levels past the list start it again.
/// </summary>
public static class HighContrastTiles
{
    private static readonly (Rgba Background, Rgba Text)[] Levels =
    [
        (Rgba.Hex("#FFF4C2"), Rgba.Hex("#1A1A1A")), // pale yellow
        (Rgba.Hex("#0B3D91"), Rgba.Hex("#FFFFFF")), // deep blue
        (Rgba.Hex("#FFB000"), Rgba.Hex("#1A1A1A")), // amber
        (Rgba.Hex("#5A1E6E"), Rgba.Hex("#FFFFFF")), // deep purple
        (Rgba.Hex("#9FE2FF"), Rgba.Hex("#1A1A1A")), // sky
        (Rgba.Hex("#8A2B00"), Rgba.Hex("#FFFFFF")), // rust
        (Rgba.Hex("#E8E8E8"), Rgba.Hex("#1A1A1A")), // light grey
        (Rgba.Hex("#004D40"), Rgba.Hex("#FFFFFF")), // deep teal
        (Rgba.Hex("#FFC9E3"), Rgba.Hex("#1A1A1A")), // pink
        (Rgba.Hex("#1B1B1B"), Rgba.Hex("#FFFFFF")), // ink
        (Rgba.Hex("#F0E442"), Rgba.Hex("#1A1A1A")), // yellow
        (Rgba.Hex("#3A2A8C"), Rgba.Hex("#FFFFFF")), // indigo
        (Rgba.Hex("#FF8C42"), Rgba.Hex("#1A1A1A")), // orange
        (Rgba.Hex("#00545A"), Rgba.Hex("#FFFFFF")), // petrol
        (Rgba.Hex("#C6F0C0"), Rgba.Hex("#1A1A1A")), // mint
        (Rgba.Hex("#6B0F1A"), Rgba.Hex("#FFFFFF")), // maroon
        (Rgba.Hex("#A8C8FF"), Rgba.Hex("#1A1A1A")), // periwinkle
        (Rgba.Hex("#2B2B2B"), Rgba.Hex("#FFE066")), // charcoal, gold text
    ];

    /// <summary>How many levels have colours of their own before the list starts again.</summary>
    public static int Count => Levels.Length;

    /// <summary>The colours of the level at <paramref name="index"/> in the ladder (from 0).</summary>
    public static (Rgba Background, Rgba Text) For(int index) => Levels[((index % Levels.Length) + Levels.Length) % Levels.Length];
}
