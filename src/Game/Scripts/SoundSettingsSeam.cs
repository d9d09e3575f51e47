using Tessary.Scene;

/// <summary>
/// Stand-ins for the switchboard's and the score player's settings calls until those classes carry them: the
/// switches are written to the preferences as the switchboard writes them; the volume, the sheet change and the
/// preview have nothing to act on yet. An instance method of the same name always wins over these.
/// </summary>
internal static class SoundSettingsSeam
{
    public static void SetSoundEnabled(this SoundManager manager, bool soundEnabled) =>
        manager.Engine.Prefs.SetInt("sound_enabled", soundEnabled ? 1 : 0);

    public static void SetMusicEnabled(this SoundManager manager, bool musicEnabled) =>
        manager.Engine.Prefs.SetInt("music_enabled", musicEnabled ? 1 : 0);

    public static void SetVolume(this SoundManager manager, float volume) { }

    public static void PlaySound(this SoundManager manager, object clip, bool loop) { }

    public static void SetMusicSheetData(this SoundEffect player, int musicSheetId) { }

    public static List<object> PreviewClips(this SoundEffect player, int musicSheetId, int count) => [];
}
