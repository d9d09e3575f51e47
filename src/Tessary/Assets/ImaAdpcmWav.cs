using System.Buffers.Binary;
using Tessary.Audio;

namespace Tessary.Assets;

/// <summary>
/// Reads the header of an IMA ADPCM WAV file, the packed form music ships in, for a clip that decodes the file as it
/// plays (<see cref="ImaAdpcmPcmStream"/>).
/// </summary>
public static class ImaAdpcmWav
{
    private const ushort ImaAdpcmFormat = 0x11;

    /// <summary>The file's format, its length in frames (the fact chunk's, else whole blocks') and where its blocks start.</summary>
    public readonly record struct Header(int SampleRate, int Channels, long Frames, int BlockBytes, int FramesPerBlock, long DataOffset);

    /// <summary>
    /// A streamed clip over the file: only the header is read now. Throws <see cref="InvalidDataException"/>, saying
    /// what is wrong, for a file that is not an IMA ADPCM WAV file of one or two channels.
    /// </summary>
    public static SoundClip OpenStreamed(string file, string name, string? path = null)
    {
        Header header;
        using (var stream = File.OpenRead(file)) header = ReadHeader(stream);
        return SoundClip.Streamed(name, header.SampleRate, header.Channels, header.Frames, () => new ImaAdpcmPcmStream(file, header), path);
    }

    public static Header ReadHeader(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file (no RIFF WAVE header)");
        int rate = 0, channels = 0, blockBytes = 0, framesPerBlock = 0;
        long factFrames = -1;
        bool format = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> body = stackalloc byte[20];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var id = chunk[..4];
            if (id.SequenceEqual("data"u8))
            {
                if (!format) throw new InvalidDataException("the data chunk comes before the format chunk");
                long frames = factFrames >= 0 ? factFrames : size / blockBytes * (long)framesPerBlock;
                if (frames <= 0) throw new InvalidDataException("no sound in the data chunk");
                if (frames > (size + blockBytes - 1) / blockBytes * (long)framesPerBlock)
                    throw new InvalidDataException($"the fact chunk names {frames} frames; the data holds fewer");
                return new Header(rate, channels, frames, blockBytes, framesPerBlock, stream.Position);
            }
            int read = (int)Math.Min(size, (uint)body.Length);
            if (stream.ReadAtLeast(body[..read], read, throwOnEndOfStream: false) < read)
                throw new InvalidDataException("the file ends inside a chunk");
            if (id.SequenceEqual("fmt "u8))
            {
                if (read < 20) throw new InvalidDataException("the format chunk is too short for IMA ADPCM");
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
                if (tag != ImaAdpcmFormat) throw new InvalidDataException($"format 0x{tag:x}; IMA ADPCM (0x11) is expected");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                blockBytes = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                framesPerBlock = BinaryPrimitives.ReadUInt16LittleEndian(body[18..]);
                if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels; mono or stereo is expected");
                if (rate <= 0) throw new InvalidDataException("no sample rate");
                if (bits != 4) throw new InvalidDataException($"{bits} bits a sample; IMA ADPCM has 4");
                if (blockBytes <= 4 * channels || framesPerBlock != (blockBytes - 4 * channels) * 2 / channels + 1)
                    throw new InvalidDataException($"blocks of {blockBytes} bytes cannot hold {framesPerBlock} frames");
                format = true;
            }
            else if (id.SequenceEqual("fact"u8) && read >= 4)
                factFrames = BinaryPrimitives.ReadUInt32LittleEndian(body);
            // Chunks are padded to an even length.
            long skip = size - read + (size & 1);
            if (skip > 0) stream.Seek(skip, SeekOrigin.Current);
        }
        throw new InvalidDataException(format ? "no data chunk" : "no format chunk");
    }
}
