using System.Text.Json;

namespace GameTests.Content;

/// <summary>
/// The shipped music data read as files: the catalogue, the sixteen sheets, the instruments and every clip they
/// name. A clip must exist, decode, be audible and not clipped, start at once and stay short.
/// </summary>
public class MusicDataTests
{
    private static readonly string[] EntryNames =
        ["梆子", "经典", "打更", "鼓", "古琴", "琵琶", "萧", "笛子", "埙", "古筝", "二胡", "编钟", "唢呐", "钢琴", "小提琴", "吉他"];

    private static readonly string[] NoteFields = ["doClip", "reClip", "miClip", "faClip", "soClip", "laClip", "siClip", "doGClip"];

    /// <summary>Clips the game's code names rather than the data: the two named effects and the music.</summary>
    private static readonly string[] FixedClips = ["Audio/Effects/Achieved", "Audio/Effects/Click"];

    private const string MusicClip = "Audio/Music/Background";

    private static JsonElement Load(string path, string kind, List<string> problems)
    {
        var file = Path.Combine(RepoPaths.Data, path + ".json");
        if (string.IsNullOrEmpty(path) || !File.Exists(file))
        {
            problems.Add($"'{path}' names no data file");
            return default;
        }
        var root = JsonDocument.Parse(File.ReadAllBytes(file)).RootElement.Clone();
        var actual = root.TryGetProperty("kind", out var k) ? k.GetString() : null;
        if (actual != kind) problems.Add($"{path}: kind is '{actual}', expected '{kind}'");
        return root;
    }

    /// <summary>Every clip path the music data names, with the file naming it; problems with the data on the way.</summary>
    private static List<(string Clip, string From)> ClipsNamedByData(List<string> problems)
    {
        var clips = new List<(string, string)>();
        var catalogue = Load("Data/DataConfigs", "DataConfig", problems);
        foreach (var config in catalogue.GetProperty("musicSheetConfigs").EnumerateArray())
        {
            var id = config.GetProperty("id").GetInt32();
            var path = config.GetProperty("path").GetString()!;
            var sheet = Load(path, "MusicSheetData", problems);
            if (sheet.ValueKind != JsonValueKind.Object) continue;
            if (sheet.GetProperty("id").GetInt32() != id) problems.Add($"{path}: id {sheet.GetProperty("id")} under config id {id}");
            var sheetClips = sheet.GetProperty("SheetAudioClips").EnumerateArray().Select(c => c.GetString()!).ToList();
            var instrument = sheet.GetProperty("instrumentpath").GetString()!;
            switch (sheet.GetProperty("type").GetString())
            {
                case "Rhythm":
                    var scale = Load(instrument, "MusicScaleData", problems);
                    if (scale.ValueKind != JsonValueKind.Object) break;
                    var notes = NoteFields.Select(f => scale.GetProperty(f).GetString()!).ToList();
                    if (notes.Distinct().Count() != notes.Count) problems.Add($"{instrument}: two notes share a clip");
                    var scaleClips = scale.GetProperty("scaleClips").EnumerateArray().Select(c => c.GetString()!).ToList();
                    if (!scaleClips.SequenceEqual(notes)) problems.Add($"{instrument}: scaleClips are not the eight notes in order");
                    clips.AddRange(notes.Select(n => (n, instrument)));
                    break;
                case "AudioEffect" or "Custom":
                    if (sheetClips.Count == 0) problems.Add($"{path}: a clip sheet with no clips");
                    if (instrument != "") problems.Add($"{path}: a clip sheet names an instrument");
                    clips.AddRange(sheetClips.Select(c => (c, path)));
                    break;
                case var other:
                    problems.Add($"{path}: type '{other}'");
                    break;
            }
        }
        return clips;
    }

    [Fact]
    public void The_catalogue_lists_the_sixteen_entries_in_order_and_each_sheet_carries_its_config_id()
    {
        var problems = new List<string>();
        var catalogue = Load("Data/DataConfigs", "DataConfig", problems);
        var configs = catalogue.GetProperty("musicSheetConfigs").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(0, 16), configs.Select(c => c.GetProperty("id").GetInt32()));
        Assert.Equal(EntryNames, configs.Select(c => c.GetProperty("name").GetString()));
        Assert.Equal("Data/MusicSheetData/MusicSheetData0", configs[0].GetProperty("path").GetString());
        Assert.Equal("AudioEffect", Load("Data/MusicSheetData/MusicSheetData0", "MusicSheetData", problems).GetProperty("type").GetString());
        ClipsNamedByData(problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_clip_named_exists_decodes_is_audible_unclipped_short_and_starts_at_once()
    {
        var problems = new List<string>();
        var named = ClipsNamedByData(problems).Concat(FixedClips.Select(c => (Clip: c, From: "the game's named effects")))
            .DistinctBy(c => c.Clip).ToList();
        Assert.True(named.Count >= 12 * 8 + 2, $"only {named.Count} clips named");
        foreach (var (clip, from) in named)
        {
            var file = Path.Combine(RepoPaths.Data, clip + ".ogg");
            if (!File.Exists(file))
            {
                problems.Add($"{clip} (named by {from}): no file {RepoPaths.Relative(file)}");
                continue;
            }
            var sound = ShippedClip.Decode(file);
            if (sound.Channels != 1 || sound.SampleRate != 44100) problems.Add($"{clip}: {sound.Channels} ch at {sound.SampleRate} Hz, not mono 44100");
            if (sound.Seconds is < 0.03 or > 1.6) problems.Add($"{clip}: {sound.Seconds:0.00} s long");
            if (sound.PeakDbfs < -30) problems.Add($"{clip}: peak {sound.PeakDbfs:0.0} dBFS, nearly silent");
            if (sound.LongestFullScaleRun >= 3) problems.Add($"{clip}: {sound.LongestFullScaleRun} samples in a row at full scale");
            var onsetMs = OnsetSeconds(sound) * 1000;
            if (onsetMs > 5) problems.Add($"{clip}: the sound starts {onsetMs:0} ms in");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void No_clip_ships_that_nothing_names()
    {
        var named = ClipsNamedByData([]).Select(c => c.Clip).Concat(FixedClips).Append(MusicClip);
        var shipped = Directory.EnumerateFiles(Path.Combine(RepoPaths.Data, "Audio"), "*.*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f) is ".ogg" or ".wav")
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(RepoPaths.Data, f), null).Replace('\\', '/'));
        Assert.Empty(shipped.Except(named));
    }

    [Fact]
    public void The_background_music_is_a_stereo_loop_of_a_minute_or_two_that_joins_without_a_jump()
    {
        var music = ShippedClip.ReadImaAdpcm(Path.Combine(RepoPaths.Data, MusicClip + ".wav"), out long padding);
        // The device loops the blocks it holds: a padded last block would sound as a gap at every turn.
        Assert.Equal(0, padding);
        Assert.Equal((2, 44100), (music.Channels, music.SampleRate));
        Assert.InRange(music.Seconds, 60, 120);
        Assert.InRange(music.PeakDbfs, -30, -1);
        Assert.True(music.LongestFullScaleRun < 3);

        // Across the loop point (last frame to first) the wave moves no more than it does from sample to sample in
        // the 10 ms on either side: a loop cut out of a longer render would jump there by about its whole amplitude.
        var s = music.Samples;
        var c = music.Channels;
        var near = 441 * c;
        var local = 0f;
        for (var i = 0; i < near; i++)
            local = Math.Max(local, Math.Max(Math.Abs(s[i + c] - s[i]), Math.Abs(s[^(i + 1)] - s[^(i + 1 + c)])));
        var seam = Enumerable.Range(0, c).Max(ch => Math.Abs(s[ch] - s[s.Length - c + ch]));
        Assert.True(seam <= 1.5 * local, $"the loop jumps by {seam:0.0000} at its end; steps beside it stay under {local:0.0000}");
    }

    [Fact]
    public void The_game_decodes_the_packed_music_as_it_plays_exactly_as_the_reference_decoder_does()
    {
        var file = Path.Combine(RepoPaths.Data, MusicClip + ".wav");
        var reference = ShippedClip.ReadImaAdpcm(file, out _).Samples;
        var clip = Tessary.Assets.ImaAdpcmWav.OpenStreamed(file, "Background");
        using var stream = clip.OpenStream();
        var buffer = new short[4096 * 2];
        int at = 0, n, wrong = 0;
        while ((n = stream.Read(buffer)) > 0)
        {
            for (int i = 0; i < n && at + i < reference.Length; i++)
                if (buffer[i] != (short)Math.Round(reference[at + i] * 32768)) wrong++;
            at += n;
        }
        Assert.Equal(reference.Length, at);
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void Each_instrument_plays_a_major_scale_from_do_to_high_do()
    {
        int[] semitones = [0, 2, 4, 5, 7, 9, 11, 12];
        var problems = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepoPaths.Data, "Data", "Instruments"), "*.json"))
        {
            var scale = Load("Data/Instruments/" + Path.GetFileNameWithoutExtension(file), "MusicScaleData", problems);
            // Two stretches of each note: just after the attack, and later, when a bell's strike tone has faded.
            var heard = NoteFields.Select(f =>
            {
                var clip = ShippedClip.Decode(Path.Combine(RepoPaths.Data, scale.GetProperty(f).GetString() + ".ogg"));
                return new[] { PitchTracker.Key(clip.Samples, clip.SampleRate, 0.06, 0.06), PitchTracker.Key(clip.Samples, clip.SampleRate, 0.3, 0.06) }
                    .OfType<double>().ToList();
            }).ToList();
            for (var i = 1; i < heard.Count; i++)
            {
                var fits = heard[0].Any(d => heard[i].Any(n => Math.Abs(OffOctave(n - d - semitones[i])) < 0.4));
                if (!fits)
                    problems.Add($"{Path.GetFileName(file)}: {NoteFields[i]} is heard at [{string.Join(", ", heard[i].Select(k => k.ToString("0.0")))}], " +
                        $"do at [{string.Join(", ", heard[0].Select(k => k.ToString("0.0")))}]; expected {semitones[i]} semitones above do");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A pitch difference brought within half an octave of zero: the estimate may land an octave off.</summary>
    private static double OffOctave(double semitones) => semitones - 12 * Math.Round(semitones / 12);

    private static double OnsetSeconds(ShippedClip c)
    {
        var peak = c.Samples.Max(Math.Abs);
        var first = Array.FindIndex(c.Samples, x => Math.Abs(x) > peak / 100);
        return first / (double)(c.Channels * c.SampleRate);
    }
}
