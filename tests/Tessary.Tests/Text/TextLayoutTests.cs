using Tessary;
using Tessary.Text;
using Tessary.UI;

namespace TessaryTests.Text;

/// <summary>
/// Layout with the estimating measurer: a CJK character is one em wide, a Latin one 0.55 em, a line 1.3 em high.
/// </summary>
public sealed class TextLayoutTests
{
    private static readonly EstimatingTextMeasurer M = new();

    private static TextLayoutSettings Fit(float min = 10, float max = 56, bool wrap = true, TextOverflow overflow = TextOverflow.Truncate) =>
        new(max, true, min, max, wrap, overflow, 1f, null, false);

    private static string[] Lines(TextLayout l) => l.Lines.Select(x => l.Text.Substring(x.Start, x.Length)).ToArray();

    [Theory]
    [InlineData("盐运使", 100, 100, 33, new[] { "盐运使" })]        // two and one would leave a character alone
    [InlineData("平北将军", 100, 100, 38, new[] { "平北", "将军" })]  // two balanced lines read better than a tiny one
    [InlineData("16384", 100, 200, 36, new[] { "16384" })]          // a number is never cut in the middle
    [InlineData("知县", 120, 120, 56, new[] { "知县" })]
    // Fits on one line up to 28, leaves "e" alone from 29 to 40, wraps well again from 41 to 50: the largest wins.
    [InlineData("ab cd e", 110, 200, 50, new[] { "ab", "cd e" })]
    public void Best_fit_takes_the_largest_size_that_reads_well(string text, float w, float h, float size, string[] lines)
    {
        var layout = TextLayout.Compute(M, text, new Vec2(w, h), Fit());
        Assert.True(layout.Fits);
        Assert.Equal(size, layout.FontSize);
        Assert.Equal(lines, Lines(layout));
        Assert.True(layout.Width <= w && layout.Height <= h);
    }

    [Fact]
    public void Lines_break_at_spaces_and_between_CJK_characters_but_never_before_closing_punctuation()
    {
        var settings = new TextLayoutSettings(20, false, 20, 20, true, TextOverflow.Overflow, 1f, null, false);
        var latin = TextLayout.Compute(M, "one two three", new Vec2(11 * 8, 500), settings);
        Assert.Equal(["one two", "three"], Lines(latin));
        // Four characters fit a line; the comma may not start one, so the line before it gives up a character.
        var cjk = TextLayout.Compute(M, "先天下之忧，而忧", new Vec2(80, 500), settings);
        Assert.All(Lines(cjk), l => Assert.False(l.StartsWith('，')));
        Assert.Equal("先天下之忧，而忧", string.Concat(Lines(cjk)));
    }

    [Fact]
    public void Text_too_long_for_its_box_is_cut_with_an_ellipsis_at_the_smallest_size()
    {
        var layout = TextLayout.Compute(M, "一二三四五六七八九十", new Vec2(60, 20), Fit(min: 12, max: 12, wrap: false, overflow: TextOverflow.Ellipsis));
        Assert.False(layout.Fits);
        var line = Lines(layout).Single();
        Assert.EndsWith("…", line);
        Assert.True(layout.Lines[0].Width <= 60);
    }

    [Theory]
    // Every line is inside the box; only a lone last character is refused: nothing is hidden, so no ellipsis.
    [InlineData("abcd e", 25f, 100f, true, "e")]
    // Without wrapping, the first line is too wide but the last is shown whole: the last line keeps its text.
    [InlineData("a very long first line\nok", 40f, 100f, false, "ok")]
    public void An_ellipsis_is_added_only_where_text_is_hidden(string text, float width, float height, bool wrap, string lastLine)
    {
        var settings = new TextLayoutSettings(10, false, 10, 10, wrap, TextOverflow.Ellipsis, 1f, null, false);
        var layout = TextLayout.Compute(M, text, new Vec2(width, height), settings);
        Assert.Equal(lastLine, Lines(layout)[^1]);
        Assert.DoesNotContain("…", layout.Text);
    }
}
