namespace Tessary.Audio;

/// <summary>
/// A backend's reusable voice. Each start gives it a new ticket; a command with an older ticket is ignored, so a
/// player never stops or changes the sound that took its voice over.
/// </summary>
public interface IAudioVoiceSlot
{
    bool IsPlaying(int ticket);

    void SetVolume(int ticket, float volume);

    void Stop(int ticket);
}
