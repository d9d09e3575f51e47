namespace ContentTool.Audio;

/// <summary>Writes 32-bit float WAV files (the Vorbis encoder's input) and IMA ADPCM WAV files (the music as shipped).</summary>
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

    /// <summary>
    /// Writes IMA ADPCM blocks (see <see cref="ImaAdpcm"/>) as a WAV file: the format chunk with its frames per block,
    /// a fact chunk with the length in frames, then the blocks.
    /// </summary>
    public static void WriteImaAdpcm(string path, byte[] blocks, int channels, int sampleRate, int framesPerBlock)
    {
        int blockBytes = ImaAdpcm.BlockBytes(channels, framesPerBlock);
        int frames = blocks.Length / blockBytes * framesPerBlock;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(4 + 28 + 12 + 8 + blocks.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(20); w.Write((short)0x11); w.Write((short)channels);
        w.Write(sampleRate); w.Write((int)((long)sampleRate * blockBytes / framesPerBlock)); w.Write((short)blockBytes); w.Write((short)4);
        w.Write((short)2); w.Write((short)framesPerBlock);
        w.Write("fact"u8); w.Write(4); w.Write(frames);
        w.Write("data"u8); w.Write(blocks.Length); w.Write(blocks);
    }
}
