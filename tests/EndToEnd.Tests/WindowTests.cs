using System.Text.Json;
using StbImageSharp;

namespace EndToEndTests;

/// <summary>The real game in a real window (under Xvfb in CI), driven by an input script.</summary>
public sealed class WindowTests
{
    [Fact]
    public void The_window_shows_the_board_and_the_trace_shows_the_moves()
    {
        Assert.True(GameProcess.HasDisplay, "these tests need a display: run them under xvfb-run");
        var dir = GameProcess.NewWorkDir();
        var shot = Path.Combine(dir, "board.png");
        var script = $"""
            click ClassicsButton
            wait 0.2
            dump
            swipe left
            wait 0.2
            swipe up
            wait 0.2
            key Right
            wait 0.3
            dump
            screenshot {shot}
            wait 0.1
            quit
            """;
        var r = GameProcess.Run(dir, script, "--seed", "5", "--fixed-dt", "0.0166667");
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Contains("video driver x11", r.Log);

        var trace = r.Trace();
        Assert.Equal(2, trace.Count);
        Assert.Equal("Game", trace[0].GetProperty("screen").GetString());
        Assert.Equal(2, Tiles(trace[0]));
        Assert.True(trace[1].GetProperty("notesPlayed").GetInt32() >= 2);
        Assert.NotEqual(trace[0].GetProperty("board").ToString(), trace[1].GetProperty("board").ToString());
        Assert.Equal(Tiles(trace[1]), 2 + trace[1].GetProperty("notesPlayed").GetInt32() - Merges(trace[1]));

        // The screenshot is the 540×960 window: the lacquer board fills the lower half, tiles sit on it.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var boardFrame = Pixel(image, 270, 960 - (int)(85 * 0.75f));
        Assert.Equal((0x5E, 0x2F, 0x22), boardFrame);
        Assert.True(CountNear(image, (0x7A, 0x45, 0x36), yFrom: 480) > 20000, "empty cells are visible");
        Assert.True(CountNear(image, (0xF5, 0xEE, 0xDF), yFrom: 480) > 2000, "the lowest tiles are visible");
    }

    private static int Tiles(JsonElement state) =>
        state.GetProperty("board").EnumerateArray().SelectMany(r => r.EnumerateArray()).Count(c => c.GetInt32() > 0);

    // Each tile above the lowest level came from merges: a tile of 2^k stands for 2^(k-1) tiles of 2.
    private static int Merges(JsonElement state) =>
        state.GetProperty("board").EnumerateArray().SelectMany(r => r.EnumerateArray()).Sum(c => c.GetInt32() > 0 ? c.GetInt32() / 2 - 1 : 0);

    private static (int, int, int) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static int CountNear(ImageResult image, (int R, int G, int B) c, int yFrom)
    {
        int n = 0;
        for (int y = yFrom; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                if (Math.Abs(r - c.R) + Math.Abs(g - c.G) + Math.Abs(b - c.B) <= 12) n++;
            }
        return n;
    }
}
