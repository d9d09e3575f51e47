using ContentTool.Synth;

namespace ContentTool.Content;

/// <summary>How a note of an instrument is played: struck or plucked and left to ring, or held and released.</summary>
public enum NoteStyle { Plucked, Struck, Held }

/// <summary>
/// One melodic entry of the sheet list: its sheet id, display name, ASCII folder name and the General MIDI preset
/// that plays it, with do at <see cref="DoKey"/> (a MIDI key) and the other seven notes of the major scale above it.
/// </summary>
public sealed record MelodicInstrument(int Id, string Name, string Folder, int Bank, int Program, int DoKey, NoteStyle Style,
    string Preset)
{
    public static readonly string[] NoteNames = ["do", "re", "mi", "fa", "so", "la", "si", "doG"];
    private static readonly int[] Semitones = [0, 2, 4, 5, 7, 9, 11, 12];

    public string ClipPath(int note) => $"Audio/Instruments/{Folder}/{NoteNames[note]}";

    public IEnumerable<ClipRecipe> Notes()
    {
        var (hold, render, max, fade) = Style switch
        {
            NoteStyle.Plucked => (1.4, 2.0, 1.5, 0.35),
            NoteStyle.Struck => (1.5, 2.2, 1.5, 0.5),
            _ => (0.75, 1.7, 1.3, 0.3),
        };
        var channel = new ChannelSetup(0, Bank, Program, Reverb: 30);
        for (var i = 0; i < NoteNames.Length; i++)
        {
            var key = DoKey + Semitones[i];
            yield return new ClipRecipe(ClipPath(i), [channel], [new NoteEvent(0, key, 100, 0.05, hold)], render, max, fade)
            {
                ExpectedKey = key,
            };
        }
    }
}
