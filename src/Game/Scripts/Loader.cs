using Tessary.Scene;

/// <summary>
/// Start-up, in the first scene: writes the sound switches' defaults before anything reads them, and copies the
/// switchboard template when no switchboard exists yet (the copy then survives scene changes).
/// </summary>
public sealed class Loader : Behaviour
{
    public SceneObject? soundManager;

    protected override void OnCreated()
    {
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(PrefKeys.SoundEnabled)) prefs.SetInt(PrefKeys.SoundEnabled, 1);
        if (!prefs.HasKey(PrefKeys.MusicEnabled)) prefs.SetInt(PrefKeys.MusicEnabled, 1);
        if (!SoundManager.instance.Exists() && soundManager is not null)
            Engine.Copy(soundManager);
    }
}
