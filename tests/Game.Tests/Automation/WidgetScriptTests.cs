using Automation;
using Tessary;
using Tessary.Scene;
using Tessary.UI;

namespace GameTests.Automation;

/// <summary>The script commands for toggles, sliders and drop-down lists, on a small panel of each.</summary>
public sealed class WidgetScriptTests
{
    private readonly Engine _engine = new(new EngineOptions { Seed = 1 }) { RethrowErrors = true };
    private readonly Toggle _toggle;
    private readonly Slider _slider;
    private readonly Dropdown _dropdown;

    public WidgetScriptTests()
    {
        var root = _engine.SceneRoot;
        root.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(720, 1280));
        _toggle = SceneKit.Box(root, "MusicOnToggle", 100, 100, 100, 60).AddComponent<Toggle>();
        _slider = SceneKit.Box(root, "VolumeSlider", 360, 300, 400, 60).AddComponent<Slider>();
        _slider.MaxValue = 1;
        var d = SceneKit.Box(root, "InstrumentDropdown", 360, 500, 400, 60);
        _dropdown = d.AddComponent<Dropdown>();
        _dropdown.AddOptions(["梆子", "经典", "打更"]);
        _dropdown.List = SceneKit.Box(root, "List", 360, 300, 400, 150);
        _dropdown.List.SetActive(false);
        _dropdown.ItemTemplate = SceneObject.CreateDetached("Item");
        _dropdown.ItemTemplate.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(0, 50));
    }

    private void Play(string script)
    {
        var player = new ScriptPlayer(_engine, InputScript.Parse(script, "s.txt"), () => new Vec2(360, 640), "s.txt");
        for (int i = 0; i < 20 && !player.Finished; i++)
        {
            player.BeforeFrame(1f / 60);
            _engine.Step(1f / 60);
        }
    }

    [Fact]
    public void Click_flips_a_toggle_select_picks_an_entry_and_slide_sets_a_slider()
    {
        var picks = new List<int>();
        _dropdown.ValueChanged += picks.Add;
        Play("click MusicOnToggle\nselect InstrumentDropdown 2\nslide VolumeSlider 0.25\nclick InstrumentDropdown\n");
        Assert.True(_dropdown.IsOpen);
        Assert.True(_toggle.IsOn);
        Assert.Equal(2, _dropdown.Value);
        Assert.Equal([2], picks);
        Assert.Equal(0.25f, _slider.Value);
    }

    [Theory]
    [InlineData("select InstrumentDropdown 3", "s.txt:1: drop-down list 'InstrumentDropdown' has 3 entries (0 to 2), not 3")]
    [InlineData("slide VolumeSlider 1.5", "s.txt:1: slider 'VolumeSlider' goes from 0 to 1, not 1.5")]
    [InlineData("slide InstrumentDropdown 0.5", "s.txt:1: no active slider named 'InstrumentDropdown' (on screen now: VolumeSlider)")]
    [InlineData("select Nothing 0", "s.txt:1: no active drop-down list named 'Nothing' (on screen now: InstrumentDropdown)")]
    [InlineData("click VolumeSlider", "s.txt:1: no active button named 'VolumeSlider' (on screen now: MusicOnToggle, InstrumentDropdown)")]
    public void A_command_that_names_the_wrong_widget_or_a_value_it_cannot_take_stops_at_its_line(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Play(line));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_toggle_that_cannot_be_used_or_lies_under_a_modal_layer_stops_the_script()
    {
        _toggle.Interactable = false;
        Assert.Equal("s.txt:1: toggle 'MusicOnToggle' cannot be used now",
            Assert.Throws<ScriptException>(() => Play("click MusicOnToggle")).Message);
        _toggle.Interactable = true;
        SceneKit.AddImage(SceneKit.Fill(_engine.SceneRoot, "Dialog"), Rgba.Black).BlocksPointer = true;
        Assert.Equal("s.txt:1: toggle 'MusicOnToggle' is covered by another layer",
            Assert.Throws<ScriptException>(() => Play("click MusicOnToggle")).Message);
    }

    [Theory]
    [InlineData("select InstrumentDropdown x", "s.txt:1: 'x' is not an entry number (0 or more)")]
    [InlineData("select InstrumentDropdown -1", "s.txt:1: '-1' is not an entry number (0 or more)")]
    [InlineData("slide VolumeSlider", "s.txt:1: 'slide' takes 2 arguments")]
    [InlineData("slide VolumeSlider NaN", "s.txt:1: 'NaN' is not a value")]
    public void Bad_select_and_slide_lines_are_refused_before_the_game_starts(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(line, "s.txt"));
        Assert.StartsWith(message, e.Message);
    }
}
