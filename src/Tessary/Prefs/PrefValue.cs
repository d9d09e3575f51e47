using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Tessary.Prefs;

/// <summary>The type a value was stored with; <see cref="Raw"/> is a value the file holds in a shape no type reads.</summary>
internal enum PrefKind { Int, Float, String, Raw }

/// <summary>
/// One stored preference: its type and its value. Equality compares both, so an int 0 is not a float 0. A raw value
/// keeps the file's JSON text, so a save writes it back exactly as it was found. A class rather than a struct: the
/// store's collections of it then share the runtime's precompiled code for references, where a struct would have
/// every collection method compiled at start-up.
/// </summary>
internal sealed record PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
    public static PrefValue RawJson(string json) => new(PrefKind.Raw, 0, 0, json);

    /// <summary>The value as an int, a float or a string (a raw value as its JSON text).</summary>
    public object Boxed => Kind switch
    {
        PrefKind.Int => Int,
        PrefKind.Float => Float,
        _ => Text ?? "",
    };

    /// <summary>What the value is, for a warning: "the string "abc"".</summary>
    public string Describe() => Kind switch
    {
        PrefKind.Int => $"the int {Int.ToString(CultureInfo.InvariantCulture)}",
        PrefKind.Float => $"the float {Float.ToString("R", CultureInfo.InvariantCulture)}",
        PrefKind.String => $"the string \"{Shorten(Text ?? "")}\"",
        _ => $"the value {Shorten(Text ?? "")}",
    };

    /// <summary>The value as an int when it is one or holds a whole number exactly (a float 1200, a string "1200").</summary>
    public bool TryAsInt(out int value)
    {
        value = 0;
        switch (Kind)
        {
            case PrefKind.Int:
                value = Int;
                return true;
            case PrefKind.Float:
                if (!float.IsFinite(Float) || Float != MathF.Floor(Float) || Float < int.MinValue || Float >= 2147483648f) return false;
                value = (int)Float;
                return true;
            case PrefKind.String:
                return TryWhole(Text, out value);
            default:
                return TryScalar(out var scalar) && scalar.TryAsInt(out value);
        }
    }

    /// <summary>The value as a float when it is one, or an int a float holds exactly, or a string holding a number.</summary>
    public bool TryAsFloat(out float value)
    {
        value = 0;
        switch (Kind)
        {
            case PrefKind.Float:
                value = Float;
                return true;
            case PrefKind.Int:
                value = Int;
                return (long)value == Int; // above 2^24 not every whole number has a float
            case PrefKind.String:
                var s = (Text ?? "").Trim();
                if (s is "NaN") value = float.NaN;
                else if (s is "Infinity") value = float.PositiveInfinity;
                else if (s is "-Infinity") value = float.NegativeInfinity;
                else return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
                return true;
            default:
                return TryScalar(out var scalar) && scalar.TryAsFloat(out value);
        }
    }

    /// <summary>The value as a string: a string, or a number in its invariant decimal form.</summary>
    public bool TryAsString(out string value)
    {
        value = "";
        switch (Kind)
        {
            case PrefKind.String:
                value = Text ?? "";
                return true;
            case PrefKind.Int:
                value = Int.ToString(CultureInfo.InvariantCulture);
                return true;
            case PrefKind.Float:
                value = Float.ToString("R", CultureInfo.InvariantCulture);
                return true;
            default:
                return TryScalar(out var scalar) && scalar.TryAsString(out value);
        }
    }

    private static bool TryWhole(string? s, out int value)
    {
        value = 0;
        if (!decimal.TryParse((s ?? "").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return false;
        if (d != decimal.Truncate(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    // A raw value that still holds one plain number or string, written by hand in another shape: 5, "5",
    // {"int": "5"} or {"integer": 5}.
    private bool TryScalar([NotNullWhen(true)] out PrefValue? scalar)
    {
        scalar = null;
        try
        {
            using var doc = JsonDocument.Parse(Text ?? "");
            var e = doc.RootElement;
            if (e.ValueKind == JsonValueKind.Object)
            {
                using var members = e.EnumerateObject();
                if (!members.MoveNext()) return false;
                var only = members.Current.Value;
                if (members.MoveNext()) return false;
                e = only;
            }
            switch (e.ValueKind)
            {
                case JsonValueKind.Number:
                    var text = e.GetRawText();
                    scalar = TryWhole(text, out var i) ? Of(i) : Of(float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture));
                    return true;
                case JsonValueKind.String:
                    scalar = Of(e.GetString()!);
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
