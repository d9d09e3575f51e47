using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace GameTests.Content;

/// <summary>
/// A character missing from a shipped font draws as a blank, so every character any text can show must have a
/// glyph in every face the game draws with, read through the same rasteriser the game uses.
/// </summary>
public class GlyphCoverageTests
{
    public static TheoryData<string> Faces => new() { "NotoSansSC-Regular.otf", "NotoSansSC-Bold.otf", "NotoSerifSC-Bold.otf" };

    private static IFontSource Load(string face) =>
        new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(File.ReadAllBytes(Path.Combine(RepoPaths.Fonts, face)));

    [Theory]
    [MemberData(nameof(Faces))]
    public void Every_data_text_and_code_literal_has_a_glyph(string face)
    {
        var font = Load(face);
        var texts = ShippedText.DataCharacters().Concat(ShippedText.SourceCharacters()).ToList();
        Assert.Contains(texts, t => t.File.StartsWith("data/Tiles/", StringComparison.Ordinal));

        var missing = texts.Where(t => font.GetGlyphId(t.CodePoint) is null or 0)
            .GroupBy(t => t.CodePoint)
            .Select(g => $"'{char.ConvertFromUtf32(g.Key)}' U+{g.Key:X4} in {string.Join(", ", g.Select(t => t.File).Distinct())}")
            .ToList();
        Assert.True(missing.Count == 0, $"{face} has no glyph for {missing.Count} character(s):\n" + string.Join("\n", missing));
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void Face_draws_and_measures_in_the_game_font_system(string face)
    {
        var font = Load(face);
        foreach (var ch in "宫将A1，")
        {
            var glyph = font.GetGlyphId(ch);
            Assert.NotNull(glyph);
            font.GetGlyphMetrics(glyph.Value, 48, out var advance, out var x0, out var y0, out var x1, out var y1);
            int w = x1 - x0, h = y1 - y0;
            Assert.True(advance > 0 && w > 0 && h > 0, $"'{ch}' in {face} has an empty box");
            var pixels = new byte[w * h];
            font.RasterizeGlyphBitmap(glyph.Value, 48, pixels, 0, w, h, w);
            Assert.True(pixels.Count(p => p > 128) > w * h / 20, $"'{ch}' in {face} rasterises as (almost) blank");
        }

        var system = new FontSystem();
        system.AddFont(File.ReadAllBytes(Path.Combine(RepoPaths.Fonts, face)));
        var one = system.GetFont(40).MeasureString("宫");
        var four = system.GetFont(40).MeasureString("宫廷合成");
        // The size is the line height (ascent to descent); a CJK glyph is one em, about 0.7 of it here.
        Assert.InRange(one.X, 40 * 0.5f, 40 * 1.0f);
        Assert.InRange(four.X, 4 * one.X - 4, 4 * one.X + 4);
    }

    [Fact]
    public void Literal_reader_finds_text_in_every_kind_of_literal_and_none_in_comments()
    {
        const string src = "var a = $\"{(x ? \"甲\" : \"乙\")}丙\"; // 丁\n" +
                           "var b = @\"戊\"\"己\"; /* 庚 */ char c = '辛'; var d = \"\\u4E00\\\"\";\n" +
                           "var e = \"\"\"壬\"\"\"; var f = $@\"{g}癸{{\";";
        var found = new StringBuilder();
        foreach (var ch in CSharpLiterals.Read(src)) if (ch > 0x7F) found.Append(ch);
        Assert.Equal("甲乙丙戊己辛一壬癸", found.ToString());
    }
}
