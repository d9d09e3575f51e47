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
        Assert.Equal(new Rect(20, 40, 640, 1160), panel.Rect.WorldRect);

        var box = SceneObject.Create("box", panel);
        box.Rect.Place(new Vec2(1, 1), new Vec2(1, 1), new Vec2(-10, -10), new Vec2(100, 50));
        Assert.Equal(new Rect(550, 1140, 100, 50), box.Rect.WorldRect);

        box.Transform.Position = new Vec3(100, 200, 0);
        Assert.Equal(new Vec3(100, 200, 0), box.Transform.Position);
        panel.Transform.LocalScale = new Vec3(2, 2, 1);
        Assert.Equal(100 * 2, box.Rect.WorldRect.width);
    }
}
