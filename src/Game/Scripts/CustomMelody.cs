using System.Globalization;
using System.Text.Json;
using Tessary;
using Tessary.Audio;
using Tessary.Files;

/// <summary>
/// The player's own melody, composed in the music room: the instrument entry it was written for and its notes
/// (1 to 7 do to si, 8 the high do, 0 a rest). It is kept in the user folder as a music sheet of type
/// <see cref="MusicType.Custom"/>, "melody.json": the sheet's fields with the clip of every note in order (a rest is
/// an unset clip), and the notes and instrument the music room reads back. Saving writes a temporary file and
/// renames it over the old one; a file that does not read is moved aside, with a warning, and the room starts empty.
/// </summary>
public sealed class CustomMelody
{
    public const string FileName = "melody.json";

    /// <summary>The id of the player's sheet: it follows the sixteen entries of the catalogue.</summary>
    public const int SheetId = InstrumentNotes.EntryCount;

    /// <summary>The sheet's name and the settings entry that chooses it.</summary>
    public const string SheetName = "自编";

    public const int MaxNotes = 200;

    public CustomMelody(int instrument, IReadOnlyList<int> notes)
    {
        Instrument = instrument;
        Notes = notes.ToArray();
    }

    /// <summary>The catalogue entry (0 to 15) whose notes the melody plays.</summary>
    public int Instrument { get; }

    public IReadOnlyList<int> Notes { get; }

    /// <summary>The melody file of a world, or none when the world keeps nothing on disk.</summary>
    public static string? PathIn(Engine engine) =>
        engine.UserFolder is { Length: > 0 } folder ? Path.Combine(folder, FileName) : null;

    /// <summary>The sheet the score player plays: the melody's clips in order, a rest as an unset clip.</summary>
    public MusicSheetData ToSheet(InstrumentNotes notes) => new()
    {
        name = SheetName,
        id = SheetId,
        type = MusicType.Custom,
        SheetAudioClips = Notes.Select(n => notes.ClipOf(n)).ToArray(),
        instrumentpath = "",
    };

    /// <summary>The saved melody; none when there is none or it was damaged (the file is then set aside, with a warning).</summary>
    public static CustomMelody? Load(Engine engine) => LoadWithSheet(engine)?.Melody;

    /// <summary>The saved melody with the sheet as the file holds it.</summary>
    public static (CustomMelody Melody, MusicSheetData Sheet)? LoadWithSheet(Engine engine)
    {
        if (PathIn(engine) is not { } path) return null;
        switch (FileCheck.KindOf(path))
        {
            case FileKind.Missing: return null;
            case FileKind.Regular: break;
            default:
                SetAside(engine, path, "it is not a regular file");
                return null;
        }
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > 1024 * 1024)
            {
                SetAside(engine, path, "it is larger than 1 MB");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Saved melody '{path}' could not be read ({e.Message}); it is left as it is.");
            return null;
        }
        var (melody, sheet, problem) = Parse(bytes);
        if (problem is not null)
        {
            SetAside(engine, path, problem);
            return null;
        }
        return (melody!, sheet!);
    }

    /// <summary>Reads a melody file's content; the problem names the field that does not read.</summary>
    internal static (CustomMelody? Melody, MusicSheetData? Sheet, string? Problem) Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, null, "it is not a JSON object");
            if (!root.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != "MusicSheetData")
                return (null, null, "field 'kind' is not \"MusicSheetData\"");
            if (!root.TryGetProperty("type", out var type) || type.GetString() != nameof(MusicType.Custom))
                return (null, null, "field 'type' is not \"Custom\"");
            if (!root.TryGetProperty("instrument", out var inst) || !inst.TryGetInt32(out int instrument) ||
                instrument is < 0 or >= InstrumentNotes.EntryCount)
                return (null, null, $"field 'instrument' is not an entry from 0 to {InstrumentNotes.EntryCount - 1}");
            if (!root.TryGetProperty("notes", out var notesElement) || notesElement.ValueKind != JsonValueKind.Array)
                return (null, null, "field 'notes' is missing");
            var notes = new List<int>();
            foreach (var n in notesElement.EnumerateArray())
            {
                if (!n.TryGetInt32(out int id) || id is < ScaleItem.Rest or > ScaleItem.HighDo)
                    return (null, null, $"field 'notes[{notes.Count}]' is not a note from 0 to {ScaleItem.HighDo}");
                notes.Add(id);
            }
            if (notes.Count is 0 or > MaxNotes) return (null, null, $"field 'notes' holds {notes.Count} notes (1 to {MaxNotes} are kept)");
            if (!root.TryGetProperty("SheetAudioClips", out var clipsElement) || clipsElement.ValueKind != JsonValueKind.Array)
                return (null, null, "field 'SheetAudioClips' is missing");
            var clips = new List<SoundClip?>();
            foreach (var c in clipsElement.EnumerateArray())
            {
                if (c.ValueKind == JsonValueKind.Null) clips.Add(null);
                else if (c.ValueKind == JsonValueKind.String && c.GetString() is { Length: > 0 } p) clips.Add(SoundClip.Reference(p));
                else return (null, null, $"field 'SheetAudioClips[{clips.Count}]' is not a clip path");
            }
            if (clips.Count != notes.Count)
                return (null, null, $"field 'SheetAudioClips' holds {clips.Count} clips for {notes.Count} notes");
            var melody = new CustomMelody(instrument, notes);
            var sheet = new MusicSheetData
            {
                name = SheetName,
                id = SheetId,
                type = MusicType.Custom,
                SheetAudioClips = clips.ToArray(),
                instrumentpath = "",
            };
            return (melody, sheet, null);
        }
        catch (JsonException e)
        {
            return (null, null, $"it is not valid JSON (line {e.LineNumber + 1})");
        }
    }

    /// <summary>The file's content for this melody on these notes.</summary>
    internal byte[] ToBytes(InstrumentNotes notes)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions
        {
            Indented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            var sheet = ToSheet(notes);
            w.WriteStartObject();
            w.WriteString("kind", "MusicSheetData");
            w.WriteString("name", sheet.name);
            w.WriteNumber("id", sheet.id);
            w.WriteString("type", sheet.type.ToString());
            w.WriteStartArray("SheetAudioClips");
            foreach (var clip in sheet.SheetAudioClips!)
            {
                if (clip?.Path is { } p) w.WriteStringValue(p);
                else w.WriteNullValue();
            }
            w.WriteEndArray();
            w.WriteString("instrumentpath", "");
            w.WriteNumber("instrument", Instrument);
            w.WriteStartArray("notes");
            foreach (int n in Notes) w.WriteNumberValue(n);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Writes the melody to the user folder; the problem when it could not be written (the old file then stays).</summary>
    public string? Save(Engine engine, InstrumentNotes notes)
    {
        if (PathIn(engine) is not { } path) return "no user folder";
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            temp = $"{path}.tmp-{Path.GetRandomFileName().Replace(".", "")}";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(ToBytes(notes));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
            engine.Log.Info($"Melody of {Notes.Count} notes saved to '{path}'.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Melody not saved to '{path}': {e.Message} The previous file is unchanged.");
            return e.Message;
        }
        finally
        {
            if (temp is not null)
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void SetAside(Engine engine, string path, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        string outcome;
        try
        {
            File.Move(path, aside, overwrite: false);
            outcome = $"It was kept as '{aside}'.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = $"It could not be moved aside ({e.Message}).";
        }
        engine.Log.Warning($"Saved melody '{path}' is damaged: {why}. {outcome} The music room starts with no melody.");
    }
}
