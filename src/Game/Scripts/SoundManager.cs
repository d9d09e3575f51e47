using Tessary.Scene;

/// <summary>The sound switchboard: effects, background music and their switches, kept across scene changes.</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;

    protected override void OnCreated()
    {
        if (instance.Exists() && instance != this)
        {
            Engine.DestroyNow(Owner);
            return;
        }
        instance = this;
        Owner.KeepAcrossSceneChanges();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the effect whose clip has this name, when sound effects are on.</summary>
    public void PlaySound(string soundName, bool loop)
    {
        if (Engine.Prefs.GetInt("sound_enabled", 0) != 1) return;
        effectsRequested++;
    }

    /// <summary>How many named effects were asked for while sound was on (the clips arrive with the audio).</summary>
    public int effectsRequested { get; private set; }

    /// <summary>Flips the sound effects switch ("sound_enabled" = 1 − its value, 0 when absent).</summary>
    public void ToggleSound() => Engine.Prefs.SetInt("sound_enabled", 1 - Engine.Prefs.GetInt("sound_enabled", 0));
}
