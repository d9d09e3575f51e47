namespace ContentTool.Audio;

/// <summary>
/// IMA ADPCM in the block layout WAV files use: blocks of a fixed number of frames; each channel's part of a block
/// starts with its first sample whole and a step index, then four bits a sample, eight samples of one channel to
/// each four bytes. The game unpacks it as it plays with a few integer operations a sample, so music in this form
/// costs next to nothing to play, and a quarter of 16-bit PCM to ship.
/// </summary>
public static class ImaAdpcm
{
    private static readonly int[] Steps =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
        107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
        876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871,
        5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385,
        24623, 27086, 29794, 32767,
    ];

    private static readonly int[] IndexShift = [-1, -1, -1, -1, 2, 4, 6, 8];

    /// <summary>Bytes in one block of this many channels and frames.</summary>
    public static int BlockBytes(int channels, int framesPerBlock) => channels * (4 + (framesPerBlock - 1) / 2);

    /// <summary>
    /// Encodes whole blocks: the length must be a multiple of <paramref name="framesPerBlock"/> (so a loop needs no
    /// padding), and a block's frames after the first must come in eights. Each sample takes the code that, with the
    /// one after it chosen as well as it can be, lands closest to the wave.
    /// </summary>
    public static byte[] Encode(float[][] channels, int framesPerBlock)
    {
        if (framesPerBlock < 9 || (framesPerBlock - 1) % 8 != 0)
            throw new ArgumentException($"{framesPerBlock} frames a block: one more than a multiple of eight is needed", nameof(framesPerBlock));
        int frames = channels[0].Length, count = channels.Length;
        if (frames % framesPerBlock != 0)
            throw new ArgumentException($"{frames} frames are not whole blocks of {framesPerBlock}", nameof(channels));
        int blockBytes = BlockBytes(count, framesPerBlock), blocks = frames / framesPerBlock;
        var output = new byte[blocks * blockBytes];
        var targets = channels.Select(c => c.Select(ToInt16).ToArray()).ToArray();
        var index = new int[count];
        var codes = new int[framesPerBlock - 1];
        for (int b = 0; b < blocks; b++)
        {
            var block = output.AsSpan(b * blockBytes, blockBytes);
            for (int ch = 0; ch < count; ch++)
            {
                var t = targets[ch].AsSpan(b * framesPerBlock, framesPerBlock);
                int predictor = t[0];
                block[ch * 4] = (byte)predictor;
                block[ch * 4 + 1] = (byte)(predictor >> 8);
                block[ch * 4 + 2] = (byte)index[ch];
                block[ch * 4 + 3] = 0;
                for (int i = 1; i < framesPerBlock; i++)
                {
                    int code = Choose(predictor, index[ch], t[i], i + 1 < framesPerBlock ? t[i + 1] : (int?)null);
                    (predictor, index[ch]) = Step(predictor, index[ch], code);
                    codes[i - 1] = code;
                }
                // Eight samples of this channel to each four bytes, the channels' groups taking turns.
                for (int g = 0; g < codes.Length / 8; g++)
                    for (int k = 0; k < 4; k++)
                        block[count * 4 + (g * count + ch) * 4 + k] = (byte)(codes[g * 8 + k * 2] | codes[g * 8 + k * 2 + 1] << 4);
            }
        }
        return output;
    }

    /// <summary>Decodes whole blocks back to samples from −1 to 1, one array per channel.</summary>
    public static float[][] Decode(ReadOnlySpan<byte> data, int channels, int framesPerBlock)
    {
        int blockBytes = BlockBytes(channels, framesPerBlock), blocks = data.Length / blockBytes;
        var result = Enumerable.Range(0, channels).Select(_ => new float[blocks * framesPerBlock]).ToArray();
        for (int b = 0; b < blocks; b++)
        {
            var block = data.Slice(b * blockBytes, blockBytes);
            for (int ch = 0; ch < channels; ch++)
            {
                var into = result[ch].AsSpan(b * framesPerBlock, framesPerBlock);
                int predictor = (short)(block[ch * 4] | block[ch * 4 + 1] << 8);
                int index = Math.Clamp((int)block[ch * 4 + 2], 0, Steps.Length - 1);
                into[0] = predictor / 32768f;
                for (int i = 1; i < framesPerBlock; i++)
                {
                    int g = (i - 1) / 8, k = (i - 1) % 8;
                    int code = block[channels * 4 + (g * channels + ch) * 4 + k / 2] >> (k % 2 * 4) & 15;
                    (predictor, index) = Step(predictor, index, code);
                    into[i] = predictor / 32768f;
                }
            }
        }
        return result;
    }

    // The decoder's step: what every decoder computes from a code, so the encoder tracks exactly what is heard.
    private static (int Predictor, int Index) Step(int predictor, int index, int code)
    {
        int step = Steps[index];
        int diff = step >> 3;
        if ((code & 4) != 0) diff += step;
        if ((code & 2) != 0) diff += step >> 1;
        if ((code & 1) != 0) diff += step >> 2;
        predictor = Math.Clamp((code & 8) != 0 ? predictor - diff : predictor + diff, short.MinValue, short.MaxValue);
        return (predictor, Math.Clamp(index + IndexShift[code & 7], 0, Steps.Length - 1));
    }

    private static int Choose(int predictor, int index, int target, int? next)
    {
        int best = 0;
        long bestCost = long.MaxValue;
        for (int code = 0; code < 16; code++)
        {
            var (p, i) = Step(predictor, index, code);
            long e = p - target, cost = e * e;
            if (next is { } n)
            {
                long after = long.MaxValue;
                for (int c2 = 0; c2 < 16; c2++)
                {
                    long e2 = Step(p, i, c2).Predictor - n;
                    after = Math.Min(after, e2 * e2);
                }
                cost += after;
            }
            if (cost < bestCost)
            {
                bestCost = cost;
                best = code;
            }
        }
        return best;
    }

    private static short ToInt16(float s) => (short)Math.Clamp((int)MathF.Round(s * 32767f), short.MinValue, short.MaxValue);
}
