using GameTests.Flow;
using Tessary.UI;

namespace GameTests.Content;

/// <summary>Every role's name and description fit where the game shows them, measured with the shipped fonts.</summary>
[Collection("GameStatics")]
public sealed class RoleTextFitTests
{
    [Theory]
    [InlineData("Details", "Description", "description", 16)]
    [InlineData("RoleDialog", "Description", "description", 14)]
    [InlineData("Details", "OfferName", "name", 20)]
    [InlineData("RoleDialog", "Name", "name", 28)]
    [InlineData("RoleEntry", "Name", "name", 16)]
    public void Every_role_fits_unclipped(string parent, string labelName, string field, float minSize)
    {
        using var w = new GameWorld(realFonts: true);
        w.StartGame(GameMode.Official);
        var roles = w.Board._uivAnimation!.roleData!.roles;
        var label = w.Engine.SceneRoot.FindDescendant(parent)!.FindDescendant(labelName)!.GetComponent<TextLabel>()!;
        var problems = new List<string>();
        foreach (var role in roles)
        {
            var text = field == "name" ? role.name : role.description;
            label.Text = text;
            var layout = label.Layout;
            if (!layout.Fits || layout.FontSize < minSize) problems.Add($"{role.id} {role.name}: size {layout.FontSize}, fits {layout.Fits}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
