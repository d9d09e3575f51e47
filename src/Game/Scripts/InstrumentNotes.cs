using Tessary;
using Tessary.Audio;

/// <summary>
/// What the music room plays for each note on one of the sixteen entries of the music catalogue: a melodic
/// entry's scale notes (do to si and the high do), or, on a percussive entry, its own beats in turn (do the
/// first beat, re the second, round again once they run out). Index 0 is the rest and holds no clip.
/// </summary>
public sealed class InstrumentNotes
{
    private const string ConfigPath = "Data/DataConfigs";

    /// <summary>How many entries the room browses: the catalogue's sixteen instruments.</summary>
    public const int EntryCount = 16;

    private InstrumentNotes(int entryId, string name, SoundClip?[] clips)
    {
        EntryId = entryId;
        Name = name;
        Clips = clips;
    }

    public int EntryId { get; }

    /// <summary>The entry's name as the catalogue gives it (梆子, 古筝, …).</summary>
    public string Name { get; }

    /// <summary>The clip of each note id (0 the rest, 1 to 7 do to si, 8 the high do); an entry may leave some unset.</summary>
    public IReadOnlyList<SoundClip?> Clips { get; }

    public SoundClip? ClipOf(int scaleId) => scaleId >= 0 && scaleId < Clips.Count ? Clips[scaleId] : null;

    /// <summary>The notes of a catalogue entry, their sound decoded; an entry that does not load has no clips.</summary>
    public static InstrumentNotes Load(Engine engine, int entryId)
    {
        var clips = new SoundClip?[ScaleItem.HighDo + 1];
        var config = engine.Assets.Load<DataConfig>(ConfigPath)?.musicSheetConfigs.FirstOrDefault(c => c.id == entryId);
        var name = string.IsNullOrEmpty(config?.name) ? $"#{entryId + 1}" : config.name;
        var sheet = string.IsNullOrEmpty(config?.path) ? null : engine.Assets.Load<MusicSheetData>(config.path);
        if (sheet is null) return new InstrumentNotes(entryId, name, clips);
        if (sheet.type == MusicType.Rhythm)
        {
            var s = string.IsNullOrEmpty(sheet.instrumentpath) ? null : engine.Assets.Load<MusicScaleData>(sheet.instrumentpath);
            if (s is not null)
            {
                SoundClip?[] scale = [s.doClip, s.reClip, s.miClip, s.faClip, s.soClip, s.laClip, s.siClip, s.doGClip];
                for (int i = 0; i < scale.Length; i++) clips[i + 1] = scale[i];
            }
        }
        else
        {
            // The sheet's distinct beats in the order they first come.
            var beats = new List<SoundClip>();
            foreach (var clip in sheet.SheetAudioClips ?? [])
                if (clip is not null && !beats.Any(b => b.Path == clip.Path)) beats.Add(clip);
            for (int i = 1; i < clips.Length && beats.Count > 0; i++) clips[i] = beats[(i - 1) % beats.Count];
        }
        foreach (var clip in clips) engine.Assets.LoadClipData(clip);
        return new InstrumentNotes(entryId, name, clips);
    }
}
