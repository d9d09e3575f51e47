using System.Text.Json;
using Automation;
using GameTests.Flow;
using Tessary.Audio;
using Tessary.UI;

namespace GameTests.MusicRoom;

/// <summary>The player's own melody in a game: composed and saved in the music room, chosen as 自编, played move by move.</summary>
[Collection("GameStatics")]
public sealed class CustomMelodyInPlayTests
{
    private static JsonElement Sound(GameWorld w) =>
        JsonDocument.Parse(StateDump.ToJson(w.Engine)).RootElement.GetProperty("sound").Clone();

    private static void ChooseCustomSheet(GameWorld w)
    {
        w.Click("StartSettingsButton");
        w.Frames(2);
        w.Engine.SceneRoot.FindDescendant("InstrumentDropdown")!.GetComponent<Dropdown>()!.Value = CustomMelody.SheetId;
        w.Click("SettingsSaveButton");
        w.Frames(1);
    }

    [Fact]
    public void A_melody_composed_played_undone_and_saved_is_what_a_seeded_game_plays_note_by_note()
    {
        using var w = new GameWorld(seed: 7);
        w.Click("MusicRoomButton");
        w.Frames(2);
        foreach (var b in new[] { "MiButton", "SoButton", "RestButton", "LaButton", "SiButton" }) w.Click(b);
        w.Click("UndoNoteButton"); // the Si goes
        w.Click("PlayModeButton");
        w.Seconds(2.5f);
        Assert.True(w.Engine.SceneRoot.FindDescendant("Composer")!.GetComponent<RhythmSettingUI>()!.IsEditMode);
        w.Click("MelodySaveButton");
        w.Click("MusicRoomBackButton");
        w.Frames(1);

        ChooseCustomSheet(w);
        Assert.Equal(CustomMelody.SheetId, w.Engine.Prefs.GetInt("SoundEffectOption", -1));
        var sound = Sound(w);
        Assert.Equal(16, sound.GetProperty("sheetId").GetInt32());
        Assert.Equal("Custom", sound.GetProperty("sheetType").GetString());

        var audio = new RecordingAudioBackend(w.Engine.Clock);
        w.Engine.Audio = audio;
        w.StartGame(GameMode.Classics);
        var heard = new List<string>();
        var positions = new List<int>();
        var dirs = new[] { Vec2i.Left, Vec2i.Right, Vec2i.Up, Vec2i.Down };
        for (int i = 0; heard.Count + positions.Count(p => p == 3) < 12 && i < 60; i++)
        {
            int notesBefore = SoundEffect.instance!.notesPlayed;
            int logBefore = audio.Log.Count;
            w.Swipe(dirs[i % 4]);
            w.Frames(8);
            if (SoundEffect.instance.notesPlayed == notesBefore) continue;
            positions.Add(Sound(w).GetProperty("currentIndex").GetInt32());
            heard.AddRange(audio.Log.Skip(logBefore).Select(s => s.Clip.Name).Where(n => n != "Click" && n != "Achieved"));
        }
        // mi so (rest) la, round and round: the rest is a silent step that still counts.
        Assert.Equal([1, 2, 3, 4, 1, 2, 3, 4], positions.Take(8));
        Assert.Equal(["mi", "so", "la", "mi", "so", "la"], heard.Take(6));
    }

    [Fact]
    public void Choosing_the_melody_with_none_saved_leaves_the_moves_silent_and_a_restart_falls_back_to_the_default_sheet()
    {
        using (var w = new GameWorld())
        {
            ChooseCustomSheet(w);
            Assert.Equal(JsonValueKind.Null, Sound(w).GetProperty("sheetId").ValueKind);
        }
        using var again = new GameWorld(seedPrefs: p => p.SetInt("SoundEffectOption", CustomMelody.SheetId));
        again.Frames(1);
        Assert.Equal(0, Sound(again).GetProperty("sheetId").GetInt32());
    }

    [Fact]
    public void Saving_a_new_melody_while_it_is_the_sheet_in_use_plays_the_new_one_from_its_start()
    {
        using var w = new GameWorld(seedPrefs: p => p.SetInt("SoundEffectOption", CustomMelody.SheetId));
        w.Click("MusicRoomButton");
        w.Frames(2);
        w.Click("DoButton");
        w.Click("ReButton");
        w.Click("MelodySaveButton");
        var player = SoundEffect.instance!;
        Assert.Equal(2, player.currentMusicSheetData!.SheetAudioClips!.Length);
        player.Play();
        w.Click("FaButton");
        w.Click("MelodySaveButton");
        Assert.Equal(0, player.currentIndex);
        Assert.Equal(["do", "re", "fa"], player.currentMusicSheetData!.SheetAudioClips!.Select(c => c!.Name));
    }
}
