using Tessary.Audio;
using Tessary.Scene;

/// <summary>
/// The sound switchboard, the one way the game makes sound: named effects and direct clips, each on its own
/// pooled one-shot player, the effects volume, and the two switches ("sound_enabled", "music_enabled"), which live
/// in the preferences store and are read at every use. It survives scene changes; a second copy removes itself.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public List<SoundClip?> sounds = new();
    public static SoundManager? instance;
    private ObjectPool? soundPool;
    private Dictionary<string, SoundClip> nameToSound = new();
    private BackgroundMusic? bgMusic;
    private float _volume = 1f;

    /// <summary>The volume effects play at, from 0 to 1.</summary>
    public float Volume => _volume;

    /// <summary>One-shot players playing now (taken from the pool and not yet handed back).</summary>
    public int VoicesInUse => soundPool?.InUseCount ?? 0;

    /// <summary>The background music player found on the first frame, while it exists.</summary>
    public BackgroundMusic? Music => bgMusic.Exists() ? bgMusic : null;

    public bool SoundEnabled => Engine.Prefs.GetInt(PrefKeys.SoundEnabled, 0) == 1;

    public bool MusicEnabled => Engine.Prefs.GetInt(PrefKeys.MusicEnabled, 0) != 0;

    protected override void OnCreated()
    {
        if (instance.Exists() && instance != this)
        {
            Engine.DestroyNow(Owner);
            return;
        }
        instance = this;
        Owner.KeepAcrossSceneChanges();
        soundPool = Owner.GetComponent<ObjectPool>();
        // The saved slider position is the effects volume from the start, not only once the slider moves.
        _volume = ClampVolume(Engine.Prefs.GetFloat(PrefKeys.Volume, 0.5f));
    }

    protected override void OnFirstRun()
    {
        foreach (var clip in sounds)
            if (clip is not null) nameToSound[clip.Name] = clip;
        bgMusic = Engine.SceneRoot.GetComponentInChildren<BackgroundMusic>()
            ?? Engine.PersistentRoot.GetComponentInChildren<BackgroundMusic>();
        LetSoundSleep();
    }

    // With both switches off nothing the game plays is heard: the sound device may stop mixing until one is on.
    private void LetSoundSleep() => Engine.Audio.MaySleep = !SoundEnabled && !MusicEnabled;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the effect whose clip has this name; an unknown name plays nothing.</summary>
    public void PlaySound(string soundName, bool loop)
    {
        if (nameToSound.TryGetValue(soundName, out var clip) && clip is not null) PlaySound(clip, loop);
    }

    /// <summary>Plays the clip on a player of its own when sound effects are on; an unset clip plays nothing.</summary>
    public void PlaySound(SoundClip? clip, bool loop)
    {
        if (Engine.Prefs.GetInt(PrefKeys.SoundEnabled, 0) != 1 || clip is null || soundPool is null) return;
        var fx = soundPool.GetObject().GetComponent<SoundFx>();
        if (fx is null) return;
        fx.SetVolume(_volume);
        fx.Play(clip, loop);
    }

    /// <summary>The effects volume (the settings' slider, at every change); it reaches the effects that play now too.</summary>
    public void SetVolume(float volume)
    {
        _volume = ClampVolume(volume);
        foreach (var fx in Owner.GetComponentsInChildren<SoundFx>())
            fx.SetVolume(_volume);
    }

    public void SetSoundEnabled(bool soundEnabled)
    {
        Engine.Prefs.SetInt(PrefKeys.SoundEnabled, soundEnabled ? 1 : 0);
        LetSoundSleep();
    }

    public void ToggleSound()
    {
        Engine.Prefs.SetInt(PrefKeys.SoundEnabled, 1 - Engine.Prefs.GetInt(PrefKeys.SoundEnabled, 0));
        LetSoundSleep();
    }

    /// <summary>Writes the music switch and mutes or unmutes the background music.</summary>
    public void SetMusicEnabled(bool musicEnabled)
    {
        Engine.Prefs.SetInt(PrefKeys.MusicEnabled, musicEnabled ? 1 : 0);
        if (Music?.audioSource is { } player) player.Mute = !musicEnabled;
        LetSoundSleep();
    }

    public void ToggleMusic()
    {
        int v = 1 - Engine.Prefs.GetInt(PrefKeys.MusicEnabled, 0);
        Engine.Prefs.SetInt(PrefKeys.MusicEnabled, v);
        if (Music?.audioSource is { } player) player.Mute = v == 0;
        LetSoundSleep();
    }

    public void AddSounds(List<SoundClip?> clips)
    {
        foreach (var clip in clips)
            if (clip is not null) nameToSound[clip.Name] = clip;
    }

    public void RemoveSounds(List<SoundClip?> clips)
    {
        foreach (var clip in clips)
            if (clip is not null) nameToSound.Remove(clip.Name);
    }

    private static float ClampVolume(float v) => float.IsNaN(v) ? 0.5f : Math.Clamp(v, 0f, 1f);

    protected override void OnCloned(CloneMap map)
    {
        sounds = new List<SoundClip?>(sounds);
        nameToSound = new Dictionary<string, SoundClip>();
    }
}
