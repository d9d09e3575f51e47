using System.Text.Json;
using Automation;
using GameTests.Flow;
using Tessary;
using Tessary.Input;
using Tessary.Scene;
using Tessary.UI;

namespace GameTests.Roles;

/// <summary>The gallery screen as a player meets it: opened from the start screen over the real catalogue.</summary>
[Collection("GameStatics")]
public sealed class GalleryTests
{
    private static GameWorld WithCollected(params int[] roleIndices) => new(seedPrefs: prefs =>
    {
        var log = new Tessary.Logging.Log();
        var roles = new Tessary.Assets.AssetLoader(RepoPaths.Data, log);
        GameJson.RegisterKinds(roles);
        var catalogue = roles.Load<RoleData>("Roles/Roles")!;
        foreach (var i in roleIndices)
        {
            prefs.SetInt($"collection.{catalogue.roles[i].name}.count", 3);
            prefs.SetString($"collection.{catalogue.roles[i].name}.first", "2026-05-01T12:00:00Z");
        }
    });

    private static UIAnimation Carousel(GameWorld w) => w.Engine.FindActive("CarouselRow")!.GetComponent<UIAnimation>()!;

    private static string Text(GameWorld w, string name) => w.Engine.FindActive(name)!.GetComponent<TextLabel>()!.Text;

    private static string Line(GameWorld w) => w.Engine.FindActive("GalleryLines")!.GetComponent<FadeInTextManager>()!.CurrentText!.Text;

    private static void Keys(GameWorld w, params Key[] keys)
    {
        foreach (var k in keys)
        {
            w.Engine.Input.QueueKey(k);
            w.Frames(1);
        }
    }

    [Fact]
    public void The_gallery_opens_from_the_start_screen_shows_the_collection_and_returns_by_back_and_escape()
    {
        using var w = WithCollected(0, 2, 5);
        w.Click("GalleryButton");
        w.Frames(2);
        Assert.False(w.IsShown("StartCanvas"));
        using (var dump = JsonDocument.Parse(StateDump.ToJson(w.Engine)))
        {
            Assert.Equal("Gallery", dump.RootElement.GetProperty("screen").GetString());
            Assert.Equal(3, dump.RootElement.GetProperty("collection").GetArrayLength());
        }
        var c = Carousel(w);
        int total = c.roleData!.roles.Length;
        Assert.Equal($"已收集 3 / {total}", Text(w, "Heading"));
        Assert.Equal(c.roleData.roles[0].name, Text(w, "RoleName"));
        Assert.Contains("共解锁 3 次", Text(w, "RoleState"));
        // Collected roles show unlocked on their cards; the rest are locked (the current entry shows its name).
        Assert.All(c.AllInfos, i => Assert.Equal(i.role == c.roleData.roles[0] || i.role == c.roleData.roles[2] || i.role == c.roleData.roles[5], i.isUnlock));

        w.Click("GalleryBackButton");
        w.Frames(1);
        Assert.Equal(GameStateType.Start, w.Manager.gameStateType);
        Assert.True(w.IsShown("OfficialButton"));
        w.Click("GalleryButton");
        w.Frames(1);
        Keys(w, Key.Escape);
        Assert.Equal(GameStateType.Start, w.Manager.gameStateType);
        Assert.False(w.IsShown("GalleryCanvas"));
    }

    [Fact]
    public void A_collected_role_tells_its_description_then_its_lines_by_press_or_by_waiting()
    {
        using var w = WithCollected(0);
        w.Click("GalleryButton");
        w.Frames(2);
        var role = Carousel(w).roleData!.roles[0];
        Assert.Equal(role.description, Line(w));
        w.Click("GalleryLines");
        w.Frames(1);
        Assert.Equal(role.sentences[0], Line(w));
        Keys(w, Key.Space);
        Assert.Equal(role.sentences[1], Line(w));
        w.Seconds(GalleryUI.LineSeconds + 0.1f);
        Assert.Equal(role.sentences[2 % role.sentences.Length], Line(w));
    }

    [Fact]
    public void Keys_and_drags_slide_the_carousel_and_a_role_not_collected_shows_how_to_meet_it()
    {
        using var w = WithCollected(0);
        w.Click("GalleryButton");
        w.Frames(2);
        var c = Carousel(w);
        var roles = c.roleData!.roles;
        Keys(w, Key.Right);
        Assert.Equal(roles[1].name, c.CurrentRole!.name);
        Assert.Equal("尚未收集", Text(w, "RoleState"));
        Assert.StartsWith("在官场晋升或沙场点兵中遇见此人时，合成 ", Line(w));
        Assert.Equal(roles[1].conditions.Length, c.CurrentEntry!.Conditions.Count);
        Keys(w, Key.D, Key.A, Key.Left);
        Assert.Equal(roles[0].name, c.CurrentRole!.name);
        Keys(w, Key.A);
        Assert.Equal(roles[^1].name, c.CurrentRole!.name);

        // A drag to the left over the row brings on one role for each step's width.
        var row = w.Engine.FindActive("CarouselRow")!.Rect.WorldRect.Center;
        w.Engine.Input.QueueTouch(0, TouchPhase.Began, row);
        w.Engine.Input.QueueTouch(0, TouchPhase.Moved, row - new Vec2(130, 0));
        w.Engine.Input.QueueTouch(0, TouchPhase.Moved, row - new Vec2(250, 0));
        w.Engine.Input.QueueTouch(0, TouchPhase.Ended, row - new Vec2(250, 0));
        w.Frames(5);
        Assert.Equal(roles[1].name, c.CurrentRole!.name);
        // A tap on the entry right of the middle brings it to the middle.
        var right = row + new Vec2(170, 0);
        w.Engine.Input.QueueTouch(0, TouchPhase.Began, right);
        w.Engine.Input.QueueTouch(0, TouchPhase.Ended, right);
        w.Frames(3);
        Assert.Equal(roles[2].name, c.CurrentRole!.name);
    }

    [Fact]
    public void The_barrage_carries_lines_of_collected_roles_only_and_says_so_while_there_are_none()
    {
        using (var none = WithCollected())
        {
            none.Click("GalleryButton");
            none.Seconds(3);
            Assert.True(none.IsShown("BarrageHint"));
            Assert.Empty(none.Engine.FindActive("BarrageBand")!.GetComponent<BarrageManager>()!.ActiveBarrages);
        }
        using var w = WithCollected(0, 1);
        w.Click("GalleryButton");
        w.Seconds(6);
        Assert.False(w.IsShown("BarrageHint"));
        var roles = Carousel(w).roleData!.roles;
        var allowed = roles.Take(2).SelectMany(r => r.sentences.Select(s => $"{r.name}：{s}")).ToHashSet();
        var comments = w.Engine.FindActive("BarrageBand")!.GetComponent<BarrageManager>()!.ActiveBarrages;
        Assert.NotEmpty(comments);
        Assert.All(comments, c => Assert.Contains(c.messageText.Text, allowed));
        // The band clips them: nothing of a comment can be seen or pressed outside it.
        Assert.All(comments, c => Assert.Equal(w.Engine.FindActive("BarrageBand")!.Rect.WorldRect, ClipRect.VisibleArea(c.Owner)));
    }

    [Fact]
    public void The_gallery_keys_start_on_the_carousel_and_up_reaches_the_back_button()
    {
        using var w = WithCollected(0);
        w.Click("GalleryButton");
        w.Frames(2);
        var c = Carousel(w);
        var row = w.Engine.FindActive("CarouselRow")!.GetComponent<CarouselDrag>()!;
        Assert.True(row.IsFocused);
        Assert.Same(w.Engine.FindActive("GalleryCanvas")!.GetComponent<FocusGroup>(), w.Engine.Focus.Topmost);
        Keys(w, Key.D);
        Assert.Equal(c.roleData!.roles[1].name, c.CurrentRole!.name);
        Keys(w, Key.Up);
        Assert.False(row.IsFocused);
        Assert.Equal("GalleryBackButton", w.Engine.Pointers.KeyboardHighlighted?.Owner.Name);
        Keys(w, Key.Right); // on the back button the carousel does not move
        Assert.Equal(c.roleData.roles[1].name, c.CurrentRole!.name);
        Keys(w, Key.Down, Key.A);
        Assert.True(row.IsFocused);
        Assert.Equal(c.roleData.roles[0].name, c.CurrentRole!.name);
        Keys(w, Key.Up, Key.Enter);
        Assert.Equal(GameStateType.Start, w.Manager.gameStateType);
    }
}
