using System.Globalization;
using GameTests.Flow;
using Tessary.UI;

namespace GameTests.Content;

/// <summary>Every level's text fits its tile in every mode, measured with the shipped fonts, at a readable size.</summary>
[Collection("GameStatics")]
public sealed class TileTextFitTests
{
    [Theory]
    [InlineData(GameMode.Official)]
    [InlineData(GameMode.Troops)]
    [InlineData(GameMode.Classics)]
    public void Every_level_fits_its_tile_unclipped(GameMode mode)
    {
        using var w = new GameWorld(realFonts: true);
        w.StartGame(mode);
        var tile = w.Board.Tiles[0];
        var label = tile.Owner.GetComponentInChildren<RichTextLabel>()!;
        foreach (var level in w.Board.tileStates)
        {
            var text = mode switch
            {
                GameMode.Official => level.official,
                GameMode.Troops => level.troops,
                _ => level.number.ToString(CultureInfo.InvariantCulture),
            };
            label.Text = text;
            var layout = label.Layout;
            Assert.True(layout.Fits, $"'{text}' does not fit its tile");
            Assert.True(layout.FontSize >= 26, $"'{text}' shrinks to {layout.FontSize}");
            Assert.Equal(text, string.Concat(layout.Lines.Select(l => text.Substring(l.Start, l.Length))));
        }
    }
}
