using Tessary.Desktop;

namespace TessaryTests.Desktop;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.75f, 0, 0, 540, 960)]
    [InlineData(360, 640, 0.5f, 0, 0, 360, 640)]
    [InlineData(1080, 1920, 1.5f, 0, 0, 1080, 1920)]
    [InlineData(1280, 720, 0.5625f, 437, 0, 405, 720)]    // wide: bars left and right
    [InlineData(720, 2000, 1f, 0, 360, 720, 1280)]        // tall: bars above and below
    [InlineData(800, 900, 0.703125f, 147, 0, 506, 900)]   // the view's width rounds to whole pixels
    public void The_design_area_is_scaled_uniformly_and_centred(int w, int h, float scale, int offsetX, int offsetY, int viewW, int viewH)
    {
        var box = Letterbox.For(w, h);

        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal((offsetX, offsetY, viewW, viewH), (box.OffsetX, box.OffsetY, box.ViewWidth, box.ViewHeight));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(801, 1333)]
    public void Design_corners_land_on_the_view_corners_with_y_flipped(int w, int h)
    {
        var box = Letterbox.For(w, h);

        var bottomLeft = box.DesignToWindow(new Vec2(0, 0));
        var topRight = box.DesignToWindow(new Vec2(720, 1280));

        Assert.Equal(box.OffsetX, bottomLeft.x, 3);
        Assert.Equal(box.OffsetY + 1280 * box.Scale, bottomLeft.y, 3);
        Assert.Equal(box.OffsetX + 720 * box.Scale, topRight.x, 3);
        Assert.Equal(box.OffsetY, topRight.y, 3);
        Assert.True(Math.Abs(box.OffsetX + box.ViewWidth - topRight.x) <= 0.5f);
    }

    [Theory]
    [InlineData(540, 960, 270, 480, 360, 640)]   // the window's centre is the design's centre
    [InlineData(540, 960, 0, 0, 0, 1280)]        // the window's top-left is the design's top-left
    [InlineData(1280, 720, 437, 720, 0, 0)]      // the bottom-left of the view, past the left bar
    public void Window_pixels_map_to_design_points(int w, int h, float wx, float wy, float dx, float dy)
    {
        var design = Letterbox.For(w, h).WindowToDesign(new Vec2(wx, wy));

        Assert.Equal(dx, design.x, 3);
        Assert.Equal(dy, design.y, 3);
    }

    [Fact]
    public void Window_and_design_round_trip_at_many_sizes()
    {
        var random = new Random(7);
        foreach (var (w, h) in new[] { (540, 960), (360, 640), (1080, 1920), (1280, 720), (333, 1001), (1, 1) })
        {
            var box = Letterbox.For(w, h);
            for (int i = 0; i < 50; i++)
            {
                var p = new Vec2((float)random.NextDouble() * w, (float)random.NextDouble() * h);
                var back = box.DesignToWindow(box.WindowToDesign(p));
                Assert.InRange(back.x, p.x - 0.01f, p.x + 0.01f);
                Assert.InRange(back.y, p.y - 0.01f, p.y + 0.01f);
            }
        }
    }

    [Fact]
    public void A_design_rectangle_maps_to_its_window_rectangle()
    {
        var box = Letterbox.For(1280, 720); // scale 0.5625, view from x = 437

        var r = box.DesignToWindow(new Rect(100, 200, 400, 300));

        Assert.Equal(437 + 100 * 0.5625f, r.x, 3);
        Assert.Equal((1280 - 500) * 0.5625f, r.y, 3); // top edge: design y 500
        Assert.Equal(400 * 0.5625f, r.width, 3);
        Assert.Equal(300 * 0.5625f, r.height, 3);
    }

    [Fact]
    public void Points_in_the_bars_are_outside_the_view()
    {
        var box = Letterbox.For(1280, 720);

        Assert.False(box.IsInView(new Vec2(100, 300)));
        Assert.True(box.IsInView(new Vec2(640, 360)));
        Assert.True(box.WindowToDesign(new Vec2(100, 300)).x < 0);
    }

    [Fact]
    public void A_minimised_window_gives_finite_numbers()
    {
        var box = Letterbox.For(0, 0);

        var p = box.WindowToDesign(new Vec2(0, 0));
        Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y));
        Assert.True(box.Scale > 0);
    }

    [Theory]
    [InlineData(1200, 700, true, 1280, 720)]
    [InlineData(540, 960, true, 720, 1280)]
    [InlineData(700, 700, true, 720, 1280)]   // a square window keeps the portrait area
    [InlineData(1200, 700, false, 720, 1280)] // no landscape area given: portrait at every shape
    public void A_window_wider_than_tall_gets_the_landscape_design_area_when_there_is_one(int w, int h, bool landscape,
        float designW, float designH)
    {
        var options = new DesktopHostOptions { LandscapeDesign = landscape ? new Vec2(1280, 720) : null };
        Assert.Equal(new Vec2(designW, designH), DesktopHost.DesignFor(w, h, options));
    }
}
