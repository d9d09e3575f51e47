using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Tessary.Desktop;

namespace TessaryTests.Desktop;

/// <summary>
/// The fonts are mapped into memory once and shared by the families; what they give the font system must be
/// exactly what FontStashSharp's own loader gives for the same file, or text would look or lay out differently.
/// </summary>
public sealed class FontFileTests
{
    public static TheoryData<string> ShippedFonts() => new()
    {
        "NotoSansSC-Regular.otf",
        "NotoSansSC-Bold.otf",
        "NotoSerifSC-Bold.otf",
    };

    [Theory]
    [MemberData(nameof(ShippedFonts))]
    public void A_font_file_gives_the_glyphs_metrics_bitmaps_and_kerning_of_the_librarys_own_loader(string name)
    {
        var path = Path.Combine(RepoPaths.Data, "Fonts", name);
        using var library = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(File.ReadAllBytes(path));
        using var file = FontFile.Read(path)!;
        Assert.NotNull(file);

        // Ideographs, Latin, digits, punctuation and a character no subset carries; odd sizes as scaled labels get.
        const string text = "宫廷合成状元御史龘Tilecourt AVWTo 0123456789，。！？%";
        var sizes = new[] { 9.3f, 17f, 31.75f, 64f, 133.4f };
        var buffer = new byte[300 * 300];
        var expected = new byte[buffer.Length];
        foreach (var size in sizes)
        {
            library.GetMetricsForSize(size, out int a1, out int d1, out int l1);
            file.GetMetricsForSize(size, out int a2, out int d2, out int l2);
            Assert.Equal((a1, d1, l1), (a2, d2, l2));
            int? previous = null;
            foreach (var c in text)
            {
                var glyph = library.GetGlyphId(c);
                Assert.Equal(glyph, file.GetGlyphId(c));
                if (glyph is not { } g) continue;
                library.GetGlyphMetrics(g, size, out int adv1, out int x01, out int y01, out int x11, out int y11);
                file.GetGlyphMetrics(g, size, out int adv2, out int x02, out int y02, out int x12, out int y12);
                Assert.Equal((adv1, x01, y01, x11, y11), (adv2, x02, y02, x12, y12));
                int w = x11 - x01, h = y11 - y01;
                Array.Clear(expected);
                Array.Clear(buffer);
                library.RasterizeGlyphBitmap(g, size, expected, 7, w, h, w + 3);
                file.RasterizeGlyphBitmap(g, size, buffer, 7, w, h, w + 3);
                Assert.True(expected.AsSpan().SequenceEqual(buffer), $"bitmap of '{c}' at {size}");
                if (previous is { } p) Assert.Equal(library.GetGlyphKernAdvance(p, g, size), file.GetGlyphKernAdvance(p, g, size));
                previous = g;
            }
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("collection")]
    [InlineData("truncated")]
    [InlineData("empty")]
    public void A_file_that_is_not_one_font_reads_as_none(string kind)
    {
        byte[] whole = File.ReadAllBytes(Path.Combine(RepoPaths.Data, "Fonts", "NotoSansSC-Regular.otf"));
        byte[] bytes = kind switch
        {
            "garbage" => Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray(),
            "collection" => "ttcf"u8.ToArray().Concat(new byte[64]).ToArray(),
            "truncated" => whole[..(whole.Length * 9 / 10)],
            _ => [],
        };
        InScratchFile(bytes, path =>
        {
            Assert.Null(FontFile.Read(path));
            Assert.False(IsMapped(path), "a file that is not a font stays mapped");
        });
    }

    [Fact]
    public void A_face_keeps_its_file_mapped_until_it_is_disposed()
    {
        InScratchFile(File.ReadAllBytes(Path.Combine(RepoPaths.Data, "Fonts", "NotoSansSC-Regular.otf")), path =>
        {
            var file = FontFile.Read(path)!;
            Assert.Equal(OperatingSystem.IsLinux(), IsMapped(path));
            Assert.NotNull(file.GetGlyphId('宫'));
            file.Dispose();
            file.Dispose();
            Assert.False(IsMapped(path), "a disposed face leaves its file mapped");
        });
    }

    [Fact]
    public void A_face_is_mapped_page_by_page_so_one_glyph_does_not_bring_in_its_neighbours()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(RepoPaths.Data, "Fonts", "NotoSansSC-Regular.otf");
        using var file = FontFile.Read(path)!;
        long pages = (new FileInfo(path).Length + Environment.SystemPageSize - 1) / Environment.SystemPageSize;
        int regions = File.ReadLines("/proc/self/maps").Count(line => line.EndsWith(path, StringComparison.Ordinal));
        Assert.True(regions >= pages, $"{regions} mapped regions for {pages} pages");
    }

    [Fact]
    public void Both_ways_of_mapping_a_file_give_its_bytes_and_unmap_it_when_disposed()
    {
        byte[] expected = File.ReadAllBytes(Path.Combine(RepoPaths.Data, "Fonts", "NotoSansSC-Bold.otf"));
        InScratchFile(expected, path =>
        {
            foreach (var map in new Func<Microsoft.Win32.SafeHandles.SafeFileHandle, int, FileMapping>[] { FileMapping.Map, FileMapping.MapThroughRuntime })
            {
                FileMapping mapping;
                using (var handle = File.OpenHandle(path))
                    mapping = map(handle, expected.Length);
                Assert.True(mapping.Bytes.SequenceEqual(expected));
                mapping.Dispose();
                mapping.Dispose();
                Assert.False(IsMapped(path), "a disposed mapping leaves its file mapped");
            }
        });
    }

    [Fact]
    public void A_file_the_system_cannot_map_is_refused_with_the_system_s_reason()
    {
        if (!OperatingSystem.IsLinux()) return;
        InScratchFile(new byte[16], path =>
        {
            using var handle = File.OpenHandle(path);
            // The C library refuses an empty mapping: the message says why, as the system words it.
            var e = Assert.Throws<IOException>(() => FileMapping.Map(handle, 0));
            Assert.Contains("could not be mapped into memory: Invalid argument", e.Message);
        });
    }

    // Runs a test on a font file of its own holding the given bytes, deleted afterwards.
    private static void InScratchFile(byte[] bytes, Action<string> test)
    {
        var path = Path.Combine(Path.GetTempPath(), "font-file-" + Guid.NewGuid() + ".otf");
        File.WriteAllBytes(path, bytes);
        try
        {
            test(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // Whether the process maps the file (Linux lists its mappings; elsewhere every file counts as unmapped, and
    // deleting a still-mapped file in the test's cleanup fails instead).
    private static bool IsMapped(string path) =>
        OperatingSystem.IsLinux() && File.ReadLines("/proc/self/maps").Any(line => line.EndsWith(path, StringComparison.Ordinal));

    [Fact]
    public void Families_sharing_faces_each_measure_with_their_own_face_first_and_free_the_faces_once()
    {
        var fonts = FontStashTextMeasurer.ForDataFolder(RepoPaths.Data, new Tessary.Logging.Log());
        fonts.WarmUp();

        float regular = fonts.MeasureLine("Score 2048", 40).x;
        float bold = fonts.MeasureLine("Score 2048", 40, FontStashTextMeasurer.BoldFont).x;
        float title = fonts.MeasureLine("Score 2048", 40, FontStashTextMeasurer.TitleFont).x;
        Assert.True(bold > regular, $"bold {bold} against regular {regular}");
        Assert.NotEqual(bold, title);

        // Every family disposes the faces it chains and the measurer the files after them: one free each.
        fonts.Dispose();
        fonts.Dispose();
    }

    [Theory]
    [MemberData(nameof(ShippedFonts))]
    public void Every_glyph_at_the_largest_raster_size_fits_one_atlas_page(string name)
    {
        // The font system cannot place a glyph larger than a page (it throws while drawing); it pads each by 2.
        using var file = FontFile.Read(Path.Combine(RepoPaths.Data, "Fonts", name))!;
        float size = FontFace.LargestRasterEm * file.Header.EmToFontStash;
        int widest = 0, tallest = 0;
        for (int c = 0x20; c <= 0xFFFF; c++)
        {
            if (file.GetGlyphId(c) is not { } g) continue;
            file.GetGlyphMetrics(g, size, out _, out int x0, out int y0, out int x1, out int y1);
            widest = Math.Max(widest, x1 - x0);
            tallest = Math.Max(tallest, y1 - y0);
        }
        Assert.InRange(widest + 4, 1, FontStashTextMeasurer.AtlasPageWidth);
        Assert.InRange(tallest + 4, 1, FontStashTextMeasurer.AtlasPageHeight);
    }
}
