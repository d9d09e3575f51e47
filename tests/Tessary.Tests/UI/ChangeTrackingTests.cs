using System.Collections;
using System.Reflection;
using Tessary;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.Text;
using Tessary.UI;

namespace TessaryTests.UI;

/// <summary>
/// The window draws a frame only when the engine's change counter moves: whatever the renderer reads must move it
/// when it changes, and nothing else should.
/// </summary>
public sealed class ChangeTrackingTests
{
    private readonly Engine _engine = new() { RethrowErrors = true };

    public static TheoryData<Type, string> DrawnProperties()
    {
        var rows = new TheoryData<Type, string>();
        foreach (var type in new[] { typeof(Image), typeof(TextLabel), typeof(RichTextLabel), typeof(GroupAlpha) })
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.SetMethod is { IsPublic: true } && p.DeclaringType != typeof(Behaviour) && !NotDrawn.Contains(p.Name))
                    rows.Add(type, p.Name);
        return rows;
    }

    // Read by the pointer dispatcher only: a change does not alter the picture.
    private static readonly HashSet<string> NotDrawn = ["BlocksPointer"];

    [Theory]
    [MemberData(nameof(DrawnProperties))]
    public void Setting_a_drawn_property_to_a_new_value_marks_the_frame_changed(Type type, string name)
    {
        var o = _engine.CreateObject("Shown");
        var b = o.Add((Behaviour)Activator.CreateInstance(type)!);
        var p = type.GetProperty(name)!;
        var other = Different(p.PropertyType, p.GetValue(b));

        long before = _engine.Version;
        p.SetValue(b, other);
        Assert.True(_engine.Version > before, $"{type.Name}.{name} changed without marking the frame");
        Assert.Equal(other, p.GetValue(b));

        // Setting the same value again is no change: an idle frame stays undrawn.
        before = _engine.Version;
        p.SetValue(b, other);
        Assert.Equal(before, _engine.Version);
    }

    private static object? Different(Type t, object? current) => current switch
    {
        bool v => !v,
        float v => v >= 1 ? v / 2 : v + 0.25f,
        Rgba v => v == Rgba.White ? Rgba.Black : Rgba.White,
        TextAlign v => v == TextAlign.Left ? TextAlign.Right : TextAlign.Left,
        TextOverflow v => v == TextOverflow.Ellipsis ? TextOverflow.Overflow : TextOverflow.Ellipsis,
        string v => v + "x",
        null when t == typeof(string) => "bold",
        _ => throw new InvalidOperationException($"no other value for {t.Name}: add one here"),
    };

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // time stands still: the routine cannot advance
    public void A_waiting_routine_leaves_the_frame_undrawn(float timeScale)
    {
        var o = _engine.CreateObject("Waiter");
        var b = o.AddComponent<Plain>();
        b.StartRoutine(Wait());
        _engine.TimeScale = timeScale;
        _engine.Step(1f / 60);

        long before = _engine.Version;
        for (int i = 0; i < 30; i++) _engine.Step(1f / 60);
        Assert.Equal(before, _engine.Version);
        Assert.Equal(1, _engine.Routines.Count);
    }

    [Fact]
    public void A_routine_that_changes_what_is_shown_marks_the_frame_in_which_it_does()
    {
        var image = _engine.CreateObject("Fading").AddComponent<Image>();
        image.StartRoutine(Recolour(image));
        _engine.Step(1f / 60);
        long before = _engine.Version;
        for (int i = 0; i < 5; i++) _engine.Step(1f / 60);
        Assert.Equal(before, _engine.Version);

        for (int i = 0; i < 6; i++) _engine.Step(1f / 60);
        Assert.True(_engine.Version > before);
        Assert.Equal(Rgba.Black, image.Color);
    }

    private static IEnumerator Wait()
    {
        yield return new WaitSeconds(10);
    }

    private static IEnumerator Recolour(Image image)
    {
        yield return new WaitSeconds(0.15f);
        image.Color = Rgba.Black;
    }

    private sealed class Plain : Behaviour;
}
