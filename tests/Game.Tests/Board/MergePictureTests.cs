using Tessary;
using Tessary.Scene;
using Tessary.UI;

namespace GameTests.Board;

/// <summary>What a merge draws and when: the model changes at once, the picture when the tiles meet.</summary>
[Collection("GameStatics")]
public sealed class MergePictureTests
{
    private static (Rgba Colour, string Text) Picture(Tile t) =>
        (t.Owner.GetComponent<Image>()!.Color, t.Owner.GetComponentInChildren<RichTextLabel>()!.Text);

    [Theory]
    [InlineData(GameMode.Classics, "4", "+4")]
    [InlineData(GameMode.Official, null, null)]
    [InlineData(GameMode.Troops, null, null)]
    public void The_receiving_tile_shows_the_merged_level_when_the_sliding_tile_arrives(GameMode mode, string? shown, string? floated)
    {
        using var w = new BoardWorld(mode);
        w.Set("L0 - - L0");
        var receiver = w.Grid.GetCell(0, 0)!.tile!;
        var mover = w.Grid.GetCell(3, 0)!.tile!;
        var before = Picture(receiver);
        var floats = w.Board.floats!;
        w.Swipe(Vec2i.Left);
        // The model has moved on at once: level, lock, bookkeeping.
        Assert.Same(w.Levels[1], receiver.state);
        Assert.True(receiver.locked);
        Assert.Null(mover.cell);
        int frames = 0;
        while (w.SlidingAway(mover))
        {
            Assert.Equal(before, Picture(receiver));
            Assert.True(receiver.IsAwaitingMerge);
            Assert.Equal(0, floats.Rising);
            w.Frames(1);
            frames++;
        }
        Assert.InRange(frames, 5, 7); // the 0.1 s slide
        var level = w.Levels[1];
        string text = shown ?? (mode == GameMode.Official ? level.official : level.troops);
        Assert.Equal((level.backgroundColor, text), Picture(receiver));
        Assert.False(receiver.IsAwaitingMerge);
        Assert.True(receiver.Transform.LocalScale.x > 1); // the pop starts on arrival
        Assert.Equal(1, floats.Rising);
        Assert.Equal(floated ?? text, floats.LatestText);
        w.Frames(60);
        Assert.Equal(0, floats.Rising);
        Assert.Equal(1f, receiver.Transform.LocalScale.x);
    }

    [Fact]
    public void The_tag_rises_clear_of_its_tiles_name_and_a_pause_takes_it_down()
    {
        using var w = new BoardWorld(GameMode.Official);
        w.Set("L0 - - L0");
        var receiver = w.Grid.GetCell(0, 0)!.tile!;
        w.Swipe(Vec2i.Left);
        w.Frames(7);
        var floats = w.Board.floats!;
        Assert.Equal(1, floats.Rising);
        var tag = floats.Owner.Children.Single(c => c.ActiveSelf);
        // The name's line fills the middle of the tile, one font size high: the tag never reaches down into it.
        float nameTop = receiver.Transform.Position.y + 56 / 2f;
        for (int frame = 0; frame < 20; frame++)
        {
            var r = ((RectTransform)tag.Transform).WorldRect;
            Assert.True(r.y >= nameTop, $"frame {frame}: the tag {r} covers the name's line above y={nameTop}");
            w.Frames(1);
        }
        Assert.Equal(1, floats.Rising);
        // Paused, the clock stands still: the tag is taken down rather than left frozen over the board.
        w.Engine.TimeScale = 0;
        w.Frames(1);
        Assert.Equal(0, floats.Rising);
        w.Engine.TimeScale = 1;
    }

    [Fact]
    public void Two_merges_into_one_row_each_land_on_their_own_tile()
    {
        using var w = new BoardWorld();
        w.Set("L0 L0 L1 L1");
        w.Swipe(Vec2i.Left);
        var a = w.Grid.GetCell(0, 0)!.tile!;
        var b = w.Grid.GetCell(1, 0)!.tile!;
        Assert.True(a.IsAwaitingMerge && b.IsAwaitingMerge);
        w.Frames(8);
        Assert.Equal("4", Picture(a).Text);
        Assert.Equal("8", Picture(b).Text);
        Assert.Equal(2, w.Board.floats!.Rising);
    }

    [Fact]
    public void Clearing_the_board_mid_merge_leaves_no_tag_and_no_stale_picture()
    {
        using var w = new BoardWorld();
        w.Set("L0 L0 - -");
        w.Swipe(Vec2i.Left);
        w.Board.ClearBoard();
        w.Frames(10);
        Assert.Equal(0, w.Board.floats!.Rising);
        // Only listed tiles are left (the settle step that was running still spawns its one).
        Assert.Equal(w.Board.Tiles.Count, w.Board.Grid!.Owner.GetComponentsInChildren<Tile>(includeInactive: true).Count());
    }

    // The slide and the tag step through their parents' space; on a board laid out smaller (a landscape window,
    // where the board is scaled to the height) and in portrait alike, each frame must still stand on the path
    // between the world points.
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 540)]
    public void The_slide_and_the_tag_follow_their_world_paths_however_the_board_is_laid_out(int width, int height)
    {
        using var w = new BoardWorld();
        w.Engine.ScreenSize = new Vec2(width, height);
        w.Frames(1);
        w.Set("L0 - - L0");
        var receiver = w.Grid.GetCell(0, 0)!.tile!;
        var mover = w.Grid.GetCell(3, 0)!.tile!;
        Vec3 from = mover.Transform.Position, to = receiver.Transform.Position;
        w.Swipe(Vec2i.Left);
        for (int frame = 1; w.SlidingAway(mover); frame++)
        {
            float k = Tessary.Tweening.Easing.OutQuad(Math.Clamp((frame - 1) / 60f / TileSlide.Seconds, 0f, 1f));
            var want = Vec3.Lerp(from, to, k);
            var at = mover.Transform.Position;
            Assert.True(MathF.Abs(at.x - want.x) < 0.01f && MathF.Abs(at.y - want.y) < 0.01f, $"frame {frame}: {at}, wants {want}");
            w.Frames(1);
        }
        var tag = (RectTransform)w.Board.floats!.Owner.Children.Single(c => c.ActiveSelf).Transform;
        var start = receiver.Transform.Position + new Vec3(0, MergeFloats.StartAbove, 0);
        for (int frame = 0; frame < 30; frame++)
        {
            float t = frame / 60f / MergeFloats.RiseSeconds, rise = 1 - (1 - t) * (1 - t);
            var at = tag.Position;
            Assert.True(MathF.Abs(at.x - start.x) < 0.01f && MathF.Abs(at.y - (start.y + 50 * rise)) < 0.01f,
                $"frame {frame}: the tag at {at}, wants {start.y + 50 * rise}");
            w.Frames(1);
        }
    }

    [Fact]
    public void The_slide_eases_out_and_still_takes_a_tenth_of_a_second()
    {
        using var w = new BoardWorld();
        w.Set("- - - L1");
        var tile = w.Board.Tiles[0];
        float from = tile.Transform.Position.x, to = w.Grid.GetCell(0, 0)!.Transform.Position.x;
        w.Swipe(Vec2i.Left);
        w.Frames(2); // a third of the way in time
        float part = (tile.Transform.Position.x - from) / (to - from);
        Assert.InRange(part, 0.5f, 0.7f); // out-quad at t = 1/3 is 5/9
        w.Frames(4);
        Assert.Equal(to, tile.Transform.Position.x);
    }
}
