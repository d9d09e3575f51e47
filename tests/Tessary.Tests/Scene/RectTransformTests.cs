/*
 * Checks the world rectangles and positions that nested objects get from anchors, pivot, offsets
 * and scale, and that a value read earlier does not linger once the object or something above it
 * changes. Build makes a small fixed tree; tests read the box once, change the tree and read
 * again. Rectangles are given as lower left corner and size, with y growing upwards.
 */
using Tessary;
using Tessary.Scene;

namespace TessaryTests.Scene;

public sealed class RectTransformTests
{
    [Fact]
    public void Rectangles_nest_by_anchors_pivot_and_position_and_world_position_can_be_set()
    {
        var e = new Engine();
        var canvas = e.CreateObject("canvas");
        canvas.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(720, 1280));
        var panel = SceneObject.Create("panel", canvas);
        panel.Rect.Stretch(left: 20, bottom: 40, right: 60, top: 80);
        // Width is 720 - 20 - 60 = 640 and height 1280 - 40 - 80 = 1160, starting at the left and
        // bottom insets.
        Assert.Equal(new Rect(20, 40, 640, 1160), panel.Rect.WorldRect);

        var box = SceneObject.Create("box", panel);
        box.Rect.Place(new Vec2(1, 1), new Vec2(1, 1), new Vec2(-10, -10), new Vec2(100, 50));
        // The panel's top right corner is (660, 1200). Ten in from there puts the box's pivot, its
        // own top right, at (650, 1190); taking off the size gives (550, 1140).
        Assert.Equal(new Rect(550, 1140, 100, 50), box.Rect.WorldRect);

        box.Transform.Position = new Vec3(100, 200, 0);
        Assert.Equal(new Vec3(100, 200, 0), box.Transform.Position);
        panel.Transform.LocalScale = new Vec3(2, 2, 1);
        Assert.Equal(100 * 2, box.Rect.WorldRect.width);
    }

    /// <summary>canvas (720×1280 at the origin) ⊃ panel (stretched, insets 20/40/60/80) ⊃ box (100×50 in the
    /// panel's top right corner, 10 px in); beside the panel, "other" (200×200 at 300, 300).</summary>
    public sealed record Tree(SceneObject Canvas, SceneObject Panel, SceneObject Box, SceneObject Other);

    private static Tree Build(Engine e)
    {
        var canvas = e.CreateObject("canvas");
        canvas.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(720, 1280));
        var panel = SceneObject.Create("panel", canvas);
        panel.Rect.Stretch(left: 20, bottom: 40, right: 60, top: 80);
        var box = SceneObject.Create("box", panel);
        box.Rect.Place(new Vec2(1, 1), new Vec2(1, 1), new Vec2(-10, -10), new Vec2(100, 50));
        var other = SceneObject.Create("other", canvas);
        other.Rect.Place(Vec2.Zero, Vec2.Zero, new Vec2(300, 300), new Vec2(200, 200));
        return new Tree(canvas, panel, box, other);
    }

    /// <summary>
    /// Scaling works about the panel's pivot, its centre (340, 620): x becomes 340 + (550 - 340) *
    /// 2 = 760 and y 620 + (1140 - 620) * 2 = 1660. A canvas 1000 wide puts the panel's right edge
    /// at 940, so x is 940 - 10 - 100 = 830. A new own pivot keeps the pivot point at (650, 1190),
    /// which then is the lower left corner. Tree has to be public because this public property
    /// names it.
    /// </summary>
    public static TheoryData<string, Action<Tree>, Rect> Changes => new()
    {
        { "parent scaled", t => t.Panel.Transform.LocalScale = new Vec3(2, 2, 1), new Rect(760, 1660, 200, 100) },
        { "grandparent resized", t => t.Canvas.Rect.SizeOffset = new Vec2(1000, 1280), new Rect(830, 1140, 100, 50) },
        { "grandparent moved", t => t.Canvas.Rect.AnchoredPosition = new Vec2(5, 7), new Rect(555, 1147, 100, 50) },
        { "parent's pivot", t => t.Panel.Rect.Pivot = Vec2.Zero, new Rect(510, 1080, 100, 50) },
        { "own pivot", t => t.Box.Rect.Pivot = Vec2.Zero, new Rect(650, 1190, 100, 50) },
        { "parent placed by world position", t => t.Panel.Transform.Position = new Vec3(100, 100, 0), new Rect(310, 620, 100, 50) },
        { "moved to another parent", t => t.Box.SetParent(t.Other), new Rect(390, 440, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_world_rectangle_read_before_a_change_follows_the_change(string change, Action<Tree> apply, Rect expected)
    {
        var t = Build(new Engine());
        // This read matters: a result stored by it is what the change must then make stale.
        Assert.Equal(new Rect(550, 1140, 100, 50), t.Box.Rect.WorldRect);
        apply(t);
        Assert.True(expected == t.Box.Rect.WorldRect, $"{change}: {t.Box.Rect.WorldRect}");
    }

    [Fact]
    public void Changes_in_turn_with_other_reads_between_them_all_show()
    {
        var t = Build(new Engine());
        Assert.Equal(new Rect(550, 1140, 100, 50), t.Box.Rect.WorldRect);
        t.Panel.Transform.LocalScale = new Vec3(2, 2, 1);
        // Reading another branch must not make the panel's change count as handled for the box.
        Assert.Equal(new Rect(300, 300, 200, 200), t.Other.Rect.WorldRect);
        t.Canvas.Rect.AnchoredPosition = new Vec2(5, 7);
        // The scaled place (760, 1660) plus the canvas move of (5, 7).
        Assert.Equal(new Rect(765, 1667, 200, 100), t.Box.Rect.WorldRect);
        t.Panel.Transform.LocalScale = Vec3.One;
        // Position is the pivot point and not the lower left corner: 555 + 100 and 1147 + 50.
        Assert.Equal(new Vec3(655, 1197, 0), t.Box.Transform.Position);
        t.Box.Rect.SizeOffset = new Vec2(10, 10);
        // The pivot stays at (655, 1197), so shrinking to 10 by 10 moves the lower left corner to
        // (645, 1187).
        Assert.Equal(new Rect(645, 1187, 10, 10), t.Box.Rect.WorldRect);
    }

    private sealed class RectSpy : Behaviour
    {
        public Rect Seen;
        protected override void OnEnabled() => Seen = Rect.WorldRect;
    }

    [Fact]
    public void Hooks_run_by_a_move_or_a_copy_see_the_new_place()
    {
        var e = new Engine { RethrowErrors = true };
        var t = Build(e);
        // With the panel inactive the spy is not enabled when added. Its hook first runs during
        // SetParent below, after the old rectangle has been read.
        t.Panel.SetActive(false);
        var spy = t.Box.AddComponent<RectSpy>();
        Assert.Equal(new Rect(550, 1140, 100, 50), t.Box.Rect.WorldRect);
        t.Box.SetParent(t.Other);
        Assert.Equal(new Rect(390, 440, 100, 50), spy.Seen);

        Assert.Equal(new Rect(390, 440, 100, 50), t.Box.Rect.WorldRect);

        // Lands under an active parent, so the copy's hooks run while it is attached.
        var copy = e.Copy(t.Box, t.Canvas);
        // The canvas's top right is (720, 1280); less 10 and the size, that gives (610, 1220).
        // Another value would mean that the hook ran before the copy was in place.
        Assert.Equal(new Rect(610, 1220, 100, 50), copy.GetComponent<RectSpy>()!.Seen);
    }

    [Fact]
    public void A_detached_template_shows_each_change_at_once()
    {
        var template = SceneObject.CreateDetached("template");
        template.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(100, 100));
        var child = SceneObject.Create("child", template);
        child.Rect.Stretch(left: 10);
        Assert.Equal(new Rect(10, 0, 90, 100), child.Rect.WorldRect);
        template.Rect.SizeOffset = new Vec2(200, 100);
        template.Transform.LocalScale = new Vec3(2, 1, 1);
        // The child is 200 - 10 = 190 wide at x = 10; scaling by 2 about the template's lower left
        // pivot gives 380 at 20.
        Assert.Equal(new Rect(20, 0, 380, 100), child.Rect.WorldRect);
    }
}
