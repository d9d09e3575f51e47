using NVorbis;

namespace ContentTool.Report;

/// <summary>A shipped clip decoded with NVorbis, the decoder the game uses: its channels and sample rate.</summary>
public sealed record DecodedClip(float[][] Channels, int SampleRate)
{
    public double Seconds => Channels[0].Length / (double)SampleRate;

    public static DecodedClip Read(string path)
    {
        using var reader = new VorbisReader(path);
        var interleaved = new List<float>();
        var buffer = new float[4096 * reader.Channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) interleaved.AddRange(buffer.AsSpan(0, read));
        var channels = Enumerable.Range(0, reader.Channels).Select(_ => new float[interleaved.Count / reader.Channels]).ToArray();
        for (var i = 0; i < interleaved.Count; i++) channels[i % reader.Channels][i / reader.Channels] = interleaved[i];
        return new DecodedClip(channels, reader.SampleRate);
    }
}
