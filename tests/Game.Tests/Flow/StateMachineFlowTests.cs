using Automation;
using Client.GameState;

namespace GameTests.Flow;

[Collection("GameStatics")]
public sealed class StateMachineFlowTests
{
    [Fact]
    public void The_game_opens_on_the_start_screen_with_one_log_line()
    {
        using var w = new GameWorld();
        Assert.Equal(["Start"], w.MachineLines());
        Assert.Equal(GameStateType.Start, w.Manager.gameStateType);
        Assert.True(w.IsShown("StartCanvas"));
        Assert.False(w.IsShown("GameCanvas"));
        Assert.False(w.IsShown("UICanvas"));
        Assert.Equal(FSMStateType.Start, GameFSM.Instance.Machine!.CurrentStateType);
    }

    [Fact]
    public void Events_on_the_start_screen_change_nothing()
    {
        using var w = new GameWorld();
        w.Manager.Back();
        w.Manager.ResetGame();
        w.Frames(3);
        Assert.Equal(["Start"], w.MachineLines());
        Assert.True(w.IsShown("StartCanvas"));
    }

    [Theory]
    [InlineData("OfficialButton", GameMode.Official, true)]
    [InlineData("TroopsButton", GameMode.Troops, true)]
    [InlineData("ClassicsButton", GameMode.Classics, false)]
    public void A_mode_button_starts_a_game_in_that_mode_on_the_next_tick(string button, GameMode mode, bool rolePanel)
    {
        using var w = new GameWorld();
        w.Click(button);
        Assert.True(w.IsShown("StartCanvas")); // nothing happens before the next tick
        Assert.Equal(GameStateType.Game, w.Manager.gameStateType);
        w.Frames(1);
        Assert.Equal(mode, DataManager.gameMode);
        Assert.Equal(["Start", "StartState -> GameState, e : Model.TickEvent"], w.MachineLines());
        Assert.False(w.IsShown("StartCanvas"));
        Assert.True(w.IsShown("GameCanvas") && w.IsShown("UICanvas"));
        Assert.Equal(rolePanel, w.IsShown("RolePanel"));
        Assert.Equal(!rolePanel, w.IsShown("ClassicsPanel"));
        Assert.Equal(2, w.Board.Tiles.Count);
        Assert.True(w.Board.Enabled);
        Assert.Equal(FSMStateType.Game, GameFSM.Instance.Machine!.CurrentStateType);
    }

    [Fact]
    public void Restart_enters_a_fresh_game_and_back_returns_to_the_start_screen()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        var firstTiles = w.Board.Tiles.ToList();
        w.Manager.ResetGame();
        Assert.Equal("GameState -> GameState, e : Client.GameState.GameEvent", w.MachineLines()[^1]);
        w.Frames(1);
        // A fresh board: the first game's tiles are off the grid (back in the pool, from which the new ones may come)
        // and the grid holds just the two new tiles of the lowest level.
        Assert.Equal(2, w.Board.Tiles.Count);
        Assert.Equal(2, w.Board.Grid!.Owner.GetComponentsInChildren<Tile>(includeInactive: true).Count);
        Assert.All(w.Board.Tiles, t => Assert.Same(w.Board.tileStates[0], t.state));
        Assert.All(firstTiles.Where(t => !w.Board.Tiles.Contains(t)), t => Assert.False(t.Owner.ActiveInHierarchy));

        w.Manager.Back();
        Assert.Equal("GameState -> StartState, e : Client.GameState.StartEvent", w.MachineLines()[^1]);
        w.Frames(3);
        Assert.Equal(GameStateType.Start, w.Manager.gameStateType);
        Assert.True(w.IsShown("StartCanvas"));
        Assert.Empty(w.Board.Tiles);
        Assert.False(w.Board.Enabled);
    }

    [Fact]
    public void The_state_dump_has_every_field_and_survives_odd_stored_values()
    {
        using var w = new GameWorld(seedPrefs: p => p.SetFloat("Volume", float.NaN));
        w.StartGame(GameMode.Official);
        using var doc = System.Text.Json.JsonDocument.Parse(StateDump.ToJson(w.Engine));
        var root = doc.RootElement;
        foreach (var field in new[] { "frame", "screen", "mode", "timeScale", "score", "hiscore", "levels", "board", "waiting",
                     "boardEnabled", "gameOverShown", "gameOverAlpha", "unlockCount", "roleOnOffer", "unlocked", "hiCount",
                     "sheet", "notesPlayed", "prefs" })
            Assert.True(root.TryGetProperty(field, out _), $"no field {field}");
        Assert.Equal("NaN", root.GetProperty("prefs").GetProperty("Volume").GetString());
        Assert.Equal(4, root.GetProperty("board").GetArrayLength());
        Assert.Equal("Game", root.GetProperty("screen").GetString());
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_leaves_the_first_registered()
    {
        using var w = new GameWorld();
        var first = w.Manager;
        var second = w.Engine.CreateObject("Another").AddComponent<GameManager>();
        Assert.Same(first, GameManager.Instance);
        Assert.True(second.IsDestroyed);
    }
}
