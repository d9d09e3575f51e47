namespace ContentTool.Pipeline;

/// <summary>The loudness targets: every note and beat equally loud, the music well under them.</summary>
public static class Levels
{
    /// <summary>Loudest 400 ms of every note and percussion clip, in LUFS.</summary>
    public const double NoteLufs = -16;

    /// <summary>Gated loudness of the background music: 12 dB under the notes.</summary>
    public const double MusicLufs = -28;

    public const int NoteQuality = 3;
    public const int MusicQuality = 1;
}
