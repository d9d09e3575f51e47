using GameTests.Flow;
using Tessary;
using Tessary.Logging;
using Tessary.Scene;
using Tessary.UI;

namespace GameTests.Roles;

[Collection("GameStatics")]
public sealed class RolePanelTests
{
    private static Role R(int id, string name, params (int tile, int count)[] conditions) => new()
    {
        id = id,
        name = name,
        roleType = id == 0 ? RoleType.Emperor : RoleType.Official,
        description = $"{name}的生平",
        sentences = [$"{name}之言一", $"{name}之言二"],
        conditions = conditions.Select(c => new RoleCondition { tileId = c.tile, count = c.count }).ToArray(),
    };

    /// <summary>A game in the official mode with a small catalogue of our own on the panel.</summary>
    private static (GameWorld, UIVAnimation) World(params Role[] roles)
    {
        var w = new GameWorld();
        w.StartGame(GameMode.Official);
        var panel = w.Board._uivAnimation!;
        panel.roleData = new RoleData { roles = roles };
        panel.ResetGameState();
        panel.StartGame();
        return (w, panel);
    }

    private static TileState Level(GameWorld w, int number) => w.Board.tileStates.First(t => t.number == number);

    private static string[] Shown(UIVAnimation p) => p.RoleItems.Select(i => i.role!.name).ToArray();

    [Fact]
    public void The_column_of_ten_shows_the_catalogue_around_the_role_on_offer_and_wraps()
    {
        var (w, p) = World(R(0, "甲"), R(1, "乙"), R(2, "丙"));
        using var _ = w;
        Assert.Equal(5, p.CenterIndex);
        Assert.Equal(["乙", "丙", "甲", "乙", "丙", "甲", "乙", "丙", "甲", "乙"], Shown(p));
        // Only the middle entry shows its name; the others are locked.
        Assert.True(p.RoleItems[5].roleName.Owner.ActiveSelf);
        Assert.False(p.RoleItems[4].roleName.Owner.ActiveSelf);
        Assert.True(p.RoleItems[4].icon.Owner.ActiveSelf);
    }

    [Fact]
    public void The_layout_cache_shrinks_slots_away_from_the_middle()
    {
        var (w, p) = World(R(0, "甲"));
        using var _ = w;
        float h = p.itemTemplate.Size.y, g = p.gaps, r0 = p.reduceSize;
        for (int k = 0; k < p.visibleCount; k++)
        {
            float r = r0 * k, s = MathF.Max(1 - r, 0.3f), y = (g + h * s - 0.5f * h * r) * k;
            Assert.Equal(new Vec3(0, y, 0), p.LayoutCache[k].pos);
            Assert.Equal(new Vec3(0, -y, 0), p.LayoutCache[-k].pos);
            Assert.Equal(new Vec3(s, s, 1), p.LayoutCache[k].scale);
        }
        // The slots reach their places over half a second.
        w.Seconds(0.6f);
        var column = p.container;
        for (int i = 0; i < 10; i++)
        {
            var slot = p.RoleItems[i].Transform;
            var want = column.LocalToWorld(p.LayoutCache[i - 5].pos);
            Assert.True(Math.Abs(slot.Position.y - want.y) < 0.01f, $"slot {i} at {slot.Position.y}, wants {want.y}");
        }
    }

    [Fact]
    public void Merges_count_down_the_offered_role_and_unlock_it_once()
    {
        var (w, p) = World(R(0, "甲", (128, 2)), R(1, "乙", (4, 1)));
        using var _ = w;
        var rows = p.RoleItems[5].Conditions;
        Assert.Equal(Level(w, 128).official, rows[128].text.Text);
        Assert.Equal("2", rows[128].countTxt.Text);
        p.PostEvent(Level(w, 64)); // not listed: nothing happens
        p.PostEvent(Level(w, 128));
        Assert.Equal(0, p.unlockCount);
        Assert.Equal("1", rows[128].countTxt.Text);
        p.PostEvent(Level(w, 128));

        Assert.Equal(1, p.unlockCount);
        Assert.Equal("1", p.countText.Text);
        Assert.Equal(["甲"], p.UnlockedRoles.Select(r => r.name));
        Assert.True(p.roleLsitDropdown.Owner.ActiveSelf);
        Assert.Equal(["甲"], p.roleLsitDropdown.Options);
        Assert.Equal("乙", p.RoleOnOffer!.name);
        Assert.Equal("乙的生平", p.popupText.Text);
        Assert.Equal(["乙"], p.RoleItems[5].Conditions.Values.Select(c => p.RoleItems[5].role!.name));
        Assert.Equal("1", p.RoleItems[5].Conditions[4].countTxt.Text);
        var spoken = w.Engine.SceneRoot.FindDescendant("Speech")!.GetComponentsInChildren<DialogueText>();
        Assert.Single(spoken);
        Assert.Matches("^甲：甲之言[一二]$", spoken[0].Label.Text);
    }

    [Fact]
    public void The_next_roles_rows_come_back_from_the_pool_unmet_in_its_order_whatever_the_last_ones_showed()
    {
        var (w, p) = World(R(0, "甲", (4, 1), (8, 1), (16, 1)), R(1, "乙", (32, 2), (64, 1)), R(2, "丙", (16, 3), (4, 2), (128, 1)));
        using var _ = w;
        var stack = p.conditionContainer.Owner;
        // Each row shows its level, the merges missing, no tick, and stands in the stack in the role's order.
        void AssertFresh(string name, params (int tile, int count)[] rows)
        {
            Assert.Equal(name, p.RoleOnOffer!.name);
            var shown = stack.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<RoleConditionItem>()!).ToArray();
            Assert.Equal(rows.Length, shown.Length);
            for (int i = 0; i < rows.Length; i++)
            {
                var row = shown[i];
                Assert.Same(p.RoleItems[5].Conditions[rows[i].tile], row);
                Assert.Equal(Level(w, rows[i].tile).official, row.text.Text);
                Assert.Equal(rows[i].count.ToString(), row.countTxt.Text);
                Assert.Equal(rows[i].count, row.barMax);
                Assert.True(row.countTxt.Owner.ActiveSelf);
                Assert.False(row.tickIcon.Owner.ActiveSelf);
            }
        }
        AssertFresh("甲", (4, 1), (8, 1), (16, 1));
        // Every row met shows its tick, then gives way to the next role's rows.
        p.PostEvent(Level(w, 4));
        p.PostEvent(Level(w, 8));
        p.PostEvent(Level(w, 16));
        AssertFresh("乙", (32, 2), (64, 1));
        p.PostEvent(Level(w, 64));
        p.PostEvent(Level(w, 32));
        p.PostEvent(Level(w, 32));
        AssertFresh("丙", (16, 3), (4, 2), (128, 1));
        // No more rows were made than the most shown at once.
        Assert.Equal(3, p.conditionPool!.InUseCount + p.conditionPool.IdleCount);
        w.Frames(2);
        AssertFresh("丙", (16, 3), (4, 2), (128, 1));
    }

    [Fact]
    public void After_the_last_role_the_offer_wraps_and_an_unlocked_role_is_not_unlocked_again()
    {
        var (w, p) = World(R(0, "甲", (4, 1)), R(1, "乙", (8, 1)));
        using var _ = w;
        p.PostEvent(Level(w, 4));
        p.PostEvent(Level(w, 8));
        Assert.Equal(2, p.unlockCount);
        Assert.Equal("甲", p.RoleOnOffer!.name);
        p.PostEvent(Level(w, 4));
        p.PostEvent(Level(w, 4));
        Assert.Equal(2, p.unlockCount);
        Assert.Equal("甲", p.RoleOnOffer!.name);
        Assert.Equal(["乙", "甲"], p.roleLsitDropdown.Options); // highest id first
    }

    [Fact]
    public void A_role_without_conditions_is_never_unlocked_by_merges()
    {
        var (w, p) = World(R(0, "甲"), R(1, "乙", (4, 1)));
        using var _ = w;
        p.PostEvent(Level(w, 4));
        Assert.Equal(0, p.unlockCount);
        Assert.Equal("甲", p.RoleOnOffer!.name);
    }

    [Fact]
    public void The_unlocked_list_opens_on_a_press_and_closes_on_a_press_elsewhere()
    {
        var (w, p) = World(R(0, "甲", (4, 1)), R(1, "乙", (8, 1)));
        using var _ = w;
        p.PostEvent(Level(w, 4));
        var list = p.roleLsitDropdown;
        var at = list.Rect.WorldRect.Center;
        w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Began, at);
        w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Ended, at);
        w.Frames(2);
        Assert.True(list.IsOpen);
        Assert.Equal("甲", list.Items[0].GetComponentInChildren<TextLabel>()!.Text);
        Assert.EndsWith("▲", list.Caption!.Text); // the arrow points the way the list goes next
        w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Began, new Vec2(360, 300));
        w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Ended, new Vec2(360, 300));
        w.Frames(2);
        Assert.False(list.IsOpen);
        Assert.EndsWith("▼", list.Caption!.Text);
    }

    [Fact]
    public void A_long_unlocked_list_holds_every_role_and_scrolls_by_wheel_drag_and_keys()
    {
        var roles = Enumerable.Range(0, 15).Select(i => R(i, $"人{i}", (4, 1))).ToArray();
        var (w, p) = World(roles);
        using var _ = w;
        for (int i = 0; i < 15; i++) p.PostEvent(Level(w, 4));
        Assert.Equal(15, p.unlockCount);
        var dropdown = p.roleLsitDropdown;
        dropdown.Open();
        var lines = dropdown.Items.Select(c => c.GetComponentInChildren<TextLabel>()!.Text).ToList();
        Assert.Equal(Enumerable.Range(0, 15).Reverse().Select(i => $"人{i}"), lines);
        var window = dropdown.Scroll!;
        var list = dropdown.List!.Rect.WorldRect;
        Assert.Equal(8 * 40, list.height, 3);
        Assert.True(list.y >= 0, "the list stays on the screen");

        // The wheel over the list brings the oldest into view; the board under the list does not move.
        var board = w.Board.Tiles.Count(t => t.Exists());
        w.Engine.Input.QueueWheel(list.Center, -5);
        w.Frames(1);
        Assert.Equal(7 * 40, window.Offset, 3);
        var last = dropdown.Items[^1].Rect.WorldRect;
        Assert.True(last.y >= list.y - 0.5f, $"the last entry {last} shows inside the list {list}");

        // A drag starting on an entry scrolls back up and picks nothing.
        w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Began, list.Center);
        w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Moved, list.Center - new Vec2(0, 400));
        w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Ended, list.Center - new Vec2(0, 400));
        w.Frames(3);
        Assert.True(dropdown.IsOpen);
        Assert.Equal(0, window.Offset, 3);
        Assert.Equal(board, w.Board.Tiles.Count(t => t.Exists()));

        // The keyboard's cursor walks down the list and the list follows it.
        for (int i = 0; i < 12; i++) dropdown.OnKey(Tessary.Input.Key.Down);
        Assert.Equal(12, dropdown.Cursor); // from the chosen first entry, twelve down
        var cursor = dropdown.Items[12].Rect.WorldRect;
        Assert.True(cursor.y >= list.y - 0.5f && cursor.yMax <= list.yMax + 0.5f, $"{cursor} inside {list}");
    }

    [Fact]
    public void A_new_game_clears_this_games_best_and_the_announcements_still_showing()
    {
        var (w, p) = World(R(0, "甲", (4, 1)), R(1, "乙", (8, 1)));
        using var _ = w;
        p.SetCurrState("知县");
        p.PostEvent(Level(w, 4));
        w.Frames(10);
        var speech = w.Engine.SceneRoot.FindDescendant("Speech")!;
        Assert.Single(speech.GetComponentsInChildren<DialogueText>());
        p.ResetGameState();
        p.StartGame();
        w.Frames(1);
        Assert.Equal("", p.currtxt.Text);
        Assert.Equal("知县", p.highttxt.Text);
        Assert.Empty(speech.GetComponentsInChildren<DialogueText>());
        Assert.Equal("", w.Engine.SceneRoot.FindDescendant("UnlockPopup")!.GetComponent<PopupText>()!.text!.Text);
        var box = w.Engine.SceneRoot.FindDescendant("RoleDialog")!;
        Assert.Equal(box.GetComponent<DialogueSystem>()!.startX, box.Rect.AnchoredPosition.x);
    }

    [Fact]
    public void The_number_mode_has_no_role_on_offer()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        Assert.Null(w.Board._uivAnimation!.RoleOnOffer);
    }

    [Fact]
    public void The_unlocked_list_is_ordered_by_id_highest_first()
    {
        var (w, p) = World(R(4, "丁", (4, 1)), R(9, "壬", (8, 1)), R(2, "乙", (16, 1)));
        using var _ = w;
        p.PostEvent(Level(w, 4));
        p.PostEvent(Level(w, 8));
        p.PostEvent(Level(w, 16));
        Assert.Equal(["壬", "丁", "乙"], p.roleLsitDropdown.Options);
    }

    [Fact]
    public void The_best_tile_name_is_shown_at_once_and_saved_by_the_frame_after_and_an_empty_name_is_ignored()
    {
        var (w, p) = World(R(0, "甲"));
        using var _ = w;
        w.Engine.Step(1f / 60);
        p.SetCurrState("知县");
        Assert.Equal("知县", p.currtxt.Text);
        Assert.Equal("知县", w.Engine.Prefs.GetString("hiCount"));
        Assert.True(w.Engine.Prefs.SaveWanted); // not on the move's own path: the frame's end saves it
        w.Engine.Step(1f / 60);
        Assert.False(w.Engine.Prefs.HasUnsavedChanges);
        p.SetCurrState("");
        p.SetCurrState(null);
        Assert.Equal("知县", p.currtxt.Text);
        Assert.Equal("知县", w.Engine.Prefs.GetString("hiCount"));
        // The next game shows the stored name.
        p.StartGame();
        Assert.Equal("知县", p.highttxt.Text);
    }

    [Fact]
    public void With_nothing_stored_the_stored_best_shows_zero_and_a_missing_catalogue_warns()
    {
        var (w, p) = World();
        using var _ = w;
        Assert.Equal("0", p.highttxt.Text);
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "角色数据未初始化");
        p.PostEvent(Level(w, 4));
        p.Up();
        Assert.Equal(0, p.unlockCount);
    }

    [Fact]
    public void Merges_on_the_board_reach_the_panel_in_the_name_modes()
    {
        using var w = new GameWorld(seed: 4);
        w.StartGame(GameMode.Troops);
        var p = w.Board._uivAnimation!;
        p.roleData = new RoleData { roles = [R(0, "甲", (4, 1)), R(1, "乙", (8, 5))] };
        p.StartGame();
        for (int i = 0; i < 40 && p.unlockCount == 0; i++)
        {
            w.Swipe(i % 2 == 0 ? Vec2i.Left : Vec2i.Down);
            w.Frames(8);
        }
        Assert.Equal(1, p.unlockCount);
        Assert.Equal(0, w.Manager.score);
        var best = w.Board.Tiles.Max(t => t.state.number);
        Assert.Equal(w.Board.tileStates.First(t => t.number == best).troops, p.currtxt.Text);
    }

    /// <summary>The open list of unlocked roles with eight names; from the fourth on they lie over the board.</summary>
    private static (GameWorld, Dropdown) OpenLongList(int seed = 1)
    {
        var w = new GameWorld(seed);
        w.StartGame(GameMode.Official);
        var list = w.Board._uivAnimation!.roleLsitDropdown;
        list.Owner.SetActive(true);
        list.AddOptions(Enumerable.Range(1, 8).Select(i => "人物" + i));
        list.Open();
        return (w, list);
    }

    private static List<SceneObject> Items(Dropdown list) => list.Items.ToList();

    [Fact]
    public void Every_name_of_the_open_list_takes_its_own_press_even_over_the_board()
    {
        var (w, list) = OpenLongList();
        using var _ = w;
        var pointer = w.Engine.Pointers;
        var items = Items(list);
        Assert.Equal(8, items.Count);
        // The game-over card lies over the board, faded out and taking no input: it must not swallow these.
        var missed = items.Where(i => !ReferenceEquals(pointer.TargetAt(i.Rect.WorldRect.Center), i.GetComponent<Button>()))
            .Select(i => $"{i.GetComponentInChildren<TextLabel>()!.Text} at y={i.Rect.WorldRect.Center.y}").ToList();
        Assert.Empty(missed);
    }

    [Fact]
    public void A_drag_that_starts_on_the_open_list_over_the_board_moves_no_tile()
    {
        var (w, list) = OpenLongList(seed: 3);
        using var _ = w;
        var from = Items(list)[5].Rect.WorldRect.Center;
        var before = w.Board.Tiles.Select(t => t.cell).ToList();
        foreach (var d in new[] { new Vec2(-250, 0), new Vec2(0, -250) })
        {
            w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Began, from);
            w.Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Ended, from + d);
            w.Frames(10);
            if (!list.IsOpen) list.Open();
        }
        Assert.Equal(before, w.Board.Tiles.Select(t => t.cell).ToList());
    }

    [Fact]
    public void The_announcements_of_an_unlock_stay_inside_the_panel_off_the_board_the_column_and_the_changing_rows()
    {
        var (w, p) = World(R(0, "甲", (4, 1)), R(1, "乙乙乙乙", (8, 1), (16, 2)));
        using var _ = w;
        p.roleData!.roles[0].sentences = ["一句相当长的话，长到要在气泡里折成两行才能放得下它"];
        p.PostEvent(Level(w, 4));
        var root = w.Engine.SceneRoot;
        Rect RectOf(string name) => ((RectTransform)root.FindDescendant(name)!.Transform).WorldRect;
        static bool Overlap(Rect a, Rect b) => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 0.5f &&
            MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 0.5f;
        var panel = RectOf("RolePanel");
        float screenRight = RectOf("Canvas").xMax;
        // What the player reads as a role is unlocked: the board, the column (every entry and the offer's frame),
        // the next role's progress rows, the counter and the list of unlocked roles.
        var keptClear = new[] { "UnlockCount", "CountCaption", "UnlockedList", "Board", "OfferFrame" }
            .Select(n => (n, RectOf(n))).ToList();
        keptClear.AddRange(root.FindDescendant("Conditions")!.Children.Where(c => c.ActiveSelf)
            .Select(c => ("progress row " + c.Name, ((RectTransform)c.Transform).WorldRect)));
        keptClear.AddRange(root.FindDescendant("RoleColumn")!.Children.Where(c => c.ActiveSelf)
            .Select(c => ("column entry " + c.Name, ((RectTransform)c.Transform).WorldRect)));
        Assert.Equal(2, keptClear.Count(k => k.Item1.StartsWith("progress row")));
        // Through the whole show: the popup and the dialog box at every frame, the spoken line as it rises.
        for (int frame = 0; frame < 150; frame++)
        {
            var shown = new List<(string, Rect)>();
            var pill = root.FindDescendant("UnlockPill")!;
            var dialog = RectOf("RoleDialog");
            if (pill.GetComponentInChildren<TextLabel>()!.Color.a > 0)
            {
                // The seal stands on the box's top line, wholly inside it.
                var seal = RectOf("UnlockPill");
                Assert.True(seal.x >= dialog.x && seal.xMax <= dialog.xMax && seal.y >= dialog.y && seal.yMax <= dialog.yMax,
                    $"frame {frame}: the seal {seal} leaves the box {dialog}");
                Assert.False(Overlap(seal, RectOf("Name")), $"frame {frame}: the seal {seal} covers the box's name");
            }
            if (dialog.x < screenRight) shown.Add(("dialog", dialog));
            foreach (var line in root.FindDescendant("Speech")!.GetComponentsInChildren<DialogueText>())
                shown.Add(("spoken line", line.Rect.WorldRect));
            foreach (var (what, r) in shown)
            {
                // The dialog box slides in from the screen's right edge: only its rest lies wholly inside.
                bool across = what != "dialog" || frame is >= 30 and <= 120;
                Assert.True(r.y >= panel.y - 0.5f && r.yMax <= panel.yMax + 0.5f &&
                    (!across || (r.x >= panel.x - 0.5f && r.xMax <= panel.xMax + 0.5f)),
                    $"frame {frame}: the {what} {r} leaves the panel {panel}");
                foreach (var (name, other) in keptClear)
                    Assert.False(Overlap(r, other), $"frame {frame}: the {what} {r} covers {name} {other}");
            }
            if (shown.Count == 2) Assert.False(Overlap(shown[0].Item2, shown[1].Item2), $"frame {frame}: the box and the line overlap");
            if (frame == 30) Assert.Equal(2, shown.Count);
            w.Frames(1);
        }
    }

    [Fact]
    public void The_column_stands_in_place_from_the_first_frame_of_a_game()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Official);
        var p = w.Board._uivAnimation!;
        var container = w.Engine.SceneRoot.FindDescendant("RoleColumn")!.Transform;
        void AssertInPlace()
        {
            var slots = p.RoleItems.Select(i => i.Transform).ToList();
            for (int i = 0; i < slots.Count; i++)
            {
                var (pos, scale) = p.LayoutCache[i - slots.Count / 2];
                var want = container.LocalToWorld(pos);
                Assert.True(MathF.Abs(slots[i].Position.y - want.y) < 0.01f && slots[i].LocalScale == scale,
                    $"slot {i} at {slots[i].Position}, scale {slots[i].LocalScale}, not {want}, {scale}");
            }
        }
        AssertInPlace();
        w.Click("BackButton");
        w.Frames(1);
        w.StartGame(GameMode.Troops);
        AssertInPlace();
    }

    [Fact]
    public void The_column_names_read_on_their_entries_at_the_smallest_window()
    {
        using var w = new GameWorld(realFonts: true);
        w.StartGame(GameMode.Official);
        var p = w.Board._uivAnimation!;
        const double minContrast = 4.5;
        foreach (var colour in new[] { RoleItem.EmperorColor, RoleItem.CommonColor })
            Assert.True(GameTests.Content.ColourMetrics.ContrastRatio(colour, Palette.EntryInk) >= minContrast,
                $"{colour.ToHex()} on {Palette.EntryInk.ToHex()}");
        // The longest name in the catalogue, at a 360×640 window (half the design): at least 13 pixels on the entry
        // on offer, 11 on the farthest, smallest one.
        var longest = p.roleData!.roles.OrderByDescending(r => r.name.Length).First();
        foreach (var (item, least) in new[] { (p.RoleItems[p.RoleItems.Count / 2], 13f), (p.RoleItems[0], 11f) })
        {
            item.SetRole(longest, isunlock: true);
            float drawn = item.roleName.Layout.FontSize * item.Transform.WorldScale.x * 0.5f;
            Assert.True(drawn >= least, $"{longest.name} is drawn at {drawn:F1} px");
        }
    }
}
