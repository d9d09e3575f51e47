using GameTests.Flow;
using Tessary;
using Tessary.Maths;
using Tessary.Scene;
using Tessary.UI;

namespace GameTests.Roles;

/// <summary>The barrage on a bare engine: a band 720 × 120 centred on the screen, comments 40 tall.</summary>
[Collection("GameStatics")]
public sealed class BarrageTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Engine _engine = new(new EngineOptions { Seed = 7 }) { RethrowErrors = true };
    private readonly BarrageManager _barrage;
    private readonly SceneObject _template;

    public BarrageTests()
    {
        var band = _engine.CreateObject("Band");
        band.Rect.Place(Vec2.Zero, Vec2.Half, new Vec2(360, 640), new Vec2(720, 120));
        _template = SceneObject.CreateDetached("Comment");
        _template.Rect.Place(Vec2.Half, Vec2.Half, Vec2.Zero, new Vec2(100, 40));
        _template.AddComponent<BarrageItem>().Colors = [Rgba.White];
        _barrage = band.AddComponent<BarrageManager>();
        _barrage.barrageArea = band.Rect;
        _barrage.barrageItemTemplate = _template;
        _engine.Step(Dt);
    }

    public void Dispose() => _engine.DestroyNow(_engine.SceneRoot);

    private BarrageItem Spawn(string text)
    {
        _barrage.SpawnBarrage(text);
        return _barrage.ActiveBarrages[^1];
    }

    private void Seconds(float s)
    {
        for (int i = 0; i < (int)MathF.Round(s / Dt); i++) _engine.Step(Dt);
    }

    [Fact]
    public void A_comment_enters_at_the_right_edge_crosses_and_is_reused_oldest_first()
    {
        Assert.InRange(Spawn("试").speed, 300, 500);
        Seconds(4);
        _barrage.minSpeed = _barrage.maxSpeed = 400;
        var a = Spawn("甲言");
        var r = a.rectTransform;
        Assert.Equal(360 + 0.5f * r.Size.x, r.AnchoredPosition.x, 3);
        Assert.NotNull(a.messageText); // made by the comment itself: the template has no label
        Seconds(0.5f);
        var b = Spawn("乙言");
        Seconds(4); // 720 + its width at 300 a second at the slowest
        Assert.Empty(_barrage.ActiveBarrages);
        Assert.False(a.Owner.ActiveSelf);
        Assert.Equal(2, _barrage.PooledCount); // the first comment was reused for a
        // The one that finished first comes back first, then the other; a third is made afresh.
        Assert.Same(a, Spawn("丙言"));
        Assert.True(a.Owner.ActiveSelf);
        Assert.Equal("丙言", a.messageText.Text);
        Assert.Same(b, Spawn("丁言"));
        Assert.DoesNotContain(Spawn("戊言"), new[] { a, b });
    }

    [Fact]
    public void An_empty_comment_is_20_wide_and_one_never_set_up_stays_where_it_is()
    {
        Assert.Equal(20, Spawn("").rectTransform.Size.x, 3);
        var idle = _engine.Copy(_template, _barrage.Owner).GetComponent<BarrageItem>()!;
        var at = idle.rectTransform.AnchoredPosition;
        Seconds(1);
        Assert.Equal(at, idle.rectTransform.AnchoredPosition);
    }

    [Fact]
    public void Every_colour_can_be_drawn_and_every_comment_stays_inside_the_band()
    {
        Rgba[] colours = [Rgba.Hex("#FF0000"), Rgba.Hex("#00FF00"), Rgba.Hex("#0000FF")];
        _template.GetComponent<BarrageItem>()!.Colors = colours;
        var seen = new HashSet<Rgba>();
        for (int i = 0; i < 60; i++)
        {
            var c = Spawn("一句话");
            seen.Add(c.messageText.Color);
            float y = c.rectTransform.AnchoredPosition.y, half = 0.5f * c.rectTransform.Size.y;
            Assert.InRange(y - half, -60.001f, 60.001f);
            Assert.InRange(y + half, -60.001f, 60.001f);
        }
        Assert.Equal(colours.ToHashSet(), seen);
    }

    [Fact]
    public void In_lanes_no_comment_catches_up_with_the_one_ahead_of_it()
    {
        _barrage.lanes = 3;
        _barrage.minSpeed = 90;
        _barrage.maxSpeed = 300;
        var sent = new List<BarrageItem>();
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            if (frame % 20 == 0 && _barrage.HasRoom()) sent.Add(Spawn("将军百战死" + frame));
            _engine.Step(Dt);
            var active = _barrage.ActiveBarrages;
            for (int i = 0; i < active.Count; i++)
                for (int j = i + 1; j < active.Count; j++)
                {
                    var p = active[i].rectTransform.WorldRect;
                    var q = active[j].rectTransform.WorldRect;
                    bool meet = MathF.Min(p.xMax, q.xMax) > MathF.Max(p.x, q.x) && MathF.Min(p.yMax, q.yMax) > MathF.Max(p.y, q.y);
                    Assert.False(meet, $"frame {frame}: {p} meets {q}");
                }
        }
        Assert.True(sent.Count > 10);
        Assert.Equal(3, sent.Select(s => s.rectTransform.AnchoredPosition.y).Distinct().Count());
    }

    [Fact]
    public void Every_kind_has_a_weight_and_the_draw_keeps_to_the_kinds_allowed()
    {
        var kinds = new DanmakuManager();
        Assert.Same(kinds, DanmakuManager.instance);
        Assert.Equal(Enum.GetValues<RoleType>().ToHashSet(), kinds.danmakuList.Select(d => d.type).ToHashSet());
        Assert.All(kinds.danmakuList, d => Assert.True(d.weight > 0));
        var random = new GameRandom(3);
        var drawn = Enumerable.Range(0, 600).Select(_ => kinds.Pick(random)!.Value).ToHashSet();
        Assert.Equal(6, drawn.Count);
        Assert.All(Enumerable.Range(0, 100), _ => Assert.Equal(RoleType.General, kinds.Pick(random, k => k == RoleType.General)));
        Assert.Null(kinds.Pick(random, _ => false));
    }
}
