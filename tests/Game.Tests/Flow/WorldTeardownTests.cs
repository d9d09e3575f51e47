using System.Runtime.CompilerServices;
using Client.GameState;

namespace GameTests.Flow;

/// <summary>A world torn down leaves nothing behind in the game's statics, and a new one starts clean.</summary>
[Collection("GameStatics")]
public sealed class WorldTeardownTests
{
    [Fact]
    public void A_torn_down_world_leaves_no_static_holding_its_engine()
    {
        var weak = PlayAndTearDown(out var log);

        Assert.Null(GameManager.Instance);
        Assert.Null(GameFSM.Instance.Machine);
        Assert.NotSame(log, GameLog.Current);
        for (int i = 0; i < 3 && weak.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(weak.IsAlive, "the engine of a torn-down world is still reachable");
    }

    [Fact]
    public void A_second_world_takes_over_the_statics_from_one_left_open()
    {
        using var first = new GameWorld();
        first.StartGame(GameMode.Troops);
        using var second = new GameWorld();

        Assert.Same(second.Engine, GameManager.Instance!.Engine);
        Assert.Same(second.Engine.Log, GameLog.Current);
        Assert.Equal(GameMode.Official, DataManager.gameMode);
        second.StartGame(GameMode.Classics);
        Assert.Equal(2, second.Board.Tiles.Count);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndTearDown(out Tessary.Logging.Log log)
    {
        var w = new GameWorld();
        w.StartGame(GameMode.Official);
        w.Swipe(Vec2i.Left);
        w.Seconds(0.5f);
        log = w.Engine.Log;
        w.Dispose();
        return new WeakReference(w.Engine);
    }
}
