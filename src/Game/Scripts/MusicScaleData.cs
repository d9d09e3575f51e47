using Tessary.Audio;

/// <summary>One instrument's note set: the seven scale notes do to si (score numbers 1 to 7), and the high do.</summary>
public sealed class MusicScaleData
{
    public string name = "";
    public bool multi;
    public SoundClip? doClip;
    public SoundClip? reClip;
    public SoundClip? miClip;
    public SoundClip? faClip;
    public SoundClip? soClip;
    public SoundClip? laClip;
    public SoundClip? siClip;
    public SoundClip? doGClip;
    public SoundClip?[]? scaleClips;
}
