using Tessary;
using Tessary.Input;
using Tessary.Scene;
using Tessary.UI;

namespace GameTests.Flow;

[Collection("GameStatics")]
public sealed class ConfirmAndStartScreenTests
{
    [Theory]
    [InlineData("BackButton")]
    [InlineData("RestartButton")]
    public void Before_any_move_back_and_restart_act_at_once(string button)
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        w.Click(button);
        Assert.False(w.IsShown("ConfirmDialog"));
        w.Frames(1);
        Assert.Equal(button == "BackButton" ? GameStateType.Start : GameStateType.Game, w.Manager.gameStateType);
    }

    [Fact]
    public void After_a_move_back_asks_first_and_no_keeps_the_game()
    {
        using var w = new GameWorld(seed: 3);
        w.StartGame(GameMode.Classics);
        MoveOnce(w);
        var tiles = w.Board.Tiles.ToList();
        w.Click("BackButton");
        Assert.True(w.IsShown("ConfirmDialog"));
        Assert.Equal(0, w.Engine.TimeScale);
        w.Swipe(Vec2i.Down); // the board behind the dialog takes no swipe
        Assert.Equal(tiles, w.Board.Tiles.ToList());
        w.Click("ConfirmNoButton");
        Assert.False(w.IsShown("ConfirmDialog"));
        Assert.Equal(1, w.Engine.TimeScale);
        Assert.Equal(GameStateType.Game, w.Manager.gameStateType);
        Assert.Equal(tiles, w.Board.Tiles.ToList());
    }

    [Fact]
    public void After_a_move_restart_asks_first_and_yes_starts_a_new_game()
    {
        using var w = new GameWorld(seed: 3);
        w.StartGame(GameMode.Official);
        MoveOnce(w);
        w.Click("RestartButton");
        w.Click("ConfirmYesButton");
        w.Frames(1);
        Assert.False(w.IsShown("ConfirmDialog"));
        Assert.Equal(2, w.Board.Tiles.Count);
        Assert.Equal(1, w.Engine.TimeScale);
        Assert.False(w.Board.HasMoved);
    }

    [Fact]
    public void The_game_over_buttons_never_ask()
    {
        using var w = new GameWorld(seed: 3);
        w.StartGame(GameMode.Classics);
        MoveOnce(w);
        w.Manager.GameOver();
        w.Click("GameOverBackButton");
        w.Frames(1);
        Assert.False(w.IsShown("ConfirmDialog"));
        Assert.Equal(GameStateType.Start, w.Manager.gameStateType);
    }

    private static void MoveOnce(GameWorld w)
    {
        foreach (var d in new[] { Vec2i.Left, Vec2i.Right, Vec2i.Up, Vec2i.Down })
        {
            w.Swipe(d);
            if (w.Board.HasMoved) break;
        }
        Assert.True(w.Board.HasMoved);
        w.Frames(8);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void The_sound_icon_follows_the_stored_switch(int? stored, bool on)
    {
        // The start-up loader writes 1 when the key is absent, so "absent" is checked by deleting it first.
        using var w = new GameWorld(seedPrefs: p => { if (stored is { } v) p.SetInt("sound_enabled", v); });
        if (stored is null)
        {
            w.Engine.Prefs.DeleteKey("sound_enabled");
            w.Click("SoundButton");
            w.Click("SoundButton"); // toggled twice from absent: 1 then 0 → off
        }
        Assert.Equal(on, w.IsShown("SoundOnIcon"));
        Assert.Equal(!on, w.IsShown("SoundOffIcon"));
    }

    [Fact]
    public void The_sound_button_flips_the_switch_and_the_icon()
    {
        using var w = new GameWorld();
        Assert.Equal(1, w.Engine.Prefs.GetInt("sound_enabled"));
        w.Click("SoundButton");
        Assert.Equal(0, w.Engine.Prefs.GetInt("sound_enabled"));
        Assert.True(w.IsShown("SoundOffIcon"));
        w.Click("SoundButton");
        Assert.Equal(1, w.Engine.Prefs.GetInt("sound_enabled"));
        Assert.True(w.IsShown("SoundOnIcon"));
    }

    /// <summary>A real press and release at the centre of the named object, as a player's tap.</summary>
    private static void Tap(GameWorld w, string name)
    {
        var o = w.Engine.FindActive(name);
        Assert.True(o is not null, $"no active {name}");
        var c = ((RectTransform)o!.Transform).WorldRect.Center;
        w.Engine.Input.QueueTouch(0, TouchPhase.Began, c);
        w.Engine.Input.QueueTouch(0, TouchPhase.Ended, c);
        w.Frames(2);
    }

    [Theory]
    [InlineData("PauseButton")]
    [InlineData("RestartButton")]
    [InlineData("BackButton")]
    public void While_the_dialog_asks_the_top_bar_behind_it_takes_no_press(string button)
    {
        using var w = new GameWorld(seed: 3);
        w.StartGame(GameMode.Classics);
        MoveOnce(w);
        Tap(w, "RestartButton");
        Assert.True(w.IsShown("ConfirmDialog"));
        var at = ((RectTransform)w.Engine.FindActive(button)!.Transform).WorldRect.Center;
        Assert.Null(w.Engine.Pointers.TargetAt(at));
    }

    [Fact]
    public void A_second_ask_while_the_dialog_is_open_is_ignored_and_no_lets_time_run_again()
    {
        using var w = new GameWorld(seed: 3);
        w.StartGame(GameMode.Classics);
        MoveOnce(w);
        Tap(w, "RestartButton");
        // A second request while asking (a double click that reached the bar): it must not record the stopped time.
        Assert.True(w.Engine.FindActive("RestartButton")!.GetComponent<Button>()!.Press());
        Tap(w, "ConfirmNoButton");
        Assert.False(w.IsShown("ConfirmDialog"));
        Assert.Equal(1, w.Engine.TimeScale);
        Assert.Equal(GameStateType.Game, w.Manager.gameStateType);
    }
}
