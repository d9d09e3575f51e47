using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessary.Prefs;

/// <summary>
/// The preferences file format: <c>{"version":1,"values":{"key":{"int":5},"key2":{"float":0.5},"key3":{"string":"x"}}}</c>,
/// indented, with non-ASCII text written as it is so a person can read and edit it. Floats are written in their
/// shortest round-trip form; the non-finite ones as the strings "NaN", "Infinity" and "-Infinity". A value found in
/// another shape (edited by hand) is written back exactly as it was read, and so is every copy of a repeated key.
/// </summary>
internal static class PrefsFile
{
    public const int Version = 1;
    private const string IntName = "int", FloatName = "float", StringName = "string";

    public static byte[] Write(IEnumerable<KeyValuePair<string, PrefValue>> values, IReadOnlyDictionary<string, PrefValue[]> earlier)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("values");
            foreach (var (key, last) in values)
            {
                if (earlier.TryGetValue(key, out var copies))
                    foreach (var copy in copies) WriteValue(w, key, copy);
                WriteValue(w, key, last);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, string key, PrefValue v)
    {
        if (v.Kind == PrefKind.Raw)
        {
            w.WritePropertyName(key);
            w.WriteRawValue(v.Text!, skipInputValidation: true);
            return;
        }
        w.WriteStartObject(key);
        switch (v.Kind)
        {
            case PrefKind.Int:
                w.WriteNumber(IntName, v.Int);
                break;
            case PrefKind.Float when float.IsFinite(v.Float):
                w.WritePropertyName(FloatName);
                w.WriteRawValue(v.Float.ToString("R", CultureInfo.InvariantCulture));
                break;
            case PrefKind.Float:
                w.WriteString(FloatName, v.Float.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteString(StringName, v.Text);
                break;
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads a file's bytes into <paramref name="into"/> (the last copy of each key) and <paramref name="earlier"/>
    /// (the copies before it, for a key written more than once). Returns what is wrong with the file as a whole, or
    /// null; a value in a shape no type reads is kept raw, and it and a key repeated with different values are each
    /// added to <paramref name="damage"/>.
    /// </summary>
    public static string? TryRead(ReadOnlyMemory<byte> bytes, IDictionary<string, PrefValue> into,
        IDictionary<string, PrefValue[]> earlier, List<string> damage)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..]; // a byte-order mark left by an editor
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return $"not valid JSON ({Assets.JsonErrorText.Describe(e).TrimEnd('.')})";
        }
        using (doc)
        {
            // The parser checks the text inside names and strings only when they are read, and then throws: a file
            // damaged there is refused here, as any other damage is.
            if (!System.Text.Unicode.Utf8.IsValid(bytes.Span)) return "not valid UTF-8 text";
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"the top level is {Describe(root)}, not an object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var n))
                return "\"version\" is missing or not a whole number";
            if (n != Version)
                return $"\"version\" is {n}; this build reads version {Version}";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return "\"values\" is missing or not an object";
            var copies = new Dictionary<string, List<PrefValue>>(StringComparer.Ordinal);
            foreach (var p in values.EnumerateObject())
            {
                if (ReadValue(p.Value, out var read) is { } error) damage.Add($"\"{p.Name}\": {error}");
                var value = read ?? PrefValue.RawJson(p.Value.GetRawText());
                if (!copies.TryGetValue(p.Name, out var list)) copies[p.Name] = list = new List<PrefValue>(1);
                list.Add(value);
            }
            foreach (var (key, list) in copies)
            {
                into[key] = list[^1];
                if (list.Count == 1) continue;
                earlier[key] = list.Take(list.Count - 1).ToArray();
                if (list.Distinct().Count() > 1) damage.Add($"\"{key}\" is written {list.Count} times with different values");
            }
        }
        return null;
    }

    private static string? ReadValue(JsonElement e, out PrefValue? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object)
            return $"is {Describe(e)}, not an object with one member \"int\", \"float\" or \"string\"";
        JsonProperty? only = null;
        foreach (var p in e.EnumerateObject())
        {
            if (only is not null) return "has more than one member; it needs exactly one of \"int\", \"float\", \"string\"";
            only = p;
        }
        if (only is not { } member) return "is empty; it needs one member \"int\", \"float\" or \"string\"";
        var v = member.Value;
        switch (member.Name)
        {
            case IntName:
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return $"\"int\" must be a whole number in the 32-bit range, not {Describe(v)}";
                value = PrefValue.Of(i);
                return null;
            case FloatName:
                if (!TryReadFloat(v, out var f)) return $"\"float\" must be a number, not {Describe(v)}";
                value = PrefValue.Of(f);
                return null;
            case StringName:
                if (v.ValueKind != JsonValueKind.String) return $"\"string\" must be a string, not {Describe(v)}";
                value = PrefValue.Of(v.GetString()!);
                return null;
            default:
                return $"has the member \"{member.Name}\"; it needs one of \"int\", \"float\", \"string\"";
        }
    }

    private static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                // Parsed from the text itself, not through a double, so the written shortest form comes back exactly.
                return float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out f);
            case JsonValueKind.String:
                var s = v.GetString();
                if (s is "NaN") f = float.NaN;
                else if (s is "Infinity") f = float.PositiveInfinity;
                else if (s is "-Infinity") f = float.NegativeInfinity;
                else return false;
                return true;
            default:
                return false;
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {Shorten(e.GetRawText())}",
        JsonValueKind.Number => $"the number {Shorten(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => $"the value {e.GetRawText()}",
        _ => "null",
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
