using Microsoft.Xna.Framework;
using Tessary.Desktop;

namespace TessaryTests.Desktop;

public class OcclusionTests
{
    // A stand-in for a draw command: where it draws, and whether it sets every pixel there.
    private readonly record struct Sprite(int X, int Y, int W, int H, bool Opaque = false);

    private static (List<int> Shown, bool Covered) Find(Rectangle area, params Sprite[] sprites)
    {
        var shown = new List<int>();
        bool covered = Occlusion.Find(sprites, s => new Rectangle(s.X, s.Y, s.W, s.H), s => s.Opaque, area, shown, new List<Rectangle>());
        shown.Reverse();
        return (shown, covered);
    }

    private static readonly Rectangle Area = new(0, 0, 100, 100);

    [Fact]
    public void What_lies_wholly_under_a_later_opaque_fill_is_left_out_and_the_rest_kept_in_order()
    {
        var (shown, covered) = Find(Area,
            new Sprite(0, 0, 100, 100, Opaque: true), // the background: under the panel only where the area is
            new Sprite(10, 10, 20, 20),               // under the panel: left out
            new Sprite(0, 0, 100, 100, Opaque: true), // the panel
            new Sprite(40, 40, 10, 10),               // on the panel
            new Sprite(90, 90, 20, 20));              // partly outside the area: what shows is on the panel

        Assert.Equal([2, 3, 4], shown);
        Assert.True(covered);
    }

    [Theory]
    [InlineData(false, 0, 0, 100, 100)] // a translucent fill hides nothing
    [InlineData(true, 0, 0, 100, 50)]   // an opaque one hides only what it covers whole
    [InlineData(true, 15, 15, 80, 80)]  // not the sprite that sticks out of it
    public void A_sprite_not_wholly_under_an_opaque_fill_shows(bool opaque, int x, int y, int w, int h)
    {
        var (shown, covered) = Find(Area, new Sprite(10, 10, 20, 60), new Sprite(x, y, w, h, opaque));

        Assert.Equal([0, 1], shown);
        Assert.False(covered);
    }

    [Fact]
    public void Only_the_part_inside_the_area_counts()
    {
        var area = new Rectangle(0, 0, 50, 50);

        var (shown, covered) = Find(area, new Sprite(0, 0, 200, 200), new Sprite(0, 0, 60, 60, Opaque: true), new Sprite(300, 300, 5, 5));

        Assert.Equal([1], shown);
        Assert.True(covered);
    }

    [Fact]
    public void Without_opaque_fills_every_sprite_touching_the_area_shows_and_the_area_is_not_covered()
    {
        var (shown, covered) = Find(Area, new Sprite(0, 0, 10, 10), new Sprite(100, 0, 10, 10), new Sprite(5, 5, 10, 10));

        Assert.Equal([0, 2], shown);
        Assert.False(covered);
    }

    // The pieces each shown command is cut into, in the order the commands are given.
    private static List<List<Rectangle>?> Pieces(Rectangle area, params Sprite[] sprites)
    {
        var shown = new List<int>();
        var pieces = new List<Rectangle>();
        var ranges = new List<(int Start, int Count)>();
        Occlusion.Find(sprites, s => new Rectangle(s.X, s.Y, s.W, s.H), s => s.Opaque, area, shown, new List<Rectangle>(), pieces, ranges, new List<Rectangle>());
        var byCommand = new List<List<Rectangle>?>();
        for (int k = shown.Count - 1; k >= 0; k--)
            byCommand.Add(ranges[k].Count < 0 ? null : pieces.GetRange(ranges[k].Start, ranges[k].Count));
        return byCommand;
    }

    [Fact]
    public void An_opaque_fill_is_cut_to_exactly_the_pixels_no_later_opaque_fill_covers()
    {
        var sprites = new[]
        {
            new Sprite(0, 0, 100, 100, Opaque: true), // the background
            new Sprite(20, 20, 60, 60, Opaque: true), // a panel on it
            new Sprite(30, 30, 10, 10),               // a translucent sprite on the panel: drawn as it is
            new Sprite(50, 0, 50, 40, Opaque: true),  // a strip over the panel's top right and the background
        };
        var pieces = Pieces(Area, sprites);

        Assert.Null(pieces[2]);
        Assert.Equal([new Rectangle(50, 0, 50, 40)], pieces[3]);
        // Every pixel of each opaque fill is in one of its pieces exactly when no later opaque fill covers it.
        foreach (var (index, mine) in new[] { (0, pieces[0]!), (1, pieces[1]!) })
            for (int y = 0; y < 100; y++)
                for (int x = 0; x < 100; x++)
                {
                    var s = sprites[index];
                    if (!new Rectangle(s.X, s.Y, s.W, s.H).Contains(x, y)) continue;
                    bool coveredLater = sprites.Skip(index + 1).Any(t => t.Opaque && new Rectangle(t.X, t.Y, t.W, t.H).Contains(x, y));
                    Assert.Equal(coveredLater ? 0 : 1, mine.Count(r => r.Contains(x, y)));
                }
    }

    [Fact]
    public void A_fill_that_would_take_too_many_pieces_is_drawn_whole()
    {
        // A background under a grid of small opaque tiles with gaps between them.
        var sprites = new List<Sprite> { new(0, 0, 100, 100, Opaque: true) };
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 5; x++)
                sprites.Add(new Sprite(5 + 20 * x, 5 + 20 * y, 10, 10, Opaque: true));
        var pieces = Pieces(Area, [.. sprites]);

        Assert.Equal([new Rectangle(0, 0, 100, 100)], pieces[0]);
    }
}
