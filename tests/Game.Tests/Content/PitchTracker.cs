namespace GameTests.Content;

/// <summary>
/// A fundamental estimate for the scale check: normalised autocorrelation over a stretch of a mono note, the first
/// lag within 10 % of the best correlation, refined by a parabola. It may land an octave off, never a semitone.
/// </summary>
internal static class PitchTracker
{
    private const double MinHz = 80, MaxHz = 2000;

    /// <summary>The pitch as a MIDI key with fraction, or null when the stretch holds no clear period.</summary>
    public static double? Key(float[] mono, int rate, double fromSeconds, double seconds)
    {
        var start = (int)(fromSeconds * rate);
        var minLag = (int)(rate / MaxHz);
        var maxLag = (int)(rate / MinHz);
        var length = Math.Min((int)(seconds * rate), mono.Length - start - maxLag - 2);
        if (length < rate / 50) return null;
        var corr = new double[maxLag + 2];
        for (var lag = minLag; lag <= maxLag + 1; lag++)
        {
            double xy = 0, xx = 0, yy = 0;
            for (var i = start; i < start + length; i++)
            {
                double x = mono[i], y = mono[i + lag];
                xy += x * y; xx += x * x; yy += y * y;
            }
            corr[lag] = xx * yy <= 0 ? 0 : xy / Math.Sqrt(xx * yy);
        }
        var best = corr[minLag..(maxLag + 1)].Max();
        if (best < 0.5) return null;
        for (var lag = minLag + 1; lag <= maxLag; lag++)
        {
            if (corr[lag] < 0.9 * best || corr[lag] < corr[lag - 1] || corr[lag] < corr[lag + 1]) continue;
            var d = corr[lag - 1] - 2 * corr[lag] + corr[lag + 1];
            var shift = d == 0 ? 0 : 0.5 * (corr[lag - 1] - corr[lag + 1]) / d;
            return 69 + 12 * Math.Log2(rate / (lag + shift) / 440);
        }
        return null;
    }
}
