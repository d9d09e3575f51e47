using System.Text.Json;

namespace EndToEndTests;

/// <summary>The settings panel played by a script in the real game: what the file stores and where the game returns.</summary>
public sealed class SettingsTests
{
    [Fact]
    public void Settings_saved_from_the_start_screen_are_stored_and_a_change_left_from_the_pause_menu_is_not()
    {
        const string script = """
            click StartSettingsButton
            frames 1
            dump
            select InstrumentDropdown 13
            slide VolumeSlider 0.8
            click SoundOffToggle
            click MusicOffToggle
            click SettingsSaveButton
            frames 1
            dump
            click ClassicsButton
            frames 2
            click PauseButton
            frames 1
            click SettingsButton
            frames 1
            select InstrumentDropdown 2
            key Escape
            frames 1
            dump
            quit
            """;
        var r = GameProcess.Run(GameProcess.NewWorkDir(), script, "--headless");
        Assert.True(r.ExitCode == 0, r.StdErr);
        var t = r.Trace();
        Assert.Equal(["Settings", "Start", "Game"], t.Select(s => s.GetProperty("screen").GetString()));
        Assert.Equal(0, t[2].GetProperty("timeScale").GetSingle()); // back on the pause menu, still paused
        Assert.Equal(13, t[2].GetProperty("sheet").GetInt32());

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(r.UserDir, "prefs.json")));
        var values = prefs.RootElement.GetProperty("values");
        Assert.Equal(13, values.GetProperty("SoundEffectOption").GetProperty("int").GetInt32());
        Assert.Equal(0.8f, values.GetProperty("Volume").GetProperty("float").GetSingle());
        Assert.Equal(0, values.GetProperty("SoundOn").GetProperty("int").GetInt32());
        Assert.Equal(0, values.GetProperty("sound_enabled").GetProperty("int").GetInt32());
        Assert.Equal(0, values.GetProperty("music_enabled").GetProperty("int").GetInt32());
    }

    [Fact]
    public void A_script_that_picks_an_entry_the_list_does_not_have_stops_at_that_line()
    {
        var r = GameProcess.Run(GameProcess.NewWorkDir(), "click StartSettingsButton\nframes 1\nselect InstrumentDropdown 17\n", "--headless");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("script.txt:3: drop-down list 'InstrumentDropdown' has 17 entries (0 to 16), not 17", r.StdErr);
    }
}
