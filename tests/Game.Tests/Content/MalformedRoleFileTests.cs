using Tessary;
using Tessary.Logging;

namespace GameTests.Content;

/// <summary>A broken role catalogue is reported with its file and field, and the game goes on without roles.</summary>
public sealed class MalformedRoleFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tilecourt-roles-" + Guid.NewGuid().ToString("N"));

    public MalformedRoleFileTests() => Directory.CreateDirectory(Path.Combine(_root, "Roles"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("""{"kind": "RoleData", "roles": [{"id": 0, "name": "甲", "roleType": "Wizard"}]}""", "roleType")]
    [InlineData("""{"kind": "RoleData", "roles": [{"id": 0, "conditions": [{"tileId": "x", "count": 1}]}]}""", "tileId")]
    [InlineData("""{"kind": "RoleData", "roles": [null]}""", "roles[0]")]
    [InlineData("""{"kind": "RoleData"}""", "roles")]
    [InlineData("""{"kind": "RoleData", "roles": [""", "line")]
    public void A_broken_catalogue_is_named_with_its_field(string content, string field)
    {
        File.WriteAllText(Path.Combine(_root, "Roles", "Roles.json"), content);
        var e = new Engine(new EngineOptions { DataRoot = _root });
        GameJson.RegisterKinds(e.Assets);

        Assert.Null(e.Assets.Load<RoleData>("Roles/Roles"));
        var error = Assert.Single(e.Log.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains("Roles.json", error);
        Assert.Contains(field, error);
    }

    [Fact]
    public void Odd_but_playable_conditions_keep_the_catalogue()
    {
        File.WriteAllText(Path.Combine(_root, "Roles", "Roles.json"),
            """{"kind": "RoleData", "roles": [{"id": 0, "name": "甲", "conditions": [{"tileId": 4, "count": 0}, {"tileId": 4, "count": 2}]}]}""");
        var e = new Engine(new EngineOptions { DataRoot = _root });
        GameJson.RegisterKinds(e.Assets);
        var catalogue = e.Assets.Load<RoleData>("Roles/Roles");
        Assert.NotNull(catalogue);
        Assert.Equal(2, catalogue!.roles[0].conditions.Length);
        Assert.DoesNotContain(e.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
