using Tessary;

namespace GameTests.Content;

/// <summary>
/// The high-contrast tile palette as players with each common kind of colour blindness see it, simulated with the
/// full-severity matrices of Machado, Oliveira and Fernandes (2009), applied in linear RGB.
/// </summary>
public sealed class HighContrastPaletteTests
{
    private static readonly Dictionary<string, double[,]> Vision = new()
    {
        ["normal"] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    // Neighbouring levels: at least this far apart in lightness (L*, 0–100) and in colour (ΔE 1976).
    private const double MinLightnessStep = 25, MinColourStep = 40, MinTextContrast = 4.5;

    public static TheoryData<string> Kinds => new(Vision.Keys);

    private static Rgba Simulate(Rgba c, double[,] m)
    {
        double[] lin = [Linear(c.r), Linear(c.g), Linear(c.b)];
        var o = new float[3];
        for (int i = 0; i < 3; i++)
            o[i] = Encode(Math.Clamp(m[i, 0] * lin[0] + m[i, 1] * lin[1] + m[i, 2] * lin[2], 0, 1));
        return new Rgba(o[0], o[1], o[2], 1);
    }

    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static float Encode(double v) => (float)(v <= 0.0031308 ? 12.92 * v : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Neighbouring_levels_differ_strongly_in_lightness_and_colour(string kind)
    {
        var m = Vision[kind];
        var failures = new List<string>();
        for (int i = 0; i + 1 < HighContrastTiles.Count; i++)
        {
            var a = Simulate(HighContrastTiles.For(i).Background, m);
            var b = Simulate(HighContrastTiles.For(i + 1).Background, m);
            double dl = Math.Abs(ColourMetrics.Lab(a).L - ColourMetrics.Lab(b).L), de = ColourMetrics.DeltaE(a, b);
            if (dl < MinLightnessStep || de < MinColourStep) failures.Add($"levels {i + 1}/{i + 2}: ΔL* {dl:F1}, ΔE {de:F1}");
        }
        // The list starts again after its last level: the joint is a neighbouring pair too.
        var last = Simulate(HighContrastTiles.For(HighContrastTiles.Count - 1).Background, m);
        var first = Simulate(HighContrastTiles.For(0).Background, m);
        if (Math.Abs(ColourMetrics.Lab(last).L - ColourMetrics.Lab(first).L) < MinLightnessStep) failures.Add("the joint");
        Assert.True(failures.Count == 0, $"{kind}: {string.Join("; ", failures)}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_level_s_text_reads_on_its_tile(string kind)
    {
        var m = Vision[kind];
        for (int i = 0; i < HighContrastTiles.Count; i++)
        {
            var (bg, text) = HighContrastTiles.For(i);
            double ratio = ColourMetrics.ContrastRatio(Simulate(bg, m), Simulate(text, m));
            Assert.True(ratio >= MinTextContrast, $"{kind}, level {i + 1}: text contrast {ratio:F2} < {MinTextContrast}");
        }
    }

    [Fact]
    public void Every_shipped_level_has_colours_of_its_own()
    {
        var levels = Directory.GetFiles(Path.Combine(RepoPaths.Data, "Tiles"), "*.json").Length;
        Assert.True(HighContrastTiles.Count >= levels, $"{levels} levels, {HighContrastTiles.Count} high-contrast colours");
    }
}
