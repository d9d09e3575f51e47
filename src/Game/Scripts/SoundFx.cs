using Tessary.Audio;
using Tessary.Scene;

/// <summary>
/// One pooled one-shot player. <see cref="Play"/> starts a clip and hands the player back to its pool once the
/// clip's length plus 0.1 s of game time has passed; the wait runs on the scaled clock, so it stands still while the
/// game is paused. A looping clip is cut at the same moment.
/// </summary>
public sealed class SoundFx : Behaviour
{
    private const float ReturnSlackSeconds = 0.1f;
    // Absorbs the rounding of summed frame times, as the routines' waits do.
    private const double Epsilon = 1e-6;

    public AudioPlayer? audioSource;
    private double _returnAt = double.PositiveInfinity;

    protected override void OnCreated() => audioSource = Owner.GetComponent<AudioPlayer>();

    public void Play(SoundClip? clip, bool loop)
    {
        if (clip is null || audioSource is null) return;
        audioSource.Clip = clip;
        audioSource.Loop = loop;
        audioSource.Play();
        _returnAt = Engine.Clock.Time + clip.LengthSeconds + ReturnSlackSeconds;
    }

    public void SetVolume(float volume)
    {
        if (audioSource is not null) audioSource.Volume = volume;
    }

    /// <summary>Hands the player back to the pool that made it.</summary>
    public void DisableSoundFx()
    {
        _returnAt = double.PositiveInfinity;
        Owner.GetComponent<PooledObject>()?.pool?.ReturnObject(Owner);
    }

    protected override void OnFrame()
    {
        if (Engine.Clock.Time + Epsilon >= _returnAt) DisableSoundFx();
    }

    // Taken back by other means (the pool's reset): no hand-back is left pending for the next use.
    protected override void OnDisabled() => _returnAt = double.PositiveInfinity;
}
