using Tessary.Scene;

namespace Tessary.Audio;

/// <summary>
/// Plays a clip on its scene object through the engine's audio backend. A muted player keeps playing unheard
/// (music keeps its place). The sound stops when the player is disabled, or its object is deactivated or destroyed.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    private AudioVoice _voice;
    private float _volume = 1f;
    private bool _mute;

    public SoundClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>From 0 to 1; a change reaches a sound that is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _voice.SetVolume(HeardVolume);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            _voice.SetVolume(HeardVolume);
        }
    }

    public bool IsPlaying => _voice.IsPlaying;

    private float HeardVolume => _mute ? 0f : _volume;

    /// <summary>Starts the clip from its beginning (after stopping what played); nothing while inactive or without a clip.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || !IsActiveAndEnabled) return;
        _voice = Engine.Audio.Start(Clip, Loop, HeardVolume);
    }

    public void Stop()
    {
        _voice.Stop();
        _voice = default;
    }

    protected internal override void OnDisabled() => Stop();

    protected override void OnCloned(CloneMap map) => _voice = default;
}
