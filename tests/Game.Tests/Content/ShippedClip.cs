using NVorbis;

namespace GameTests.Content;

/// <summary>
/// A shipped clip decoded whole: an .ogg clip with NVorbis, the packed music (.wav, IMA ADPCM) with a decoder of the
/// test's own, so that a fault in the content tool's encoder cannot hide behind a matching fault in its decoder.
/// Interleaved samples, channels, sample rate.
/// </summary>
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
        if (path.EndsWith(".wav", StringComparison.Ordinal)) return ReadImaAdpcm(path, out _);
        using var reader = new VorbisReader(path);
        var samples = new List<float>();
        var buffer = new float[4096 * reader.Channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) samples.AddRange(buffer.AsSpan(0, read));
        return new ShippedClip(samples.ToArray(), reader.Channels, reader.SampleRate);
    }

    private static readonly int[] ImaSteps =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
        107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
        876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871,
        5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385,
        24623, 27086, 29794, 32767,
    ];

    /// <summary>
    /// Decodes an IMA ADPCM WAV file (format chunk, fact chunk, data chunk in that order, as the content tool writes
    /// them); <paramref name="padding"/> is how many frames the blocks hold past the fact chunk's length.
    /// </summary>
    public static ShippedClip ReadImaAdpcm(string path, out long padding)
    {
        var b = File.ReadAllBytes(path);
        if (BitConverter.ToInt16(b, 20) != 0x11) throw new InvalidDataException($"{path}: not IMA ADPCM");
        int channels = BitConverter.ToInt16(b, 22), rate = BitConverter.ToInt32(b, 24), blockBytes = BitConverter.ToInt16(b, 32);
        int perBlock = BitConverter.ToInt16(b, 38), frames = BitConverter.ToInt32(b, 48), dataBytes = BitConverter.ToInt32(b, 56);
        int blocks = dataBytes / blockBytes;
        padding = (long)blocks * perBlock - frames;
        var samples = new float[blocks * perBlock * channels];
        for (int block = 0; block < blocks; block++)
        {
            int at = 60 + block * blockBytes;
            for (int ch = 0; ch < channels; ch++)
            {
                int predictor = BitConverter.ToInt16(b, at + ch * 4), index = b[at + ch * 4 + 2];
                int frame = block * perBlock;
                samples[frame * channels + ch] = predictor / 32768f;
                for (int i = 1; i < perBlock; i++)
                {
                    // Eight samples of a channel to four bytes, low nibble first; the channels take turns.
                    int group = (i - 1) / 8, within = (i - 1) % 8;
                    int code = b[at + channels * 4 + (group * channels + ch) * 4 + within / 2] >> (within % 2 * 4) & 15;
                    int step = ImaSteps[index], diff = step >> 3;
                    if ((code & 1) != 0) diff += step >> 2;
                    if ((code & 2) != 0) diff += step >> 1;
                    if ((code & 4) != 0) diff += step;
                    predictor = Math.Clamp(predictor + ((code & 8) != 0 ? -diff : diff), -32768, 32767);
                    index = Math.Clamp(index + ((code & 7) < 4 ? -1 : 2 * (code & 3) + 2), 0, 88);
                    samples[(frame + i) * channels + ch] = predictor / 32768f;
                }
            }
        }
        return new ShippedClip(samples[..(frames * channels)], channels, rate);
    }
}
