namespace ContentTool.Audio;

/// <summary>
/// Loudness after K-weighting (a high shelf for the head's effect, then a 38 Hz high-pass), in LUFS. The filter
/// coefficients are computed for any sample rate from the analogue prototypes. A short clip is measured by its
/// loudest 400 ms window (momentary loudness), a long track by the gated mean over overlapping 400 ms blocks.
/// </summary>
public static class Loudness
{
    private const double WindowSeconds = 0.4;

    /// <summary>The loudest 400 ms window, stepped by 10 ms; a clip shorter than the window counts as zero-padded.</summary>
    public static double MomentaryMax(float[][] channels, int sampleRate)
    {
        var energy = WeightedEnergy(channels, sampleRate);
        var window = (int)(WindowSeconds * sampleRate);
        var step = sampleRate / 100;
        var prefix = new double[energy.Length + 1];
        for (var i = 0; i < energy.Length; i++) prefix[i + 1] = prefix[i] + energy[i];
        var best = 0.0;
        for (var start = 0; start == 0 || start + window <= energy.Length; start += step)
        {
            var end = Math.Min(energy.Length, start + window);
            best = Math.Max(best, (prefix[end] - prefix[start]) / window);
            if (end == energy.Length) break;
        }
        return ToLufs(best);
    }

    /// <summary>Gated loudness of a whole track: 400 ms blocks every 100 ms, absolute gate −70, relative gate −10.</summary>
    public static double Integrated(float[][] channels, int sampleRate)
    {
        var energy = WeightedEnergy(channels, sampleRate);
        var window = (int)(WindowSeconds * sampleRate);
        var step = window / 4;
        var blocks = new List<double>();
        double sum = 0;
        for (var i = 0; i < Math.Min(window, energy.Length); i++) sum += energy[i];
        for (var start = 0; start + window <= energy.Length; start += step)
        {
            double s = 0;
            for (var i = start; i < start + window; i++) s += energy[i];
            blocks.Add(s / window);
        }
        if (blocks.Count == 0) return ToLufs(sum / window);
        var loud = blocks.Where(b => ToLufs(b) > -70).ToList();
        if (loud.Count == 0) return -70;
        var relative = ToLufs(loud.Average()) - 10;
        var gated = loud.Where(b => ToLufs(b) > relative).ToList();
        return ToLufs(gated.Average());
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 1e-12 ? -120 : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>Per sample, the sum over channels of the squared K-weighted signal.</summary>
    private static double[] WeightedEnergy(float[][] channels, int sampleRate)
    {
        var length = channels[0].Length;
        var energy = new double[length];
        foreach (var channel in channels)
        {
            var shelf = HighShelf(sampleRate);
            var highPass = HighPass(sampleRate);
            for (var i = 0; i < length; i++)
            {
                var y = highPass.Next(shelf.Next(channel[i]));
                energy[i] += y * y;
            }
        }
        return energy;
    }

    private static Biquad HighShelf(int sampleRate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        var k = Math.Tan(Math.PI * f0 / sampleRate);
        var vh = Math.Pow(10, gainDb / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Biquad HighPass(int sampleRate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        var k = Math.Tan(Math.PI * f0 / sampleRate);
        var a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            var y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
