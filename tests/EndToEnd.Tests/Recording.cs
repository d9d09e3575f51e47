namespace EndToEndTests;

/// <summary>
/// A WAV file as OpenAL Soft's wave writer leaves it (float or 16-bit samples, any channel count), mixed to mono,
/// with the measures the sound tests need: loudness, note onsets and the pitch at a moment.
/// </summary>
public sealed class Recording
{
    private Recording(float[] mono, int rate)
    {
        Samples = mono;
        SampleRate = rate;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }
    public double Seconds => Samples.Length / (double)SampleRate;

    public static Recording Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44 || System.Text.Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF")
            throw new InvalidDataException($"{path} is not a WAV file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                // WAVE_FORMAT_EXTENSIBLE names the real format in its sub-format's first two bytes.
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(bytes, body + 24);
            }
            else if (id == "data")
            {
                int length = Math.Min(size < 0 ? int.MaxValue : size, bytes.Length - body);
                int width = bits / 8, frames = length / (width * channels);
                var mono = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        int at = body + (f * channels + c) * width;
                        sum += format == 3 ? BitConverter.ToSingle(bytes, at) : BitConverter.ToInt16(bytes, at) / 32768f;
                    }
                    mono[f] = sum / channels;
                }
                return new Recording(mono, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    /// <summary>Root-mean-square level between two times, in dB below full scale.</summary>
    public double LevelDb(double from, double to)
    {
        int a = Math.Clamp((int)(from * SampleRate), 0, Samples.Length), b = Math.Clamp((int)(to * SampleRate), a, Samples.Length);
        if (b <= a) return double.NegativeInfinity;
        double sum = 0;
        for (int i = a; i < b; i++) sum += Samples[i] * (double)Samples[i];
        return 10 * Math.Log10(sum / (b - a) + 1e-20);
    }

    public float Peak(double from, double to)
    {
        int a = Math.Clamp((int)(from * SampleRate), 0, Samples.Length), b = Math.Clamp((int)(to * SampleRate), a, Samples.Length);
        float peak = 0;
        for (int i = a; i < b; i++) peak = Math.Max(peak, Math.Abs(Samples[i]));
        return peak;
    }

    /// <summary>
    /// Times (seconds) where a new sound starts: the level of the signal's changes (its first difference, which a
    /// note's attack fills and a ringing note no longer does) in a 10 ms window rises well above that of the 60 ms
    /// before it, and above <paramref name="floorDb"/>. Onsets closer than <paramref name="minGap"/> count once.
    /// </summary>
    public List<double> Onsets(double floorDb = -50, double riseDb = 9, double minGap = 0.15)
    {
        int hop = SampleRate / 200; // 5 ms
        int n = Samples.Length / hop;
        var level = new double[n];
        for (int i = 0; i < n; i++)
        {
            double sum = 0;
            int a = i * hop, b = Math.Min(Samples.Length, a + 2 * hop);
            for (int k = Math.Max(1, a); k < b; k++)
            {
                double change = Samples[k] - (double)Samples[k - 1];
                sum += change * change;
            }
            level[i] = 10 * Math.Log10(sum / Math.Max(1, b - a) + 1e-20);
        }
        var onsets = new List<double>();
        for (int i = 14; i < n; i++)
        {
            double before = 0;
            for (int k = i - 14; k < i - 2; k++) before += Math.Pow(10, level[k] / 10);
            double beforeDb = 10 * Math.Log10(before / 12 + 1e-20);
            if (level[i] < floorDb || level[i] - beforeDb < riseDb) continue;
            double t = i * hop / (double)SampleRate;
            if (onsets.Count > 0 && t - onsets[^1] < minGap) continue;
            onsets.Add(t);
        }
        return onsets;
    }

    /// <summary>
    /// The fundamental frequency (Hz) of a 40 ms stretch starting at a time, by the normalised difference function
    /// (YIN), searched from 70 Hz to 2 kHz; none when no period stands out.
    /// </summary>
    public double? PitchAt(double time)
    {
        int window = (int)(0.04 * SampleRate);
        int start = (int)(time * SampleRate);
        int minLag = SampleRate / 2000, maxLag = SampleRate / 70;
        if (start < 0 || start + window + maxLag >= Samples.Length) return null;
        var d = new double[maxLag + 2];
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int i = 0; i < window; i++)
            {
                double diff = Samples[start + i] - Samples[start + i + lag];
                sum += diff * diff;
            }
            d[lag] = sum;
        }
        // Cumulative mean normalisation: 1 on average, near 0 at the period.
        var norm = new double[maxLag + 2];
        double running = 0;
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            running += d[lag];
            norm[lag] = running > 0 ? d[lag] * lag / running : 1;
        }
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (norm[lag] >= 0.25) continue;
            while (lag + 1 <= maxLag && norm[lag + 1] < norm[lag]) lag++;
            // A parabola through the dip and its neighbours places the period between samples.
            double a = norm[lag - 1], b = norm[lag], c = norm[lag + 1];
            double shift = (a - 2 * b + c) != 0 ? 0.5 * (a - c) / (a - 2 * b + c) : 0;
            return SampleRate / (lag + shift);
        }
        return null;
    }
}
