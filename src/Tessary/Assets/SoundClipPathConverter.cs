using System.Text.Json;
using System.Text.Json.Serialization;
using Tessary.Audio;

namespace Tessary.Assets;

/// <summary>
/// Data files name clips by their asset path ("Audio/Effects/Click"): reading makes a clip reference whose sound
/// the asset loader fills in when the clip is wanted, so loading a data file decodes no sound.
/// </summary>
public sealed class SoundClipPathConverter : JsonConverter<SoundClip>
{
    public override SoundClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a clip path (text) is expected");
        var path = reader.GetString();
        return string.IsNullOrEmpty(path) ? null : SoundClip.Reference(path);
    }

    public override void Write(Utf8JsonWriter writer, SoundClip value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.Path ?? value.Name);
}
