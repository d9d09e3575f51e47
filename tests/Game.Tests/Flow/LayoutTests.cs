using Tessary;
using Tessary.Scene;

namespace GameTests.Flow;

/// <summary>The playing screen's regions and the role panel's labels keep apart, inside the 720×1280 design.</summary>
[Collection("GameStatics")]
public sealed class LayoutTests
{
    // Objects are looked up under a parent, shown or not (the list of unlocked roles hides while it is empty).
    private static Rect RectOf(SceneObject under, string name)
    {
        var o = under.FindDescendant(name);
        Assert.True(o is not null, $"no {name} under {under.Name}");
        return ((RectTransform)o!.Transform).WorldRect;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 0.5f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 0.5f;

    private static void AssertApartAndInside(GameWorld w, string container, params string[] names)
    {
        var outer = RectOf(w.Engine.SceneRoot, container);
        var parent = w.Engine.SceneRoot.FindDescendant(container)!;
        var rects = names.Select(n => (n, r: RectOf(parent, n))).ToList();
        foreach (var (n, r) in rects) Assert.True(Inside(r, outer), $"{n} {r} leaves {container} {outer}");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].n} {rects[i].r} overlaps {rects[j].n} {rects[j].r}");
    }

    [Theory]
    [InlineData(GameMode.Official, "RolePanel")]
    [InlineData(GameMode.Classics, "ClassicsPanel")]
    public void The_top_bar_the_panel_and_the_board_keep_apart_inside_the_design(GameMode mode, string panel)
    {
        using var w = new GameWorld();
        w.StartGame(mode);
        w.Seconds(1);
        AssertApartAndInside(w, "Canvas", "TopBar", panel, "Board");
        AssertApartAndInside(w, "TopBar", "BackButton", "ModeName", "RestartButton", "PauseButton");
        AssertApartAndInside(w, "ClassicsPanel", "ScoreBox", "HiscoreBox", "Hint");
        AssertApartAndInside(w, "GameOverPanel", "Title", "Summary", "GameOverRestartButton", "GameOverBackButton");
    }

    [Fact]
    public void The_role_panel_labels_keep_apart_inside_the_panel()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Official);
        w.Seconds(1);
        AssertApartAndInside(w, "RolePanel", "OfferFrame", "Details");
        AssertApartAndInside(w, "Details", "OfferCaption", "OfferName", "OfferKind", "Description", "Conditions",
            "CountCaption", "UnlockCount", "UnlockedList", "BestCaption", "BestNow", "StoredCaption", "BestStored");
    }

    [Fact]
    public void The_settings_rows_keep_apart_inside_their_card_and_the_open_list_clears_the_buttons()
    {
        using var w = new GameWorld();
        w.Click("StartSettingsButton");
        w.Frames(1);
        var card = w.Engine.SceneRoot.FindDescendant(SettingsUI.ObjectName)!.FindDescendant("Card")!;
        var outer = ((RectTransform)card.Transform).WorldRect;
        var names = new[] { "Title", "Rule", "InstrumentCaption", "InstrumentDropdown", "InstrumentHint", "VolumeCaption",
            "VolumeValue", "VolumeSlider", "SoundCaption", "SoundSwitch", "MusicCaption", "MusicSwitch", "FooterRule",
            "SettingsBackButton", "SettingsSaveButton" };
        var rects = names.Select(n => (n, r: RectOf(card, n))).ToList();
        foreach (var (n, r) in rects) Assert.True(Inside(r, outer), $"{n} {r} leaves the card {outer}");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].n} {rects[i].r} overlaps {rects[j].n} {rects[j].r}");

        var list = w.Engine.SceneRoot.FindDescendant("InstrumentDropdown")!.GetComponent<Tessary.UI.Dropdown>()!;
        list.Open();
        var open = RectOf(card, "InstrumentList");
        Assert.True(Inside(open, outer), $"the open list {open} leaves the card {outer}");
        Assert.Equal(17, list.Items.Count);
        foreach (var item in list.Items) Assert.True(Inside(((RectTransform)item.Transform).WorldRect, open));
        foreach (var n in new[] { "InstrumentDropdown", "SettingsBackButton", "SettingsSaveButton" })
            Assert.False(Overlap(open, RectOf(card, n)), $"the open list {open} covers {n}");
    }

    [Theory]
    [InlineData(GameMode.Official, "RolePanel")]
    [InlineData(GameMode.Troops, "RolePanel")]
    [InlineData(GameMode.Classics, "ClassicsPanel")]
    public void A_landscape_screen_lays_the_board_beside_the_bar_and_the_panel(GameMode mode, string panel)
    {
        using var w = new GameWorld();
        w.Engine.ScreenSize = new Vec2(MainScene.LandscapeWidth, MainScene.LandscapeHeight);
        w.StartGame(mode);
        w.Seconds(1);
        var canvas = RectOf(w.Engine.SceneRoot, "Canvas");
        Assert.Equal(new Rect(0, 0, MainScene.LandscapeWidth, MainScene.LandscapeHeight), canvas);
        AssertApartAndInside(w, "Canvas", "TopBar", panel, "Board");
        var board = RectOf(w.Engine.SceneRoot, "Board");
        var side = RectOf(w.Engine.SceneRoot, panel);
        var bar = RectOf(w.Engine.SceneRoot, "TopBar");
        Assert.True(board.xMax < side.x && board.xMax < bar.x, "the board stands left of the panel and the bar");
        Assert.True(bar.y >= side.yMax, "the bar stands above the panel");
        Assert.True(board.height >= 600, $"the board is {board.height} high"); // it keeps most of its portrait size
        Assert.Equal(board, RectOf(w.Engine.SceneRoot, "GameOverPanel"));
        // The bar's buttons, the panel's parts and the game-over card keep apart as in portrait.
        AssertApartAndInside(w, "TopBar", "BackButton", "RankLadderButton", "ModeName", "RestartButton", "PauseButton");
        // A swipe still reaches the board.
        w.Swipe(Vec2i.Left);
        w.Frames(8);
        w.Swipe(Vec2i.Up);
        w.Frames(8);
        Assert.True(w.Board.HasMoved);
    }

    [Fact]
    public void The_modal_cards_fit_a_landscape_screen_and_the_portrait_layout_comes_back()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Official);
        w.Frames(2);
        var portrait = new[] { "Board", "TopBar", "RolePanel" }.Select(n => RectOf(w.Engine.SceneRoot, n)).ToList();
        w.Engine.ScreenSize = new Vec2(MainScene.LandscapeWidth, MainScene.LandscapeHeight);
        w.Frames(1);
        var canvas = RectOf(w.Engine.SceneRoot, "Canvas");
        foreach (var card in w.Engine.SceneRoot.GetComponentsInChildren<ModalCard>(includeInactive: true))
            Assert.True(Inside(card.Rect.WorldRect, canvas), $"{card.Owner.Parent!.Name}'s card {card.Rect.WorldRect} leaves {canvas}");
        Assert.True(Inside(RectOf(w.Engine.SceneRoot, "StartCanvas"), canvas));
        // The box of an unlocked role waits off the screen on the right, away from the board.
        var dialog = RectOf(w.Engine.SceneRoot, "RoleDialog");
        Assert.True(dialog.x >= canvas.xMax, $"the hidden role box {dialog} is on the screen");
        w.Engine.ScreenSize = new Vec2(MainScene.DesignWidth, MainScene.DesignHeight);
        w.Frames(1);
        Assert.Equal(portrait, new[] { "Board", "TopBar", "RolePanel" }.Select(n => RectOf(w.Engine.SceneRoot, n)).ToList());
        Assert.True(RectOf(w.Engine.SceneRoot, "RoleDialog").x >= RectOf(w.Engine.SceneRoot, "Canvas").xMax);
    }
    // The screens beside the game keep their portrait design in a landscape window, fitted to its height in the
    // middle, as the start screen does: nothing of them leaves the window.
    [Theory]
    [InlineData("GalleryCanvas", new[] { "GalleryBar", "BarrageBand", "CarouselRow", "GalleryDetails" })]
    [InlineData("StatsCanvas", new[] { "StatsBar", "StatsTable" })]
    [InlineData("MusicRoom", new[] { "Band", "Views", "Instrument" })]
    public void The_full_screens_keep_their_portrait_design_inside_a_landscape_screen(string screen, string[] parts)
    {
        using var w = new GameWorld();
        w.Frames(2);
        w.Engine.ScreenSize = new Vec2(MainScene.LandscapeWidth, MainScene.LandscapeHeight);
        w.Frames(1);
        var canvas = RectOf(w.Engine.SceneRoot, "Canvas");
        var root = w.Engine.SceneRoot.FindDescendant(screen)!;
        foreach (var part in parts)
        {
            var r = RectOf(root, part);
            Assert.True(Inside(r, canvas), $"{screen}'s {part} {r} leaves the landscape screen {canvas}");
        }
    }
}
