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
        foreach (var f in new[] { "la.ogg", "music.ogg", "broken.ogg" }) File.Copy(Fixture(f), Path.Combine(_root, "Audio", f));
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
    public void A_streamed_clip_reads_only_its_header_and_each_stream_loops_back_to_the_start()
    {
        var music = _assets.LoadStreamedClip("Audio/music")!;
        Assert.True(music.IsStreamed);
        Assert.Null(music.Pcm);
        Assert.Equal(2, music.Channels);
        Assert.InRange(music.LengthSeconds, 0.99f, 1.01f);
        using var stream = music.OpenStream();
        var buffer = new short[4096];
        var first = new short[64];
        stream.Read(first);
        long total = 64;
        int n;
        while ((n = stream.Read(buffer)) > 0) total += n;
        Assert.Equal(music.Frames * 2, total);
        stream.Rewind();
        var again = new short[64];
        stream.Read(again);
        Assert.Equal(first, again);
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
