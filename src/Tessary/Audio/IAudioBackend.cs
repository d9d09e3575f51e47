namespace Tessary.Audio;

/// <summary>
/// Where the audio players' sounds go: the host's sound device, or nothing. All calls come from the engine's main
/// thread. A backend that cannot play a clip (not loaded, no device) returns a voice that is not playing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>"openal" for the sound device, "silent" when nothing is heard.</summary>
    string Name { get; }

    /// <summary>Starts a clip from its beginning at a volume from 0 to 1 (0 keeps it running unheard).</summary>
    AudioVoice Start(SoundClip clip, bool loop, float volume);

    /// <summary>How many voices are sounding now.</summary>
    int PlayingVoices { get; }

    /// <summary>
    /// Set by the game while nothing it plays can be heard (every sound switch off). A device backend then stops its
    /// device's mixing once no voice is heard, so silence costs nothing, and wakes it for the next sound started.
    /// </summary>
    bool MaySleep { get; set; }
}
