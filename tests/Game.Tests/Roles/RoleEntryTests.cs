using GameTests.Flow;

namespace GameTests.Roles;

[Collection("GameStatics")]
public sealed class RoleEntryTests
{
    private static (GameWorld, UIVAnimation, RoleItem) Entry(GameMode mode, params (int tile, int count)[] conditions)
    {
        var w = new GameWorld();
        w.StartGame(mode == GameMode.Classics ? GameMode.Official : mode);
        DataManager.gameMode = mode;
        var p = w.Board._uivAnimation!;
        var role = new Role
        {
            id = 3,
            name = "某人",
            roleType = RoleType.General,
            conditions = conditions.Select(c => new RoleCondition { tileId = c.tile, count = c.count }).ToArray(),
        };
        p.roleData = new RoleData { roles = [role] };
        p.StartGame();
        return (w, p, p.RoleItems[p.CenterIndex]);
    }

    [Fact]
    public void Rows_count_down_to_met_and_the_entry_completes_when_all_are_met()
    {
        var (w, _, e) = Entry(GameMode.Official, (64, 3), (2048, 1));
        using var __ = w;
        var audio = new Tessary.Audio.RecordingAudioBackend(w.Engine.Clock);
        w.Engine.Audio = audio;
        SoundManager.instance!.AddSounds([Tessary.Audio.SoundClip.FromPcm("Achieved", 44100, 1, new short[4410])]);
        int Chimes() => audio.Names.Count(n => n == "Achieved");
        int effects = Chimes();
        Assert.False(e.SetAndCheckCondition(64));
        Assert.False(e.SetAndCheckCondition(64));
        Assert.False(e.SetAndCheckCondition(64));
        var row = e.Conditions[64];
        Assert.Equal(0, row.barMax);
        Assert.False(row.countTxt.Owner.ActiveSelf);
        Assert.True(row.tickIcon.Owner.ActiveSelf);
        Assert.Equal(effects + 1, Chimes());
        Assert.False(e.SetAndCheckCondition(64)); // past zero: the chime again, still not complete
        Assert.Equal(effects + 2, Chimes());
        Assert.Equal("0", row.countTxt.Text);
        Assert.False(e.SetAndCheckCondition(8)); // a number no row has
        Assert.True(e.SetAndCheckCondition(2048));
        Assert.True(e.isUnlock);
    }

    [Fact]
    public void An_entry_without_rows_is_complete_at_once()
    {
        var (w, _, e) = Entry(GameMode.Official);
        using var __ = w;
        Assert.True(e.IsUnLockAllConditions());
        Assert.True(e.SetAndCheckCondition(4));
    }

    [Fact]
    public void In_the_number_mode_rows_are_made_with_counts_and_no_titles()
    {
        var (w, _, e) = Entry(GameMode.Classics, (16, 2));
        using var __ = w;
        var row = e.Conditions[16];
        Assert.Equal(2, row.barMax);
        Assert.Equal("", row.text.Text);
    }

    [Fact]
    public void A_locked_role_shows_its_lock_until_it_is_on_offer_and_emperors_are_painted_apart()
    {
        var (w, p, e) = Entry(GameMode.Troops, (4, 1));
        using var __ = w;
        var role = new Role { id = 0, name = "皇帝", roleType = RoleType.Emperor };
        e.SetRole(role, isunlock: false);
        Assert.False(e.roleName.Owner.ActiveSelf);
        Assert.True(e.icon.Owner.ActiveSelf);
        Assert.Equal(RoleItem.EmperorColor, e.roleName.Color);
        Assert.Empty(e.Conditions);
        e.SetRole(role, isunlock: true);
        Assert.True(e.roleName.Owner.ActiveSelf);
        Assert.False(e.icon.Owner.ActiveSelf);
        e.DestroyConditions(); // nothing to destroy
        _ = p;
    }

    [Fact]
    public void A_zero_count_row_shows_zero_until_its_first_merge()
    {
        var (w, _, e) = Entry(GameMode.Official, (32, 0));
        using var __ = w;
        var row = e.Conditions[32];
        Assert.Equal("0", row.countTxt.Text);
        Assert.False(row.tickIcon.Owner.ActiveSelf);
        e.SetAndCheckCondition(32);
        Assert.True(row.tickIcon.Owner.ActiveSelf);
    }
}
