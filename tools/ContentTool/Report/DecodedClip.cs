using ContentTool.Audio;
using NVorbis;

namespace ContentTool.Report;

/// <summary>
/// A shipped clip decoded: an Ogg Vorbis clip with NVorbis, the decoder the game uses, and the IMA ADPCM music as the
/// sound device decodes it. Its channels and sample rate.
/// </summary>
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

    /// <summary>Reads an IMA ADPCM WAV file as <see cref="WavFile.WriteImaAdpcm"/> writes it.</summary>
    public static DecodedClip ReadImaAdpcm(string path)
    {
        var bytes = File.ReadAllBytes(path).AsSpan();
        int channels = BitConverter.ToInt16(bytes[22..]), rate = BitConverter.ToInt32(bytes[24..]);
        int framesPerBlock = BitConverter.ToInt16(bytes[38..]), dataBytes = BitConverter.ToInt32(bytes[56..]);
        return new DecodedClip(ImaAdpcm.Decode(bytes.Slice(60, dataBytes), channels, framesPerBlock), rate);
    }
}
