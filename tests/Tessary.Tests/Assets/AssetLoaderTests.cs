using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tessary.Assets;
using Tessary.Logging;

namespace TessaryTests.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    public sealed class Level
    {
        public string kind { get; set; } = "";
        public string title { get; set; } = "";
        public int size { get; set; }
    }

    private readonly string _root = Directory.CreateTempSubdirectory("tessary-assets-").FullName;

    public AssetLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Levels"));
        File.WriteAllText(Path.Combine(_root, "Levels", "one.json"), "{\"kind\":\"level\",\"title\":\"One\",\"size\":4}");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static JsonTypeInfo<Level> Info =>
        (JsonTypeInfo<Level>)new JsonSerializerOptions { TypeInfoResolver = new DefaultJsonTypeInfoResolver() }.GetTypeInfo(typeof(Level));

    private AssetLoader Loader(Log log, string suffix = "")
    {
        var loader = new AssetLoader(_root + suffix, log);
        loader.RegisterKind("level", Info);
        return loader;
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void A_root_given_with_or_without_a_trailing_separator_loads_its_assets(string suffix)
    {
        var loader = Loader(new Log(), suffix);
        Assert.Equal("One", loader.Load<Level>("Levels/one")?.title);
        Assert.Single(loader.LoadAll<Level>("Levels"));
    }

    [Theory]
    [InlineData("in a field")]
    [InlineData("in the kind")]
    public void A_file_with_broken_UTF8_is_reported_with_its_name_and_yields_nothing(string where)
    {
        var bad = new byte[] { 0xC3, 0x28 }; // a lead byte without its continuation
        byte[] bytes = where == "in the kind"
            ? [.. Encoding.UTF8.GetBytes("{\"kind\":\"lev"), .. bad, .. Encoding.UTF8.GetBytes("\",\"size\":4}")]
            : [.. Encoding.UTF8.GetBytes("{\"kind\":\"level\",\"title\":\"O"), .. bad, .. Encoding.UTF8.GetBytes("\",\"size\":4}")];
        File.WriteAllBytes(Path.Combine(_root, "Levels", "two.json"), bytes);
        var log = new Log();

        var level = Loader(log).Load<Level>("Levels/two");

        Assert.Null(level);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("two.json") && l.Text.Contains("UTF-8"));
    }
}
