using System.Text;
using Tessary;
using Tessary.Logging;

namespace GameTests.Content;

/// <summary>
/// The shipped role catalogue, loaded the way the game loads it: every role can be unlocked by merges the board
/// makes, reads well when shown, and the roles grow harder in the order they are offered.
/// </summary>
public class RoleCatalogueTests
{
    private const int MinRoles = 48;
    private const int MinPerKind = 6;
    private const int MaxTileAsked = 16384;
    private const int MaxDescriptionLength = 60;
    private const int MaxSentenceLength = 30;

    private static (RoleData? Catalogue, HashSet<int> TileNumbers, Engine Engine) LoadShipped()
    {
        var e = new Engine(new EngineOptions { DataRoot = RepoPaths.Data });
        GameJson.RegisterKinds(e.Assets);
        var tiles = e.Assets.LoadAll<TileState>("Tiles").Select(t => t.number).ToHashSet();
        return (e.Assets.Load<RoleData>("Roles/Roles"), tiles, e);
    }

    private static Role[] ShippedRoles() => Loaded(LoadShipped()).roles;

    /// <summary>The loaded catalogue, or a failure that quotes the loader's errors.</summary>
    private static RoleData Loaded((RoleData? Catalogue, HashSet<int> TileNumbers, Engine Engine) shipped)
    {
        var errors = shipped.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.True(shipped.Catalogue is not null && errors.Count == 0,
            "Roles/Roles did not load cleanly:\n" + string.Join("\n", errors));
        return shipped.Catalogue;
    }

    /// <summary>How much merging a role asks for: the value of all the tiles its conditions want made.</summary>
    private static long Difficulty(Role r) => r.conditions.Sum(c => (long)c.count * c.tileId);

    private static int Length(string s) => s.EnumerateRunes().Count();

    [Fact]
    public void Catalogue_loads_cleanly_with_enough_roles_of_every_kind_numbered_in_order()
    {
        var roles = ShippedRoles();
        Assert.True(roles.Length >= MinRoles, $"only {roles.Length} roles");
        for (var i = 0; i < roles.Length; i++)
            Assert.True(roles[i].id == i, $"role {i} ({roles[i].name}) has id {roles[i].id}");
        foreach (var kind in Enum.GetValues<RoleType>())
        {
            var n = roles.Count(r => r.roleType == kind);
            Assert.True(n >= MinPerKind, $"{kind}: {n} roles, fewer than {MinPerKind}");
        }
    }

    [Fact]
    public void Every_condition_names_a_tile_a_merge_can_make_and_asks_for_at_least_one()
    {
        var shipped = LoadShipped();
        var catalogue = Loaded(shipped);
        var tiles = shipped.TileNumbers;
        Assert.Contains(4, tiles);
        var problems = new List<string>();
        foreach (var r in catalogue.roles)
        {
            if (r.conditions.Length is < 1 or > 3) problems.Add($"{r.id} {r.name}: {r.conditions.Length} conditions");
            foreach (var c in r.conditions)
            {
                // 2 is the spawned level: no merge ever produces it, so a condition on it could never count.
                if (!tiles.Contains(c.tileId) || c.tileId == 2 || c.tileId > MaxTileAsked)
                    problems.Add($"{r.id} {r.name}: tileId {c.tileId} is no level a merge can reach here");
                if (c.count < 1) problems.Add($"{r.id} {r.name}: count {c.count} for tile {c.tileId}");
            }
            var repeated = r.conditions.GroupBy(c => c.tileId).Where(g => g.Count() > 1).Select(g => g.Key);
            foreach (var t in repeated) problems.Add($"{r.id} {r.name}: tile {t} appears twice");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Names_descriptions_and_lines_are_present_unique_and_short_enough_to_show()
    {
        var roles = ShippedRoles();
        var problems = new List<string>();
        foreach (var r in roles)
        {
            if (string.IsNullOrWhiteSpace(r.name) || r.name.Trim() != r.name) problems.Add($"{r.id}: name '{r.name}'");

            var sentencesInDescription = r.description.Count(ch => ch is '。' or '！' or '？');
            if (string.IsNullOrWhiteSpace(r.description) || sentencesInDescription is < 1 or > 2)
                problems.Add($"{r.id} {r.name}: description should be one or two sentences: '{r.description}'");
            if (Length(r.description) > MaxDescriptionLength)
                problems.Add($"{r.id} {r.name}: description is {Length(r.description)} characters");

            if (r.sentences.Length is < 2 or > 4) problems.Add($"{r.id} {r.name}: {r.sentences.Length} lines");
            foreach (var s in r.sentences)
                if (string.IsNullOrWhiteSpace(s) || Length(s) > MaxSentenceLength)
                    problems.Add($"{r.id} {r.name}: line '{s}' is empty or longer than {MaxSentenceLength}");
            if (r.sentences.Distinct().Count() != r.sentences.Length) problems.Add($"{r.id} {r.name}: a line repeats");
        }
        var repeatedNames = roles.GroupBy(r => r.name).Where(g => g.Count() > 1).Select(g => g.Key);
        problems.AddRange(repeatedNames.Select(n => $"name '{n}' is used twice"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Roles_grow_harder_in_the_order_they_are_offered()
    {
        var roles = ShippedRoles();
        var d = roles.Select(Difficulty).ToArray();
        var table = new StringBuilder();
        for (var i = 0; i < roles.Length; i++) table.Append($"{i} {roles[i].name}: {d[i]}\n");

        // The first role is a few merges of the smallest tiles, so a new player sees an unlock at once.
        Assert.True(roles[0].conditions.All(c => c.tileId <= 8), "the first role asks for more than small tiles\n" + table);

        long runningMax = 0;
        for (var i = 0; i < d.Length; i++)
        {
            Assert.True(d[i] * 2 >= runningMax,
                $"role {i} ({roles[i].name}, {d[i]}) is far easier than an earlier one ({runningMax})\n" + table);
            runningMax = Math.Max(runningMax, d[i]);
        }

        var firstHalfMax = d.Take(d.Length / 2).Max();
        var lastTenMin = d.TakeLast(10).Min();
        Assert.True(firstHalfMax < lastTenMin,
            $"the hardest of the first half ({firstHalfMax}) is not easier than the easiest of the last ten ({lastTenMin})\n" + table);
        Assert.True(d[^1] == d.Max(), $"the final role ({d[^1]}) is not the hardest ({d.Max()})\n" + table);
    }
}
