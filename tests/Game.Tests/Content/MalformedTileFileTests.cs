using Tessary;
using Tessary.Logging;

namespace GameTests.Content;

/// <summary>A broken level file is reported with its file and field and left out; the good ones still load.</summary>
public sealed class MalformedTileFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tilecourt-tiles-" + Guid.NewGuid().ToString("N"));

    public MalformedTileFileTests() => Directory.CreateDirectory(Path.Combine(_root, "Tiles"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private const string Good = """{"kind": "TileState", "number": 2, "official": "巡检", "troops": "士卒", "backgroundColor": "#F5EEDF", "textColor": "#4A3526"}""";

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{"kind": "TileState", "number": 4, "official": "主簿", "troops": "伍长", "backgroundColor": "#EEDDZZ", "textColor": "#4A3526"}""", "backgroundColor" },
        { """{"kind": "TileState", "number": 4, "official": "主簿", "troops": "伍长", "backgroundColor": "#EEDDB8", "textColor": 12}""", "textColor" },
        { """{"kind": "TileState", "official": "主簿", "troops": "伍长", "backgroundColor": "#EEDDB8", "textColor": "#4A3526"}""", "number" },
        { """{"kind": "TileState", "number": "four", "official": "主簿", "troops": "伍长", "backgroundColor": "#EEDDB8", "textColor": "#4A3526"}""", "number" },
        { """{"kind": "TileState", "number": 4, "official": "主簿", "troops": "伍长", """, "line" },
        { """{"number": 4, "official": "主簿"}""", "kind" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_is_named_with_its_field_and_skipped(string content, string field)
    {
        File.WriteAllText(Path.Combine(_root, "Tiles", "Level01.json"), Good);
        File.WriteAllText(Path.Combine(_root, "Tiles", "Level02.json"), content);
        var e = new Engine(new EngineOptions { DataRoot = _root });
        GameJson.RegisterKinds(e.Assets);

        var levels = e.Assets.LoadAll<TileState>("Tiles");

        Assert.Equal(new[] { 2 }, levels.Select(l => l.number));
        var error = Assert.Single(e.Log.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains("Level02.json", error);
        Assert.Contains(field, error);
    }
}
