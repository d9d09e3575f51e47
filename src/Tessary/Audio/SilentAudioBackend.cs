using Tessary.Timing;

namespace Tessary.Audio;

/// <summary>
/// Plays nothing but keeps time: a voice reads as playing for its clip's length of unscaled game time (for ever
/// when looping) or until stopped, so audio behaviours run and can be tested headless. Voices are reused.
/// </summary>
public class SilentAudioBackend : IAudioBackend
{
    private readonly FrameClock _clock;
    private readonly List<TimedSlot> _slots = new();

    public SilentAudioBackend(FrameClock clock) => _clock = clock;

    public virtual string Name => "silent";

    public bool MaySleep { get; set; }

    public int PlayingVoices
    {
        get
        {
            int n = 0;
            foreach (var s in _slots)
                if (s.IsPlaying(s.Ticket)) n++;
            return n;
        }
    }

    public AudioVoice Start(SoundClip clip, bool loop, float volume)
    {
        if (!clip.IsLoaded) return default;
        TimedSlot? slot = null;
        foreach (var s in _slots)
            if (!s.IsPlaying(s.Ticket)) { slot = s; break; }
        if (slot is null) _slots.Add(slot = new TimedSlot(_clock));
        slot.Ticket++;
        slot.Stopped = false;
        slot.Volume = volume;
        slot.EndTime = loop ? double.PositiveInfinity : _clock.UnscaledTime + clip.LengthSeconds;
        OnStarted(clip, loop, volume);
        return new AudioVoice(slot, slot.Ticket);
    }

    /// <summary>Called for every clip started.</summary>
    protected virtual void OnStarted(SoundClip clip, bool loop, float volume) { }

    private sealed class TimedSlot(FrameClock clock) : IAudioVoiceSlot
    {
        public int Ticket;
        public bool Stopped;
        public float Volume;
        public double EndTime;

        public bool IsPlaying(int ticket) => ticket == Ticket && !Stopped && clock.UnscaledTime < EndTime;

        public void SetVolume(int ticket, float volume)
        {
            if (ticket == Ticket) Volume = volume;
        }

        public void Stop(int ticket)
        {
            if (ticket == Ticket) Stopped = true;
        }
    }
}
