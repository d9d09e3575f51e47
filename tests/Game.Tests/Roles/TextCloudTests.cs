using GameTests.Flow;
using Tessary;
using Tessary.Input;
using Tessary.Maths;
using Tessary.Scene;
using Tessary.UI;

namespace GameTests.Roles;

/// <summary>The text cloud on a bare engine: a rectangle 600 × 400 centred at (360, 640), the settings' defaults.</summary>
[Collection("GameStatics")]
public sealed class TextCloudTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Engine _engine = new(new EngineOptions { Seed = 5 }) { RethrowErrors = true };
    private readonly TextObjectPool _cloud;

    public TextCloudTests()
    {
        // Built detached and attached whole, as the scene does: the cloud makes its texts when it is created.
        var o = SceneObject.CreateDetached("Cloud");
        o.Rect.Place(Vec2.Zero, Vec2.Half, new Vec2(360, 640), new Vec2(600, 400));
        var template = SceneObject.CreateDetached("Text");
        template.Rect.Place(Vec2.Half, Vec2.Half, Vec2.Zero, new Vec2(100, 40));
        template.AddComponent<TextLabel>().Color = Rgba.Hex("#E9D49A");
        _cloud = o.AddComponent<TextObjectPool>();
        _cloud.textTemplate = template;
        o.SetParent(_engine.SceneRoot);
        _engine.Step(Dt);
    }

    public void Dispose() => _engine.DestroyNow(_engine.SceneRoot);

    private void Seconds(float s)
    {
        for (int i = 0; i < (int)MathF.Round(s / Dt); i++) _engine.Step(Dt);
    }

    private static Vec2 At(SceneObject o) => o.Rect.AnchoredPosition;

    private static TextLabel Label(SceneObject o) => o.GetComponent<TextLabel>()!;

    [Fact]
    public void The_first_text_fades_in_at_the_centre_with_the_large_font_and_the_pool_was_made_ahead()
    {
        Assert.Equal(7, _cloud.IdleCount);
        _cloud.SpawnNewText("甲");
        var t = _cloud.ActiveTexts.Single();
        Assert.Equal(Vec2.Zero, At(t));
        Assert.Equal((20, 30), ((int)Label(t).MinFontSize, (int)Label(t).MaxFontSize));
        Assert.InRange(Label(t).Color.a, 0.001f, 0.1f);
        Assert.Equal(233 / 255f, Label(t).Color.r, 3); // the template's colour, faded
        Seconds(0.55f);
        Assert.Equal(1, Label(t).Color.a);
        Assert.Equal(6, _cloud.IdleCount);
    }

    [Fact]
    public void An_older_text_shrinks_and_glides_from_the_centre_onto_the_ellipse()
    {
        _cloud.SpawnNewText("甲");
        _cloud.SpawnNewText("乙");
        var older = _cloud.ActiveTexts[0];
        Assert.Equal((15, 25), ((int)Label(older).MinFontSize, (int)Label(older).MaxFontSize));
        Assert.InRange(At(older).x, 0, 150 * Dt + 0.01f); // it starts from where it stood: one frame's way out
        Seconds(0.5f);
        Assert.InRange(At(older).x, 70, 80); // half way, give or take the first frame
        Seconds(0.6f);
        Assert.Equal(new Vec2(150, 0), At(older));
        Assert.Equal(Vec2.Zero, At(_cloud.ActiveTexts[1]));
    }

    [Fact]
    public void Seven_texts_sit_round_the_ellipse_oldest_at_0_degrees_and_an_eighth_sends_the_oldest_back()
    {
        _cloud.minimumDistance = 0;
        _cloud.restrictToParentBounds = false;
        _cloud.ellipseMajorAxis = 400;
        _cloud.ellipseMinorAxis = 300;
        for (int i = 0; i < 7; i++) _cloud.SpawnNewText("字");
        Seconds(1.1f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60 * MathF.PI / 180;
            var want = new Vec2(400 * MathF.Cos(a), 300 * MathF.Sin(a));
            Assert.True((At(_cloud.ActiveTexts[i]) - want).Length < 0.01f, $"text {i} at {At(_cloud.ActiveTexts[i])}, wants {want}");
        }
        var oldest = _cloud.ActiveTexts[0];
        _cloud.SpawnNewText("新");
        Assert.Equal(7, _cloud.ActiveTexts.Count);
        Assert.DoesNotContain(oldest, _cloud.ActiveTexts);
        Assert.True(oldest.ActiveSelf); // still fading out
        Seconds(0.55f);
        Assert.False(oldest.ActiveSelf);
        Assert.Equal(0, Label(oldest).Color.a);
    }

    [Theory]
    [InlineData(true, true, 0.8f, 0.6f)]
    [InlineData(true, false, 0.5f, 0.3f)]
    [InlineData(false, true, float.PositiveInfinity, float.PositiveInfinity)]
    public void A_long_text_is_capped_to_a_share_of_the_room_unless_bounds_are_off(bool restrict, bool newest, float widthShare, float heightShare)
    {
        _cloud.restrictToParentBounds = restrict;
        _cloud.textPadding = new Vec2(10, 10);
        string text = string.Concat(Enumerable.Repeat("很长很长的一句话", 12));
        _cloud.SpawnNewText(text);
        if (!newest) _cloud.SpawnNewText("短");
        var size = _cloud.ActiveTexts[0].Rect.Size;
        var room = _cloud.AvailableBounds;
        Assert.Equal(new Rect(-280, -180, 560, 360), room);
        if (float.IsPositiveInfinity(widthShare))
            Assert.True(size.x > 560, $"uncapped width {size.x}");
        else
        {
            Assert.Equal(widthShare * 560, size.x, 2);
            Assert.True(size.y <= heightShare * 360 + 0.01f);
        }
    }

    public static TheoryData<Vec2, Vec2, bool> Overlaps => new()
    {
        // a box of 100 × 40 at the position, against one of 100 × 40 at the centre (minimum distance 60)
        { new Vec2(100, 0), new Vec2(100, 40), false }, // edge to edge: no overlap
        { new Vec2(99, 0), new Vec2(100, 40), true },
        { new Vec2(0, 40), new Vec2(100, 40), false },
        { new Vec2(0, 39.5f), new Vec2(100, 40), true },
        { new Vec2(500, 500), new Vec2(100, 40), false },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Boxes_overlap_only_when_they_truly_meet_and_stand_close(Vec2 position, Vec2 size, bool overlap)
    {
        Assert.Equal(overlap, _cloud.IsOverlapping(position, size, [(Vec2.Zero, new Vec2(100, 40))]));
        Assert.False(_cloud.IsOverlapping(position, size, []));
    }

    public static TheoryData<Vec2, Vec2, Vec2> Clamps => new()
    {
        // position, size, result in the room (-280..280, -180..180)
        { new Vec2(0, 0), new Vec2(100, 40), new Vec2(0, 0) },
        { new Vec2(400, -400), new Vec2(100, 40), new Vec2(230, -160) },
        { new Vec2(-400, 0), new Vec2(700, 40), new Vec2(70, 0) },   // wider than the room, below the lower bound
        { new Vec2(100, 0), new Vec2(700, 40), new Vec2(-70, 0) },    // wider than the room, anywhere else
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Positions_are_kept_inside_the_room(Vec2 position, Vec2 size, Vec2 result)
    {
        _engine.Step(Dt);
        Assert.Equal(result, _cloud.ClampPositionToBounds(position, size));
    }

    [Fact]
    public void Fast_spawns_make_new_objects_and_a_full_idle_queue_destroys_what_comes_back()
    {
        for (int i = 0; i < 10; i++) _cloud.SpawnNewText("字" + i);
        Assert.Equal(7, _cloud.ActiveTexts.Count);
        Assert.Equal(0, _cloud.IdleCount);
        Seconds(0.6f);
        Assert.Equal(3, _cloud.IdleCount); // the three that faded out
        var extra = _engine.Copy(_cloud.textTemplate, _cloud.Owner);
        for (int i = 0; i < 7; i++) _cloud.ReturnToPool(_cloud.ActiveTexts[i]);
        Assert.Equal(10, _cloud.IdleCount);
        _cloud.ReturnToPool(extra);
        _engine.Step(Dt);
        Assert.True(extra.IsDestroyed);
        _cloud.ReturnToPool(_cloud.Owner.Children.First(c => !c.ActiveSelf)); // already queued: no change
        Assert.Equal(10, _cloud.IdleCount);
    }

    [Fact]
    public void Only_a_press_inside_the_cloud_shows_the_next_tag()
    {
        _cloud.Tags = ["甲", "乙"];
        void Press(float x, float y)
        {
            _engine.Input.QueueTouch(0, TouchPhase.Began, new Vec2(x, y));
            _engine.Input.QueueTouch(0, TouchPhase.Ended, new Vec2(x, y));
            _engine.Step(Dt);
            _engine.Step(Dt);
        }
        Press(360, 100); // a swipe on the board below
        Assert.Empty(_cloud.ActiveTexts);
        Press(360, 640);
        Press(500, 700);
        Press(200, 600);
        Assert.Equal(["甲", "乙", "甲"], _cloud.ActiveTexts.Select(t => Label(t).Text));
        // A full cloud still goes on through the tags, press after press.
        for (int i = 0; i < 6; i++) Press(360, 640);
        Assert.Equal(["甲", "乙", "甲", "乙", "甲", "乙", "甲"], _cloud.ActiveTexts.Select(t => Label(t).Text));
    }

    [Fact]
    public void The_game_over_card_of_a_name_mode_brings_the_games_unlocks_into_its_cloud_one_after_another()
    {
        _engine.DestroyNow(_engine.SceneRoot); // this test plays the real game: the bare cloud steps aside
        using var w = new GameWorld(realFonts: true);
        w.StartGame(GameMode.Official);
        var p = w.Board._uivAnimation!;
        p.roleData = new RoleData
        {
            roles = Enumerable.Range(0, 3).Select(i => new Role { id = i, name = "人" + i, conditions = [new RoleCondition { tileId = 4, count = 1 }] }).ToArray(),
        };
        p.StartGame();
        var four = w.Board.tileStates.First(t => t.number == 4);
        for (int i = 0; i < 3; i++) p.PostEvent(four);
        w.PlayTheLastMove();
        var cloud = w.Engine.SceneRoot.FindDescendant("RoleCloud")!.GetComponent<TextObjectPool>()!;
        w.Seconds(1.5f);
        Assert.True(w.Manager.GameOverPanel.Interactable);
        Assert.True(cloud.IsActiveAndEnabled, "cloud active");
        Assert.Equal(3, cloud.Tags.Count);
        Assert.Equal(["人0"], cloud.ActiveTexts.Select(t => Label(t).Text));
        w.Seconds(1.0f);
        Assert.Equal(["人0", "人1", "人2"], cloud.ActiveTexts.Select(t => Label(t).Text));
        Assert.False(w.IsShown("RoleCloudHint"));
        // A press in the cloud brings the next name; the card's cloud empties with the next game.
        var at = cloud.Rect.WorldRect.Center + new Vec2(0, 60);
        w.Engine.Input.QueueTouch(0, TouchPhase.Began, at);
        w.Engine.Input.QueueTouch(0, TouchPhase.Ended, at);
        w.Frames(2);
        Assert.Equal(4, cloud.ActiveTexts.Count);
        w.Click("GameOverRestartButton");
        w.Frames(3);
        Assert.Empty(cloud.ActiveTexts);
    }
}
