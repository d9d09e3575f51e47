using ContentTool.Synth;

namespace ContentTool.Content;

/// <summary>The four percussive entries: 梆子, 经典, 打更 and 鼓, with their clips and patterns.</summary>
public static class PercussionTable
{
    private const int HighWoodBlock = 76, LowWoodBlock = 77, ChineseCymbal = 52;
    private const int LowTom = 45, HighMidTom = 48, HighTom = 50;

    public static readonly IReadOnlyList<PercussionSheet> All =
    [
        // The opera clapper: high and low wood blocks, "da da-DA da | DA da DA DA".
        new(0, "梆子", "Bangzi", [Drum("Bangzi", 1, HighWoodBlock, maxSeconds: 0.45), Drum("Bangzi", 2, LowWoodBlock, maxSeconds: 0.45)], [1, 2, 1, 1, 2, 1, 2, 2]),
        // A soft rising "bloop" on a sine voice, on the five notes of the D pentatonic scale, up and down.
        new(1, "经典", "Jingdian", [Pop(1, 74), Pop(2, 76), Pop(3, 78), Pop(4, 81), Pop(5, 83)], [1, 2, 3, 4, 5, 4, 3, 2]),
        // The night watch: three beats of the hollow wooden clapper, then the gong.
        new(2, "打更", "Dageng", [Drum("Dageng", 1, LowWoodBlock, lowPassHz: 2400, maxSeconds: 0.5), Gong(2)], [1, 1, 1, 2]),
        // Festival drums: the big taiko on the strong beats, toms between.
        new(3, "鼓", "Gu", [Taiko(1), Drum("Gu", 2, HighTom, levelDb: -1), Drum("Gu", 3, HighMidTom, levelDb: -1),
            Drum("Gu", 4, LowTom, levelDb: -1)], [1, 3, 2, 3, 1, 4, 3, 2]),
    ];

    private static ClipRecipe Drum(string folder, int number, int key, double lowPassHz = 0, double levelDb = 0,
        double maxSeconds = 1.0) =>
        new(PercussionSheet.ClipPath(folder, number), [ChannelSetup.Drums()],
            [new NoteEvent(ChannelSetup.DrumChannel, key, 110, 0.05, 0.3)], 1.5, maxSeconds, maxSeconds * 0.4)
        {
            LowPassHz = lowPassHz,
            LevelDb = levelDb,
        };

    private static ClipRecipe Taiko(int number) =>
        new(PercussionSheet.ClipPath("Gu", number), [new ChannelSetup(0, 0, 116, Reverb: 30)],
            [new NoteEvent(0, 48, 120, 0.05, 0.8)], 2.0, 1.2, 0.4);

    /// <summary>A small hand gong: a low tubular bell for the ringing tone with a touch of Chinese cymbal for the shimmer.</summary>
    private static ClipRecipe Gong(int number) =>
        new(PercussionSheet.ClipPath("Dageng", number), [new ChannelSetup(0, 0, 14, Reverb: 40), ChannelSetup.Drums(reverb: 40)],
            [new NoteEvent(0, 57, 115, 0.05, 1.4), new NoteEvent(0, 45, 80, 0.05, 1.4),
                new NoteEvent(ChannelSetup.DrumChannel, ChineseCymbal, 45, 0.05, 1.0)], 2.2, 1.5, 0.6);

    private static ClipRecipe Pop(int number, int key)
    {
        // The pitch starts two semitones low and glides up to the note over 30 ms.
        var bends = Enumerable.Range(0, 21).Select(i => new BendEvent(0, 0.05 + i * 0.0015, -2 * Math.Pow(1 - i / 20.0, 2))).ToList();
        // The note is held through the clip and dies away on its own envelope: a sine voice let go clicks.
        return new ClipRecipe(PercussionSheet.ClipPath("Jingdian", number), [new ChannelSetup(0, 8, 80, Reverb: 25)],
            [new NoteEvent(0, key, 100, 0.05, 0.6)], 0.6, 0.3, 0.1)
        {
            Bends = [new BendEvent(0, 0, -2), .. bends],
            DecaySeconds = 0.06,
            LowPassHz = 5000,
        };
    }
}
