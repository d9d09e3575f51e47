namespace Tessary.Audio;

/// <summary>
/// One started sound, as the backend handed it out. The backend reuses its voices: once a voice has ended or
/// been given to a newer sound, this handle reads as not playing and its commands do nothing.
/// </summary>
public readonly struct AudioVoice
{
    private readonly IAudioVoiceSlot? _slot;
    private readonly int _ticket;

    public AudioVoice(IAudioVoiceSlot slot, int ticket)
    {
        _slot = slot;
        _ticket = ticket;
    }

    public bool IsPlaying => _slot is not null && _slot.IsPlaying(_ticket);

    public void SetVolume(float volume) => _slot?.SetVolume(_ticket, volume);

    public void Stop() => _slot?.Stop(_ticket);
}
