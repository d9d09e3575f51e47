using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessary.Assets;

/// <summary>
/// Reads and writes an int-backed enum as its member's name, accepting what the serializer's own string-enum
/// reading accepts: a name in any letter case, names joined by commas, a number written as a string or as a
/// number. Any other value fails with the serializer's usual "could not be converted" error and its path.
/// </summary>
/// <remarks>
/// The serializer's own converter keeps a concurrent name cache per enum, JIT-compiled for each, and its first
/// read loads the regular-expression library; this one reads through
/// <see cref="Enum.TryParse{TEnum}(string?, bool, out TEnum)"/>, which keeps about half a megabyte of code out of
/// the running game.
/// </remarks>
public sealed class EnumNameConverter<T> : JsonConverter<T> where T : struct, Enum
{
    public EnumNameConverter()
    {
        if (Enum.GetUnderlyingType(typeof(T)) != typeof(int))
            throw new InvalidOperationException($"{typeof(T).Name} is not backed by int");
    }

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            if (Enum.TryParse(reader.GetString(), ignoreCase: true, out T named)) return named;
        }
        else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int number))
        {
            return Unsafe.As<int, T>(ref number);
        }
        // No message: the serializer fills in its own, naming the type, the path and the line.
        throw new JsonException();
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (Enum.IsDefined(value)) writer.WriteStringValue(value.ToString());
        else writer.WriteNumberValue(Unsafe.As<T, int>(ref value));
    }
}
