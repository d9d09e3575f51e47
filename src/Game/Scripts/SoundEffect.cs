using Tessary.Scene;

/// <summary>The score player: plays the next note of the chosen melody after every move that changed the board.</summary>
public sealed class SoundEffect : Behaviour
{
    public static SoundEffect? instance;

    /// <summary>How many notes have been asked for since the scene started.</summary>
    public int notesPlayed { get; private set; }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void Play() => notesPlayed++;
}
