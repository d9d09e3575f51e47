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

    [Fact]
    public void Threads_loading_at_once_share_one_asset_per_path_and_each_get_their_own_kind()
    {
        for (int i = 0; i < 40; i++)
            File.WriteAllText(Path.Combine(_root, "Levels", $"l{i:00}.json"), $"{{\"kind\":\"level\",\"title\":\"L{i}\",\"size\":{i}}}");
        var loader = new AssetLoader(_root, new Log());
        var info = Info;
        var results = new (int i, Level? Level)[8][];
        using var start = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            start.Wait();
            // Every thread registers the kind as the game's two loading threads both do, then reads in its own order.
            loader.RegisterKind("level", info);
            results[t] = Enumerable.Range(0, 40).Select(i => (i * 7 + t * 13) % 40).Select(i => (i, loader.Load<Level>($"Levels/l{i:00}"))).ToArray();
        })).ToArray();
        foreach (var thread in threads) thread.Start();
        start.Set();
        foreach (var thread in threads) Assert.True(thread.Join(TimeSpan.FromSeconds(30)));

        for (int i = 0; i < 40; i++)
        {
            var shared = loader.Load<Level>($"Levels/l{i:00}");
            Assert.Equal(i, shared?.size);
            foreach (var thread in results) Assert.Same(shared, thread.Single(r => r.i == i).Item2);
        }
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

    private static string[] Errors(Log log) => log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    [Fact]
    public void A_file_of_another_kind_yields_nothing_and_says_which_kinds()
    {
        File.WriteAllText(Path.Combine(_root, "Levels", "two.json"), "{\"kind\":\"RoleData\",\"roles\":[]}");
        var log = new Log();
        Assert.Null(Loader(log).Load<Level>("Levels/two"));
        var error = Assert.Single(Errors(log));
        Assert.Contains("two.json", error);
        Assert.Contains("expected \"level\", found \"RoleData\"", error);
    }

    [Theory]
    [InlineData("{\n\"kind\": \"level\",\n\"size\": \"big\"\n}", "line 3, field 'size': The JSON value could not be converted")]
    [InlineData("{\n\"kind\": \"level\",\n\n\n\n\"size\": 4,,\n}", "line 6: ")]
    public void A_JSON_error_gives_one_line_number_counted_from_1(string json, string where)
    {
        File.WriteAllText(Path.Combine(_root, "Levels", "two.json"), json);
        var log = new Log();
        Assert.Null(Loader(log).Load<Level>("Levels/two"));
        var error = Assert.Single(Errors(log));
        Assert.Contains(where, error);
        Assert.DoesNotContain("LineNumber", error);
    }

    [Fact]
    public void A_symbolic_link_that_leads_out_of_the_data_folder_is_refused()
    {
        var outside = Directory.CreateTempSubdirectory("tessary-outside-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.json"), "{\"kind\":\"level\",\"title\":\"Secret\"}");
            File.CreateSymbolicLink(Path.Combine(_root, "Levels", "linked.json"), Path.Combine(outside, "secret.json"));
            Directory.CreateSymbolicLink(Path.Combine(_root, "Away"), outside);
            // A relative link that stays inside is followed.
            File.CreateSymbolicLink(Path.Combine(_root, "Levels", "alias.json"), "one.json");
            var log = new Log();
            var loader = Loader(log);

            Assert.Null(loader.Load<Level>("Levels/linked"));
            Assert.Null(loader.Load<Level>("Away/secret"));
            Assert.Empty(loader.LoadAll<Level>("Away"));
            Assert.Null(loader.LoadText("Away/secret"));
            Assert.Equal("One", loader.Load<Level>("Levels/alias")?.title);
            Assert.Equal(new[] { "One", "One" }, loader.LoadAll<Level>("Levels").Select(l => l.title));
            Assert.All(Errors(log), e => Assert.Contains("leads it out of the data folder", e));
            Assert.Equal(4, Errors(log).Length); // the file link once (then cached), the folder link three times
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public async Task A_pipe_in_the_data_folder_is_reported_and_not_read()
    {
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_root, "Levels", "pipe.json"))) mkfifo.WaitForExit();
        var log = new Log();
        var loading = Task.Run(() => Loader(log).LoadAll<Level>("Levels"));
        var levels = await loading.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Single(levels);
        Assert.Contains("pipe.json: not a regular file", Assert.Single(Errors(log)));
    }
}
