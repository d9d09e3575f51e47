using System.Text.Json;
using Automation;
using GameTests.Flow;
using Tessary.Logging;
using Tessary.Prefs;

namespace GameTests.Roles;

[Collection("GameStatics")]
public sealed class RoleCollectionTests
{
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void An_unlock_is_recorded_once_as_new_and_counted_after_that_and_survives_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("tilecourt-collection-").FullName;
        var file = Path.Combine(dir, "prefs.json");
        var log = new Log();
        var store = new PreferencesStore(file, log);
        var c = RoleCollection.Of(store, log);
        c.UtcNow = () => Noon.AddMilliseconds(700);
        Assert.True(c.Record("管仲"));
        c.UtcNow = () => Noon.AddDays(3);
        Assert.False(c.Record("管仲"));
        Assert.True(c.Record("韩信"));

        // Each record asks for a save (made within a second, and at exit): after the exit's save a store opened
        // afresh on the file (the next run) reads the same collection.
        Assert.True(store.SaveWanted);
        Assert.True(store.Save());
        var again = RoleCollection.Of(new PreferencesStore(file, log), log);
        Assert.Equal(["管仲", "韩信"], again.Names.Order(StringComparer.Ordinal));
        Assert.Equal(2, again.TimesUnlocked("管仲"));
        Assert.Equal(Noon, again.FirstUnlocked("管仲"));
        Assert.Equal(Noon.AddDays(3), again.FirstUnlocked("韩信"));
        Assert.Equal(0, again.TimesUnlocked("岳飞"));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Directory.Delete(dir, true);
    }

    public static TheoryData<string, Action<PreferencesStore>, bool, int, bool> Damage => new()
    {
        // name, what the file holds, collected, times, has a first time
        { "both keys sound", p => { p.SetInt("collection.甲.count", 4); p.SetString("collection.甲.first", "2026-01-02T03:04:05Z"); }, true, 4, true },
        { "count of the wrong type", p => { p.SetString("collection.甲.count", "four"); p.SetString("collection.甲.first", "2026-01-02T03:04:05Z"); }, true, 1, true },
        { "count below one", p => { p.SetInt("collection.甲.count", -3); p.SetString("collection.甲.first", "2026-01-02T03:04:05Z"); }, true, 1, true },
        { "first time unreadable", p => { p.SetInt("collection.甲.count", 2); p.SetString("collection.甲.first", "yesterday"); }, true, 2, false },
        { "first time only", p => p.SetString("collection.甲.first", "2026-01-02T03:04:05Z"), true, 1, true },
        { "both damaged", p => { p.SetFloat("collection.甲.count", 2.5f); p.SetInt("collection.甲.first", 7); }, false, 0, false },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_value_is_reported_and_the_other_key_keeps_the_role(string name, Action<PreferencesStore> seed,
        bool collected, int times, bool hasFirst)
    {
        var log = new Log();
        var prefs = PreferencesStore.InMemory(log);
        seed(prefs);
        var c = RoleCollection.Of(prefs, log);
        Assert.True(collected == c.Has("甲"), name);
        Assert.Equal(times, c.TimesUnlocked("甲"));
        Assert.Equal(hasFirst, c.FirstUnlocked("甲") is not null);
        bool sound = name == "both keys sound" || name == "first time only";
        Assert.Equal(sound, !log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("collection.甲")));
        // A damaged role unlocked again is counted on from what could be trusted, and stays readable after.
        c.Record("甲");
        Assert.Equal(times + 1, RoleCollection.Of(Reopen(prefs, log), log).TimesUnlocked("甲"));
    }

    private static PreferencesStore Reopen(PreferencesStore prefs, Log log)
    {
        var copy = PreferencesStore.InMemory(log);
        foreach (var (key, value) in prefs.Entries)
        {
            switch (value)
            {
                case int i: copy.SetInt(key, i); break;
                case float f: copy.SetFloat(key, f); break;
                default: copy.SetString(key, (string)value); break;
            }
        }
        return copy;
    }

    [Fact]
    public void A_game_adds_its_unlocks_to_the_collection_and_the_card_says_which_were_new()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Official);
        var p = w.Board._uivAnimation!;
        var catalogue = new RoleData
        {
            roles =
            [
                new Role { id = 0, name = "甲", conditions = [new RoleCondition { tileId = 4, count = 1 }] },
                new Role { id = 1, name = "乙", conditions = [new RoleCondition { tileId = 8, count = 1 }] },
                new Role { id = 2, name = "丙", conditions = [new RoleCondition { tileId = 16, count = 1 }] },
            ],
        };
        p.roleData = catalogue;
        RoleCollection.Of(w.Engine.Prefs, w.Engine.Log).Record("乙"); // from an earlier game
        p.StartGame();
        Assert.Equal("本局未解锁人物", GameOverSummary.NewRolesLine(p));

        var four = w.Board.tileStates.First(t => t.number == 4);
        var eight = w.Board.tileStates.First(t => t.number == 8);
        p.PostEvent(four);
        p.PostEvent(eight);
        Assert.Equal(["甲"], p.NewToCollection.Select(r => r.name));
        Assert.Equal(["甲", "乙"], p.UnlockedInOrder.Select(r => r.name));
        Assert.Equal("新收入人物谱 1 位：甲", GameOverSummary.NewRolesLine(p));
        using (var dump = JsonDocument.Parse(StateDump.ToJson(w.Engine)))
        {
            Assert.Equal(["甲", "乙"], dump.RootElement.GetProperty("collection").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(2, dump.RootElement.GetProperty("prefs").GetProperty("collection.乙.count").GetInt32());
        }

        // The next game: both are collected already, and the card says so.
        p.StartGame();
        p.PostEvent(four);
        Assert.Empty(p.NewToCollection);
        Assert.Equal("本局人物皆已收入人物谱", GameOverSummary.NewRolesLine(p));
        Assert.Equal(2, RoleCollection.Of(w.Engine.Prefs, w.Engine.Log).TimesUnlocked("甲"));
    }
}
