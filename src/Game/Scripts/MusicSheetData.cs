using System.Text.Json.Serialization;
using Tessary.Assets;
using Tessary.Audio;

/// <summary>
/// One music sheet: either its own clips, played one per note in order (<see cref="MusicType.AudioEffect"/>,
/// <see cref="MusicType.Custom"/>), or an instrument whose scale notes the score picks (<see cref="MusicType.Rhythm"/>).
/// </summary>
public sealed class MusicSheetData
{
    public string name = "";
    public int id;
    public MusicType type;
    public SoundClip?[]? SheetAudioClips;
    public string instrumentpath = "";
}

/// <summary>How a sheet is played.</summary>
[JsonConverter(typeof(EnumNameConverter<MusicType>))]
public enum MusicType
{
    AudioEffect = 0,
    Rhythm = 1,
    Custom = 2,
}

/// <summary>The four swipe directions, as sound data names them.</summary>
public enum SoundType
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
