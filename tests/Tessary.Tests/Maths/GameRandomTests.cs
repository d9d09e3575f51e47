using Tessary.Maths;

namespace TessaryTests.Maths;

public sealed class GameRandomTests
{
    // Mixed draws, the wide integer range (two steps of the sequence) among them.
    private static string Draw(GameRandom r, int n)
    {
        var parts = new List<string>();
        for (int i = 0; i < n; i++)
        {
            parts.Add((i % 3) switch
            {
                0 => r.Range(0, 16).ToString(),
                1 => r.Range(-1f, 1f).ToString("R"),
                _ => r.Range(int.MinValue, int.MaxValue).ToString(),
            });
        }
        return string.Join(",", parts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(250)]
    public void Restoring_the_seed_and_the_draws_taken_continues_the_same_sequence(int taken)
    {
        var played = new GameRandom(42);
        Draw(played, taken);
        var restored = new GameRandom(9);
        restored.Restore(played.Seed, played.Draws);
        Assert.Equal(played.Draws, restored.Draws);
        Assert.Equal(Draw(played, 40), Draw(restored, 40));
    }

    [Fact]
    public void An_empty_range_takes_no_draw()
    {
        var r = new GameRandom(1);
        Assert.Equal(3, r.Range(3, 3));
        Assert.Equal(2f, r.Range(2f, 1f));
        Assert.Equal(0, r.Draws);
    }
}
