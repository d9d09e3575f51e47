using Microsoft.Xna.Framework;
using Tessary.Desktop;

namespace TessaryTests.Desktop;

public class ChangedRegionTests
{
    // A stand-in for a draw command: what it draws (a colour) and where.
    private readonly record struct Sprite(int Colour, int X, int Y, int W = 10, int H = 10);

    private static List<Rectangle> Changed(Sprite[] before, Sprite[] after)
    {
        var changed = new List<Rectangle>();
        ChangedRegion.Find(before, after, s => new Rectangle(s.X, s.Y, s.W, s.H), changed);
        return changed;
    }

    private static readonly Sprite Panel = new(1, 0, 0, 100, 100), A = new(2, 10, 10), B = new(3, 50, 50);

    [Fact]
    public void The_same_frame_changes_nothing() => Assert.Empty(Changed([Panel, A, B], [Panel, A, B]));

    [Fact]
    public void A_moved_sprite_changes_where_it_was_and_where_it_is()
    {
        var moved = A with { X = 12 };

        Assert.Equal([new Rectangle(10, 10, 12, 10)], Changed([Panel, A, B], [Panel, moved, B]));
    }

    [Fact]
    public void A_recoloured_sprite_changes_only_its_own_pixels_even_under_others() =>
        Assert.Equal([new Rectangle(0, 0, 100, 100)], Changed([Panel, A, B], [Panel with { Colour = 9 }, A, B]));

    [Fact]
    public void Two_sprites_that_swap_places_in_the_order_change_though_the_same_set_is_drawn()
    {
        var over = B with { X = 15, Y = 15 };

        Assert.Equal([new Rectangle(10, 10, 15, 15)], Changed([Panel, A, over], [Panel, over, A]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_added_or_removed_sprite_changes_its_bounds_and_those_of_the_commands_between_it_and_the_common_ends(bool added)
    {
        var c = new Sprite(4, 70, 70);
        Sprite[] few = [Panel, A, B], many = [Panel, c, A, B];

        var changed = added ? Changed(few, many) : Changed(many, few);

        // Everything from the first difference to the last: c alone, since A and B are the common end.
        Assert.Equal([new Rectangle(70, 70, 10, 10)], changed);
    }

    [Fact]
    public void A_sprite_that_appears_early_leaves_the_unchanged_ones_after_it_out_of_the_change()
    {
        var spawned = new Sprite(5, 200, 200);
        var c = new Sprite(6, 300, 10);
        var moved = new Sprite(7, 10, 300);

        var changed = Changed([Panel, A, B, c, moved], [Panel, spawned, A, B, c, moved with { Y = 302 }]);

        Assert.Equal(2, changed.Count);
        Assert.Contains(new Rectangle(200, 200, 10, 10), changed);
        Assert.Contains(new Rectangle(10, 300, 10, 12), changed);
    }

    [Fact]
    public void Apart_changes_stay_apart_and_overlapping_ones_merge()
    {
        Sprite[] before = [A, B, new(5, 300, 300)];
        Sprite[] after = [A with { Colour = 7 }, B with { X = 55 }, new(5, 302, 300)];

        var changed = Changed(before, after);

        Assert.Equal(3, changed.Count);
        Assert.Contains(new Rectangle(10, 10, 10, 10), changed);
        Assert.Contains(new Rectangle(50, 50, 15, 10), changed);
        Assert.Contains(new Rectangle(300, 300, 12, 10), changed);
    }

    [Fact]
    public void Past_the_limit_the_closest_rectangles_merge_and_every_change_stays_covered()
    {
        var before = Enumerable.Range(0, 8).Select(i => new Sprite(1, i * 100, i % 2 * 500)).ToArray();
        var after = before.Select(s => s with { Colour = 2 }).ToArray();

        var changed = Changed(before, after);

        Assert.True(changed.Count <= ChangedRegion.MaxRectangles);
        foreach (var s in before)
            Assert.Contains(changed, r => r.Contains(new Rectangle(s.X, s.Y, s.W, s.H)));
        for (int i = 0; i < changed.Count; i++)
            for (int j = i + 1; j < changed.Count; j++)
                Assert.False(changed[i].Intersects(changed[j]), "rectangles overlap");
    }

    [Fact]
    public void Empty_bounds_change_nothing() =>
        Assert.Empty(Changed([Panel, A with { W = 0 }], [Panel, A with { W = 0, X = 40 }]));
}
