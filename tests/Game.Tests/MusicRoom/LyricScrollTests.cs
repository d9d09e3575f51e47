using Tessary;
using Tessary.Logging;
using Tessary.Scene;
using Tessary.UI;

namespace GameTests.MusicRoom;

/// <summary>The two-line lyric scroller on the manual clock, text measured by estimate (a CJK character one em wide).</summary>
public sealed class LyricScrollTests
{
    private const float Dt = 1f / 60f;

    private sealed class World
    {
        public readonly Engine Engine = new(new EngineOptions()) { RethrowErrors = true };
        public readonly AdaptiveLyricScroll Scroll;
        public readonly Button Button;
        public readonly RectTransform Content;

        public World(Action<AdaptiveLyricScroll>? set = null, params string[] lines)
        {
            var o = SceneObject.CreateDetached("Lyrics");
            o.Rect.Place(Vec2.Zero, Vec2.Half, new Vec2(360, 600), new Vec2(600, 300));
            Button = o.AddComponent<Button>();
            var content = SceneObject.Create("Content", o);
            content.Rect.Place(Vec2.Half, new Vec2(0.5f, 1), new Vec2(0, 20), Vec2.Zero);
            Content = content.Rect;
            Scroll = o.AddComponent<AdaptiveLyricScroll>();
            Scroll.content = Content;
            Scroll.lyrics.AddRange(lines);
            set?.Invoke(Scroll);
            o.SetParent(Engine.SceneRoot);
            Engine.Step(Dt);
        }

        public TextLabel Previous => Scroll.LineLabels[0];
        public TextLabel Current => Scroll.LineLabels[1];

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Engine.Step(Dt);
        }
    }

    [Fact]
    public void With_no_lines_set_the_first_sample_line_is_current_with_no_line_before_it_and_the_fallback_font_is_told()
    {
        var w = new World();
        Assert.Equal("第一句歌词，这里可以是任意长度的文本，即使很长也会自动换行", w.Current.Text);
        Assert.False(w.Previous.Owner.ActiveSelf);
        Assert.Equal(6, w.Scroll.lyrics.Count);
        Assert.Equal(["LyricLine_0", "LyricLine_1"], w.Content.Owner.Children.Select(c => c.Name));
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "未找到Arial Unicode MS，将使用系统默认字体");
    }

    [Fact]
    public void A_press_slides_the_pair_up_a_line_in_0_3_s_and_the_pair_then_stands_in_its_place_with_the_next_lines()
    {
        var w = new World(null, "一", "二", "三");
        float rest = w.Content.AnchoredPosition.y;
        Assert.True(w.Button.Press());
        Assert.True(w.Scroll.IsScrolling);
        Assert.False(w.Button.CanPress);
        // Half-way the content has risen (y grows upwards): the current line moves into the previous line's place.
        w.Frames(8);
        Assert.True(w.Content.AnchoredPosition.y > rest);
        Assert.Equal("一", w.Current.Text);
        w.Frames(12);
        Assert.False(w.Scroll.IsScrolling);
        Assert.True(w.Button.CanPress);
        Assert.Equal(rest, w.Content.AnchoredPosition.y);
        Assert.Equal("二", w.Current.Text);
        Assert.Equal("一", w.Previous.Text);
        Assert.True(w.Previous.Owner.ActiveSelf);

        // Back: the pair comes down a line and stands again where it rests.
        w.Scroll.ScrollUp();
        w.Frames(8);
        Assert.True(w.Content.AnchoredPosition.y < rest);
        w.Frames(12);
        Assert.Equal(rest, w.Content.AnchoredPosition.y);
        Assert.Equal("一", w.Current.Text);
        Assert.False(w.Previous.Owner.ActiveSelf);
    }

    [Fact]
    public void Presses_at_the_ends_during_a_slide_or_with_one_line_do_nothing_and_a_stopped_clock_holds_the_slide()
    {
        var one = new World(null, "独句");
        one.Button.Press();
        one.Frames(30);
        Assert.Equal(0, one.Scroll.CurrentIndex);

        var w = new World(null, "一", "二", "三");
        w.Scroll.ScrollUp();
        Assert.False(w.Scroll.IsScrolling);
        w.Scroll.OnClick();
        w.Scroll.OnClick();
        Assert.Equal(1, w.Scroll.CurrentIndex);
        w.Engine.TimeScale = 0;
        float held = w.Content.AnchoredPosition.y;
        w.Frames(60);
        Assert.Equal(held, w.Content.AnchoredPosition.y);
        Assert.True(w.Scroll.IsScrolling);
        w.Engine.TimeScale = 1;
        w.Frames(20);
        w.Scroll.OnClick();
        w.Frames(20);
        Assert.Equal(2, w.Scroll.CurrentIndex);
        w.Scroll.OnClick();
        Assert.False(w.Scroll.IsScrolling);
    }

    [Fact]
    public void A_line_too_wide_shrinks_to_fit_and_the_current_line_is_enlarged()
    {
        // Twenty characters at 30 are 600 wide: 30 × 300 ÷ 600 = 15, and the current line 15 × 1.2 = 18.
        var line = new string('字', 20);
        var w = new World(null, line, line);
        Assert.Equal(18, w.Current.FontSize);
        w.Scroll.OnClick();
        w.Frames(20);
        Assert.Equal(18, w.Current.FontSize);
        Assert.Equal(15, w.Previous.FontSize);
        Assert.Equal(Palette.Vermilion, w.Current.Color);
        Assert.Equal(Palette.InkSoft, w.Previous.Color);
    }

    [Theory]
    [InlineData(22.5f, 22)]
    [InlineData(23.5f, 24)]
    public void A_size_half_way_between_two_goes_to_the_even_one(float size, float shown)
    {
        var w = new World(s =>
        {
            s.baseFontSize = size;
            s.focusScale = 1;
        }, "短句");
        Assert.Equal(shown, w.Current.FontSize);
    }

    [Fact]
    public void New_lines_show_from_their_first_even_in_the_middle_of_a_slide()
    {
        var w = new World(null, "一", "二", "三");
        float rest = w.Content.AnchoredPosition.y;
        w.Scroll.OnClick();
        w.Frames(5);
        w.Scroll.ShowLyrics(["甲", "乙"]);
        Assert.Equal(rest, w.Content.AnchoredPosition.y);
        Assert.False(w.Scroll.IsScrolling);
        Assert.True(w.Button.CanPress);
        Assert.Equal("甲", w.Current.Text);
        Assert.Equal(0, w.Scroll.CurrentIndex);
    }
}
