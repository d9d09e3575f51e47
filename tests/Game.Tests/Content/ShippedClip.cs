using NVorbis;

namespace GameTests.Content;

/// <summary>A shipped .ogg clip decoded whole with NVorbis: interleaved samples, channels, sample rate.</summary>
internal sealed record ShippedClip(float[] Samples, int Channels, int SampleRate)
{
    public double Seconds => Samples.Length / (double)(Channels * SampleRate);

    public double PeakDbfs
    {
        get
        {
            var peak = Samples.Length == 0 ? 0 : Samples.Max(Math.Abs);
            return peak <= 0 ? double.NegativeInfinity : 20 * Math.Log10(peak);
        }
    }

    /// <summary>The longest run of consecutive samples of one channel at full scale: a sign of clipping.</summary>
    public int LongestFullScaleRun
    {
        get
        {
            var longest = 0;
            for (var c = 0; c < Channels; c++)
            {
                var run = 0;
                for (var i = c; i < Samples.Length; i += Channels)
                {
                    run = Math.Abs(Samples[i]) >= 0.999f ? run + 1 : 0;
                    longest = Math.Max(longest, run);
                }
            }
            return longest;
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, ShippedClip> Decoded = new();

    /// <summary>The clip at that path, decoded once per test run (the shipped files do not change under the tests).</summary>
    public static ShippedClip Decode(string path) => Decoded.GetOrAdd(Path.GetFullPath(path), Read);

    private static ShippedClip Read(string path)
    {
        using var reader = new VorbisReader(path);
        var samples = new List<float>();
        var buffer = new float[4096 * reader.Channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) samples.AddRange(buffer.AsSpan(0, read));
        return new ShippedClip(samples.ToArray(), reader.Channels, reader.SampleRate);
    }
}
