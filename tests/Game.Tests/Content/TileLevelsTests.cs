using Tessary;
using Tessary.Logging;

namespace GameTests.Content;

/// <summary>The shipped tile levels, loaded the way the game loads them.</summary>
public class TileLevelsTests
{
    private const int MaxNameLength = 5;
    private const double MinContrast = 4.5;
    private const double MinNeighbourDeltaE = 11.0;
    private const double MinDeltaEFromEmptyCell = 20.0;
    private const double MinLightnessStep = 2.0;

    private static (List<TileState> Levels, Engine Engine) LoadShipped()
    {
        var e = new Engine(new EngineOptions { DataRoot = RepoPaths.Data });
        GameJson.RegisterKinds(e.Assets);
        return (e.Assets.LoadAll<TileState>("Tiles"), e);
    }

    [Fact]
    public void Every_level_file_loads_without_errors_and_numbers_double_from_two()
    {
        var (levels, e) = LoadShipped();
        Assert.Empty(e.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Equal(Directory.GetFiles(Path.Combine(RepoPaths.Data, "Tiles"), "*.json").Length, levels.Count);
        Assert.True(levels.Count >= 16, $"only {levels.Count} levels");
        for (var i = 0; i < levels.Count; i++)
            Assert.True(levels[i].number == 2 << i, $"level {i + 1} has number {levels[i].number}, expected {2 << i}");
    }

    public static TheoryData<string> NameFields => new() { nameof(TileState.official), nameof(TileState.troops) };

    [Theory]
    [MemberData(nameof(NameFields))]
    public void Names_are_present_unique_and_fit_a_tile(string field)
    {
        var (levels, _) = LoadShipped();
        var names = levels.Select(l => (l.number, Name: field == nameof(TileState.official) ? l.official : l.troops)).ToList();
        Assert.All(names, n =>
        {
            Assert.False(string.IsNullOrWhiteSpace(n.Name), $"level {n.number}: {field} is empty");
            Assert.True(n.Name.Trim() == n.Name, $"level {n.number}: {field} '{n.Name}' has surrounding spaces");
            Assert.True(n.Name.EnumerateRunes().Count() <= MaxNameLength,
                $"level {n.number}: {field} '{n.Name}' is longer than {MaxNameLength} characters");
        });
        var repeated = names.GroupBy(n => n.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(repeated.Count == 0, $"{field} repeats: {string.Join(", ", repeated)}");
    }

    [Fact]
    public void Text_reads_on_every_tile_and_neighbouring_tiles_look_apart()
    {
        var (levels, _) = LoadShipped();
        foreach (var l in levels)
        {
            Assert.Equal(1f, l.backgroundColor.a);
            Assert.Equal(1f, l.textColor.a);
            var contrast = ColourMetrics.ContrastRatio(l.backgroundColor, l.textColor);
            Assert.True(contrast >= MinContrast,
                $"level {l.number}: text {l.textColor.ToHex()} on {l.backgroundColor.ToHex()} has contrast {contrast:F2} < {MinContrast}");
        }
        for (var i = 1; i < levels.Count; i++)
        {
            var d = ColourMetrics.DeltaE(levels[i - 1].backgroundColor, levels[i].backgroundColor);
            Assert.True(d >= MinNeighbourDeltaE,
                $"levels {levels[i - 1].number} and {levels[i].number}: backgrounds differ by ΔE {d:F1} < {MinNeighbourDeltaE}");
        }
    }

    [Fact]
    public void Highest_levels_are_dark_tiles_with_light_text()
    {
        var (levels, _) = LoadShipped();
        var first = levels[0];
        Assert.True(ColourMetrics.RelativeLuminance(first.backgroundColor) > ColourMetrics.RelativeLuminance(first.textColor),
            "the first level should be a light tile with dark text");
        foreach (var top in levels.TakeLast(3))
            Assert.True(ColourMetrics.RelativeLuminance(top.backgroundColor) < ColourMetrics.RelativeLuminance(top.textColor),
                $"level {top.number} should be a dark tile with light text");
    }

    [Fact]
    public void Every_level_stands_out_from_an_empty_cell_and_lightness_falls_all_the_way_up()
    {
        var (levels, _) = LoadShipped();
        foreach (var l in levels)
        {
            var d = ColourMetrics.DeltaE(l.backgroundColor, Palette.LacquerCell);
            Assert.True(d >= MinDeltaEFromEmptyCell,
                $"level {l.number}: {l.backgroundColor.ToHex()} is only ΔE {d:F1} from an empty cell {Palette.LacquerCell.ToHex()}");
        }
        for (var i = 1; i < levels.Count; i++)
        {
            double below = ColourMetrics.Lab(levels[i - 1].backgroundColor).L, here = ColourMetrics.Lab(levels[i].backgroundColor).L;
            Assert.True(below - here >= MinLightnessStep,
                $"level {levels[i].number} has lightness {here:F1}, not darker than level {levels[i - 1].number} ({below:F1}) by {MinLightnessStep}");
        }
    }

    [Fact]
    public void Every_official_level_has_its_own_grade_and_every_troop_level_a_unit()
    {
        var (levels, _) = LoadShipped();
        Assert.All(levels, l =>
        {
            Assert.False(string.IsNullOrWhiteSpace(l.grade), $"level {l.number} has no grade");
            Assert.False(string.IsNullOrWhiteSpace(l.tier), $"level {l.number} has no unit");
        });
        Assert.Equal(levels.Count, levels.Select(l => l.grade).Distinct().Count());
        // Grades climb from the ninth to the first, the lower (从) before the upper (正) of each.
        string[] numerals = ["九", "八", "七", "六", "五", "四", "三", "二", "一"];
        var expected = numerals.SelectMany(n => new[] { "从" + n + "品", "正" + n + "品" }).ToArray();
        Assert.Equal(expected.Take(levels.Count), levels.Select(l => l.grade));
    }
}
