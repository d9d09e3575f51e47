namespace EndToEndTests;

/// <summary>The music room in the real game: a melody composed and saved by a script, then played by a game's moves.</summary>
public sealed class MusicRoomTests
{
    [Fact]
    public void A_melody_saved_in_the_music_room_and_chosen_as_zibian_is_what_the_next_run_plays_move_by_move()
    {
        var dir = GameProcess.NewWorkDir();
        const string compose = """
            click MusicRoomButton
            frames 2
            dump
            click MiButton
            click SoButton
            click LaButton
            click MelodySaveButton
            click MusicRoomBackButton
            frames 1
            click StartSettingsButton
            frames 1
            select InstrumentDropdown 16
            click SettingsSaveButton
            frames 1
            dump
            quit
            """;
        var r = GameProcess.Run(dir, compose, "--headless", "--seed", "4");
        Assert.True(r.ExitCode == 0, r.StdErr);
        var t = r.Trace();
        Assert.Equal(["MusicRoom", "Start"], t.Select(s => s.GetProperty("screen").GetString()));
        Assert.Equal("Custom", t[1].GetProperty("sound").GetProperty("sheetType").GetString());
        Assert.True(File.Exists(Path.Combine(r.UserDir, "melody.json")));

        // A new run on the same folder: the saved choice and the melody come back, and each changing move plays the
        // next of its three notes.
        const string play = """
            click ClassicsButton
            frames 2
            swipe left
            frames 10
            dump
            swipe right
            frames 10
            dump
            quit
            """;
        var again = GameProcess.Run(dir, play, "--headless", "--seed", "4");
        Assert.True(again.ExitCode == 0, again.StdErr);
        var sounds = again.Trace().Select(s => s.GetProperty("sound")).ToList();
        Assert.All(sounds, s => Assert.Equal(16, s.GetProperty("sheetId").GetInt32()));
        var notes = again.Trace().Select(s => s.GetProperty("notesPlayed").GetInt32()).ToList();
        Assert.True(notes[^1] >= 1, "no move changed the board");
        Assert.Equal(notes, sounds.Select(s => s.GetProperty("currentIndex").GetInt32()).ToList());
    }
}
