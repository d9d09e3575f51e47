namespace ContentTool.Content;

/// <summary>
/// Writes the music data below data/: the catalogue Data/DataConfigs (sixteen entries, ids 0–15 in the order of the
/// settings list), one sheet per entry at Data/MusicSheetData/MusicSheetData{id}, and one note set per melodic
/// instrument at Data/Instruments/{Folder}. Clip fields hold clip paths.
/// </summary>
public static class CatalogueWriter
{
    public static readonly string[] EntryNames =
        ["梆子", "经典", "打更", "鼓", "古琴", "琵琶", "萧", "笛子", "埙", "古筝", "二胡", "编钟", "唢呐", "钢琴", "小提琴", "吉他"];

    public static void Write(string dataDir)
    {
        var sheets = new SortedDictionary<int, (string Name, string Type, IEnumerable<string> Clips, string Instrument)>();
        foreach (var p in PercussionTable.All) sheets[p.Id] = (p.Name, "AudioEffect", p.SheetClipPaths(), "");
        foreach (var m in InstrumentTable.All) sheets[m.Id] = (m.Name, "Rhythm", [], $"Data/Instruments/{m.Folder}");
        for (var id = 0; id < EntryNames.Length; id++)
        {
            if (!sheets.TryGetValue(id, out var s) || s.Name != EntryNames[id])
                throw new InvalidOperationException($"sheet {id} should be {EntryNames[id]}");
        }

        JsonOut.Write(Path.Combine(dataDir, "Data", "DataConfigs.json"), w =>
        {
            w.WriteStartObject();
            w.WriteString("kind", "DataConfig");
            w.WriteStartArray("musicSheetConfigs");
            foreach (var (id, s) in sheets)
            {
                w.WriteStartObject();
                w.WriteNumber("id", id);
                w.WriteString("name", s.Name);
                w.WriteString("path", $"Data/MusicSheetData/MusicSheetData{id}");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });

        foreach (var (id, s) in sheets)
        {
            JsonOut.Write(Path.Combine(dataDir, "Data", "MusicSheetData", $"MusicSheetData{id}.json"), w =>
            {
                w.WriteStartObject();
                w.WriteString("kind", "MusicSheetData");
                w.WriteString("name", s.Name);
                w.WriteNumber("id", id);
                w.WriteString("type", s.Type);
                w.WriteStrings("SheetAudioClips", s.Clips);
                w.WriteString("instrumentpath", s.Instrument);
                w.WriteEndObject();
            });
        }

        string[] fields = ["doClip", "reClip", "miClip", "faClip", "soClip", "laClip", "siClip", "doGClip"];
        foreach (var m in InstrumentTable.All)
        {
            JsonOut.Write(Path.Combine(dataDir, "Data", "Instruments", $"{m.Folder}.json"), w =>
            {
                w.WriteStartObject();
                w.WriteString("kind", "MusicScaleData");
                w.WriteString("name", m.Name);
                w.WriteBoolean("multi", false);
                for (var i = 0; i < fields.Length; i++) w.WriteString(fields[i], m.ClipPath(i));
                w.WriteStrings("scaleClips", Enumerable.Range(0, fields.Length).Select(m.ClipPath));
                w.WriteEndObject();
            });
        }
    }
}
