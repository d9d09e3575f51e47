using System.Text.Json;
using Automation;
using Tessary.Input;
using Tessary.Prefs;
using Tessary.UI;

namespace GameTests.Flow;

/// <summary>The settings panel as a player uses it: opened from the start screen and the pause menu, saved, left.</summary>
[Collection("GameStatics")]
public sealed class SettingsTests
{
    private static SettingsUI Panel(GameWorld w) =>
        w.Engine.SceneRoot.FindDescendant(SettingsUI.ObjectName)!.GetComponent<SettingsUI>()!;

    private static T Widget<T>(GameWorld w, string name) where T : Widget =>
        w.Engine.SceneRoot.FindDescendant(name)!.GetComponent<T>()!;

    private static string Screen(GameWorld w) => JsonDocument.Parse(StateDump.ToJson(w.Engine)).RootElement.GetProperty("screen").GetString()!;

    private static void Keys(GameWorld w, params Key[] keys)
    {
        foreach (var k in keys)
        {
            w.Engine.Input.QueueKey(k);
            w.Frames(1);
        }
    }

    /// <summary>The preferences as the next run would read them from the file.</summary>
    private static PreferencesStore Stored(GameWorld w) => new(w.Engine.Prefs.FilePath, new Tessary.Logging.Log());

    private static void OpenFromStart(GameWorld w)
    {
        w.Click("StartSettingsButton");
        w.Frames(1);
    }

    private static void OpenFromPause(GameWorld w)
    {
        w.StartGame(GameMode.Classics);
        w.Click("PauseButton");
        w.Frames(1);
        w.Click("SettingsButton");
        w.Frames(1);
    }

    [Fact]
    public void A_first_opening_on_a_fresh_install_shows_the_defaults_and_the_screen_reads_settings()
    {
        using var w = new GameWorld();
        OpenFromStart(w);

        var list = Widget<Dropdown>(w, "InstrumentDropdown");
        Assert.Equal(Panel(w).SoundEffectNames, list.Options);
        // The sixteen instruments and the player's own melody.
        Assert.Equal(17, list.Options.Count);
        Assert.Equal("自编", list.Options[16]);
        Assert.Equal("梆子", list.Options[list.Value]);
        Assert.Equal(0.5f, Widget<Slider>(w, "VolumeSlider").Value);
        Assert.True(Widget<Toggle>(w, "SoundOnToggle").IsOn);
        Assert.False(Widget<Toggle>(w, "SoundOffToggle").IsOn);
        Assert.True(Widget<Toggle>(w, "MusicOnToggle").IsOn);
        Assert.Equal("Settings", Screen(w));
        Assert.Equal("50%", w.Engine.SceneRoot.FindDescendant("VolumeValue")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_switches_act_at_once_while_volume_and_instrument_wait_for_the_save_which_stores_all_and_returns_to_the_start()
    {
        using var w = new GameWorld();
        OpenFromStart(w);
        Widget<Dropdown>(w, "InstrumentDropdown").Select(13);
        Widget<Slider>(w, "VolumeSlider").Value = 0.8f;
        w.Click("SoundOffToggle");  // a toggle is pressed like a button
        Widget<Toggle>(w, "MusicOffToggle").Press();
        w.Frames(1);

        Assert.Equal(0, w.Engine.Prefs.GetInt("sound_enabled", -1));
        Assert.Equal(0, w.Engine.Prefs.GetInt("music_enabled", -1));
        Assert.Equal(0.8f, SoundManager.instance!.Volume); // the effects hear the slider at once
        Assert.False(w.Engine.Prefs.HasKey("SoundOn"));
        Assert.False(Stored(w).HasKey("SoundEffectOption"));
        Assert.Equal(1, Panel(w).PreviewsPlayed);

        w.Click("SettingsSaveButton");
        w.Frames(1);

        var stored = Stored(w);
        Assert.Equal(13, stored.GetInt("SoundEffectOption", -1));
        Assert.Equal(0.8f, stored.GetFloat("Volume", -1));
        Assert.Equal(0, stored.GetInt("SoundOn", -1));
        Assert.Equal(0, stored.GetInt("sound_enabled", -1));
        Assert.False(w.IsShown(SettingsUI.ObjectName));
        Assert.Equal("Start", Screen(w));
        // The start screen's sound icon follows the switch the panel changed.
        Assert.True(w.IsShown("SoundOffIcon"));
        Assert.False(w.IsShown("SoundOnIcon"));
    }

    [Fact]
    public void Saving_from_the_pause_menu_shows_the_pause_menu_again_still_paused()
    {
        using var w = new GameWorld();
        OpenFromPause(w);
        Assert.False(w.IsShown("PauseMenu"));
        Assert.Equal("Settings", Screen(w));

        w.Click("SettingsSaveButton");
        w.Frames(1);

        Assert.True(w.IsShown("PauseMenu"));
        Assert.Equal(0, w.Engine.TimeScale);
        Assert.Equal("Game", Screen(w));
        Assert.Equal(1, Stored(w).GetInt("SoundOn", -1));
        w.Click("ResumeButton");
        Assert.Equal(1, w.Engine.TimeScale);
    }

    public static TheoryData<string> Leaving => new() { "back", "escape" };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void Leaving_without_saving_keeps_the_instrument_and_the_volume_that_were_saved(string how)
    {
        using var w = new GameWorld(seedPrefs: p =>
        {
            p.SetInt("SoundEffectOption", 4);
            p.SetFloat("Volume", 0.3f);
        });
        OpenFromPause(w);
        var list = Widget<Dropdown>(w, "InstrumentDropdown");
        Assert.Equal(4, list.Value);
        list.Select(9);
        Widget<Slider>(w, "VolumeSlider").Value = 0.9f;
        w.Click("SoundOffToggle");

        if (how == "back") w.Click("SettingsBackButton");
        else Keys(w, Key.Escape);
        w.Frames(1);

        Assert.True(w.IsShown("PauseMenu")); // Escape went back, it did not also resume
        Assert.Equal(0, w.Engine.TimeScale);
        Assert.Equal(4, w.Engine.Prefs.GetInt("SoundEffectOption", -1));
        Assert.Equal(0.3f, w.Engine.Prefs.GetFloat("Volume", -1));
        Assert.Equal(0.3f, SoundManager.instance!.Volume); // the effects are back at the saved volume
        Assert.Equal(0, w.Engine.Prefs.GetInt("sound_enabled", -1)); // the switch was stored as it changed

        w.Click("SettingsButton");
        w.Frames(1);
        Assert.Equal(4, list.Value);
        Assert.Equal(0.3f, Widget<Slider>(w, "VolumeSlider").Value);
    }

    [Fact]
    public void A_panel_opened_again_shows_the_sound_switch_as_the_start_screen_left_it()
    {
        using var w = new GameWorld();
        OpenFromStart(w);
        w.Click("SettingsBackButton");
        w.Frames(1);
        w.Click("SoundButton"); // off
        OpenFromStart(w);

        Assert.False(Widget<Toggle>(w, "SoundOnToggle").IsOn);
        Assert.True(Widget<Toggle>(w, "SoundOffToggle").IsOn);
        // Showing the state is not a change: the switch stays as the start screen left it.
        Assert.Equal(0, w.Engine.Prefs.GetInt("sound_enabled", -1));
    }

    [Fact]
    public void The_panel_is_played_with_the_keys()
    {
        using var w = new GameWorld();
        OpenFromStart(w);
        // Enter alone opens the instrument list; Right (the second column of nine: entry 0 + 9), Enter picks entry 9 (古筝).
        Keys(w, Key.Enter, Key.Right, Key.Enter);
        var list = Widget<Dropdown>(w, "InstrumentDropdown");
        Assert.False(list.IsOpen);
        Assert.Equal(9, list.Value);
        Keys(w, Key.Down, Key.Right, Key.Right); // the slider: two steps up
        Assert.Equal(0.6f, Widget<Slider>(w, "VolumeSlider").Value, 4);
        Keys(w, Key.Down, Key.Right, Key.Enter); // the sound row: to 关, and press it
        Assert.Equal(0, w.Engine.Prefs.GetInt("sound_enabled", -1));
        // Past the music, undo and high-contrast rows to the last one: back, save; save.
        Keys(w, Key.Down, Key.Down, Key.Down, Key.Down, Key.Right, Key.Enter);
        Assert.False(w.IsShown(SettingsUI.ObjectName));
        Assert.Equal(9, Stored(w).GetInt("SoundEffectOption", -1));
        Assert.Equal(GameStateType.Start, w.Manager.gameStateType); // no key reached the start screen's menu
    }

    [Fact]
    public void A_stored_choice_outside_the_list_shows_the_list_s_nearest_entry()
    {
        using var w = new GameWorld(seedPrefs: p => p.SetInt("SoundEffectOption", 42));
        OpenFromStart(w);
        Assert.Equal(16, Widget<Dropdown>(w, "InstrumentDropdown").Value);
    }

    [Fact]
    public void Picking_an_instrument_plays_a_few_of_its_notes_while_paused_and_only_the_save_switches_the_sheet()
    {
        using var w = new GameWorld();
        var audio = new Tessary.Audio.RecordingAudioBackend(w.Engine.Clock);
        w.Engine.Audio = audio;
        OpenFromPause(w);
        int sheet = SoundEffect.instance!.currentMusicSheetData!.id;
        var notes = () => audio.Log.Where(s => s.Clip.Name != "Click").ToList();

        Widget<Dropdown>(w, "InstrumentDropdown").Select(13);
        w.Frames(1);
        Assert.Single(notes());
        w.Seconds(SettingsUI.PreviewSpacingSeconds * SettingsUI.PreviewNotes + 0.5f);
        var heard = notes();
        Assert.Equal(SettingsUI.PreviewNotes, heard.Count);
        // Spaced out in real time although the game's time stands still.
        Assert.All(heard.Zip(heard.Skip(1)), p => Assert.InRange(p.Second.Frame - p.First.Frame, 15, 21));
        Assert.Equal(0, w.Engine.TimeScale);
        Assert.Equal(sheet, SoundEffect.instance.currentMusicSheetData!.id);

        // A second pick cuts the first preview short.
        Widget<Dropdown>(w, "InstrumentDropdown").Select(4);
        w.Frames(1);
        Widget<Dropdown>(w, "InstrumentDropdown").Select(9);
        w.Seconds(2);
        Assert.Equal(2 * SettingsUI.PreviewNotes + 1, notes().Count);

        w.Click("SettingsSaveButton");
        Assert.Equal(9, SoundEffect.instance.currentMusicSheetData!.id);
    }

    [Fact]
    public void The_switches_tick_when_pressed_and_the_tick_of_switching_sound_off_is_not_heard()
    {
        using var w = new GameWorld();
        var audio = new Tessary.Audio.RecordingAudioBackend(w.Engine.Clock);
        w.Engine.Audio = audio;
        OpenFromStart(w);
        int clicks() => audio.Names.Count(n => n == "Click");
        int before = clicks();

        w.Click("MusicOffToggle");
        w.Click("MusicOffToggle"); // already on: no change, no tick
        Assert.Equal(before + 1, clicks());
        w.Click("SoundOffToggle");
        Assert.Equal(before + 1, clicks());
        w.Click("SoundOnToggle");
        Assert.Equal(before + 2, clicks());
    }
}
