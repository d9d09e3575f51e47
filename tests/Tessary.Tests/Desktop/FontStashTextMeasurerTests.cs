using Tessary;
using Tessary.Desktop;
using Tessary.Logging;
using Tessary.Text;
using Tessary.UI;

namespace TessaryTests.Desktop;

/// <summary>Measures with the fonts shipped under data/Fonts.</summary>
public sealed class FontStashTextMeasurerTests : IDisposable
{
    private readonly Log _log = new();
    private readonly FontStashTextMeasurer _fonts;

    public FontStashTextMeasurerTests() => _fonts = FontStashTextMeasurer.ForDataFolder(RepoPaths.Data, _log);

    public void Dispose() => _fonts.Dispose();

    [Fact]
    public void The_shipped_fonts_load_without_complaint()
    {
        Assert.True(_fonts.HasFonts);
        Assert.Equal(3, _fonts.LoadedFiles.Count);
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(FontStashTextMeasurer.BoldFont)]
    [InlineData(FontStashTextMeasurer.TitleFont)]
    public void An_ideograph_is_one_em_wide_and_lines_are_taller_than_the_size(string? font)
    {
        foreach (var size in new[] { 20f, 40f, 64f })
        {
            var m = _fonts.MeasureLine("宫廷合成", size, font);
            Assert.InRange(m.x, 4 * size - 2, 4 * size + 2);
            Assert.InRange(_fonts.LineHeight(size, font), size * 1.1f, size * 1.6f);
            Assert.Equal(_fonts.LineHeight(size, font), m.y);
        }
    }

    [Fact]
    public void Latin_is_narrower_than_ideographs_and_bold_is_wider_than_regular()
    {
        float digits = _fonts.MeasureLine("2048", 40).x;
        Assert.InRange(digits, 40, 120);
        Assert.True(_fonts.MeasureLine("Score", 40, FontStashTextMeasurer.BoldFont).x > _fonts.MeasureLine("Score", 40).x);
        Assert.Equal(0, _fonts.MeasureLine("", 40).x);
    }

    [Fact]
    public void Measuring_again_allocates_nothing()
    {
        var text = "天生我材必有用，千金散尽还复来。Score 12345".AsSpan();
        // The same calls many times before counting: what a first call caches (glyphs, sizes, the line height,
        // which another test of the fixture may or may not have asked for already) is not counted, nor what the
        // runtime allocates on this thread when a method has been called often enough to be compiled again.
        for (int i = 0; i < 100; i++) Measure(text);

        // A measure that allocates does so in every round; a one-off allocation the runtime makes on this thread
        // now and then (seen under load: 6,880 bytes in one round) does not come back in the next.
        var rounds = new List<long>();
        for (int round = 0; round < 3 && (rounds.Count == 0 || rounds[^1] != 0); round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Measure(text);
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(rounds[^1] == 0, $"bytes allocated by 100 rounds of measuring: {string.Join(", ", rounds)}");

        void Measure(ReadOnlySpan<char> t)
        {
            _fonts.MeasureLine(t, 30);
            _fonts.MeasureLine(t[..5], 30, FontStashTextMeasurer.TitleFont);
            _fonts.LineHeight(30);
        }
    }

    [Fact]
    public void Wrapped_chinese_text_fits_its_box_by_the_real_widths()
    {
        const string text = "这是一段很长的文字，用来检查换行是否正确：The quick brown fox jumps over the lazy dog.";
        var settings = new TextLayoutSettings(26, false, 10, 64, true, TextOverflow.Overflow, 1f, null, false);

        var layout = TextLayout.Compute(_fonts, text, new Vec2(300, 1000), settings);

        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 300.01f, $"line of width {l.Width}"));
        Assert.True(layout.Fits);
    }

    [Fact]
    public void An_unknown_font_name_warns_once_and_measures_as_regular()
    {
        float regular = _fonts.MeasureLine("Score", 40).x;

        Assert.Equal(regular, _fonts.MeasureLine("Score", 40, "Fancy").x);
        Assert.Equal(regular, _fonts.MeasureLine("Score", 40, "Fancy").x);

        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Fancy'"));
    }

    [Fact]
    public void A_missing_regular_font_is_named_and_measures_fall_back_to_the_estimate()
    {
        var log = new Log();
        var missing = Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid() + ".otf");

        using var fonts = new FontStashTextMeasurer(missing, null, null, log);

        Assert.False(fonts.HasFonts);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(missing));
        var estimate = new EstimatingTextMeasurer();
        Assert.Equal(estimate.MeasureLine("宫廷 ok", 30), fonts.MeasureLine("宫廷 ok", 30));
        Assert.Equal(estimate.LineHeight(30), fonts.LineHeight(30));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("collection")]
    [InlineData("truncated")]
    public void An_unusable_regular_font_is_named_and_measures_fall_back_to_the_estimate(string kind)
    {
        var log = new Log();
        var corrupt = Path.Combine(Path.GetTempPath(), "corrupt-font-" + Guid.NewGuid() + ".otf");
        var bytes = kind switch
        {
            "garbage" => Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray(),
            "collection" => "ttcf"u8.ToArray().Concat(new byte[64]).ToArray(),
            _ => Cut(File.ReadAllBytes(_fonts.LoadedFiles[0])),
        };
        File.WriteAllBytes(corrupt, bytes);
        static byte[] Cut(byte[] whole) => whole[..(whole.Length * 9 / 10)];
        try
        {
            using var fonts = new FontStashTextMeasurer(corrupt, null, null, log);

            Assert.False(fonts.HasFonts);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(corrupt));
            Assert.Equal(new EstimatingTextMeasurer().MeasureLine("宫廷", 30), fonts.MeasureLine("宫廷", 30));
        }
        finally
        {
            File.Delete(corrupt);
        }
    }

    [Fact]
    public void A_missing_bold_font_warns_and_bold_measures_as_regular()
    {
        var log = new Log();
        var regularFile = _fonts.LoadedFiles[0];

        using var fonts = new FontStashTextMeasurer(regularFile, "/nonexistent/Bold.otf", null, log);

        Assert.True(fonts.HasFonts);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("/nonexistent/Bold.otf"));
        Assert.Equal(fonts.MeasureLine("Score", 40).x, fonts.MeasureLine("Score", 40, FontStashTextMeasurer.BoldFont).x);
        Assert.Equal(fonts.MeasureLine("Score", 40).x, fonts.MeasureLine("Score", 40, FontStashTextMeasurer.TitleFont).x);
    }

    [Fact]
    public void The_asset_loader_names_the_expected_path_when_the_fonts_folder_is_empty()
    {
        var root = Directory.CreateTempSubdirectory("tessary-fonts-");
        try
        {
            var log = new Log();
            using var fonts = new FontStashTextMeasurer(new Tessary.Assets.AssetLoader(root.FullName, log), log);

            Assert.False(fonts.HasFonts);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(Path.Combine(root.FullName, "Fonts", "NotoSansSC-Regular.otf")));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
