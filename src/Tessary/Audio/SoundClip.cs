namespace Tessary.Audio;

/// <summary>
/// A sound: decoded 16-bit PCM (interleaved by channel), a stream decoded as it plays (music), or a reference by
/// path whose sound the asset loader fills in later. The name is the file name without folder or extension; the
/// game knows its effects by it. Clips loaded from one file share their sound, and the backend's copy of it.
/// </summary>
public sealed class SoundClip
{
    private ClipData? _data;

    private SoundClip(string name, string? path, ClipData? data)
    {
        Name = name;
        Path = path;
        _data = data;
    }

    /// <summary>A clip of decoded PCM: <paramref name="pcm"/> holds <paramref name="channels"/> samples per frame.</summary>
    public static SoundClip FromPcm(string name, int sampleRate, int channels, short[] pcm, string? path = null)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        return new SoundClip(name, path, new ClipData(sampleRate, channels, pcm.Length / channels, pcm, null));
    }

    /// <summary>A clip read as it plays: every voice opens its own stream.</summary>
    public static SoundClip Streamed(string name, int sampleRate, int channels, long frames, Func<IPcmStream> open, string? path = null)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        return new SoundClip(name, path, new ClipData(sampleRate, channels, frames, null, open));
    }

    /// <summary>A clip known by its asset path only (as data files name clips); it holds no sound until loaded.</summary>
    public static SoundClip Reference(string path) => new(NameOf(path), path, null);

    public static string NameOf(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    public string Name { get; }

    /// <summary>The asset path the clip comes from (below the data folder, no extension); none for a clip made in code.</summary>
    public string? Path { get; }

    /// <summary>True once the clip holds sound (decoded or streamed).</summary>
    public bool IsLoaded => _data is not null;

    public bool IsStreamed => _data?.Open is not null;

    public int SampleRate => _data?.SampleRate ?? 0;

    public int Channels => _data?.Channels ?? 0;

    /// <summary>Frames (one sample per channel) in the clip.</summary>
    public long Frames => _data?.Frames ?? 0;

    /// <summary>Length in seconds; 0 until loaded.</summary>
    public float LengthSeconds => _data is { } d ? (float)(d.Frames / (double)d.SampleRate) : 0f;

    /// <summary>The decoded samples, interleaved; none for a streamed or unloaded clip.</summary>
    public short[]? Pcm => _data?.Pcm;

    /// <summary>What the audio backend made of this sound (a buffer on the device), shared by clips of the same file.</summary>
    public object? BackendData
    {
        get => _data?.BackendData;
        set { if (_data is not null) _data.BackendData = value; }
    }

    /// <summary>Opens a fresh stream over a streamed clip's sound.</summary>
    public IPcmStream OpenStream() =>
        (_data?.Open ?? throw new InvalidOperationException($"clip '{Name}' is not streamed"))();

    /// <summary>Gives a reference the sound of a loaded clip of the same file.</summary>
    public void ShareSoundOf(SoundClip loaded)
    {
        if (loaded._data is null) throw new ArgumentException($"clip '{loaded.Name}' holds no sound", nameof(loaded));
        _data = loaded._data;
    }

    public override string ToString() => $"SoundClip({Path ?? Name})";

    private sealed class ClipData(int sampleRate, int channels, long frames, short[]? pcm, Func<IPcmStream>? open)
    {
        public int SampleRate { get; } = sampleRate;
        public int Channels { get; } = channels;
        public long Frames { get; } = frames;
        public short[]? Pcm { get; } = pcm;
        public Func<IPcmStream>? Open { get; } = open;
        public object? BackendData { get; set; }
    }
}
