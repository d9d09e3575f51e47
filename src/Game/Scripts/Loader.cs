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
        if (!prefs.HasKey("sound_enabled")) prefs.SetInt("sound_enabled", 1);
        if (!prefs.HasKey("music_enabled")) prefs.SetInt("music_enabled", 1);
        if (!SoundManager.instance.Exists() && soundManager is not null)
            Engine.Copy(soundManager);
    }
}
