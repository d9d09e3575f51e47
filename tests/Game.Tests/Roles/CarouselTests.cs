using GameTests.Flow;
using Tessary;
using Tessary.Logging;

namespace GameTests.Roles;

/// <summary>The role carousel of the gallery, on a small catalogue of our own, driven frame by frame.</summary>
[Collection("GameStatics")]
public sealed class CarouselTests
{
    private static Role R(int id, string name, params (int tile, int count)[] conditions) => new()
    {
        id = id,
        name = name,
        conditions = conditions.Select(c => new RoleCondition { tileId = c.tile, count = c.count }).ToArray(),
    };

    /// <summary>The gallery opened on a catalogue of our own; the carousel has had its first frame.</summary>
    private static (GameWorld, UIAnimation) Open(float reduceSize = 0.12f, params Role[] roles)
    {
        var w = new GameWorld();
        var carousel = w.Engine.SceneRoot.FindDescendant("CarouselRow")!.GetComponent<UIAnimation>()!;
        carousel.roleData = new RoleData { roles = roles };
        carousel.reduceSize = reduceSize;
        w.Click("GalleryButton");
        w.Frames(2);
        return (w, carousel);
    }

    private static Role[] Four() => [R(0, "甲", (8, 2)), R(1, "乙", (4, 1), (16, 1)), R(2, "丙", (8, 1)), R(3, "丁", (32, 1))];

    private static TileState Level(GameWorld w, int number) => w.Board.tileStates.First(t => t.number == number);

    // Entry i shows role (i + data index) mod n, and only the current entry has progress rows, one per condition.
    private static void AssertConsistent(UIAnimation c)
    {
        var roles = c.roleData!.roles;
        for (int i = 0; i < c.AllInfos.Count; i++)
        {
            Assert.Same(roles[(i + c.CurrentDataIndex) % roles.Length], c.AllInfos[i].role);
            int rows = i == c.CurrentItem ? c.AllInfos[i].role!.conditions.Length : 0;
            Assert.Equal(rows, c.AllInfos[i].Conditions.Count);
        }
    }

    [Fact]
    public void The_place_cache_shrinks_to_a_floor_and_the_current_index_lands_on_0_past_either_end()
    {
        var (w, c) = Open(0.1f, Four());
        using var _ = w;
        float width = c.itemTemplate.Size.x;
        float[] scales = [1, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.3f, 0.3f];
        for (int k = 0; k < 10; k++)
        {
            Assert.Equal(scales[k], c.PosCache[k].scale.x, 4);
            Assert.Equal(scales[k], c.PosCache[-k].scale.y, 4);
            Assert.Equal((c.gaps + width * c.PosCache[k].scale.x) * k, c.PosCache[k].pos.x, 3);
            Assert.Equal(-c.PosCache[k].pos.x, c.PosCache[-k].pos.x, 3);
        }
        c.CurrentItem = 10;
        Assert.Equal(0, c.CurrentItem);
        c.CurrentItem = -1;
        Assert.Equal(0, c.CurrentItem);
        c.CurrentItem = 9;
        Assert.Equal(9, c.CurrentItem);
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "tiles.Length:" + w.Board.tileStates.Length);
    }

    public static TheoryData<string, string> Browsing => new()
    {
        // L slides left (the next role comes to the middle), R slides right; the role then in the middle
        { "", "甲" },
        { "L", "乙" },
        { "LLL", "丁" },
        { "LLLLLLLLL", "乙" },
        { "R", "丁" },
        { "RRRRR", "丁" },
        { "LR", "甲" },
        { "LLRRR", "丁" },
        { "RRLLLLLLL", "乙" },
    };

    [Theory]
    [MemberData(nameof(Browsing))]
    public void Browsing_goes_round_the_catalogue_both_ways_with_fresh_rows_after_every_slide(string moves, string middle)
    {
        var (w, c) = Open(0.12f, Four());
        using var _ = w;
        foreach (var m in moves)
        {
            if (m == 'L') c.Left();
            else c.Right();
            AssertConsistent(c);
            w.Frames(3);
        }
        w.Seconds(0.6f);
        Assert.Equal(middle, c.CurrentRole!.name);
        AssertConsistent(c);
        // The current entry stands in the middle of the row at full size; the others shrink away from it.
        var current = c.AllItems[c.CurrentItem];
        var row = c.itemParent.Position;
        Assert.Equal(row.x, current.Position.x, 1);
        Assert.Equal(1, current.LocalScale.x, 3);
        Assert.All(c.AllItems.Where(e => e != current), e => Assert.True(e.LocalScale.x < 1));
    }

    [Fact]
    public void Merges_unlock_the_current_role_which_slides_on_and_a_role_can_be_unlocked_again()
    {
        var (w, c) = Open(0.12f, R(0, "甲", (8, 2)), R(1, "乙", (4, 1)));
        using var _ = w;
        c.PostEvent(Level(w, 8));
        Assert.Empty(c.UnlockedRoles);
        Assert.Equal("1", c.CurrentEntry!.Conditions[8].countTxt.Text);
        c.PostEvent(Level(w, 4)); // not one of 甲's conditions
        c.PostEvent(Level(w, 8));
        Assert.Equal(["甲"], c.UnlockedRoles.Select(r => r.name));
        Assert.Equal("乙", c.CurrentRole!.name);
        Assert.Equal(1, c.CurrentEntry!.Conditions[4].barMax); // fresh rows: the first merge of 4 does not count twice
        c.PostEvent(Level(w, 4));
        c.PostEvent(Level(w, 8));
        c.PostEvent(Level(w, 8));
        Assert.Equal(["甲", "乙", "甲"], c.UnlockedRoles.Select(r => r.name));
        // Wherever 甲 is shown now, it shows as unlocked.
        Assert.All(c.AllInfos.Where(i => i.role!.name == "甲"), i => Assert.True(i.isUnlock));
        AssertConsistent(c);
    }

    [Fact]
    public void Moving_without_a_merge_does_not_unlock_a_role_with_rows()
    {
        var (w, c) = Open(0.12f, Four());
        using var _ = w;
        c.Left(); // 乙 needs 4 and 16: its rows are there at once, so one merge of 4 is not enough
        c.PostEvent(Level(w, 4));
        Assert.Empty(c.UnlockedRoles);
        Assert.Equal("乙", c.CurrentRole!.name);
    }

    [Fact]
    public void A_missing_merge_and_an_empty_catalogue_are_reported_and_change_nothing()
    {
        var (w, c) = Open(0.12f);
        using var _ = w;
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "角色数据未初始化");
        c.Left();
        c.Right();
        c.PostEvent(null);
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("PostEvent"));
        Assert.Null(c.CurrentRole);
        Assert.Equal("已收集 0 / 0", w.Engine.FindActive("Heading")!.GetComponent<Tessary.UI.TextLabel>()!.Text);
    }
}
