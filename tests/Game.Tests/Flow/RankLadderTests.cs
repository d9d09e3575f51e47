using Tessary;
using Tessary.Input;
using Tessary.Scene;
using Tessary.UI;

namespace GameTests.Flow;

[Collection("GameStatics")]
public sealed class RankLadderTests
{
    private static (string Name, string? Mark) TileText(Tile t)
    {
        // The mark is the plain label on the tile's own object (the name is the rich one below it).
        var mark = t.Owner.GetComponent<TextLabel>()!;
        Assert.IsNotType<RichTextLabel>(mark);
        return (t.Owner.GetComponentInChildren<RichTextLabel>()!.Text, mark.Text.Length > 0 ? mark.Text : null);
    }

    [Theory]
    [InlineData(GameMode.Official, "巡检", "从九品")]
    [InlineData(GameMode.Troops, "士卒", "第1级")]
    [InlineData(GameMode.Classics, "2", null)]
    public void A_tile_shows_its_rank_under_its_name_in_the_name_modes(GameMode mode, string name, string? mark)
    {
        using var w = new GameWorld();
        w.StartGame(mode);
        Assert.All(w.Board.Tiles, t => Assert.Equal((name, mark), TileText(t)));
        // A merged tile's mark follows its new level.
        w.Board.ClearBoard();
        w.Frames(1);
        GameTests.Board.BoardLayout.Lay(w.Board, "L4 L4 - -");
        w.Swipe(Vec2i.Left);
        w.Frames(8);
        var merged = w.Board.Grid!.GetCell(0, 0)!.tile!;
        var level = w.Board.tileStates[5];
        Assert.Equal(mode switch
        {
            GameMode.Official => (level.official, level.grade),
            GameMode.Troops => (level.troops, "第6级"),
            _ => ("64", (string?)null),
        }, TileText(merged));
    }

    [Fact]
    public void The_ladder_lists_every_level_of_the_mode_and_stops_time_while_open()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Troops);
        var ladder = w.Engine.SceneRoot.FindDescendant("RankLadder")!.GetComponent<RankLadder>()!;
        w.Click("RankLadderButton");
        Assert.True(ladder.IsOpen);
        Assert.Equal(0, w.Engine.TimeScale);
        var levels = w.Board.tileStates;
        for (int i = 0; i < levels.Length; i++) Assert.Equal((levels[i].troops, levels[i].tier), ladder.RowText(i));
        Assert.Equal(0, ladder.BestIndex());
        // The board under it takes neither a swipe nor a key.
        var before = w.Board.Tiles.Select(t => t.cell!.coordinates).ToList();
        w.Swipe(Vec2i.Left);
        w.Engine.Input.QueueKey(Key.Right);
        w.Frames(4);
        Assert.Equal(before, w.Board.Tiles.Select(t => t.cell!.coordinates).ToList());
        w.Engine.Input.QueueKey(Key.Escape);
        w.Frames(1);
        Assert.False(ladder.IsOpen);
        Assert.Equal(1, w.Engine.TimeScale);
        Assert.False(w.IsShown("PauseMenu")); // Escape closed the ladder, it did not pause as well
    }

    [Fact]
    public void On_a_wide_window_the_ladder_stands_in_two_columns_near_full_size_and_goes_back_to_one()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Official);
        var root = w.Engine.SceneRoot;
        var ladderRoot = root.FindDescendant("RankLadder")!;
        Rect RectOf(string name) => ((RectTransform)(ladderRoot.FindDescendant(name) ?? root.FindDescendant(name))!.Transform).WorldRect;
        static bool Overlap(Rect a, Rect b) => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 0.5f &&
            MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 0.5f;
        static bool Inside(Rect r, Rect outer) => r.x >= outer.x - 0.5f && r.xMax <= outer.xMax + 0.5f &&
            r.y >= outer.y - 0.5f && r.yMax <= outer.yMax + 0.5f;
        int n = w.Board.tileStates.Length;
        foreach (var (width, height, columns) in new[] { (MainScene.LandscapeWidth, MainScene.LandscapeHeight, 2), (MainScene.DesignWidth, MainScene.DesignHeight, 1) })
        {
            w.Engine.ScreenSize = new Vec2(width, height);
            w.Frames(1);
            w.Click("RankLadderButton");
            var card = ladderRoot.GetComponentInChildren<ModalCard>()!;
            var cardRect = card.Rect.WorldRect;
            Assert.True(Inside(cardRect, RectOf("Canvas")), $"the card {cardRect} leaves the screen");
            Assert.True(card.Transform.LocalScale.x >= 0.9f, $"the card is drawn at {card.Transform.LocalScale.x}");
            var parts = Enumerable.Range(1, n).Select(i => ($"Level{i}", RectOf($"Level{i}")))
                .Append(("Title", RectOf("Title"))).Append(("close", RectOf(RankLadder.CloseButtonName))).ToList();
            foreach (var (name, r) in parts) Assert.True(Inside(r, cardRect), $"{name} {r} leaves the card {cardRect}");
            for (int i = 0; i < parts.Count; i++)
                for (int j = i + 1; j < parts.Count; j++)
                    Assert.False(Overlap(parts[i].Item2, parts[j].Item2), $"{parts[i].Item1} overlaps {parts[j].Item1}");
            // Each column reads upwards; the second column starts where the first one ends.
            var rows = parts.Take(n).Select(p => p.Item2).ToList();
            Assert.Equal(columns, rows.Select(r => MathF.Round(r.x)).Distinct().Count());
            for (int i = 1; i < n; i++)
                Assert.True(rows[i].y > rows[i - 1].y || rows[i].x > rows[i - 1].x, $"level {i + 1} is out of order");
            w.Engine.Input.QueueKey(Key.Escape);
            w.Frames(1);
        }
    }

    [Fact]
    public void Enter_closes_the_ladder_and_the_official_ladder_shows_grades()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Official);
        var ladder = w.Engine.SceneRoot.FindDescendant("RankLadder")!.GetComponent<RankLadder>()!;
        w.Click("RankLadderButton");
        Assert.Equal(("大学士", "正一品"), ladder.RowText(w.Board.tileStates.Length - 1));
        w.Engine.Input.QueueKey(Key.Enter);
        w.Frames(1);
        Assert.False(ladder.IsOpen);
        Assert.Equal(1, w.Engine.TimeScale);
    }
}
