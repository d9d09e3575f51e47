namespace ContentTool.Audio;

/// <summary>
/// A fundamental-frequency estimate by normalised autocorrelation over a stretch of the note after its attack:
/// the first lag whose correlation comes within 10 % of the best one, refined by a parabola through its neighbours
/// (taking the first such lag, not the best, keeps the estimate off the octave below).
/// </summary>
public static class PitchEstimate
{
    public static double? Hz(float[] samples, int sampleRate, double fromSeconds = 0.06, double seconds = 0.25)
    {
        var start = (int)(fromSeconds * sampleRate);
        var length = Math.Min((int)(seconds * sampleRate), samples.Length - start - sampleRate / 50);
        if (length < sampleRate / 20) return null;
        var minLag = sampleRate / 2000;
        var maxLag = sampleRate / 50;
        var corr = new double[maxLag + 2];
        for (var lag = minLag; lag <= maxLag + 1; lag++)
        {
            double xy = 0, xx = 0, yy = 0;
            for (var i = start; i < start + length; i++)
            {
                var x = samples[i];
                var y = samples[i + lag];
                xy += x * y; xx += x * x; yy += y * y;
            }
            corr[lag] = xx * yy <= 0 ? 0 : xy / Math.Sqrt(xx * yy);
        }
        var best = corr.Skip(minLag).Take(maxLag - minLag + 1).Max();
        if (best < 0.5) return null;
        for (var lag = minLag + 1; lag <= maxLag; lag++)
        {
            if (corr[lag] < 0.9 * best || corr[lag] < corr[lag - 1] || corr[lag] < corr[lag + 1]) continue;
            var denominator = corr[lag - 1] - 2 * corr[lag] + corr[lag + 1];
            var shift = denominator == 0 ? 0 : 0.5 * (corr[lag - 1] - corr[lag + 1]) / denominator;
            return sampleRate / (lag + shift);
        }
        return null;
    }

    public static double ToMidi(double hz) => 69 + 12 * Math.Log2(hz / 440);
}
