using GameTests.Board;
using Tessary;
using Tessary.Scene;

namespace GameTests.Soak;

[Collection("GameStatics")]
public sealed class SoakTests
{
    // Thousands of random moves on seeded boards, restarting whenever a game ends; the board's invariant (a tile
    // is listed exactly when it stands on a cell) is checked after every settle.
    [Theory]
    [InlineData(1, GameMode.Classics)]
    [InlineData(7, GameMode.Official)]
    [InlineData(42, GameMode.Troops)]
    public void Random_moves_keep_the_board_consistent(int seed, GameMode mode)
    {
        using var w = new BoardWorld(mode, seed);
        var dirs = new[] { Vec2i.Left, Vec2i.Right, Vec2i.Up, Vec2i.Down };
        var pick = new Random(seed);
        int games = 1, moves = 0;
        long settledMemory = 0;
        for (int i = 0; i < 3000; i++)
        {
            if (i == 500) settledMemory = GC.GetTotalMemory(forceFullCollection: true);
            w.Swipe(dirs[pick.Next(4)]);
            w.Settle();
            moves++;
            MoveRuleTests.AssertInvariant(w);
            Assert.False(w.Board.IsWaiting);
            Assert.All(w.Board.Tiles, t => Assert.False(t.locked));
            if (!w.Board.Enabled)
            {
                Assert.True(w.Board.CheckForGameOver());
                w.Manager.ResetGame();
                w.Frames(1);
                games++;
            }
        }
        // Memory does not grow with play (the log keeps a bounded number of lines).
        long growth = GC.GetTotalMemory(forceFullCollection: true) - settledMemory;
        Assert.True(growth < 1_000_000, $"memory grew by {growth:N0} bytes over 2,500 moves");
        // No stray tiles are left behind: every tile object under the grid is a listed tile.
        w.Frames(10);
        var tileObjects = w.Grid.Owner.GetComponentsInChildren<Tile>();
        Assert.Equal(w.Board.Tiles.Count, tileObjects.Count);
        Assert.Equal(0, w.Engine.ErrorCount);
        Assert.True(games >= 2, $"only {games} games in {moves} moves");
    }
}
