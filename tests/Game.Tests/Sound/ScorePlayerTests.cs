using Tessary.Logging;

namespace GameTests.Sound;

[Collection("GameStatics")]
public sealed class ScorePlayerTests
{
    private const string Score = "MusicScore/liangzhu";

    /// <summary>Entry 0 plays the note instrument from the score; more sheets are added per test.</summary>
    private static SoundWorld Rhythm(string score, Action<SoundWorld>? more = null, int saved = 0)
    {
        var w = new SoundWorld();
        w.Instrument("Data/Instruments/Sine");
        w.Sheet(0, "Rhythm", instrument: "Data/Instruments/Sine");
        w.Text(Score, score);
        w.Catalogue((0, "Data/MusicSheetData/MusicSheetData0"), (1, "Data/MusicSheetData/MusicSheetData1"),
            (2, "Data/MusicSheetData/MusicSheetData2"), (3, "Data/MusicSheetData/MusicSheetData3"));
        more?.Invoke(w);
        w.Prefs.SetInt("SoundEffectOption", saved);
        return w.Start();
    }

    [Theory]
    [InlineData("3|5|6\n\n1|8", new[] { 3, 5, 6, 1, 8 }, new string[0])]
    [InlineData("1\r\n2\r3|4||", new[] { 1, 2, 3, 4 }, new string[0])]
    [InlineData(" 4 |\t+5\t|-2|0007", new[] { 4, 5, -2, 7 }, new string[0])]
    [InlineData("2.5|3|12abc|1 2|2147483648|-2147483648", new[] { 3, -2147483648 }, new[] { "2.5", "12abc", "1 2", "2147483648" })]
    [InlineData("|||\n\r", new int[0], new string[0])]
    [InlineData("", new int[0], new string[0])]
    [InlineData("１|٣", new int[0], new[] { "１", "٣" })]
    public void The_score_is_cut_at_line_breaks_and_bars_and_entries_that_do_not_read_are_named(string text, int[] numbers, string[] skipped)
    {
        var (read, warnings) = SoundEffect.ParseScore(text);
        Assert.Equal(numbers, read);
        Assert.Equal(skipped.Select(s => "无法转换为数字：" + s + "，已跳过"), warnings);
    }

    [Fact]
    public void Score_numbers_pick_the_instrument_notes_and_the_score_starts_over_at_its_end()
    {
        using var w = Rhythm("1|2|3");
        w.Moves(4);
        Assert.Equal(["do", "re", "mi", "do"], w.Notes);
        Assert.Equal(1, w.Player.currentClipsIndex);
        Assert.Equal(4, w.Player.notesHanded);
        Assert.Equal(4, w.Engine.Log.Lines.Count(l => l is { Level: LogLevel.Info, Text: "成功读取 3 个数字：" }));
    }

    [Fact]
    public void Rests_and_numbers_beyond_si_play_nothing_but_take_their_step()
    {
        using var w = Rhythm("5|0|8|-1|7");
        w.Moves(5);
        Assert.Equal(["so", "si"], w.Notes);
        Assert.Equal(5, w.Player.currentClipsIndex);
        Assert.Equal(2, w.Player.notesHanded);
    }

    [Fact]
    public void With_sound_off_moves_are_silent_but_the_score_goes_on()
    {
        using var w = Rhythm("1|2|3|4|5");
        w.Prefs.SetInt("sound_enabled", 0);
        w.Moves(3);
        w.Prefs.SetInt("sound_enabled", 1);
        w.Moves(1);
        Assert.Equal(["fa"], w.Notes);
        Assert.Equal(1, w.Player.notesHanded);
    }

    [Fact]
    public void Bad_entries_warn_at_every_note_and_the_others_still_play()
    {
        using var w = Rhythm("2.5|3|12abc");
        w.Moves(2);
        Assert.Equal(["mi", "mi"], w.Notes);
        Assert.Equal(2, w.Engine.Log.Lines.Count(l => l is { Level: LogLevel.Warning, Text: "无法转换为数字：12abc，已跳过" }));
        Assert.Equal(2, w.Engine.Log.Lines.Count(l => l is { Level: LogLevel.Warning, Text: "无法转换为数字：2.5，已跳过" }));
    }

    [Theory]
    [InlineData("")]
    [InlineData("||\n")]
    public void An_empty_score_logs_zero_numbers_at_every_note_and_plays_nothing(string text)
    {
        using var w = Rhythm(text);
        w.Moves(2);
        Assert.Empty(w.Notes);
        Assert.Equal(0, w.Player.currentClipsIndex);
        Assert.Equal(2, w.Engine.Log.Lines.Count(l => l is { Level: LogLevel.Info, Text: "成功读取 0 个数字：" }));
    }

    [Fact]
    public void A_missing_score_is_an_error_at_every_note_and_the_position_stays()
    {
        using var w = Rhythm("1", w => File.Delete(Path.Combine(w.Data, Score + ".txt")));
        w.Moves(3);
        Assert.Empty(w.Notes);
        Assert.Equal(0, w.Player.currentClipsIndex);
        Assert.Equal(3, w.Engine.Log.Lines.Count(l => l is { Level: LogLevel.Error, Text: "文本文件不存在！请检查文件名和路径。" }));
    }

    [Fact]
    public void Switching_sheets_keeps_both_positions()
    {
        using var w = Rhythm("1|2|3|4|5|6|7", w =>
        {
            var clips = w.Clips(8);
            w.Sheet(1, "AudioEffect", clips[..5]);
            w.Sheet(2, "AudioEffect", clips[..3]);
            w.Sheet(3, "Custom", clips);
        }, saved: 1);
        w.Moves(5);
        Assert.Equal(5, w.Player.currentIndex);
        w.Player.SetMusicSheetData(2);   // three clips: 5 ≥ 3 starts it at its first clip
        w.Moves(1);
        w.Player.SetMusicSheetData(3);   // eight clips: goes on from the position the last sheet left
        w.Moves(1);
        w.Player.SetMusicSheetData(0);   // the score is still at its start
        w.Moves(1);
        Assert.Equal(["clip0", "clip1", "clip2", "clip3", "clip4", "clip0", "clip1", "do"], w.Notes);
        Assert.Equal((2, 1), (w.Player.currentIndex, w.Player.currentClipsIndex));
    }

    [Fact]
    public void An_eight_clip_sheet_picks_up_at_the_sixth_clip_after_five_notes()
    {
        using var w = Rhythm("1", w =>
        {
            var clips = w.Clips(8);
            w.Sheet(1, "AudioEffect", clips[..5]);
            w.Sheet(3, "AudioEffect", clips);
        }, saved: 1);
        w.Moves(5);
        w.Player.SetMusicSheetData(3);
        w.Moves(1);
        Assert.Equal("clip5", w.Notes[^1]);
    }

    [Fact]
    public void A_sheet_of_one_clip_plays_it_at_every_move_and_leaves_its_position()
    {
        using var w = Rhythm("1", w => w.Sheet(1, "AudioEffect", w.Clips(1)), saved: 1);
        w.Moves(3);
        Assert.Equal(["clip0", "clip0", "clip0"], w.Notes);
        Assert.Equal(0, w.Player.currentIndex);
    }

    [Fact]
    public void Choosing_the_sheet_that_is_current_reloads_nothing()
    {
        using var w = Rhythm("1");
        var bindings = w.Player.bindKeyAndClips.ToList();
        var instrument = w.Player.currentMusicScaleData;
        w.Engine.Assets.ReleaseUnused();
        w.Player.SetMusicSheetData(0);
        Assert.Same(instrument, w.Player.currentMusicScaleData);
        Assert.Equal(bindings, w.Player.bindKeyAndClips);
    }

    [Fact]
    public void Seven_bindings_are_made_from_do_to_si_and_the_high_do_is_never_bound()
    {
        using var w = Rhythm("8|1");
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], w.Player.bindKeyAndClips.Select(b => b.key));
        Assert.Equal(SoundWorld.NoteNames, w.Player.bindKeyAndClips.Select(b => b.clip!.Name));
        // Only the current sheet's clips are decoded, when it becomes current.
        Assert.All(w.Player.bindKeyAndClips, b => Assert.True(b.clip!.IsLoaded));
        Assert.False(w.Player.currentMusicScaleData!.doGClip!.IsLoaded);
        w.Moves(2);
        Assert.Equal(["do"], w.Notes);
    }

    public static TheoryData<string, int?, bool> StartUpChoices => new()
    {
        // what the saved entry points to, the sheet chosen, whether the instrument is bound
        { "saved entry with no config", 0, false },
        { "config with an empty path", 0, false },
        { "path naming no sheet", null, false },
        { "duplicate ids", 1, false },
        { "sheet whose instrument is missing", 5, false },
    };

    [Theory]
    [MemberData(nameof(StartUpChoices))]
    public void The_start_up_choice_falls_back_to_the_default_sheet_only_when_the_entry_has_no_path(string situation, int? sheet, bool bound)
    {
        using var w = new SoundWorld();
        w.Instrument("Data/Instruments/Sine");
        w.Sheet(0, "Rhythm", instrument: "Data/Instruments/Sine");
        w.Sheet(1, "AudioEffect", w.Clips(2));
        w.Sheet(5, "Rhythm", instrument: "Data/Instruments/Nowhere");
        w.Text(Score, "1|2");
        var configs = situation switch
        {
            "saved entry with no config" => new[] { (0, "Data/MusicSheetData/MusicSheetData0") },
            "config with an empty path" => [(9, "")],
            "path naming no sheet" => [(9, "Data/MusicSheetData/Nothing")],
            "duplicate ids" => [(9, "Data/MusicSheetData/MusicSheetData1"), (9, "Data/MusicSheetData/MusicSheetData0")],
            _ => [(9, "Data/MusicSheetData/MusicSheetData5")],
        };
        w.Catalogue(configs);
        w.Prefs.SetInt("SoundEffectOption", 9);
        w.Start();
        Assert.Equal(sheet, w.Player.currentMusicSheetData?.id);
        Assert.Equal(bound, w.Player.bindKeyAndClips.Count > 0);
        // An unbound Rhythm sheet is silent and its position stays.
        w.Moves(1);
        if (w.Player.currentMusicSheetData is { type: MusicType.Rhythm }) Assert.Equal(0, w.Player.currentClipsIndex);
    }

    [Fact]
    public void A_later_choice_without_a_sheet_leaves_the_player_without_one_but_keeps_the_instrument()
    {
        using var w = Rhythm("1", w => w.Catalogue((0, "Data/MusicSheetData/MusicSheetData0"), (1, "")));
        var bindings = w.Player.bindKeyAndClips.ToList();
        w.Player.SetMusicSheetData(1);
        Assert.Null(w.Player.currentMusicSheetData);
        Assert.Equal(bindings, w.Player.bindKeyAndClips);
        w.Moves(1);
        Assert.Empty(w.Notes);
        w.Player.SetMusicSheetData(42);
        Assert.Null(w.Player.currentMusicSheetData);
    }

    [Fact]
    public void A_rhythm_sheet_without_an_instrument_plays_on_the_one_bound_before()
    {
        using var w = Rhythm("3", w => w.Sheet(1, "Rhythm", instrument: ""));
        w.Player.SetMusicSheetData(1);
        w.Moves(1);
        Assert.Equal(["mi"], w.Notes);
    }

    [Fact]
    public void Without_a_catalogue_the_player_has_no_sheet_and_stays_silent()
    {
        using var w = new SoundWorld();
        w.Sheet(0, "AudioEffect", w.Clips(2));
        w.Start();
        w.Moves(2);
        w.Player.SetMusicSheetData(0);
        Assert.Null(w.Player.currentMusicSheetData);
        Assert.Empty(w.Notes);
        Assert.Equal(2, w.Player.notesPlayed);
    }

    [Fact]
    public void A_preview_lists_a_sheets_first_notes_and_leaves_the_player_as_it_was()
    {
        using var w = Rhythm("3|0|5|1", w => w.Sheet(1, "AudioEffect", w.Clips(4)));
        w.Moves(1);
        Assert.Equal(["clip0", "clip1"], w.Player.PreviewClips(1, 2).Select(c => c.Name));
        Assert.Equal(["mi", "so", "do"], w.Player.PreviewClips(0, 5).Select(c => c.Name));
        Assert.Equal(0, w.Player.currentMusicSheetData!.id);
        Assert.Equal(1, w.Player.currentClipsIndex);
        Assert.Empty(w.Player.PreviewClips(7, 3));
    }

    [Theory]
    [InlineData(0, "do")]    // an instrument from the score
    [InlineData(1, "clip0")] // a sheet of its own clips
    public void Start_up_decodes_the_saved_sheets_notes_ahead_and_the_player_plays_those_same_clips(int saved, string first)
    {
        using var w = new SoundWorld();
        w.Instrument("Data/Instruments/Sine");
        w.Sheet(0, "Rhythm", instrument: "Data/Instruments/Sine");
        w.Sheet(1, "AudioEffect", w.Clips(2));
        w.Text(Score, "1|2");
        w.Catalogue((0, "Data/MusicSheetData/MusicSheetData0"), (1, "Data/MusicSheetData/MusicSheetData1"));
        w.Prefs.SetInt("SoundEffectOption", saved);
        MainScene.PreloadSound(w.Engine);
        var sheet = w.Engine.Assets.Load<MusicSheetData>($"Data/MusicSheetData/MusicSheetData{saved}")!;
        var ahead = saved == 0 ? w.Engine.Assets.Load<MusicScaleData>("Data/Instruments/Sine")!.doClip! : sheet.SheetAudioClips![0]!;
        Assert.True(ahead.IsLoaded);
        Assert.True(w.Engine.Assets.LoadClip("Audio/Effects/Click")!.IsLoaded);
        w.Start();
        w.Moves(1);
        Assert.Same(ahead, w.Audio.Log.Last(s => s.Clip.Name == first).Clip);
    }
}
