namespace ContentTool.Audio;

/// <summary>Small whole-buffer operations on float PCM (−1..1), one array per channel.</summary>
public static class Pcm
{
    public static float[] ToMono(float[][] channels)
    {
        var mono = new float[channels[0].Length];
        foreach (var c in channels)
            for (var i = 0; i < mono.Length; i++) mono[i] += c[i] / channels.Length;
        return mono;
    }

    public static float Peak(float[][] channels) => channels.Max(c => c.Length == 0 ? 0 : c.Max(Math.Abs));

    public static double PeakDb(float[][] channels) => ToDb(Peak(channels));

    public static double ToDb(double amplitude) => amplitude <= 1e-9 ? -180 : 20 * Math.Log10(amplitude);

    public static double FromDb(double db) => Math.Pow(10, db / 20);

    public static void Scale(float[][] channels, double gain)
    {
        foreach (var c in channels)
            for (var i = 0; i < c.Length; i++) c[i] = (float)(c[i] * gain);
    }

    /// <summary>A gentle one-pole low-pass, run forwards and then backwards so that it shifts no phase.</summary>
    public static void LowPass(float[] samples, double cutoffHz, int sampleRate)
    {
        var a = Math.Exp(-2 * Math.PI * cutoffHz / sampleRate);
        double y = 0;
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)(y = (1 - a) * samples[i] + a * y);
        y = 0;
        for (var i = samples.Length - 1; i >= 0; i--) samples[i] = (float)(y = (1 - a) * samples[i] + a * y);
    }
}
