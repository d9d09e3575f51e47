using System.Text.Encodings.Web;
using System.Text.Json;

namespace ContentTool.Content;

/// <summary>Writes one indented JSON file (two spaces, Chinese text as is, a final line feed) through a writer callback.</summary>
public static class JsonOut
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(string path, Action<Utf8JsonWriter> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var stream = File.Create(path))
        using (var writer = new Utf8JsonWriter(stream, Options))
        {
            write(writer);
        }
        File.AppendAllText(path, "\n");
    }

    public static void WriteStrings(this Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }
}
