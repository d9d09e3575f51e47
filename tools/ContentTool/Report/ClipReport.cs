using System.Globalization;
using ContentTool.Audio;
using ContentTool.Content;
using ContentTool.Pipeline;

namespace ContentTool.Report;

/// <summary>
/// Decodes every shipped clip and prints what a listener would check: length, onset, peak, loudness and, for the
/// scale notes, the pitch heard, so that do to high do rise as a scale. Returns the problems found.
/// </summary>
public static class ClipReport
{
    public static List<string> Run(string dataDir, IEnumerable<ClipRecipe> recipes, string musicPath, TextWriter output)
    {
        var problems = new List<string>();
        var noteLoudness = new List<double>();
        long totalBytes = 0;
        output.WriteLine("clip                                      sec  onset ms  peak dBFS  LUFS(M)  key want / heard early / late");
        foreach (var recipe in recipes)
        {
            var file = Path.Combine(dataDir, recipe.ClipPath + ".ogg");
            totalBytes += new FileInfo(file).Length;
            var clip = DecodedClip.Read(file);
            var mono = clip.Channels[0];
            var loudness = Loudness.MomentaryMax(clip.Channels, clip.SampleRate);
            var peak = Pcm.PeakDb(clip.Channels);
            var onsetMs = ClipShaper.OnsetSeconds(mono, clip.SampleRate) * 1000;
            if (recipe.LevelDb == 0) noteLoudness.Add(loudness);
            var pitch = "";
            if (recipe.ExpectedKey is { } want)
            {
                // Two stretches: just after the attack, and later, when a bell's strike tone has given way to its hum.
                double?[] heard = [Heard(mono, clip.SampleRate, 0.06, 0.25), Heard(mono, clip.SampleRate, 0.3, 0.4)];
                pitch = $"{want} / " + string.Join(" / ", heard.Select(h => h is { } k ? k.ToString("0.0", CultureInfo.InvariantCulture) : "?"));
                if (!heard.Any(h => h is { } k && Math.Abs(OffOctave(k - want)) < 0.4))
                    problems.Add($"{recipe.ClipPath}: heard {pitch}, not the key wanted");
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{recipe.ClipPath,-40} {clip.Seconds,5:0.00} {onsetMs,8:0.0} {peak,10:0.0} {loudness,8:0.0}  {pitch}"));
            if (onsetMs > 5) problems.Add($"{recipe.ClipPath}: onset {onsetMs:0.0} ms after the start");
            if (peak > -0.5) problems.Add($"{recipe.ClipPath}: peak {peak:0.0} dBFS");
            if (clip.Channels.Length != 1 || clip.SampleRate != 44100) problems.Add($"{recipe.ClipPath}: not mono 44100 Hz");
        }

        var music = DecodedClip.ReadImaAdpcm(Path.Combine(dataDir, musicPath + ".wav"));
        totalBytes += new FileInfo(Path.Combine(dataDir, musicPath + ".wav")).Length;
        var musicLufs = Loudness.Integrated(music.Channels, music.SampleRate);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{musicPath,-40} {music.Seconds,5:0.0} s, {music.Channels.Length} channels, peak {Pcm.PeakDb(music.Channels):0.0} dBFS, {musicLufs:0.0} LUFS integrated, seam step {SeamStep(music):0.000} (99.9th percentile of steps inside the loop {StepPercentile(music, 0.999):0.000})"));

        var spread = noteLoudness.Max() - noteLoudness.Min();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"note and beat loudness: {noteLoudness.Min():0.00} to {noteLoudness.Max():0.00} LUFS, spread {spread:0.00} dB over {noteLoudness.Count} clips"));
        output.WriteLine($"audio total: {totalBytes / 1024.0:0} KiB");
        if (spread > 2) problems.Add($"loudness spread {spread:0.00} dB");
        return problems;
    }

    private static double? Heard(float[] mono, int rate, double from, double seconds) =>
        PitchEstimate.Hz(mono, rate, from, seconds) is { } hz ? PitchEstimate.ToMidi(hz) : null;

    /// <summary>A pitch difference in semitones, brought within half an octave (the estimate may land an octave off).</summary>
    private static double OffOctave(double semitones) => semitones - 12 * Math.Round(semitones / 12);

    /// <summary>The largest sample step across the loop point (last sample to first), per channel.</summary>
    private static double SeamStep(DecodedClip c) => c.Channels.Max(ch => Math.Abs(ch[0] - ch[^1]));

    private static double StepPercentile(DecodedClip c, double fraction)
    {
        var steps = c.Channels.SelectMany(ch => ch.Zip(ch.Skip(1), (a, b) => Math.Abs(a - b))).Order().ToList();
        return steps[(int)(fraction * (steps.Count - 1))];
    }
}
