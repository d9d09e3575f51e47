using ContentTool.Synth;

namespace ContentTool.Content;

/// <summary>The named effects: "Achieved" (a role condition met) and "Click" (every button).</summary>
public static class EffectClips
{
    public const string AchievedPath = "Audio/Effects/Achieved";
    public const string ClickPath = "Audio/Effects/Click";

    public static readonly IReadOnlyList<ClipRecipe> All =
    [
        // A bright rising chime: celesta arpeggio D5 F#5 A5 D6, the top note doubled on the glockenspiel.
        new(AchievedPath, [new ChannelSetup(0, 0, 8, Reverb: 50), new ChannelSetup(1, 0, 9, Volume: 70, Reverb: 50)],
            [new NoteEvent(0, 74, 100, 0.05, 1.2), new NoteEvent(0, 78, 100, 0.12, 1.1), new NoteEvent(0, 81, 105, 0.19, 1.0),
                new NoteEvent(0, 86, 110, 0.26, 1.0), new NoteEvent(1, 86, 80, 0.26, 1.0)], 2.2, 1.5, 0.5)
        {
            LevelDb = -1,
        },
        // A soft wooden tick, softened further so that it sits well under the notes.
        new(ClickPath, [ChannelSetup.Drums(reverb: 0)], [new NoteEvent(ChannelSetup.DrumChannel, 76, 70, 0.05, 0.1)], 0.5, 0.09, 0.05)
        {
            LowPassHz = 2500,
            LevelDb = -14,
        },
    ];
}
