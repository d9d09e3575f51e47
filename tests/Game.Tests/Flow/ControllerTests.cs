using GameTests.Board;
using Tessary;
using Tessary.UI;

namespace GameTests.Flow;

[Collection("GameStatics")]
public sealed class ControllerTests
{
    private static string Label(GameWorld w, string box) =>
        w.Engine.FindActive(box)!.FindDescendant("Value")!.GetComponent<RichTextLabel>()!.Text;

    [Fact]
    public void Without_a_stored_best_both_labels_show_zero()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        Assert.Equal("0", Label(w, "ScoreBox"));
        Assert.Equal("0", Label(w, "HiscoreBox"));
    }

    private static RecordFlourish Seal(GameWorld w, string parent) =>
        w.Engine.SceneRoot.FindDescendant(parent)!.FindDescendant("NewRecord")!.GetComponent<RecordFlourish>()!;

    [Fact]
    public void The_best_follows_the_score_once_passed_and_the_moment_is_marked_once()
    {
        using var w = new GameWorld(seedPrefs: p => p.SetInt("hiscore", 6));
        w.StartGame(GameMode.Classics);
        var flourish = Seal(w, "ClassicsPanel");
        Assert.Equal("6", Label(w, "HiscoreBox"));
        w.Manager.IncreaseScore(4);
        Assert.Equal(("4", "6", 6), (Label(w, "ScoreBox"), Label(w, "HiscoreBox"), w.Engine.Prefs.GetInt("hiscore")));
        Assert.False(flourish.IsShowing);
        w.Manager.IncreaseScore(4);
        Assert.Equal(("8", "8", 8), (Label(w, "ScoreBox"), Label(w, "HiscoreBox"), w.Engine.Prefs.GetInt("hiscore")));
        Assert.True(flourish.IsShowing);
        w.Seconds(2.5f);
        Assert.False(flourish.IsShowing); // a short flourish, not a banner
        w.Manager.IncreaseScore(8);
        Assert.Equal("16", Label(w, "HiscoreBox"));
        Assert.False(flourish.IsShowing); // marked once a game
        w.Manager.ResetGame();
        w.Frames(1);
        Assert.Equal(("0", "16"), (Label(w, "ScoreBox"), Label(w, "HiscoreBox")));
    }

    [Theory]
    [InlineData(50, 100, true)]   // beat the stored best
    [InlineData(0, 100, true)]    // a first game with a score is a record too
    [InlineData(100, 100, false)] // equal is not a record
    [InlineData(200, 100, false)]
    public void The_game_over_card_of_a_record_game_says_so(int stored, int scored, bool record)
    {
        using var w = new GameWorld(seedPrefs: p => p.SetInt("hiscore", stored));
        w.StartGame(GameMode.Classics);
        w.Manager.IncreaseScore(scored);
        var seal = Seal(w, "GameOverPanel");
        Assert.False(seal.IsShowing);
        w.PlayTheLastMove();
        w.Frames(8);
        Assert.False(w.Board.Enabled);
        w.Seconds(5);
        Assert.Equal(record, seal.IsShowing);
        Assert.Equal(Math.Max(stored, w.Manager.score).ToString(), Label(w, "HiscoreBox"));
        w.Click("GameOverRestartButton");
        w.Frames(1);
        Assert.False(seal.IsShowing);
    }

    [Fact]
    public void The_name_modes_have_no_record_seal()
    {
        using var w = new GameWorld(seedPrefs: p => p.SetInt("hiscore", 0));
        w.StartGame(GameMode.Official);
        w.PlayTheLastMove();
        w.Frames(8);
        w.Seconds(2);
        Assert.False(Seal(w, "GameOverPanel").IsShowing);
    }

    [Fact]
    public void The_best_score_reaches_the_file_when_the_game_ends_or_pauses()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        w.Manager.IncreaseScore(16);
        Assert.True(w.Engine.Prefs.HasUnsavedChanges);
        w.Manager.GameOver();
        Assert.False(w.Engine.Prefs.HasUnsavedChanges);
        Assert.Contains("\"hiscore\"", File.ReadAllText(w.Engine.Prefs.FilePath));
        w.Manager.ResetGame();
        w.Frames(1);
        w.Manager.IncreaseScore(32);
        w.Click("PauseButton");
        Assert.False(w.Engine.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void The_game_over_panel_takes_input_at_once_and_fades_in_after_a_second()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        var panel = w.Manager.GameOverPanel;
        w.Manager.GameOver();
        Assert.False(w.Board.Enabled);
        Assert.True(panel.Interactable);
        Assert.True(w.CanPress("GameOverRestartButton"));
        w.Seconds(1f);
        Assert.Equal(0, panel.Alpha);
        w.Seconds(0.25f);
        Assert.InRange(panel.Alpha, 0.4f, 0.6f);
        w.Engine.TimeScale = 0;
        w.Frames(1);
        float held = panel.Alpha;
        w.Frames(120);
        Assert.Equal(held, panel.Alpha);
        w.Engine.TimeScale = 1;
        w.Seconds(0.3f);
        Assert.Equal(1, panel.Alpha);
    }

    [Fact]
    public void A_restart_during_the_fade_stops_it_so_the_new_game_stays_clear()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        w.Manager.GameOver();
        w.Seconds(1.1f);
        w.Click("GameOverRestartButton");
        w.Seconds(2f);
        Assert.Equal(0, w.Manager.GameOverPanel.Alpha);
        Assert.False(w.Manager.GameOverPanel.Interactable);
        Assert.False(w.CanPress("GameOverRestartButton"));
    }

    [Fact]
    public void Pause_freezes_the_game_and_the_menu_resumes_it()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        w.Click("PauseButton");
        Assert.Equal(0, w.Engine.TimeScale);
        Assert.True(w.IsShown("PauseMenu"));
        Assert.False(w.IsShown("PauseButton"));
        var before = w.Board.Tiles.Select(t => t.cell).ToList();
        w.Swipe(Vec2i.Left);
        w.Swipe(Vec2i.Up);
        Assert.Equal(before, w.Board.Tiles.Select(t => t.cell).ToList());
        w.Click("ResumeButton");
        Assert.Equal(1, w.Engine.TimeScale);
        Assert.False(w.IsShown("PauseMenu"));
        Assert.True(w.IsShown("PauseButton"));
    }

    // The board's tiles as the player sees them: where each stands, how large, and what it shows.
    private static List<string> Picture(GameWorld w) => w.Board.Tiles
        .Select(t => $"{t.Transform.Position} {t.Transform.LocalScale} {t.state.number} {t.cell?.coordinates}")
        .Order(StringComparer.Ordinal)
        .ToList();

    [Fact]
    public void A_pause_opened_mid_move_holds_the_board_as_it_stood_and_the_move_lands_as_it_would_have_on_resume()
    {
        // Two tiles slide left, one of them into a merge; the same game is played again without the pause.
        List<string> Play(bool pause)
        {
            using var w = new GameWorld(seed: 3);
            w.StartGame(GameMode.Classics);
            w.Board.ClearBoard();
            w.Frames(1);
            BoardLayout.Lay(w.Board, "- - - L1", "- - L1 L1", "- - - -", "- - - -");
            w.Frames(1);
            w.Swipe(Vec2i.Left);
            if (pause)
            {
                w.Click("PauseButton");
                w.Frames(1);
                var held = Picture(w);
                long version = w.Engine.Version;
                w.Frames(120);
                Assert.Equal(held, Picture(w));
                Assert.Equal(version, w.Engine.Version);
                w.Click("ResumeButton");
                w.Seconds(1f);
                Assert.NotEqual(held, Picture(w));
            }
            else
            {
                w.Frames(1);
                w.Seconds(1f);
            }
            // Every tile has landed on its cell, and the merge has made the second level.
            Assert.All(w.Board.Tiles, t => Assert.Equal(t.cell!.Transform.Position, t.Transform.Position));
            Assert.Contains(w.Board.Tiles, t => t.state == w.Board.tileStates[2] && t.cell!.coordinates == new Vec2i(0, 1));
            return Picture(w);
        }
        Assert.Equal(Play(pause: false), Play(pause: true));
    }

    [Fact]
    public void Escape_pauses_and_escape_on_the_menu_resumes()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Official);
        w.Engine.Input.QueueKey(Tessary.Input.Key.Escape);
        w.Frames(1);
        Assert.True(w.IsShown("PauseMenu"));
        Assert.Equal(0, w.Engine.TimeScale);
        w.Engine.Input.QueueKey(Tessary.Input.Key.Escape);
        w.Frames(1);
        Assert.False(w.IsShown("PauseMenu"));
        Assert.Equal(1, w.Engine.TimeScale);
    }

    [Fact]
    public void Reloading_from_the_pause_menu_ends_on_the_start_screen_with_time_running()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Troops);
        w.Click("PauseButton");
        w.Click("ReloadButton");
        // It asks first, over the pause menu; "no" leaves the game paused as it was.
        Assert.True(w.IsShown("ConfirmDialog"));
        w.Click("ConfirmNoButton");
        w.Frames(2);
        Assert.Equal((0f, true, GameStateType.Game), (w.Engine.TimeScale, w.IsShown("PauseMenu"), w.Manager.gameStateType));
        w.Click("ReloadButton");
        w.Click("ConfirmYesButton");
        w.Frames(2);
        Assert.Equal(1, w.Engine.TimeScale);
        Assert.True(w.IsShown("StartCanvas"));
        Assert.Equal(GameStateType.Start, w.Manager.gameStateType);
        Assert.Equal(GameMode.Troops, DataManager.gameMode);
        Assert.Equal(1, w.Engine.SceneRoot.Children.Count(c => c.Name == "GameManager"));
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_is_not_a_swipe()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        var restart = w.Engine.FindActive("RestartButton")!.Rect.WorldRect.Center;
        var cells = w.Board.Tiles.Select(t => t.cell).ToList();
        w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Began, restart);
        w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Ended, restart - new Vec2(0, 300));
        w.Frames(10);
        Assert.Equal(cells, w.Board.Tiles.Select(t => t.cell).ToList());
        Assert.False(w.Board.HasMoved);
    }

    [Fact]
    public void Leaving_right_after_a_merge_leaves_no_stray_tile_behind()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        var board = w.Board;
        board.ClearBoard();
        BoardLayout.Lay(board, "L0 - - L0");
        w.Swipe(Vec2i.Left); // the right tile is still sliding into the left one
        w.Click("BackButton");
        w.Click("ConfirmYesButton");
        w.Frames(2);
        w.StartGame(GameMode.Classics);
        w.Frames(2);
        Assert.Equal(2, board.Grid!.Owner.GetComponentsInChildren<Tile>(includeInactive: true).Count);
    }

    [Fact]
    public void A_pause_in_the_frame_the_game_ends_does_not_leave_the_game_frozen()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        var board = w.Board;
        w.PlayTheLastMove();
        w.Frames(5);
        w.Engine.Input.QueueKey(Tessary.Input.Key.Escape); // handled in the frame whose settle step ends the game
        w.Frames(1);
        Assert.False(board.Enabled);
        Assert.True(w.Manager.GameOverPanel.Interactable);
        Assert.Equal(1, w.Engine.TimeScale);
        Assert.False(w.IsShown("PauseMenu"));
        Assert.True(w.IsShown("PauseButton"));
        w.Seconds(1.6f);
        Assert.Equal(1, w.Manager.GameOverPanel.Alpha);
    }

    [Fact]
    public void Back_from_the_game_over_panel_leaves_it_shut()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        w.Manager.GameOver();
        w.Seconds(1.2f);
        w.Click("GameOverBackButton");
        w.Seconds(1f);
        Assert.False(w.Manager.GameOverPanel.Interactable);
        Assert.Equal(0, w.Manager.GameOverPanel.Alpha);
    }

    [Fact]
    public void Arrow_keys_pressed_off_the_board_are_not_played_later()
    {
        using var w = new GameWorld();
        w.Engine.Input.QueueKey(Tessary.Input.Key.Left);
        w.Frames(1);
        w.StartGame(GameMode.Classics);
        w.Frames(20);
        Assert.False(w.Board.HasMoved);
        w.Manager.GameOver();
        w.Engine.Input.QueueKey(Tessary.Input.Key.Right);
        w.Frames(1);
        w.Click("GameOverRestartButton");
        w.Frames(20);
        Assert.False(w.Board.HasMoved);
    }

    [Fact]
    public void The_settings_button_opens_the_settings_in_place_of_the_pause_menu_and_the_game_stays_paused()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        w.Click("PauseButton");
        w.Click("SettingsButton");
        Assert.True(w.IsShown(SettingsUI.ObjectName));
        Assert.False(w.IsShown("PauseMenu"));
        Assert.Equal(0, w.Engine.TimeScale);

        // With the menu already hidden, the settings are only shown.
        w.Engine.SceneRoot.FindDescendant("PauseMenu")!.GetComponent<PauseMenu>()!.Setting();
        Assert.True(w.IsShown(SettingsUI.ObjectName));
        Assert.False(w.IsShown("PauseMenu"));
    }
}
