using Tessary;
using Tessary.Logging;

namespace GameTests.Content;

/// <summary>
/// The tile levels are checked as one ladder and the roles one by one against it, as the game loads them: a broken
/// ladder gives one error naming the file and the field and no game starts; a role that cannot be played is left
/// out with one error naming it and its field, and the other roles stay.
/// </summary>
[Collection("GameStatics")]
public sealed class DataCheckTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tilecourt-data-").FullName;

    public DataCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Tiles"));
        Directory.CreateDirectory(Path.Combine(_root, "Roles"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Levels(params (int Number, string Official, string Troops)[] levels)
    {
        for (int i = 0; i < levels.Length; i++)
        {
            var (n, o, t) = levels[i];
            File.WriteAllText(Path.Combine(_root, "Tiles", $"Level{i + 1:00}.json"),
                $$"""{"kind": "TileState", "number": {{n}}, "official": "{{o}}", "troops": "{{t}}"}""");
        }
    }

    private void Ladder(int count) =>
        Levels(Enumerable.Range(1, count).Select(i => (1 << i, $"官{i}", $"兵{i}")).ToArray());

    private void Roles(string rolesJson) =>
        File.WriteAllText(Path.Combine(_root, "Roles", "Roles.json"), $$"""{"kind": "RoleData", "roles": [{{rolesJson}}]}""");

    private (GameContent Content, string[] Errors) Load()
    {
        var e = new Engine(new EngineOptions { DataRoot = _root });
        var content = GameContent.For(e);
        return (content, e.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray());
    }

    public static TheoryData<string, (int, string, string)[], string, string> BrokenLadders => new()
    {
        { "a gap", [(2, "甲", "子"), (4, "乙", "丑"), (16, "丙", "寅")], "Level03.json: field 'number': 16 follows 4, so the level 8 is missing", "" },
        { "a repeat", [(2, "甲", "子"), (4, "乙", "丑"), (4, "丙", "寅")], "field 'number': 4 is also the number of", "Level0" },
        { "not a power of two", [(2, "甲", "子"), (4, "乙", "丑"), (6, "丙", "寅")], "Level03.json: field 'number': 6 is not a power of two; after 4 comes 8", "" },
        { "not starting at 2", [(4, "甲", "子"), (8, "乙", "丑")], "Level01.json: field 'number': the lowest level must be 2, not 4", "" },
        { "one level", [(2, "甲", "子")], "1 tile level; a ladder needs at least two", "Tiles" },
        { "an empty name", [(2, "甲", "子"), (4, " ", "丑")], "Level02.json: field 'official' is empty", "" },
        { "a repeated troop name", [(2, "甲", "子"), (4, "乙", "子")], "Level02.json: field 'troops': '子' is also the name of", "Level01.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenLadders))]
    public void A_broken_ladder_is_one_error_naming_the_file_and_field_and_no_level_is_played(
        string name, (int, string, string)[] levels, string error, string alsoNamed)
    {
        Levels(levels);
        Roles("");
        var (content, errors) = Load();

        Assert.True(content.LadderError?.Contains(error) == true, $"{name}: {content.LadderError}");
        Assert.Contains(alsoNamed, content.LadderError);
        Assert.Empty(content.Levels);
        var line = Assert.Single(errors, l => l.Contains("ladder"));
        Assert.Contains("no game can start", line);
        Assert.Contains(error, line);
    }

    [Fact]
    public void A_level_file_that_does_not_load_is_the_ladders_error()
    {
        Ladder(4);
        File.WriteAllText(Path.Combine(_root, "Tiles", "Level03.json"), """{"kind": "TileState", "number": "eight", "official": "甲", "troops": "子"}""");
        var (content, _) = Load();
        Assert.Contains("Level03.json", content.LadderError);
        Assert.Contains("number", content.LadderError);
    }

    [Fact]
    public void The_shipped_data_is_a_sound_ladder_with_every_role_kept()
    {
        var e = new Engine(new EngineOptions { DataRoot = RepoPaths.Data });
        var content = GameContent.For(e);
        Assert.Null(content.LadderError);
        Assert.DoesNotContain(e.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(e.Assets.LoadAll<TileState>("Tiles").Count, content.Levels.Length);
    }

    public static TheoryData<string, string, string> BadRoles => new()
    {
        { """{"id": 1, "name": "乙", "conditions": []}""", "field 'conditions': the role has none", "" },
        { """{"id": 1, "name": "乙", "conditions": [{"tileId": 12, "count": 1}]}""", "field 'conditions[0].tileId': 12 is not the number of a tile level", "" },
        { """{"id": 1, "name": "乙", "conditions": [{"tileId": 2, "count": 1}]}""", "field 'conditions[0].tileId': 2 is the lowest level", "" },
        { """{"id": 1, "name": "乙", "conditions": [{"tileId": 4, "count": 1}, {"tileId": 8, "count": 0}]}""", "field 'conditions[1].count': must be at least 1, not 0", "" },
        { """{"id": 1, "name": "乙", "conditions": [{"tileId": 4, "count": -3}]}""", "field 'conditions[0].count': must be at least 1, not -3", "" },
        { """{"id": 1, "name": "乙", "conditions": [{"tileId": 16, "count": 2147483647}]}""", "field 'conditions[0].count': 2147483647 tiles of 16 are more than one game can make", "" },
        { """{"id": 1, "name": "乙", "conditions": [{"tileId": 4, "count": 1}, {"tileId": 4, "count": 2}]}""", "field 'conditions[1].tileId': 4 is named by an earlier condition", "" },
        { """{"id": 0, "name": "乙", "conditions": [{"tileId": 4, "count": 1}]}""", "field 'id': 0 is also the id of roles[0]", "" },
    };

    [Theory]
    [MemberData(nameof(BadRoles))]
    public void A_role_that_cannot_be_played_is_left_out_with_one_error_naming_it_and_the_others_stay(string bad, string error, string _)
    {
        Ladder(5); // 2 … 32
        Roles($$"""{"id": 0, "name": "甲", "conditions": [{"tileId": 4, "count": 1}]}, {{bad}}, {"id": 2, "name": "丙", "conditions": [{"tileId": 32, "count": 3}]}""");
        var (content, errors) = Load();

        Assert.Equal(new[] { "甲", "丙" }, content.Roles!.roles.Select(r => r.name));
        var line = Assert.Single(errors);
        Assert.Contains("Roles.json: roles[1] '乙': " + error, line);
        Assert.Contains("left out", line);
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("", "holds no playable roles")]
    public void A_missing_or_empty_role_file_is_named(string? roles, string says)
    {
        Ladder(3);
        if (roles is not null) Roles(roles);
        var (_, errors) = Load();
        var line = Assert.Single(errors);
        Assert.Contains("角色数据未初始化", line);
        Assert.Contains(Path.Combine(_root, "Roles", "Roles.json"), line);
        Assert.Contains(says, line);
    }

    [Fact]
    public void On_a_broken_ladder_the_start_screen_says_why_and_offers_no_mode()
    {
        Levels((2, "甲", "子"), (4, "乙", "丑"), (4, "丙", "寅"));
        Roles("");
        var e = new Engine(new EngineOptions { DataRoot = _root });
        MainScene.Register(e);
        e.LoadScene(MainScene.Name);
        for (int i = 0; i < 3; i++) e.Step(1f / 60);

        Assert.NotNull(e.FindActive("CannotStart"));
        var detail = e.FindActive("CannotStart")!.FindDescendant("Detail")!.GetComponent<Tessary.UI.TextLabel>()!;
        Assert.Contains("Level03.json: field 'number'", detail.Text);
        foreach (var button in new[] { "OfficialButton", "TroopsButton", "ClassicsButton" }) Assert.Null(e.FindActive(button));
        // A mode asked for by other means does not start either.
        e.FindActive("StartCanvas")!.GetComponent<GameStartMgr>()!.SetData((int)GameMode.Classics);
        e.Step(1f / 60);
        Assert.Equal(GameStateType.Start, GameManager.Instance!.gameStateType);
        e.DestroyNow(e.SceneRoot);
        e.DestroyNow(e.PersistentRoot);
    }
}
