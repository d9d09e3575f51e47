using Tessary.UI;

namespace GameTests.Flow;

/// <summary>高对比: the tiles in the high-contrast palette, switched at once from the settings.</summary>
[Collection("GameStatics")]
public sealed class HighContrastTests
{
    private static void AssertColours(GameWorld w, bool highContrast)
    {
        Assert.NotEmpty(w.Board.Tiles);
        foreach (var tile in w.Board.Tiles)
        {
            int index = Array.IndexOf(w.Board.tileStates, tile.state);
            var (fill, ink) = highContrast ? HighContrastTiles.For(index) : (tile.state.backgroundColor, tile.state.textColor);
            Assert.Equal(fill, tile.Owner.GetComponent<Image>()!.Color);
            Assert.Equal(ink, tile.Owner.GetComponentInChildren<RichTextLabel>()!.Color);
        }
    }

    [Fact]
    public void Switching_it_in_the_settings_recolours_the_board_at_once_and_new_tiles_follow()
    {
        using var w = new GameWorld(seed: 4);
        w.StartGame(GameMode.Official);
        AssertColours(w, highContrast: false);
        w.Manager.Pause();
        w.Frames(1);
        w.Click("SettingsButton");
        w.Frames(1);
        w.Click("ContrastOnToggle");
        w.Frames(1);
        Assert.Equal(1, w.Engine.Prefs.GetInt(GameOptions.HighContrastKey));
        AssertColours(w, highContrast: true);
        w.Click("SettingsBackButton");
        w.Frames(1);
        w.Click("ResumeButton");
        w.Frames(1);
        for (int i = 0; i < 6; i++)
        {
            w.Swipe(i % 2 == 0 ? Vec2i.Left : Vec2i.Down);
            w.Seconds(0.3f);
        }
        AssertColours(w, highContrast: true);
        // The name modes keep the rank mark under each name, so the level reads without its colour.
        foreach (var tile in w.Board.Tiles)
            Assert.NotEqual("", tile.Owner.GetComponent<TextLabel>() is { } mark and not RichTextLabel ? mark.Text : "");
    }
}
