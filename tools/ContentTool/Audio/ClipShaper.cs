namespace ContentTool.Audio;

/// <summary>
/// Cuts a rendered note into a clip: the leading silence goes (the onset lands at the start, after a 1 ms lead-in),
/// the tail stops where the sound has died away or at the longest length allowed, and the last part fades out on a
/// raised cosine so that no clip ends in a click.
/// </summary>
public static class ClipShaper
{
    private const double OnsetDb = -40;
    private const double SilenceDb = -60;
    private const double LeadInSeconds = 0.001;

    public static float[] Shape(float[] samples, int sampleRate, double maxSeconds, double fadeSeconds)
    {
        var peak = samples.Max(Math.Abs);
        if (peak <= 0) throw new InvalidOperationException("the rendered note is silent");

        var onsetLevel = peak * Pcm.FromDb(OnsetDb);
        var onset = Array.FindIndex(samples, s => Math.Abs(s) > onsetLevel);
        var start = Math.Max(0, onset - (int)(LeadInSeconds * sampleRate));

        var silenceLevel = peak * Pcm.FromDb(SilenceDb);
        var lastAudible = Array.FindLastIndex(samples, s => Math.Abs(s) > silenceLevel);
        var fade = (int)(fadeSeconds * sampleRate);
        var end = Math.Min(Math.Min(samples.Length, lastAudible + fade), start + (int)(maxSeconds * sampleRate));

        var clip = samples[start..end];
        var leadIn = Math.Min(onset - start, clip.Length);
        for (var i = 0; i < leadIn; i++) clip[i] *= (float)i / Math.Max(1, leadIn);
        fade = Math.Min(fade, clip.Length / 2);
        for (var i = 0; i < fade; i++)
            clip[clip.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fade));
        return clip;
    }

    /// <summary>Seconds from the start to the first sample within 40 dB of the peak.</summary>
    public static double OnsetSeconds(float[] samples, int sampleRate)
    {
        var peak = samples.Max(Math.Abs);
        var level = peak * Pcm.FromDb(OnsetDb);
        return Array.FindIndex(samples, s => Math.Abs(s) > level) / (double)sampleRate;
    }
}
