using Tessary.Scene;

/// <summary>Lets a control play a named effect of the switchboard (a button's click).</summary>
public sealed class PlaySound : Behaviour
{
    public void Play(string soundName) => SoundManager.instance?.PlaySound(soundName, false);
}
