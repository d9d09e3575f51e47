using Tessary.Logging;
using Tessary.Prefs;

namespace GameTests.Flow;

/// <summary>
/// The kept game is taken from reused buffers at every settle and made only when it is written or asked for, and
/// its store is written field by field over the last write: what is kept and stored must be what a fresh capture
/// and a fresh write would give.
/// </summary>
[Collection("GameStatics")]
public sealed class KeptGameCaptureTests : IDisposable
{
    private static readonly Vec2i[] Cycle = [Vec2i.Left, Vec2i.Up, Vec2i.Right, Vec2i.Down];
    private readonly string _dir = Directory.CreateTempSubdirectory("tilecourt-kept-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string Contents(PreferencesStore store) =>
        string.Join("\n", store.Entries.Select(e => $"{e.Key}={e.Value}"));

    // What the file holds now, read back as a second start of the game would.
    private string FileContents(GameWorld w)
    {
        w.Manager.keeper!.WaitForWrites();
        return Contents(new PreferencesStore(Path.Combine(_dir, SavedGame.FileName), new Log()));
    }

    // The kept game written from nothing into an empty store.
    private static string FreshWrite(SavedGame game)
    {
        var store = PreferencesStore.InMemory(new Log());
        game.WriteTo(store);
        return Contents(store);
    }

    [Fact]
    public void Every_write_stores_what_a_fresh_write_of_the_kept_game_would_across_modes()
    {
        using var w = new GameWorld(seed: 5, userDir: _dir);
        int checkedWrites = 0;
        // A name mode first (its role fields), then the number mode (which has none), then a name mode again.
        foreach (var mode in new[] { GameMode.Official, GameMode.Classics, GameMode.Troops })
        {
            w.StartGame(mode);
            for (int i = 0; i < 40 && w.Board.Enabled; i++)
            {
                w.Swipe(Cycle[i % Cycle.Length]);
                w.Seconds(0.2f);
                if (i % 3 != 0) continue;
                w.Manager.keeper!.KeepNow();
                var kept = w.Manager.keeper.Kept!;
                Assert.Equal(mode, kept.mode);
                Assert.Equal(w.Board.CellNumbers(), kept.board);
                Assert.Equal(FreshWrite(kept), FileContents(w));
                checkedWrites++;
            }
            w.Manager.Back();
            w.Frames(2);
        }
        Assert.True(checkedWrites >= 30);
        Assert.Contains("roleOnOffer=", FileContents(w));  // the last game was a name mode's, kept with its roles
    }

    // The role progress as the panel shows it now, or as a kept game holds it.
    private static string Roles(RoleProgress? p) => p is null ? "none" :
        $"offer={p.Offer} rows={string.Join(",", p.Remaining.OrderBy(r => r.Key).Select(r => $"{r.Key}:{r.Value}"))} " +
        $"unlocked={string.Join("|", p.Unlocked.Select(r => r.name))} new={string.Join("|", p.NewToCollection.Select(r => r.name))} " +
        $"best={p.Best} last={p.LastBest}";

    [Theory]
    [InlineData(GameMode.Classics)]
    [InlineData(GameMode.Official)]
    public void The_kept_game_is_the_position_of_the_last_settle_until_the_next_one(GameMode mode)
    {
        using var w = new GameWorld(seed: 3, userDir: _dir);
        w.StartGame(mode);
        int checkedMoves = 0;
        var handedOut = new List<(SavedGame Game, int[] Board, int Score)>();
        for (int i = 0; i < 60 && w.Board.Enabled; i++)
        {
            var settled = w.Board.CellNumbers()!;
            var score = w.Manager.score;
            var roles = Roles(w.Manager.Roles?.CaptureProgress());
            w.Swipe(Cycle[i % Cycle.Length]);
            if (!w.Board.IsWaiting) continue;
            // Mid-move: the tiles have moved (and a merge may have counted), but the kept game is still the settled
            // position before the move (none before the first move has settled). Asked for the first time since
            // that settle, on every fourth move, so the game is made from what the settle captured.
            if (i == 0)
            {
                Assert.Null(w.Manager.keeper!.Kept);
                w.Seconds(0.2f);
                continue;
            }
            if (i % 4 == 3)
            {
                var midMove = w.Manager.keeper!.Kept!;
                Assert.Equal(settled, midMove.board);
                Assert.Equal(score, midMove.score);
                Assert.Equal(mode == GameMode.Classics ? "none" : roles, Roles(midMove.roles));
                checkedMoves++;
            }
            w.Seconds(0.2f);
            if (i % 4 != 1) continue;
            var after = w.Manager.keeper!.Kept!;
            Assert.Equal(w.Board.CellNumbers(), after.board);
            Assert.Equal(w.Manager.score, after.score);
            Assert.Equal(w.Engine.Random.Draws, after.draws);
            Assert.Equal(mode == GameMode.Classics ? "none" : Roles(w.Manager.Roles!.CaptureProgress()), Roles(after.roles));
            handedOut.Add((after, (int[])after.board.Clone(), after.score));
            checkedMoves++;
        }
        // A game handed out is not changed by the moves after it.
        foreach (var (game, board, score) in handedOut)
        {
            Assert.Equal(board, game.board);
            Assert.Equal(score, game.score);
        }
        Assert.True(checkedMoves > 10);
    }

    [Fact]
    public void The_role_progress_given_again_is_the_progress_as_it_stands()
    {
        using var w = new GameWorld(seed: 7);
        w.StartGame(GameMode.Official);
        var roles = w.Manager.Roles!;
        RoleProgress? previous = null;
        int reused = 0, fresh = 0;
        for (int i = 0; i < 80 && w.Board.Enabled; i++)
        {
            w.Swipe(Cycle[i % Cycle.Length]);
            w.Seconds(0.2f);
            var p = roles.CaptureProgress()!;
            var entry = roles.RoleItems[roles.CenterIndex];
            Assert.Equal(entry.Conditions.ToDictionary(c => c.Key, c => Math.Max(0, (int)c.Value.barMax)), p.Remaining);
            Assert.Equal(roles.UnlockedInOrder, p.Unlocked);
            Assert.Equal(roles.NewToCollection, p.NewToCollection);
            Assert.Equal(roles.currtxt.Text, p.Best);
            Assert.Equal(roles.highttxt.Text, p.LastBest);
            Assert.Equal(roles.RoleOnOffer, roles.roleData!.roles[p.Offer]);
            if (ReferenceEquals(p, previous)) reused++;
            else fresh++;
            previous = p;
        }
        Assert.NotEqual(0, w.Manager.UnlockCount);
        Assert.True(reused > 0 && fresh > 1, $"reused {reused}, made {fresh}");
    }
}
