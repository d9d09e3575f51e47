using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tessary.Assets;

namespace TessaryTests.Assets;

public sealed class EnumNameConverterTests
{
    public enum Kind { Emperor = 0, Official = 1, General = 2, Figures = 5 }

    public enum Small : byte { One = 1 }

    public sealed class Holder
    {
        public Kind kind;
    }

    private static JsonSerializerOptions Options(JsonConverter converter) => new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        Converters = { converter },
    };

    private static readonly JsonSerializerOptions Ours = Options(new EnumNameConverter<Kind>());
    private static readonly JsonSerializerOptions Serializers = Options(new JsonStringEnumConverter<Kind>());

    private static string Outcome(string json, JsonSerializerOptions options)
    {
        try
        {
            return "read " + (int)JsonSerializer.Deserialize<Holder>(json, options)!.kind;
        }
        catch (JsonException e)
        {
            return "error " + e.Message;
        }
    }

    // The serializer's own string-enum reading is the reference: data files that loaded still load to the same
    // value, and a bad one fails with the same message, path and line.
    [Theory]
    [InlineData("\"Official\"")]
    [InlineData("\"official\"")]
    [InlineData("\"FIGURES\"")]
    [InlineData("\" General \"")]
    [InlineData("\"Official, General\"")]
    [InlineData("\"Official,Wizard\"")]
    [InlineData("\"Wizard\"")]
    [InlineData("\"\"")]
    [InlineData("\"2\"")]
    [InlineData("\" -3 \"")]
    [InlineData("\"+7\"")]
    [InlineData("\"1.5\"")]
    [InlineData("\"0x1\"")]
    [InlineData("2")]
    [InlineData("17")]
    [InlineData("-1")]
    [InlineData("1.5")]
    [InlineData("3000000000")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("{}")]
    public void Reads_what_the_serializers_own_string_enum_reading_reads(string value)
    {
        string json = "{\n  \"kind\": " + value + "\n}";
        Assert.Equal(Outcome(json, Serializers), Outcome(json, Ours));
    }

    [Theory]
    [InlineData(Kind.General)]
    [InlineData(Kind.Figures)]
    [InlineData((Kind)3)]
    [InlineData((Kind)(-4))]
    public void Writes_what_the_serializers_own_string_enum_writing_writes(Kind kind)
    {
        var holder = new Holder { kind = kind };
        Assert.Equal(JsonSerializer.Serialize(holder, Serializers), JsonSerializer.Serialize(holder, Ours));
    }

    [Fact]
    public void An_enum_not_backed_by_int_is_refused_when_the_converter_is_made()
    {
        Assert.Throws<InvalidOperationException>(() => new EnumNameConverter<Small>());
    }
}
