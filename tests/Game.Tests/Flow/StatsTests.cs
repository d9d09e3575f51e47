using System.Text.Json;
using Automation;
using Tessary.Input;
using Tessary.UI;

namespace GameTests.Flow;

/// <summary>统计: the player's history per mode, counted over seeded games, kept, dumped and shown.</summary>
[Collection("GameStatics")]
public sealed class StatsTests : IDisposable
{
    private static readonly Vec2i[] Cycle = [Vec2i.Left, Vec2i.Up, Vec2i.Right, Vec2i.Down];
    private readonly string _dir = Directory.CreateTempSubdirectory("tilecourt-stats-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Plays moves and counts what changed the board and how many merges each made (the tiles it lost).
    private static (int Moves, int Merges) Play(GameWorld w, int swipes)
    {
        int moves = 0, merges = 0;
        for (int i = 0; i < swipes && w.Board.Enabled; i++)
        {
            var before = string.Join(",", w.Board.CellNumbers()!);
            int count = w.Board.Tiles.Count;
            w.Swipe(Cycle[i % 4]);
            bool changed = string.Join(",", w.Board.CellNumbers()!) != before;
            int afterMove = w.Board.Tiles.Count;
            w.Seconds(0.2f);
            if (!changed) continue;
            moves++;
            merges += count - afterMove;
        }
        return (moves, merges);
    }

    [Fact]
    public void A_few_seeded_games_are_counted_per_mode_kept_across_a_restart_and_dumped()
    {
        int classicsScore, classicsBest;
        (int Moves, int Merges) classics, official;
        using (var w = new GameWorld(seed: 21, userDir: _dir))
        {
            w.StartGame(GameMode.Classics);
            classics = Play(w, 30);
            classicsScore = w.Manager.score;
            classicsBest = w.Board.BestTile!.state.number;
            w.Manager.Back();
            w.Frames(2);
            // A second game in another mode, given up for a new one in its mode.
            w.StartGame(GameMode.Official);
            official = Play(w, 12);
            int officialBest = w.Board.BestTile!.state.number;
            w.Manager.ResetGame();
            w.Frames(1);
            var recent = new GameStats(w.Engine.Prefs).Recent;
            Assert.Equal([new GameStats.Finished(GameMode.Official, 0, officialBest)], recent);
            w.Quit();
        }
        using var again = new GameWorld(userDir: _dir);
        var stats = new GameStats(again.Engine.Prefs);
        var c = stats.For(GameMode.Classics);
        Assert.Equal((1, classicsScore, classicsBest, classics.Moves, classics.Merges), (c.Games, c.BestScore, c.BestTile, c.Moves, c.Merges));
        Assert.InRange(c.Seconds, (classics.Moves - 1) * 0.2, 30 * 0.25 + 1); // from the first move to the last swipe
        var o = stats.For(GameMode.Official);
        Assert.Equal((1, official.Moves, official.Merges), (o.Games, o.Moves, o.Merges));
        Assert.Equal(0, stats.For(GameMode.Troops).Games);

        using var dump = JsonDocument.Parse(StateDump.ToJson(again.Engine));
        var s = dump.RootElement.GetProperty("stats");
        Assert.Equal(classics.Merges, s.GetProperty("Classics").GetProperty("merges").GetInt32());
        Assert.Equal(classicsBest, s.GetProperty("Classics").GetProperty("bestTile").GetInt32());
        Assert.Equal(1, s.GetProperty("recent").GetArrayLength());
    }

    [Fact]
    public void Time_played_reaches_the_preferences_within_a_second_of_play_and_all_of_it_when_the_game_pauses()
    {
        using var w = new GameWorld(seed: 21);
        w.StartGame(GameMode.Classics);
        double Stored() => new GameStats(w.Engine.Prefs).For(GameMode.Classics).Seconds;
        // From the first move on, a game in play counts its time.
        w.Swipe(Vec2i.Left);
        double played = 0;
        for (int i = 1; i < 40 && w.Board.Enabled; i++)
        {
            w.Seconds(0.2f);
            played += 0.2;
            w.Swipe(Cycle[i % 4]);
            played += 2 * GameWorld.Dt;
            Assert.InRange(Stored(), played - 1.2, played + 0.05);
        }
        w.Manager.Pasuse();
        w.Frames(1);
        Assert.Equal(played, Stored(), 0.05);
    }

    [Fact]
    public void A_resumed_game_counts_once_and_a_finished_one_joins_the_chart()
    {
        using (var w = new GameWorld(seed: 5, userDir: _dir))
        {
            w.StartGame(GameMode.Classics);
            Play(w, 6);
            w.Quit();
        }
        using var again = new GameWorld(seed: 9, userDir: _dir);
        again.Click("ResumeLastButton");
        again.Frames(1);
        Play(again, 4);
        var stats = new GameStats(again.Engine.Prefs);
        Assert.Equal(1, stats.For(GameMode.Classics).Games);
        again.PlayTheLastMove();
        again.Seconds(0.3f);
        var finished = Assert.Single(stats.Recent);
        Assert.Equal((GameMode.Classics, again.Manager.score), (finished.Mode, finished.Score));
    }

    [Fact]
    public void The_screen_shows_the_table_and_the_chart_and_escape_goes_back()
    {
        using var w = new GameWorld(seed: 21, seedPrefs: p =>
        {
            p.SetInt("stats.Classics.games", 3);
            p.SetInt("stats.Classics.bestScore", 2048);
            p.SetInt("stats.Official.bestTile", 64);
            p.SetFloat("stats.Classics.seconds", 3725);
            p.SetString("stats.recent", "Classics:120:16,Official:0:64,Troops:0:bad,Troops:0:8");
        });
        w.Click("StatsButton");
        w.Frames(1);
        Assert.Equal(GameStateType.Stats, w.Manager.gameStateType);
        Assert.Contains("\"screen\":\"Stats\"", StateDump.ToJson(w.Engine));
        string Cell(int row, int column) => w.Engine.FindActive($"Cell{row}_{column}")!.GetComponent<TextLabel>()!.Text;
        Assert.Equal(("3", "2048", "—", "1时02分"), (Cell(0, 2), Cell(1, 2), Cell(1, 0), Cell(5, 2)));
        Assert.Equal(w.Board.tileStates.First(l => l.number == 64).official, Cell(2, 0));
        // Three readable games make three bars, the 64 the tallest.
        var bars = Enumerable.Range(0, GameStats.RecentKept).Select(i => w.Engine.FindActive($"Bar{i}")).ToList();
        Assert.Equal(3, bars.Count(b => b is not null));
        Assert.True(bars[1]!.Rect.SizeOffset.y > bars[0]!.Rect.SizeOffset.y);
        w.Engine.Input.QueueKey(Key.Escape);
        w.Frames(1);
        Assert.Equal(GameStateType.Start, w.Manager.gameStateType);
        Assert.True(w.IsShown("OfficialButton"));
    }
}
