/// <summary>The keys the game keeps in the preferences file, in one place: the file's names are its format.</summary>
public static class PrefKeys
{
    /// <summary>The best classic score.</summary>
    public const string Hiscore = "hiscore";

    /// <summary>The best level reached in the name modes.</summary>
    public const string HiCount = "hiCount";

    /// <summary>1 when the move notes and effects play.</summary>
    public const string SoundEnabled = "sound_enabled";

    /// <summary>1 when the background music plays.</summary>
    public const string MusicEnabled = "music_enabled";

    /// <summary>The music sheet (instrument) the moves play.</summary>
    public const string SoundEffectOption = "SoundEffectOption";

    /// <summary>The effects volume, 0 to 1.</summary>
    public const string Volume = "Volume";

    /// <summary>The settings panel's sound switch.</summary>
    public const string SoundOn = "SoundOn";
}
