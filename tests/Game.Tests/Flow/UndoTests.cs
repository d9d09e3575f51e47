using Tessary;
using Tessary.Input;

namespace GameTests.Flow;

/// <summary>撤销: one step back in the number mode, when switched on.</summary>
[Collection("GameStatics")]
public sealed class UndoTests
{
    private static readonly Vec2i[] Cycle = [Vec2i.Left, Vec2i.Up, Vec2i.Right, Vec2i.Down];

    private static GameWorld WithUndo(int hiscore = 0) =>
        new(seed: 11, seedPrefs: p =>
        {
            p.SetInt(GameOptions.UndoKey, 1);
            p.SetInt("hiscore", hiscore);
        });

    private static void Move(GameWorld w, Vec2i d)
    {
        w.Swipe(d);
        w.Seconds(0.2f);
    }

    private static string State(GameWorld w) =>
        $"{string.Join(",", w.Board.CellNumbers()!)} score={w.Manager.score} draws={w.Engine.Random.Draws}";

    private static void Key(GameWorld w, Key key)
    {
        w.Engine.Input.QueueKey(key);
        w.Frames(1);
    }

    [Fact]
    public void Off_by_default_and_in_the_name_modes_there_is_nothing_to_take_back()
    {
        using (var w = new GameWorld(seed: 11))
        {
            w.StartGame(GameMode.Classics);
            Assert.False(w.IsShown("UndoButton"));
            Assert.True(w.IsShown("Hint"));
            Move(w, Vec2i.Left);
            var state = State(w);
            Key(w, Tessary.Input.Key.Z);
            Assert.Equal(state, State(w));
        }
        using var named = WithUndo();
        named.StartGame(GameMode.Official);
        Move(named, Vec2i.Left);
        var before = State(named);
        Assert.False(named.IsShown("UndoButton"));
        Key(named, Tessary.Input.Key.Z);
        Assert.Equal(before, State(named));
    }

    [Fact]
    public void One_step_back_restores_board_score_and_spawn_exactly_and_only_once()
    {
        using var w = WithUndo();
        w.StartGame(GameMode.Classics);
        Assert.True(w.IsShown("UndoButton"));
        Assert.False(w.IsShown("Hint"));
        Assert.False(w.CanPress("UndoButton")); // no move yet
        for (int i = 0; i < 9; i++) Move(w, Cycle[i % 4]);
        var before = State(w);
        Move(w, Cycle[9 % 4]);
        var after = State(w);
        Assert.NotEqual(before, after);
        Assert.True(w.CanPress("UndoButton"));
        w.Click("UndoButton");
        w.Frames(1);
        Assert.Equal(before, State(w));
        Assert.Equal(w.Board.CellNumbers()!.Count(n => n != 0), w.Board.Tiles.Count);
        // One step only.
        Assert.False(w.CanPress("UndoButton"));
        Key(w, Tessary.Input.Key.Z);
        Assert.Equal(before, State(w));
        // The same move again plays out as it did, its spawned tile included.
        Move(w, Cycle[9 % 4]);
        Assert.Equal(after, State(w));
        // Z takes it back as the button does.
        Key(w, Tessary.Input.Key.Z);
        Assert.Equal(before, State(w));
    }

    [Fact]
    public void A_game_that_took_a_move_back_sets_no_best_score_and_its_card_says_so()
    {
        using var w = WithUndo(hiscore: 4);
        w.StartGame(GameMode.Classics);
        for (int i = 0; i < 40 && w.Manager.score <= 8; i++) Move(w, Cycle[i % 4]);
        Assert.True(w.Manager.score > 8);
        Assert.Equal(w.Manager.score, w.Engine.Prefs.GetInt("hiscore")); // the best followed the score
        Move(w, Vec2i.Left);
        Move(w, Vec2i.Up);
        w.Click("UndoButton");
        w.Frames(1);
        Assert.True(w.Manager.UndoUsed);
        Assert.Equal(4, w.Engine.Prefs.GetInt("hiscore")); // back to the best the game started against
        for (int i = 0; i < 8; i++) Move(w, Cycle[i % 4]);
        Assert.Equal(4, w.Engine.Prefs.GetInt("hiscore"));
        w.PlayTheLastMove();
        w.Seconds(2f);
        Assert.True(w.IsShown("UndoNote"));
        Assert.False(w.Manager.IsNewRecord);
        // The next game counts again.
        w.Manager.ResetGame();
        w.Frames(1);
        Assert.False(w.Manager.UndoUsed);
    }

    [Fact]
    public void Switching_it_on_in_the_settings_shows_the_button_at_once()
    {
        using var w = new GameWorld(seed: 11);
        w.StartGame(GameMode.Classics);
        w.Manager.Pause();
        w.Frames(1);
        w.Click("SettingsButton");
        w.Frames(1);
        w.Click("UndoOnToggle");
        w.Frames(1);
        Assert.Equal(1, w.Engine.Prefs.GetInt(GameOptions.UndoKey));
        w.Click("SettingsBackButton");
        w.Frames(1);
        w.Click("ResumeButton");
        w.Frames(1);
        Assert.True(w.IsShown("UndoButton"));
    }
}
