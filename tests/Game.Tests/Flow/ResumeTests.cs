using Tessary;
using Tessary.Logging;
using Tessary.Prefs;
using Tessary.UI;

namespace GameTests.Flow;

/// <summary>继续上局: a game kept in the user folder across a restart, and what clears or refuses it.</summary>
[Collection("GameStatics")]
public sealed class ResumeTests : IDisposable
{
    private static readonly Vec2i[] Cycle = [Vec2i.Left, Vec2i.Up, Vec2i.Right, Vec2i.Down];
    private readonly string _dir = Directory.CreateTempSubdirectory("tilecourt-resume-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static void Play(GameWorld w, int moves, int from = 0)
    {
        for (int i = from; i < from + moves && w.Board.Enabled; i++)
        {
            w.Swipe(Cycle[i % Cycle.Length]);
            w.Seconds(0.2f);
        }
    }

    /// <summary>Everything a player sees of a game in progress, and what decides the next move.</summary>
    private static string Picture(GameWorld w)
    {
        var m = w.Manager;
        var roles = m.Roles;
        var progress = roles?.CaptureProgress();
        var rows = progress is null ? "" : string.Join(",", progress.Remaining.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}"));
        return $"mode={DataManager.gameMode} board={string.Join(",", w.Board.CellNumbers()!)} score={m.score} " +
               $"record={m.RecordAtStart} unlocks={m.UnlockCount} offer={roles?.RoleOnOffer?.name} rows={rows} " +
               $"unlocked={string.Join("|", roles?.UnlockedInOrder.Select(r => r.name) ?? [])} " +
               $"new={string.Join("|", roles?.NewToCollection.Select(r => r.name) ?? [])} best={progress?.Best} last={progress?.LastBest} " +
               $"dropdown={roles?.roleLsitDropdown.Options.Count} enabled={w.Board.Enabled}";
    }

    [Theory]
    [InlineData(GameMode.Classics, 30)]
    [InlineData(GameMode.Official, 60)]
    [InlineData(GameMode.Troops, 60)]
    public void A_game_left_by_closing_the_window_comes_back_exactly_and_plays_on_as_it_would_have(GameMode mode, int moves)
    {
        // The reference plays on without a break.
        string expectedAtBreak, expectedAfter;
        using (var reference = new GameWorld(seed: 7, seedPrefs: p => p.SetInt("hiscore", 20)))
        {
            reference.StartGame(mode);
            Play(reference, moves);
            expectedAtBreak = Picture(reference);
            Play(reference, 3, from: moves);
            expectedAfter = Picture(reference);
        }

        var first = new GameWorld(seed: 7, seedPrefs: p => p.SetInt("hiscore", 20), userDir: _dir);
        first.StartGame(mode);
        Play(first, moves);
        Assert.Equal(expectedAtBreak, Picture(first));
        if (mode != GameMode.Classics) Assert.NotEqual(0, first.Manager.UnlockCount); // the role progress is exercised
        first.Quit();

        // Started again with another seed: the kept game is offered, and resuming shows it as it was.
        using var second = new GameWorld(seed: 12345, userDir: _dir);
        Assert.True(second.IsShown("ResumeLastButton"));
        Assert.False(second.IsShown("Choose"));
        second.Click("ResumeLastButton");
        second.Frames(1);
        Assert.Equal(GameStateType.Game, second.Manager.gameStateType);
        Assert.Equal(expectedAtBreak, Picture(second));
        Play(second, 3, from: moves);
        Assert.Equal(expectedAfter, Picture(second));
    }

    [Fact]
    public void The_start_screen_names_the_kept_game_and_back_keeps_it_too()
    {
        using var w = new GameWorld(seed: 3, userDir: _dir);
        Assert.False(w.IsShown("ResumeLastButton"));
        w.StartGame(GameMode.Classics);
        Play(w, 12);
        var score = w.Manager.score;
        w.Manager.Back();
        w.Frames(2);
        Assert.True(w.IsShown("ResumeLastButton"));
        var detail = w.Engine.FindActive("ResumeLastButton")!.FindDescendant("Detail")!.GetComponent<TextLabel>()!.Text;
        Assert.Equal($"经典数字 · 分数 {score}", detail);
    }

    [Fact]
    public void A_finished_game_and_a_new_game_in_the_same_mode_clear_it_and_another_mode_replaces_it_once_it_moves()
    {
        using (var w = new GameWorld(seed: 3, userDir: _dir))
        {
            w.StartGame(GameMode.Classics);
            Play(w, 5);
            w.Manager.Back();
            w.Frames(2);
            // A game in another mode left before its first move leaves the kept one alone.
            w.StartGame(GameMode.Official);
            w.Manager.Back();
            w.Frames(2);
            Assert.Equal(GameMode.Classics, w.Manager.keeper!.Kept?.mode);
            // One that moves becomes the game in progress.
            w.StartGame(GameMode.Official);
            Play(w, 2);
            Assert.Equal(GameMode.Official, w.Manager.keeper.Kept?.mode);
            // A new game in that mode replaces it at once.
            w.Manager.ResetGame();
            w.Frames(1);
            Assert.Null(w.Manager.keeper.Kept);
            Play(w, 2);
            // The end of the game clears it.
            w.PlayTheLastMove();
            w.Seconds(0.3f);
            Assert.True(w.Manager.GameOverPanel.Interactable);
            Assert.Null(w.Manager.keeper.Kept);
            w.Quit();
        }
        using var again = new GameWorld(userDir: _dir);
        Assert.False(again.IsShown("ResumeLastButton"));
        Assert.True(again.IsShown("Choose"));
    }

    [Theory]
    [InlineData("{ not json", "corrupted")]
    [InlineData("{\"version\":1,\"values\":{\"version\":{\"int\":1},\"mode\":{\"string\":\"Classics\"},\"board\":{\"string\":\"3,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0\"}}}", "\"board\" cell 1 holds '3'")]
    [InlineData("{\"version\":1,\"values\":{\"version\":{\"int\":1},\"mode\":{\"string\":\"Chess\"}}}", "\"mode\"")]
    public void A_damaged_kept_game_is_set_aside_with_a_warning_and_not_offered(string contents, string named)
    {
        File.WriteAllText(Path.Combine(_dir, SavedGame.FileName), contents);
        using var w = new GameWorld(userDir: _dir);
        Assert.False(w.IsShown("ResumeLastButton"));
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(SavedGame.FileName) && l.Text.Contains(named));
        Assert.False(File.Exists(Path.Combine(_dir, SavedGame.FileName)));
        var aside = Assert.Single(Directory.GetFiles(_dir, SavedGame.FileName + ".corrupt-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
        // The game goes on: a new game can be played and kept.
        w.StartGame(GameMode.Classics);
        Play(w, 3);
        Assert.NotNull(w.Manager.keeper!.Kept);
    }

    [Fact]
    public void While_playing_the_file_is_written_at_most_once_a_second_and_at_once_on_pause()
    {
        using var w = new GameWorld(seed: 3, userDir: _dir);
        var path = Path.Combine(_dir, SavedGame.FileName);
        w.StartGame(GameMode.Classics);
        w.Swipe(Vec2i.Left);
        w.Seconds(0.2f);
        string Board()
        {
            var store = new PreferencesStore(path, new Log());
            return store.GetString("board");
        }
        WaitForWrites(w);
        Assert.Equal(string.Join(",", w.Board.CellNumbers()!), Board());
        w.Swipe(Vec2i.Right);
        w.Seconds(0.2f);
        WaitForWrites(w);
        Assert.NotEqual(string.Join(",", w.Board.CellNumbers()!), Board()); // within the second: not yet
        w.Manager.Pasuse();
        WaitForWrites(w);
        Assert.Equal(string.Join(",", w.Board.CellNumbers()!), Board());
    }

    // The kept game's store writes on a worker: the test waits for it as a second start of the game would.
    private static void WaitForWrites(GameWorld w) => w.Manager.keeper!.WaitForWrites();
}
