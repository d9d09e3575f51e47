using Tessary.Audio;
using Tessary.Scene;

/// <summary>
/// The one background music player: its clip and looping are set on its audio player. It survives scene changes,
/// and a second copy removes itself. On its first frame it starts, muted when "music_enabled" is 0.
/// </summary>
public sealed class BackgroundMusic : Behaviour
{
    private static BackgroundMusic? instance;

    public AudioPlayer? audioSource;

    /// <summary>Forgets the instance without destroying it (see <see cref="GameStatics.Reset"/>).</summary>
    internal static void ForgetInstance() => instance = null;

    protected override void OnCreated()
    {
        if (instance.Exists() && instance != this)
        {
            Engine.DestroyNow(Owner);
            return;
        }
        instance = this;
        Owner.KeepAcrossSceneChanges();
        audioSource = Owner.GetComponent<AudioPlayer>();
    }

    protected override void OnFirstRun()
    {
        if (audioSource is null) return;
        audioSource.Mute = Engine.Prefs.GetInt(PrefKeys.MusicEnabled, 0) == 0;
        audioSource.Play();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
