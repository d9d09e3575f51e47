using System.Globalization;
using System.Text;

namespace EndToEndTests;

/// <summary>
/// Records what the real game plays in a real window through OpenAL Soft's wave writer, and listens to it: one
/// note per changing move at the pitches the score asks for, silence with sound off, the music while music is on.
/// </summary>
public sealed class SoundRecordingTests
{
    // 钢琴: a melodic entry, played from the score.
    private const int PianoEntry = 13;
    // Semitones above do of the scale notes do … si.
    private static readonly int[] Scale = [0, 2, 4, 5, 7, 9, 11];

    private static GameProcess.Result Record(string script, string prefs, out Recording wav)
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        Directory.CreateDirectory(Path.Combine(dir, "user"));
        File.WriteAllText(Path.Combine(dir, "user", "prefs.json"), "{\"version\":1,\"values\":{" + prefs + "}}");
        var wavPath = Path.Combine(dir, "out.wav");
        var r = GameProcess.RunRecorded(dir, script, wavPath, "--seed", "5");
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.True(File.Exists(wavPath), "the wave writer left no file:\n" + r.Log);
        wav = Recording.Read(wavPath);
        return r;
    }

    private static string Moves(int count, double waitSeconds)
    {
        var sb = new StringBuilder("click ClassicsButton\nwait 1.5\n");
        string[] cycle = ["left", "up", "right", "down"];
        for (int i = 0; i < count; i++) sb.Append($"swipe {cycle[i % 4]}\nwait {waitSeconds.ToString(CultureInfo.InvariantCulture)}\n");
        return sb.Append("dump\nquit\n").ToString();
    }

    private static int[] ShippedScore() =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "MusicScore", "liangzhu.txt"))
            .Split(['\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries)
            .Select(e => int.TryParse(e, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? (int?)n : null)
            .Where(n => n is not null).Select(n => n!.Value).ToArray();

    [Fact]
    public void Each_changing_move_sounds_one_note_and_the_notes_climb_and_fall_as_the_score_says()
    {
        var r = Record(Moves(12, 0.6), $"\"SoundEffectOption\":{{\"int\":{PianoEntry}}},\"music_enabled\":{{\"int\":0}}", out var wav);
        var dump = r.Trace().Single();
        var sound = dump.GetProperty("sound");
        Assert.Equal("openal", sound.GetProperty("backend").GetString());
        Assert.Equal("Rhythm", sound.GetProperty("sheetType").GetString());
        int steps = sound.GetProperty("currentClipsIndex").GetInt32();
        Assert.Equal(dump.GetProperty("notesPlayed").GetInt32(), steps);
        Assert.True(steps >= 8, $"only {steps} of 12 moves changed the board");
        var expected = ShippedScore().Take(steps).Where(n => n is >= 1 and <= 7).ToArray();
        Assert.Equal(expected.Length, sound.GetProperty("notes").GetInt32());

        // The start button's click comes first, then a pause of a second and a half before the first move.
        var onsets = wav.Onsets();
        while (onsets.Count > 1 && onsets[1] - onsets[0] > 1.2) onsets.RemoveAt(0);
        Assert.True(onsets.Count == expected.Length,
            $"{onsets.Count} onsets for {expected.Length} notes: {string.Join(", ", onsets.Select(t => t.ToString("F2", CultureInfo.InvariantCulture)))}");

        // Just after the attack, where the new note is loudest; a little later where the attack's noise hides its period.
        var pitches = onsets.Select(t => wav.PitchAt(t + 0.03) ?? wav.PitchAt(t + 0.06) ?? wav.PitchAt(t + 0.1)).ToList();
        Assert.All(pitches, p => Assert.NotNull(p));
        var heard = pitches.Select(p => 12 * Math.Log2(p!.Value)).ToList();
        // Compared within the octave: a piano's ringing strings can lead the estimate an octave astray, never by a
        // semitone or more.
        var wrong = new List<string>();
        for (int i = 1; i < expected.Length; i++)
        {
            double want = Scale[expected[i] - 1] - Scale[expected[i - 1] - 1];
            double got = heard[i] - heard[i - 1];
            double off = got - want - 12 * Math.Round((got - want) / 12);
            if (Math.Abs(off) > 0.6) wrong.Add($"{expected[i - 1]}→{expected[i]}: {got:F1} semitones for {want}");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    [Fact]
    public void With_sound_and_music_off_the_moves_record_silence()
    {
        var r = Record(Moves(4, 0.4), "\"sound_enabled\":{\"int\":0},\"music_enabled\":{\"int\":0}", out var wav);
        var dump = r.Trace().Single();
        Assert.True(dump.GetProperty("notesPlayed").GetInt32() > 0);
        Assert.Equal(0, dump.GetProperty("sound").GetProperty("notes").GetInt32());
        // Nothing can be heard, so the device stops mixing after the first frame: the wave writer writes only up
        // to then, and what it wrote is silence.
        Assert.True(dump.GetProperty("sound").GetProperty("maySleep").GetBoolean());
        Assert.True(wav.Seconds < 1.5, $"the device mixed {wav.Seconds:F2} s of a run of more than 3 s");
        Assert.True(wav.Peak(0, wav.Seconds) < 1e-4, $"peak {wav.Peak(0, wav.Seconds)}");
    }

    [Fact]
    public void With_music_on_the_background_music_plays_throughout()
    {
        var r = Record("click ClassicsButton\nwait 3\ndump\nquit\n", "\"sound_enabled\":{\"int\":0}", out var wav);
        Assert.True(r.Trace().Single().GetProperty("sound").GetProperty("musicOn").GetBoolean());
        // From shortly after the first frame to the end, every tenth of a second holds music.
        double start = wav.Onsets(floorDb: -70).FirstOrDefault();
        Assert.True(wav.Seconds - start > 2.5, $"music from {start:F2} s of {wav.Seconds:F2} s");
        for (double t = start + 0.2; t + 0.1 < wav.Seconds - 0.2; t += 0.1)
            Assert.True(wav.LevelDb(t, t + 0.1) > -60, $"silence at {t:F1} s ({wav.LevelDb(t, t + 0.1):F1} dB)");
        double level = wav.LevelDb(start, wav.Seconds);
        Assert.True(level > -45, $"the music plays at {level:F1} dB");
    }

    [Fact]
    public void Without_a_sound_device_the_game_warns_once_and_plays_on_silently()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        // A driver list naming no driver OpenAL Soft has: no device opens.
        var r = GameProcess.Run(dir, Moves(2, 0.3), env => env["ALSOFT_DRIVERS"] = "none-such");
        Assert.True(r.ExitCode == 0, r.StdErr);
        var dump = r.Trace().Single();
        Assert.Equal("silent", dump.GetProperty("sound").GetProperty("backend").GetString());
        Assert.True(dump.GetProperty("notesPlayed").GetInt32() > 0);
        Assert.Single(r.Log.Split('\n'), l => l.StartsWith("[warn] No sound device", StringComparison.Ordinal));
    }
}
