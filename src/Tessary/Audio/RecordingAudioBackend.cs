using Tessary.Timing;

namespace Tessary.Audio;

/// <summary>A silent backend that remembers every clip started, in order, for tests to read.</summary>
public sealed class RecordingAudioBackend(FrameClock clock) : SilentAudioBackend(clock)
{
    public readonly record struct Started(SoundClip Clip, bool Loop, float Volume, int Frame);

    private readonly FrameClock _clock = clock;

    public List<Started> Log { get; } = new();

    /// <summary>The names of the clips started, in order.</summary>
    public IEnumerable<string> Names => Log.Select(s => s.Clip.Name);

    protected override void OnStarted(SoundClip clip, bool loop, float volume) =>
        Log.Add(new Started(clip, loop, volume, _clock.FrameCount));
}
