using System.Text.Json;
using System.Text.Json.Serialization;
using Tessary.Maths;

namespace Tessary.Assets;

/// <summary>Reads and writes colours as "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class RgbaJsonConverter : JsonConverter<Rgba>
{
    public override Rgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var s = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (Rgba.TryParseHex(s, out var c)) return c;
        throw new JsonException($"a colour must be a string \"#RRGGBB\" or \"#RRGGBBAA\", not {(s is null ? reader.TokenType.ToString() : $"\"{s}\"")}");
    }

    public override void Write(Utf8JsonWriter writer, Rgba value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
