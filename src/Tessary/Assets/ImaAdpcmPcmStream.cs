using System.Buffers.Binary;
using Tessary.Audio;

namespace Tessary.Assets;

/// <summary>
/// An IMA ADPCM WAV file decoded block by block as it plays. Unpacking costs a few integer operations a sample
/// (against a Vorbis decoder's transforms), and only one block is held at a time, so music in this form costs
/// next to nothing to play and nothing to keep.
/// </summary>
public sealed class ImaAdpcmPcmStream : IPcmStream
{
    private const int MaxIndex = 88;

    // Per step index and code (its sign bit aside): the difference the code makes, and the step index after it.
    private static readonly int[] Diffs = new int[(MaxIndex + 1) * 8];
    private static readonly byte[] NextIndex = new byte[(MaxIndex + 1) * 8];

    static ImaAdpcmPcmStream()
    {
        ReadOnlySpan<int> steps =
        [
            7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
            107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
            876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871,
            5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385,
            24623, 27086, 29794, 32767,
        ];
        ReadOnlySpan<int> shift = [-1, -1, -1, -1, 2, 4, 6, 8];
        for (int index = 0; index <= MaxIndex; index++)
            for (int code = 0; code < 8; code++)
            {
                int step = steps[index], diff = step >> 3;
                if ((code & 4) != 0) diff += step;
                if ((code & 2) != 0) diff += step >> 1;
                if ((code & 1) != 0) diff += step >> 2;
                Diffs[index * 8 + code] = diff;
                NextIndex[index * 8 + code] = (byte)Math.Clamp(index + shift[code], 0, MaxIndex);
            }
    }

    private readonly FileStream _file;
    private readonly ImaAdpcmWav.Header _header;
    private readonly byte[] _block;
    private readonly short[] _decoded;
    private long _framesLeft;
    private int _next, _count;

    /// <summary>Opens the file at the start of its sound; the header was read by <see cref="ImaAdpcmWav.ReadHeader"/>.</summary>
    public ImaAdpcmPcmStream(string file, ImaAdpcmWav.Header header)
    {
        _header = header;
        _block = new byte[header.BlockBytes];
        _decoded = new short[header.FramesPerBlock * header.Channels];
        _file = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: header.BlockBytes * 8);
        Rewind();
    }

    public int Read(Span<short> into)
    {
        int written = 0;
        while (written < into.Length)
        {
            if (_next == _count && !DecodeBlock()) break;
            int n = Math.Min(_count - _next, into.Length - written);
            _decoded.AsSpan(_next, n).CopyTo(into[written..]);
            _next += n;
            written += n;
        }
        return written;
    }

    public void Rewind()
    {
        _file.Seek(_header.DataOffset, SeekOrigin.Begin);
        _framesLeft = _header.Frames;
        _next = _count = 0;
    }

    public void Dispose() => _file.Dispose();

    // The next block into the decoded samples, cut at the stated length; false at the end (or a file cut short).
    private bool DecodeBlock()
    {
        if (_framesLeft <= 0 || _file.ReadAtLeast(_block, _block.Length, throwOnEndOfStream: false) < _block.Length) return false;
        int channels = _header.Channels, perBlock = _header.FramesPerBlock;
        var block = _block.AsSpan();
        var decoded = _decoded.AsSpan();
        for (int ch = 0; ch < channels; ch++)
        {
            int predictor = (short)(block[ch * 4] | block[ch * 4 + 1] << 8);
            int index = Math.Min((int)block[ch * 4 + 2], MaxIndex);
            decoded[ch] = (short)predictor;
            int into = channels + ch;
            // Eight samples of a channel to four bytes, low nibble first; the channels take turns.
            for (int group = 0; group < (perBlock - 1) / 8; group++)
            {
                uint word = BinaryPrimitives.ReadUInt32LittleEndian(block[(channels * 4 + (group * channels + ch) * 4)..]);
                for (int k = 0; k < 8; k++, word >>= 4, into += channels)
                {
                    int code = (int)(word & 15), at = index * 8 + (code & 7);
                    predictor += (code & 8) != 0 ? -Diffs[at] : Diffs[at];
                    if (predictor > short.MaxValue) predictor = short.MaxValue;
                    else if (predictor < short.MinValue) predictor = short.MinValue;
                    index = NextIndex[at];
                    decoded[into] = (short)predictor;
                }
            }
        }
        int frames = (int)Math.Min(perBlock, _framesLeft);
        _framesLeft -= frames;
        _next = 0;
        _count = frames * channels;
        return true;
    }
}
