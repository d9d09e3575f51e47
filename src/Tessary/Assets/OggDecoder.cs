using NVorbis;
using Tessary.Audio;

namespace Tessary.Assets;

/// <summary>Reads Ogg Vorbis files whole into 16-bit PCM (the notes and effects).</summary>
public static class OggDecoder
{
    /// <summary>Decodes the whole file. Throws <see cref="InvalidDataException"/> for a file that is not Ogg Vorbis.</summary>
    public static SoundClip Decode(string file, string name, string? path = null)
    {
        using var reader = Open(file);
        CheckFormat(reader, file);
        // Straight into an array of the length the file states, so a clip leaves no second copy behind; a file that
        // holds more (or less) than it states still decodes whole.
        var pcm = new short[reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * reader.Channels, 1 << 26) : 1 << 16];
        var buffer = new float[4096 * reader.Channels];
        int read, filled = 0;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            if (filled + read > pcm.Length) Array.Resize(ref pcm, Math.Max(pcm.Length * 2, filled + read));
            for (int i = 0; i < read; i++) pcm[filled + i] = ToShort(buffer[i]);
            filled += read;
        }
        if (filled != pcm.Length) Array.Resize(ref pcm, filled);
        return SoundClip.FromPcm(name, reader.SampleRate, reader.Channels, pcm, path);
    }

    private static VorbisReader Open(string file)
    {
        try
        {
            return new VorbisReader(file);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidDataException or EndOfStreamException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"not an Ogg Vorbis file ({e.Message})", e);
        }
    }

    private static void CheckFormat(VorbisReader reader, string file)
    {
        if (reader.Channels is < 1 or > 2) throw new InvalidDataException($"{reader.Channels} channels; mono or stereo is expected");
        if (reader.SampleRate <= 0) throw new InvalidDataException("no sample rate");
    }

    private static short ToShort(float s) => (short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767);
}
