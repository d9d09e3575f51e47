namespace GameTests.Roles;

/// <summary>The catalogue's maintenance operations: sorting by id, renumbering, and the list of names.</summary>
public class RoleDataTests
{
    private static RoleData Catalogue(int[] ids, string[]? names = null) => new()
    {
        roles = ids.Select((id, i) => new Role { id = id, name = names?[i] ?? $"r{i}" }).ToArray(),
    };

    private static string[] Names(RoleData d) => d.roles.Select(r => r.name).ToArray();

    [Fact]
    public void Empty_catalogue_stays_empty_and_has_no_names()
    {
        var d = new RoleData();
        d.SortRoles();
        d.SortRole2();
        Assert.Empty(d.roles);
        Assert.Empty(d.GetRoleNames());
    }

    [Theory]
    [InlineData(new[] { 7, 7, 3 })]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { -4, 100, 100, 0 })]
    public void Renumbering_gives_ids_in_catalogue_order_and_moves_no_role(int[] ids)
    {
        var d = Catalogue(ids);
        var before = d.roles.ToArray();

        d.SortRole2();

        Assert.Equal(Enumerable.Range(0, ids.Length), d.roles.Select(r => r.id));
        Assert.Equal(before, d.roles); // the same records, in the same places
    }

    [Theory]
    [InlineData(new[] { 5, 2, 9, 0 }, new[] { "d", "b", "a", "c" })]
    [InlineData(new[] { 3, 2, 1 }, new[] { "c", "b", "a" })]
    [InlineData(new[] { -1, 10, 4 }, new[] { "a", "c", "b" })]
    [InlineData(new[] { 8 }, new[] { "a" })]
    public void Sorting_then_renumbering_orders_by_old_id_and_numbers_from_zero(int[] ids, string[] expectedNames)
    {
        var d = Catalogue(ids, ids.Select((_, i) => ((char)('a' + i)).ToString()).ToArray());

        d.SortRoles();
        d.SortRole2();

        Assert.Equal(expectedNames, Names(d));
        Assert.Equal(Enumerable.Range(0, ids.Length), d.roles.Select(r => r.id));
    }

    [Fact]
    public void Sorting_puts_equal_ids_next_to_each_other()
    {
        var d = Catalogue([4, 1, 4, 0, 1]);
        d.SortRoles();
        Assert.Equal(new[] { 0, 1, 1, 4, 4 }, d.roles.Select(r => r.id));
    }

    [Fact]
    public void Names_keep_empty_entries_follow_catalogue_order_and_are_a_new_array()
    {
        var d = Catalogue([2, 0, 1], ["甲", "", "丙"]);

        var names = d.GetRoleNames();
        Assert.Equal(new[] { "甲", "", "丙" }, names);

        names[0] = "改";
        Assert.Equal("甲", d.roles[0].name);
        Assert.NotSame(names, d.GetRoleNames());
    }
}
