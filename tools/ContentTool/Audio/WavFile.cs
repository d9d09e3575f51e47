namespace ContentTool.Audio;

/// <summary>Writes 32-bit float WAV files (the encoder's input) and reads them back.</summary>
public static class WavFile
{
    public static void Write(string path, float[][] channels, int sampleRate)
    {
        var frames = channels[0].Length;
        var dataBytes = frames * channels.Length * 4;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)3); w.Write((short)channels.Length);
        w.Write(sampleRate); w.Write(sampleRate * channels.Length * 4); w.Write((short)(channels.Length * 4)); w.Write((short)32);
        w.Write("data"u8); w.Write(dataBytes);
        for (var i = 0; i < frames; i++)
            foreach (var c in channels) w.Write(c[i]);
    }
}
