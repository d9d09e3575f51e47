namespace ContentTool.Pipeline;

/// <summary>The loudness targets: every note and beat equally loud, the music well under them.</summary>
public static class Levels
{
    /// <summary>Loudest 400 ms of every note and percussion clip, in LUFS.</summary>
    public const double NoteLufs = -16;

    /// <summary>Gated loudness of the background music: 12 dB under the notes.</summary>
    public const double MusicLufs = -28;

    public const int NoteQuality = 3;
    /// <summary>
    /// Frames in each IMA ADPCM block of the music (10 ms): one more than a multiple of eight, as the format needs,
    /// and a whole number of them in the loop, so the loop ends on a block's end with nothing padded after it.
    /// </summary>
    public const int MusicFramesPerBlock = 441;
}
