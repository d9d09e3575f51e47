using System.Text.Json;
using Tessary.Assets;
using Tessary.Audio;
using Tessary.Logging;

namespace TessaryTests.Audio;

public sealed class ClipLoadingTests : IDisposable
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Audio", name);

    private readonly string _root = Directory.CreateTempSubdirectory("tessary-clips-").FullName;
    private readonly Log _log = new();
    private readonly AssetLoader _assets;

    public ClipLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Audio"));
        foreach (var f in new[] { "la.ogg", "broken.ogg", "packed.wav" }) File.Copy(Fixture(f), Path.Combine(_root, "Audio", f));
        _assets = new AssetLoader(_root, _log);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void An_ogg_clip_decodes_once_with_its_format_and_sound()
    {
        var clip = _assets.LoadClip("Audio/la")!;
        Assert.Equal("la", clip.Name);
        Assert.Equal((44100, 1), (clip.SampleRate, clip.Channels));
        Assert.InRange(clip.LengthSeconds, 0.19f, 0.21f);
        Assert.Equal(clip.Frames, clip.Pcm!.Length);
        int peak = clip.Pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 12000, 20000);
        // A 440 Hz sine at half scale: loud, and rising through zero about 440 times a second.
        int rises = 0;
        bool low = false;
        // Over the steady middle tenth of a second, between the fades.
        foreach (var s in clip.Pcm.AsSpan(882, 4410))
        {
            if (s < -4000) low = true;
            else if (s > 4000 && low) { rises++; low = false; }
        }
        Assert.InRange(rises, 43, 45);
        Assert.Same(clip, _assets.LoadClip("Audio/la"));
    }

    [Fact]
    public void A_packed_clip_reads_only_its_header_then_decodes_as_it_plays_to_its_stated_length_and_loops_back()
    {
        var music = _assets.LoadPackedClip("Audio/packed")!;
        Assert.True(music.IsStreamed);
        Assert.Null(music.Pcm);
        Assert.Equal((44100, 2, 44100L), (music.SampleRate, music.Channels, music.Frames)); // the fact chunk's length, not the padded blocks'
        Assert.Same(music, _assets.LoadPackedClip("Audio/packed"));

        using var stream = music.OpenStream();
        var all = new List<short>();
        var buffer = new short[1000]; // not a whole block: reads run across block ends
        int n;
        while ((n = stream.Read(buffer)) > 0) all.AddRange(buffer.AsSpan(0, n));
        Assert.Equal(music.Frames * 2, all.Count);
        // A 440 Hz sine at a tenth of full scale in both channels: its level, and about 440 rises a second.
        var left = all.Where((_, i) => i % 2 == 0).ToArray();
        Assert.InRange(left.Max(s => Math.Abs((int)s)), 3000, 3600);
        // The same tone in the right channel (the encoder dithered each channel on its own): channels not swapped or skewed.
        Assert.All(all.Where((_, i) => i % 2 == 1).Zip(left), p => Assert.InRange(p.First - p.Second, -128, 128));
        int rises = 0;
        for (int i = 1; i < left.Length; i++)
            if (left[i - 1] < 0 && left[i] >= 0) rises++;
        Assert.InRange(rises, 439, 441);

        stream.Rewind();
        var again = new short[64];
        stream.Read(again);
        Assert.Equal(all.Take(64), again);
        Assert.Empty(_log.Lines);
    }

    /// <summary>The fixture's header with one field changed, or cut short.</summary>
    public static TheoryData<string, int, byte[], string> BadPackedFiles => new()
    {
        { "16-bit PCM", 20, [1, 0], "format 0x1; IMA ADPCM (0x11) is expected" },
        { "six channels", 22, [6, 0], "6 channels" },
        { "frames that do not fit the block", 38, [0, 2], "blocks of 512 bytes cannot hold 512 frames" },
        { "a longer fact than the data", 48, [0, 0, 1, 0], "the data holds fewer" },
        { "not RIFF", 0, "RIFX"u8.ToArray(), "not a WAV file" },
        { "header only", -44, [], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(BadPackedFiles))]
    public void A_packed_file_that_is_not_ima_adpcm_is_none_with_an_error_saying_what_is_wrong(string what, int at, byte[] bytes, string message)
    {
        var data = File.ReadAllBytes(Fixture("packed.wav"));
        if (at < 0) data = data[..^(data.Length + at)];
        else bytes.CopyTo(data, at);
        File.WriteAllBytes(Path.Combine(_root, "Audio", "bad.wav"), data);
        Assert.Null(_assets.LoadPackedClip("Audio/bad"));
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.True(error.Contains("bad.wav: the sound clip cannot be read") && error.Contains(message), $"{what}: {error}");
    }

    [Theory]
    [InlineData("Audio/missing", "missing.ogg does not exist")]
    [InlineData("Audio/broken", "broken.ogg: the sound clip cannot be read")]
    [InlineData("../outside", "must be a relative path inside the data folder")]
    public void A_clip_that_cannot_be_had_is_none_with_an_error_naming_the_file(string path, string message)
    {
        Assert.Null(_assets.LoadClip(path));
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains(message, error);
    }

    [Fact]
    public void Data_files_name_clips_by_path_and_references_share_the_sound_once_loaded()
    {
        var options = new JsonSerializerOptions { Converters = { new SoundClipPathConverter() } };
        var clips = JsonSerializer.Deserialize<SoundClip?[]>("[\"Audio/la\", \"Audio/la\", \"\"]", options)!;
        Assert.Equal("la", clips[0]!.Name);
        Assert.False(clips[0]!.IsLoaded);
        Assert.Null(clips[2]);
        Assert.True(_assets.LoadClipData(clips[0]));
        Assert.True(_assets.LoadClipData(clips[1]));
        Assert.Same(clips[0]!.Pcm, clips[1]!.Pcm);
        clips[0]!.BackendData = "buffer";
        Assert.Equal("buffer", clips[1]!.BackendData);
        Assert.False(_assets.LoadClipData(SoundClip.Reference("Audio/missing")));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<SoundClip?[]>("[3]", options));
    }
}
