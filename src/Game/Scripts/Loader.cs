using Tessary.Scene;

/// <summary>Start-up: writes the sound switches' defaults and makes the sound switchboard, which then survives scene changes.</summary>
public sealed class Loader : Behaviour
{
    protected override void OnCreated()
    {
        var prefs = Engine.Prefs;
        if (!prefs.HasKey("sound_enabled")) prefs.SetInt("sound_enabled", 1);
        if (!prefs.HasKey("music_enabled")) prefs.SetInt("music_enabled", 1);
        if (!SoundManager.instance.Exists())
            Engine.CreateObject("SoundManager", Engine.PersistentRoot).AddComponent<SoundManager>();
    }
}
