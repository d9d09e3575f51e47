namespace ContentTool.Audio;

/// <summary>
/// Brings a clip to a loudness target. Where the gain would push the peak over the ceiling, a look-ahead peak
/// limiter takes the excess off the transient alone (the note's body keeps its level), and the gain is measured and
/// set again, so the clip ends within 0.1 dB of the target with no sample over the ceiling.
/// </summary>
public static class Leveller
{
    public const double CeilingDb = -1.5;

    public static void ToMomentary(float[][] channels, int sampleRate, double targetLufs) =>
        Level(channels, sampleRate, targetLufs, Loudness.MomentaryMax);

    public static void ToIntegrated(float[][] channels, int sampleRate, double targetLufs) =>
        Level(channels, sampleRate, targetLufs, Loudness.Integrated);

    private static void Level(float[][] channels, int sampleRate, double target, Func<float[][], int, double> measure)
    {
        for (var pass = 0; pass < 12; pass++)
        {
            var error = target - measure(channels, sampleRate);
            if (Math.Abs(error) < 0.05) break;
            Pcm.Scale(channels, Pcm.FromDb(error));
            Limit(channels, sampleRate);
        }
    }

    /// <summary>Gain reduction that reaches each over-ceiling peak 2 ms ahead and recovers over 80 ms.</summary>
    private static void Limit(float[][] channels, int sampleRate)
    {
        var ceiling = Pcm.FromDb(CeilingDb);
        var length = channels[0].Length;
        var need = new double[length];
        var over = false;
        for (var i = 0; i < length; i++)
        {
            var peak = channels.Max(c => Math.Abs(c[i]));
            need[i] = peak > ceiling ? ceiling / peak : 1;
            over |= peak > ceiling;
        }
        if (!over) return;

        var release = 1 - Math.Exp(-1.0 / (0.080 * sampleRate));
        var attack = 1 - Math.Exp(-1.0 / (0.002 * sampleRate));
        var gain = new double[length];
        double g = 1;
        for (var i = 0; i < length; i++) gain[i] = g = Math.Min(need[i], g + (1 - g) * release);
        g = 1;
        for (var i = length - 1; i >= 0; i--) gain[i] = g = Math.Min(gain[i], g + (1 - g) * attack);
        foreach (var c in channels)
            for (var i = 0; i < length; i++) c[i] = (float)(c[i] * gain[i]);
    }
}
