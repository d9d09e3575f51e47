using Tessary;
using Tessary.Input;
using Tessary.UI;

namespace GameTests.Flow;

[Collection("GameStatics")]
public sealed class KeyboardMenuTests
{
    private static void Keys(GameWorld w, params Key[] keys)
    {
        foreach (var k in keys)
        {
            w.Engine.Input.QueueKey(k);
            w.Frames(1);
        }
        w.Frames(1);
    }

    private static string? Highlighted(GameWorld w) => w.Engine.Pointers.Highlighted?.Owner.Name;

    [Theory]
    [InlineData(new[] { Key.Enter }, GameMode.Official)]
    [InlineData(new[] { Key.Down, Key.Down, Key.Enter }, GameMode.Troops)]
    [InlineData(new[] { Key.S, Key.D, Key.S, Key.Space }, GameMode.Classics)]
    [InlineData(new[] { Key.Down, Key.Up, Key.Down, Key.Enter }, GameMode.Official)] // round from the first to the last and back
    public void The_start_screen_is_played_with_the_keys(Key[] keys, GameMode mode)
    {
        using var w = new GameWorld();
        Keys(w, keys);
        Assert.Equal(GameStateType.Game, w.Manager.gameStateType);
        Assert.Equal(mode, DataManager.gameMode);
    }

    [Fact]
    public void Tab_steps_through_the_start_screen_and_round()
    {
        using var w = new GameWorld();
        Keys(w, Key.Tab, Key.Tab);
        Assert.Equal("TroopsButton", Highlighted(w));
        // On past the third mode, the gallery, the music room, the statistics, sound and settings, round to the first.
        Keys(w, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("OfficialButton", Highlighted(w));
    }

    [Fact]
    public void Pausing_by_button_or_key_hides_the_pause_button_and_resuming_shows_it()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        foreach (var pause in new Action[] { () => w.Click("PauseButton"), () => Keys(w, Key.Escape) })
        {
            pause();
            w.Frames(1);
            Assert.True(w.Manager.IsPaused);
            Assert.False(w.IsShown("PauseButton"));
            Assert.Equal(0, w.Engine.TimeScale);

            Keys(w, Key.Escape);
            Assert.False(w.Manager.IsPaused);
            Assert.True(w.IsShown("PauseButton"));
            Assert.Equal(1, w.Engine.TimeScale);
        }
    }

    [Fact]
    public void The_settings_button_is_reached_last_the_rooms_and_the_sound_button_before_it_and_enter_flips_the_sound()
    {
        using var w = new GameWorld();
        // Reading order: the rooms' row (gallery, music room, statistics), then the switches' row (sound, settings).
        Keys(w, Key.Up);
        Assert.Equal("StartSettingsButton", Highlighted(w));
        Keys(w, Key.Left);
        Assert.Equal("SoundButton", Highlighted(w));
        Keys(w, Key.Left);
        Assert.Equal("StatsButton", Highlighted(w));
        Keys(w, Key.Left);
        Assert.Equal("MusicRoomButton", Highlighted(w));
        Keys(w, Key.Left);
        Assert.Equal("GalleryButton", Highlighted(w));
        Keys(w, Key.Right, Key.Right, Key.Right);
        Assert.Equal("SoundButton", Highlighted(w));
        int before = w.Engine.Prefs.GetInt("sound_enabled", 1);
        Keys(w, Key.Enter);
        Assert.Equal(1 - before, w.Engine.Prefs.GetInt("sound_enabled", 1));
        Assert.Equal(GameStateType.Start, w.Manager.gameStateType);
    }

    [Fact]
    public void On_the_pause_menu_the_keys_go_round_and_enter_resumes_by_default()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        Keys(w, Key.Escape, Key.Up); // from no highlight to the last button
        Assert.Equal("SettingsButton", Highlighted(w));
        Keys(w, Key.Down); // round to the first
        Assert.Equal("ResumeButton", Highlighted(w));

        // Enter with nothing highlighted presses the menu's first button.
        w.Engine.Pointers.Highlight(null);
        Keys(w, Key.Enter);
        Assert.False(w.IsShown("PauseMenu"));
        Assert.Equal(1, w.Engine.TimeScale);
        Assert.Null(Highlighted(w)); // the resume button went away with its menu
    }

    [Theory]
    [InlineData(new[] { Key.Enter }, GameStateType.Game)]                  // the default is the safe "no"
    [InlineData(new[] { Key.Space }, GameStateType.Game)]
    [InlineData(new[] { Key.Right, Key.Enter }, GameStateType.Game)]       // Right picks the right-hand button, "no"
    [InlineData(new[] { Key.Left, Key.Enter }, GameStateType.Start)]       // Left the left-hand one, "yes"
    [InlineData(new[] { Key.Right, Key.Left, Key.Enter }, GameStateType.Start)]
    public void The_confirmation_dialog_answers_to_the_keys(Key[] keys, GameStateType after)
    {
        using var w = new GameWorld(seed: 3);
        w.StartGame(GameMode.Classics);
        w.Swipe(Vec2i.Left);
        w.Swipe(Vec2i.Up);
        w.Frames(10);
        Assert.True(w.Board.HasMoved);
        w.Click("BackButton");
        Keys(w, keys);
        Assert.False(w.IsShown("ConfirmDialog"));
        Assert.Equal(after, w.Manager.gameStateType);
    }

    [Fact]
    public void The_game_over_panel_takes_keys_once_it_shows_and_arrows_meant_for_the_board_do_nothing_before()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        w.PlayTheLastMove();
        w.Frames(8);
        Assert.False(w.Board.Enabled);

        Keys(w, Key.Down, Key.Enter); // the panel is still invisible
        Assert.Null(Highlighted(w));
        Assert.False(w.Board.Enabled);

        w.Seconds(1.6f);
        Keys(w, Key.Down, Key.Down, Key.Enter);
        Assert.Equal(GameStateType.Start, w.Manager.gameStateType); // the second button: back to the start screen
    }

    [Fact]
    public void While_the_board_is_in_play_the_arrows_move_tiles_and_highlight_nothing()
    {
        using var w = new GameWorld(seed: 5);
        w.StartGame(GameMode.Classics);
        Keys(w, Key.Left, Key.Up, Key.Right);
        w.Frames(10);
        Assert.Null(Highlighted(w));
        Assert.True(w.Board.HasMoved);
    }

    [Fact]
    public void Enter_ignores_a_button_the_mouse_pointer_merely_rests_on()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        // The pointer rests where the pause menu's reload button will open under it.
        var reload = (Tessary.Scene.RectTransform)w.Engine.SceneRoot.FindDescendant("ReloadButton")!.Transform;
        w.Engine.Input.HoverPosition = reload.WorldRect.Center;
        Keys(w, Key.Escape);
        Assert.Equal("ReloadButton", Highlighted(w)); // shown under the pointer...
        Keys(w, Key.Enter);                            // ...but Enter takes the menu's first button, resume
        Assert.Equal(GameStateType.Game, w.Manager.gameStateType);
        Assert.False(w.IsShown("PauseMenu"));
        Assert.Equal(1, w.Engine.TimeScale);
    }
}
