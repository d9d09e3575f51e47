using Tessary;

/// <summary>The game's colours: rice paper, ink, lacquer, vermilion and gold.</summary>
public static class Palette
{
    public static readonly Rgba Paper = Rgba.Hex("#F2E8D2");
    public static readonly Rgba PaperDeep = Rgba.Hex("#E6D6B4");
    public static readonly Rgba Ink = Rgba.Hex("#2B2420");
    public static readonly Rgba InkSoft = Rgba.Hex("#5C5048");
    public static readonly Rgba Lacquer = Rgba.Hex("#5E2F22");
    public static readonly Rgba LacquerCell = Rgba.Hex("#7A4536");
    public static readonly Rgba Vermilion = Rgba.Hex("#B5382A");
    public static readonly Rgba Gold = Rgba.Hex("#C9A24A");
    public static readonly Rgba GoldPale = Rgba.Hex("#E9D49A");
    public static readonly Rgba EntryInk = Rgba.Hex("#1F1915");
}
