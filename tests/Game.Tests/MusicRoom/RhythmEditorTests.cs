using System.Text.Json;
using Automation;
using GameTests.Flow;
using Tessary.Audio;
using Tessary.Logging;

namespace GameTests.MusicRoom;

/// <summary>The music room's rhythm editor as a player uses it: opened from the start screen, composed, played, undone, saved.</summary>
[Collection("GameStatics")]
public sealed class RhythmEditorTests
{
    private static RhythmSettingUI Editor(GameWorld w) =>
        w.Engine.SceneRoot.FindDescendant("Composer")!.GetComponent<RhythmSettingUI>()!;

    private static JsonElement Dump(GameWorld w) => JsonDocument.Parse(StateDump.ToJson(w.Engine)).RootElement;

    private static RecordingAudioBackend Record(GameWorld w)
    {
        var audio = new RecordingAudioBackend(w.Engine.Clock);
        w.Engine.Audio = audio;
        return audio;
    }

    private static void Open(GameWorld w)
    {
        w.Click("MusicRoomButton");
        w.Frames(2);
    }

    private static void Notes(GameWorld w, params string[] buttons)
    {
        foreach (var b in buttons) w.Click(b);
        w.Frames(1);
    }

    [Fact]
    public void The_room_opens_from_the_start_screen_with_its_grid_and_closes_back_to_it()
    {
        using var w = new GameWorld();
        Open(w);
        var editor = Editor(w);
        Assert.Equal("MusicRoom", Dump(w).GetProperty("screen").GetString());
        Assert.False(w.IsShown("OfficialButton"));
        Assert.Equal(RhythmSettingUI.CellsPerPage, editor.scaleItems.Count);
        Assert.Equal(RhythmSettingUI.CellsPerPage, editor.noteGrid.Owner.Children.Count(c => c.GetComponent<ScaleItem>() is not null));
        // Nothing saved and the default entry is percussive: the room starts on the zheng.
        Assert.Equal(9, editor.Instrument);
        Assert.Equal("古筝", editor.instrumentNameText.Text);

        w.Click("MusicRoomBackButton");
        w.Frames(2);
        Assert.Equal("Start", Dump(w).GetProperty("screen").GetString());
        Assert.True(w.IsShown("OfficialButton"));

        Open(w);
        w.Engine.Input.QueueKey(Tessary.Input.Key.Escape);
        w.Frames(2);
        Assert.True(w.IsShown("OfficialButton"));
    }

    [Fact]
    public void A_scale_button_writes_its_note_plays_it_and_moves_the_marker_on_and_undo_takes_it_back()
    {
        using var w = new GameWorld();
        Open(w);
        var audio = Record(w);
        var editor = Editor(w);
        Notes(w, "DoButton", "MiButton", "RestButton", "DoHButton");
        Assert.Equal(["Do", "Mi", "Rest", "DoH"], editor.GridData);
        Assert.Equal([1, 3, 0, 8], editor.NoteIds());
        Assert.Equal(4, editor.CurrentGridIndex);
        // Each note is heard on the zheng as it is written; the rest plays nothing.
        Assert.Equal(["do", "mi", "doG"], audio.Names.Where(n => n != "Click").ToList());
        Assert.Equal([1, 3, 0, 8, ScaleItem.Empty], editor.scaleItems.Take(5).Select(i => i.scaleId));
        Assert.Equal("DoH", editor.scaleItems[3].Text.Text);

        // A tap on a written cell moves the marker there; the next note replaces it.
        w.Engine.SceneRoot.FindDescendant("NoteGrid")!.Children.Where(c => c.GetComponent<ScaleItem>() is not null).ElementAt(1)
            .GetComponent<Tessary.UI.Button>()!.Press();
        Notes(w, "SoButton");
        Assert.Equal(["Do", "So", "Rest", "DoH"], editor.GridData);
        Assert.Equal(2, editor.CurrentGridIndex);

        w.Click("UndoNoteButton");
        Assert.Equal(["Do", "Mi", "Rest", "DoH"], editor.GridData);
        Assert.Equal(1, editor.CurrentGridIndex);
        for (int i = 0; i < 4; i++) w.Click("UndoNoteButton");
        Assert.Empty(editor.GridData);
        Assert.Equal(0, editor.CurrentGridIndex);
        Assert.False(w.CanPress("UndoNoteButton"));
    }

    [Fact]
    public void A_long_melody_fills_pages_of_25_up_to_200_notes()
    {
        using var w = new GameWorld();
        Open(w);
        var editor = Editor(w);
        for (int i = 0; i < 26; i++) w.Click("ReButton");
        Assert.Equal(1, editor.Page);
        Assert.Equal(26, editor.CurrentGridIndex);
        Assert.Equal(1, editor.scaleItems.Count(s => s.scaleId == 2));
        w.Click("PrevPageButton");
        Assert.Equal(0, editor.Page);
        Assert.All(editor.scaleItems, s => Assert.Equal(2, s.scaleId));

        for (int i = 0; i < 200; i++) w.Click("FaButton");
        Assert.Equal(200, editor.GridData.Count);
        Assert.Equal(7, editor.Page);
        Assert.Equal(199, editor.CurrentGridIndex);
        Assert.False(w.CanPress("NextPageButton"));
    }

    [Fact]
    public void Play_mode_plays_the_melody_at_a_steady_tempo_with_the_marker_following()
    {
        using var w = new GameWorld();
        Open(w);
        var editor = Editor(w);
        Notes(w, "DoButton", "ReButton", "RestButton", "MiButton");
        var audio = Record(w);
        w.Click("PlayModeButton");
        Assert.False(editor.IsEditMode);
        Assert.Equal(0, editor.CurrentGridIndex);
        Assert.False(w.CanPress("UndoNoteButton"));
        // In play mode a scale button is only heard.
        Notes(w, "SiButton");
        Assert.Equal(4, editor.GridData.Count);

        var heard = new List<(string Note, int Frame, int Marker)>();
        for (int f = 0; f < 120; f++)
        {
            int before = audio.Log.Count;
            w.Frames(1);
            foreach (var s in audio.Log.Skip(before).Where(s => s.Clip.Name != "Click"))
                heard.Add((s.Clip.Name, s.Frame, editor.CurrentGridIndex));
        }
        Assert.Equal(["re", "mi"], heard.Select(h => h.Note).ToList());
        // One step every 0.4 s: re is the second note, mi two steps after it (the rest between them is silent).
        Assert.Equal(48, heard[1].Frame - heard[0].Frame);
        Assert.Equal(3, heard[1].Marker);
        Assert.True(editor.IsEditMode);
        Assert.Equal(4, editor.CurrentGridIndex);
    }

    [Fact]
    public void Browsing_instruments_wraps_round_the_sixteen_entries()
    {
        using var w = new GameWorld();
        Open(w);
        var editor = Editor(w);
        for (int i = 0; i < 7; i++) w.Click("NextInstrumentButton");
        Assert.Equal(0, editor.Instrument);
        Assert.Equal("梆子", editor.instrumentNameText.Text);
        w.Click("PrevInstrumentButton");
        Assert.Equal(15, editor.Instrument);
        Assert.Equal("吉他", editor.instrumentNameText.Text);
        // A percussive entry plays its own beats in turn for the notes.
        w.Click("NextInstrumentButton");
        Assert.Equal(["01", "02", "01"], new[] { 1, 2, 3 }.Select(n => editor.Notes.ClipOf(n)!.Name));
    }

    [Fact]
    public void Saving_writes_a_custom_sheet_to_the_user_folder_that_a_new_run_reads_back()
    {
        var dir = Directory.CreateTempSubdirectory("tilecourt-melody-").FullName;
        try
        {
            using (var w = new GameWorld(userDir: dir))
            {
                Open(w);
                Assert.False(Editor(w).Save());
                Assert.False(File.Exists(Path.Combine(dir, CustomMelody.FileName)));
                Notes(w, "SoButton", "RestButton", "LaButton");
                w.Click("MelodySaveButton");
                using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, CustomMelody.FileName)));
                var root = doc.RootElement;
                Assert.Equal("MusicSheetData", root.GetProperty("kind").GetString());
                Assert.Equal("Custom", root.GetProperty("type").GetString());
                Assert.Equal(16, root.GetProperty("id").GetInt32());
                Assert.Equal(["Audio/Instruments/Guzheng/so", null, "Audio/Instruments/Guzheng/la"],
                    root.GetProperty("SheetAudioClips").EnumerateArray().Select(e => e.GetString()));
                Assert.False(Editor(w).HasUnsavedChanges);
            }
            using (var w = new GameWorld(userDir: dir))
            {
                Open(w);
                Assert.Equal(["So", "Rest", "La"], Editor(w).GridData);
                Assert.Equal(3, Editor(w).CurrentGridIndex);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"kind\":\"MusicSheetData\",\"type\":\"Custom\",\"instrument\":9,\"notes\":[1,2,99],\"SheetAudioClips\":[null,null,null]}")]
    [InlineData("{\"kind\":\"MusicSheetData\",\"type\":\"Custom\",\"instrument\":40,\"notes\":[1],\"SheetAudioClips\":[null]}")]
    [InlineData("{\"kind\":\"MusicSheetData\",\"type\":\"Custom\",\"instrument\":9,\"notes\":[1,2],\"SheetAudioClips\":[null]}")]
    [InlineData("[]")]
    public void A_damaged_melody_file_is_set_aside_with_a_warning_and_the_room_starts_empty(string content)
    {
        using var w = new GameWorld();
        var file = Path.Combine(w.UserDir, CustomMelody.FileName);
        File.WriteAllText(file, content);
        Open(w);
        Assert.Empty(Editor(w).GridData);
        Assert.False(File.Exists(file));
        var aside = Directory.GetFiles(w.UserDir, CustomMelody.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged") && l.Text.Contains(file));
    }
}
