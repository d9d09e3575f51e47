using GameTests.Flow;
using Tessary;
using Tessary.Logging;
using Tessary.Scene;
using Tessary.UI;

namespace GameTests.Roles;

[Collection("GameStatics")]
public sealed class DialogueTests
{
    private static (GameWorld, DialogueSpawnMgr) Spawner()
    {
        var w = new GameWorld();
        return (w, w.Engine.SceneRoot.FindDescendant("Speech")!.GetComponent<DialogueSpawnMgr>()!);
    }

    // A line that is over is no longer in the scene: destroyed, or parked (inactive) in its spawner's pool.
    private static bool Gone(DialogueText text) =>
        !text.Owner.Exists() || (!text.Owner.ActiveInHierarchy && text.Owner.GetComponent<PooledObject>()?.pool?.Owner == text.Owner.Parent);

    [Fact]
    public void A_spoken_line_fades_in_rising_stays_fades_out_and_is_gone_after_two_and_a_half_seconds()
    {
        var (w, s) = Spawner();
        using var _ = w;
        w.Engine.Step(GameWorld.Dt);
        var text = s.SpawnText("孔子:学而时习之", Vec2.Zero)!;
        text.animationSettings.maxWidth = 560;
        float restY = text.Rect.AnchoredPosition.y;
        Assert.Equal(0, text.Label.Color.a);
        w.Seconds(0.5f);
        Assert.InRange(text.Label.Color.a, 0.99f, 1f);
        w.Seconds(0.5f);
        // The rise ends at one half period, a float of its own setting.
        Assert.True(text.animationSettings.floatAmount >= 10);
        Assert.Equal(text.animationSettings.floatAmount, text.Rect.AnchoredPosition.y - restY, 1);
        w.Seconds(1.0f);
        Assert.InRange(text.Label.Color.a, 0.99f, 1f);   // still shown through the pause
        w.Seconds(0.25f);
        Assert.InRange(text.Label.Color.a, 0.05f, 0.95f); // fading out
        w.Seconds(0.3f);
        Assert.True(Gone(text));
    }

    [Fact]
    public void Playing_again_while_a_line_runs_changes_nothing_and_time_zero_holds_it()
    {
        var (w, s) = Spawner();
        using var _ = w;
        var text = s.SpawnText("话", Vec2.Zero)!;
        w.Seconds(0.3f);
        text.PlayAnimation();
        Assert.True(text.IsAnimating);
        w.Engine.TimeScale = 0;
        w.Frames(600);
        Assert.False(Gone(text));
        w.Engine.TimeScale = 1;
        w.Seconds(2.5f);
        Assert.True(Gone(text));
    }

    [Fact]
    public void A_new_line_makes_the_one_still_floating_give_way()
    {
        var (w, s) = Spawner();
        using var _ = w;
        var first = s.SpawnText("甲:第一句", Vec2.Zero)!;
        w.Seconds(0.6f);
        var second = s.SpawnText("乙:第二句", Vec2.Zero)!;
        w.Seconds(0.3f);
        Assert.True(Gone(first));
        Assert.False(Gone(second));
        w.Seconds(2.3f);
        Assert.True(Gone(second));
    }

    [Fact]
    public void A_line_taken_again_from_the_pool_starts_afresh_at_its_place_size_and_over_the_line_fading()
    {
        var (w, s) = Spawner();
        using var _ = w;
        var longLine = string.Concat(Enumerable.Repeat("先天下之忧而忧后天下之乐而乐", 3));
        var first = s.SpawnText(longLine, new Vec2(30, 40))!;
        var fresh = (first.Rect.Size, first.Rect.AnchoredPosition);
        w.Seconds(3f);
        Assert.True(Gone(first));
        var older = s.SpawnText("甲:第一句", Vec2.Zero)!;
        Assert.Same(first, older); // taken again from the pool
        var shortSize = older.Rect.Size;
        Assert.True(shortSize.x < fresh.Size.x, $"{shortSize} after {fresh.Size}");
        Assert.Equal(0, older.Label.Color.a);
        w.Seconds(0.6f);
        // A line spawned while another still fades stands over it, and comes back as the first did.
        var again = s.SpawnText(longLine, new Vec2(30, 40))!;
        Assert.NotSame(older, again);
        Assert.Equal(fresh, (again.Rect.Size, again.Rect.AnchoredPosition));
        Assert.Equal(0, again.Label.Color.a);
        Assert.True(again.IsAnimating);
        var shown = s.Owner.Children.Where(c => c.ActiveSelf && c.GetComponent<DialogueText>() is not null).ToList();
        Assert.Same(again.Owner, shown[^1]);
        w.Seconds(0.5f);
        Assert.True(Gone(older));
        Assert.InRange(again.Label.Color.a, 0.99f, 1f);
    }

    [Theory]
    [InlineData(0f, 200f)]     // no width limit: as wide as the text wants
    [InlineData(300f, 200f)]
    public void A_line_sizes_itself_to_its_text_within_the_limits(float maxWidth, float maxHeight)
    {
        var (w, s) = Spawner();
        using var _ = w;
        s.textTemplate!.GetComponent<DialogueText>()!.animationSettings = new TextAnimationSettings { maxWidth = maxWidth, maxHeight = maxHeight };
        var longLine = string.Concat(Enumerable.Repeat("先天下之忧而忧后天下之乐而乐", 6));
        var text = s.SpawnText(longLine, Vec2.Zero)!;
        var size = text.Rect.Size;
        if (maxWidth <= 0) Assert.True(size.x > 1000, $"width {size.x}");
        else Assert.Equal(maxWidth, size.x);
        Assert.True(size.y <= maxHeight);
    }

    [Fact]
    public void Without_a_template_nothing_is_spawned_and_an_error_is_logged()
    {
        var (w, s) = Spawner();
        using var _ = w;
        s.textTemplate = null;
        Assert.Null(s.SpawnText("x", Vec2.Zero));
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "文本预制体未设置！");
    }

    [Theory]
    [InlineData("短", 30)]    // fits at the largest size
    [InlineData("一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十", 18)] // too wide even at the smallest
    public void The_popup_fits_its_text_between_the_font_limits(string content, float size)
    {
        using var w = new GameWorld();
        var popup = w.Engine.SceneRoot.FindDescendant("UnlockPopup")!.GetComponent<PopupText>()!;
        popup.ShowPopup(content);
        Assert.Equal(size, popup.text!.FontSize);
        w.Seconds(2.2f);
        Assert.Equal("", popup.text.Text);
    }

    [Fact]
    public void The_dialog_box_slides_in_waits_and_slides_out()
    {
        using var w = new GameWorld();
        w.StartGame(GameMode.Official);
        var box = w.Engine.SceneRoot.FindDescendant("RoleDialog")!;
        var dialog = box.GetComponent<DialogueSystem>()!;
        dialog.TriggerDialog("岳飞", "南宋抗金名将");
        Assert.Equal(dialog.startX, box.Rect.AnchoredPosition.x);
        w.Seconds(0.5f);
        Assert.Equal(dialog.targetX, box.Rect.AnchoredPosition.x, 2);
        w.Seconds(1.5f);
        Assert.Equal(dialog.targetX, box.Rect.AnchoredPosition.x, 2);
        w.Seconds(0.55f);
        Assert.Equal(dialog.startX, box.Rect.AnchoredPosition.x, 2);
        Assert.Contains(w.Engine.Log.Lines, l => l.Text == "对话框动画序列完成");
    }
}
