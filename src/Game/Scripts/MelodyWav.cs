using System.Buffers.Binary;
using System.Globalization;
using Tessary;
using Tessary.Audio;

/// <summary>
/// The melody of a game as a sound file: every note the game played, mixed from its decoded clip at the moment it
/// played, into one 16-bit mono WAV at 44.1 kHz. No sound device is needed. A long pause between two moves is
/// shortened to <see cref="MaxGapSeconds"/>, so that a game that was thought over still sounds as a tune; shorter
/// gaps keep their timing. A mix that would clip is scaled down as a whole.
/// </summary>
public static class MelodyWav
{
    public const int SampleRate = 44100;
    public const float MaxGapSeconds = 1.5f;
    public const float LeadInSeconds = 0.25f, TailSeconds = 0.3f;
    private const float Peak = 0.95f;

    /// <summary>Where each note starts in the file, in seconds, from the game times at which they played.</summary>
    public static double[] Onsets(IReadOnlyList<PlayedNote> notes)
    {
        var onsets = new double[notes.Count];
        double at = LeadInSeconds;
        for (int i = 0; i < notes.Count; i++)
        {
            if (i > 0) at += Math.Clamp(notes[i].Time - notes[i - 1].Time, 0, MaxGapSeconds);
            onsets[i] = at;
        }
        return onsets;
    }

    /// <summary>The mix, as samples from -1 to 1; clips without decoded sound are left out.</summary>
    public static float[] Mix(IReadOnlyList<PlayedNote> notes)
    {
        var onsets = Onsets(notes);
        double end = 0;
        for (int i = 0; i < notes.Count; i++) end = Math.Max(end, onsets[i] + notes[i].Clip.LengthSeconds);
        var mix = new float[(int)Math.Ceiling((end + TailSeconds) * SampleRate)];
        for (int i = 0; i < notes.Count; i++) Add(mix, notes[i].Clip, onsets[i]);
        float peak = 0;
        foreach (float s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > Peak)
        {
            float gain = Peak / peak;
            for (int i = 0; i < mix.Length; i++) mix[i] *= gain;
        }
        return mix;
    }

    // Adds a clip (mono or stereo, any rate) into the mix from a time on, by linear interpolation.
    private static void Add(float[] mix, SoundClip clip, double onset)
    {
        if (clip.Pcm is not { } pcm || clip.Frames == 0) return;
        int channels = clip.Channels;
        double step = clip.SampleRate / (double)SampleRate;
        int start = (int)Math.Round(onset * SampleRate);
        for (int i = start; i < mix.Length; i++)
        {
            double pos = (i - start) * step;
            long f = (long)pos;
            if (f >= clip.Frames - 1) break;
            float frac = (float)(pos - f);
            float a = 0, b = 0;
            for (int c = 0; c < channels; c++)
            {
                a += pcm[f * channels + c];
                b += pcm[(f + 1) * channels + c];
            }
            mix[i] += (a + (b - a) * frac) / channels / 32768f;
        }
    }

    /// <summary>The bytes of a 16-bit mono PCM WAV file holding the samples.</summary>
    public static byte[] ToWav(float[] samples)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            short v = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], v);
        }
        return bytes;
    }

    /// <summary>
    /// Writes the notes to a new file "melody-DATE-TIME.wav" in the world's user folder (never over an older one)
    /// and returns its path; or the problem, when there is nothing to write or the file could not be written.
    /// </summary>
    public static (string? Path, string? Problem) Export(Engine engine, IReadOnlyList<PlayedNote> notes, DateTime localNow)
    {
        if (engine.UserFolder is not { Length: > 0 } folder) return (null, "没有用户文件夹");
        var heard = new List<PlayedNote>(notes.Count);
        foreach (var n in notes)
            if (engine.Assets.LoadClipData(n.Clip) && n.Clip.Pcm is not null) heard.Add(n);
        if (heard.Count == 0) return (null, "本局没有奏出音符");
        var stamp = localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"melody-{stamp}.wav");
        for (int k = 2; File.Exists(path); k++) path = Path.Combine(folder, $"melody-{stamp}-{k}.wav");
        try
        {
            Directory.CreateDirectory(folder);
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            stream.Write(ToWav(Mix(heard)));
            engine.Log.Info($"Melody of {heard.Count} notes written to '{path}'.");
            return (path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Melody not written to '{path}': {e.Message}");
            return (null, e.Message);
        }
    }
}
