using System.Text;
using Tessary.Logging;
using Tessary.Prefs;

namespace TessaryTests.Prefs;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessary-prefs-tests", Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    private string FilePath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private PreferencesStore Open(Func<DateTime>? utcNow = null) => new(FilePath, _log, utcNow);

    private string[] Warnings => _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();

    private string[] FilesBesidePrefs(string pattern) => Directory.GetFileSystemEntries(_dir, pattern);

    [Fact]
    public void Values_of_all_three_types_come_back_from_a_new_store_on_the_same_file()
    {
        var store = Open(); // the folder does not exist yet: the save makes it
        store.SetInt("hiscore", 2048);
        store.SetInt("最低", int.MinValue);
        store.SetFloat("Volume", 0.1f);
        store.SetFloat("third", 1f / 3);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("huge", float.MaxValue);
        store.SetFloat("negativeZero", -0f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("hiCount", "0");
        store.SetString("角色", "诸葛亮：鞠躬尽瘁，死而后已。\n\"quoted\" \\ 🀄");
        Assert.True(store.Save());

        var again = Open();
        Assert.Equal(2048, again.GetInt("hiscore"));
        Assert.Equal(int.MinValue, again.GetInt("最低"));
        foreach (var key in new[] { "Volume", "third", "tiny", "huge", "negativeZero", "nan", "inf" })
            Assert.Equal(BitConverter.SingleToInt32Bits(store.GetFloat(key)), BitConverter.SingleToInt32Bits(again.GetFloat(key)));
        Assert.Equal("0", again.GetString("hiCount"));
        Assert.Equal("诸葛亮：鞠躬尽瘁，死而后已。\n\"quoted\" \\ 🀄", again.GetString("角色"));
        Assert.Empty(Warnings);

        // A person can read it: Chinese is written as it is, and no temporary file is left behind.
        var text = File.ReadAllText(FilePath, Encoding.UTF8);
        Assert.Contains("诸葛亮", text);
        Assert.Contains("\"hiscore\": {", text);
        Assert.Equal(new[] { FilePath }, FilesBesidePrefs("*"));
    }

    [Fact]
    public void A_key_holds_one_type_and_other_types_read_as_their_default()
    {
        var store = Open();
        store.SetInt("a", 5);
        store.SetFloat("b", 0.5f);
        store.SetString("c", "5");
        Assert.Equal(0f, store.GetFloat("a"));
        Assert.Equal("d", store.GetString("a", "d"));
        Assert.Equal(7, store.GetInt("b", 7));
        Assert.Equal(0, store.GetInt("c")); // "5" is not converted

        store.SetFloat("a", 2f); // a new type replaces the old value
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.Equal(2f, store.GetFloat("a"));
        store.Save();

        var again = Open();
        Assert.Equal(0, again.GetInt("a"));
        Assert.Equal(new KeyValuePair<string, object>[] { new("a", 2f), new("b", 0.5f), new("c", "5") }, again.Entries.ToArray());
        Assert.Equal(new[] { "a", "b", "c" }, again.Keys);
    }

    [Fact]
    public void Missing_keys_give_defaults_and_deleted_keys_stay_deleted()
    {
        var store = Open();
        Assert.Empty(Warnings); // no file: nothing to say
        Assert.False(store.HasKey("hiscore"));
        Assert.Equal(0, store.GetInt("hiscore"));
        Assert.Equal(9, store.GetInt("hiscore", 9));
        Assert.Equal(0f, store.GetFloat("Volume"));
        Assert.Equal("", store.GetString("hiCount"));
        Assert.True(store.Save());
        Assert.False(File.Exists(FilePath)); // nothing changed: nothing written

        store.SetInt("hiscore", 4);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.DeleteKey("never there");
        Assert.True(store.HasKey("hiscore"));
        Assert.False(store.HasKey("gone"));
        store.Save();
        Assert.Equal(new[] { "hiscore" }, Open().Keys);
    }

    public static TheoryData<string, byte[], string> CorruptFiles => new()
    {
        { "garbage bytes", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x89, 0x50, 0x4E, 0x47 }, "not valid JSON" },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"hiscore\":{\"int\":5},\"Vol"), "not valid JSON" },
        { "empty", Array.Empty<byte>(), "not valid JSON" },
        { "array at the top", Encoding.UTF8.GetBytes("[1,2,3]"), "the top level is an array" },
        { "no values", Encoding.UTF8.GetBytes("{\"version\":1}"), "\"values\" is missing" },
        { "version as text", Encoding.UTF8.GetBytes("{\"version\":\"1\",\"values\":{}}"), "\"version\" is missing or not" },
        { "unknown version", Encoding.UTF8.GetBytes("{\"version\":7,\"values\":{}}"), "\"version\" is 7" },
        { "bare value", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"hiscore\":5}}"), "\"hiscore\": is the number 5" },
        { "int as string", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"hiscore\":{\"int\":\"5\"}}}"), "\"int\" must be a whole number" },
        { "fractional int", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"hiscore\":{\"int\":1.5}}}"), "\"int\" must be a whole number" },
        { "float as text", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"Volume\":{\"float\":\"loud\"}}}"), "\"float\" must be a number" },
        { "string as number", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"hiCount\":{\"string\":0}}}"), "\"string\" must be a string" },
        { "two types", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"k\":{\"int\":1,\"float\":1}}}"), "more than one member" },
        { "unknown type", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"k\":{\"bool\":true}}}"), "\"bool\"" },
        { "broken UTF-8 in a value", [.. Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"hiCount\":{\"string\":\"a"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}}}")], "not valid UTF-8" },
        { "broken UTF-8 in a key", [.. Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"hi"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\":{\"int\":1}}}")], "not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupted_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string name, byte[] bytes, string reason)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, bytes);

        var store = Open(() => new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc));

        Assert.Equal(0, store.Count);
        var aside = FilePath + ".corrupt-20240506T070809Z";
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath));
        var warning = Assert.Single(Warnings);
        Assert.Contains($"'{FilePath}'", warning);
        Assert.Contains($"'{aside}'", warning);
        Assert.True(warning.Contains(reason), $"{name}: '{warning}' does not say '{reason}'");

        store.SetInt("hiscore", 8);
        Assert.True(store.Save());
        _log.Clear();
        Assert.Equal(8, Open().GetInt("hiscore"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_second_corrupted_file_in_the_same_second_does_not_overwrite_the_first()
    {
        Directory.CreateDirectory(_dir);
        var now = () => new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(FilePath, "first");
        Open(now);
        File.WriteAllText(FilePath, "second");
        Open(now);

        Assert.Equal("first", File.ReadAllText(FilePath + ".corrupt-20240101T000000Z"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".corrupt-20240101T000000Z-2"));
    }

    [Fact]
    public void A_save_that_fails_at_the_rename_warns_and_leaves_what_was_there()
    {
        var store = Open();
        store.SetInt("hiscore", 1);
        // A non-empty folder where the file goes: the temporary file is written, the rename cannot replace it.
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));

        Assert.False(store.Save());

        Assert.True(Directory.Exists(Path.Combine(FilePath, "inside")));
        Assert.Contains($"'{FilePath}'", Assert.Single(Warnings));
        Assert.Empty(FilesBesidePrefs("prefs.json.tmp-*"));
        Assert.True(store.HasUnsavedChanges); // a later save tries again
    }

    [Fact]
    public void A_save_that_cannot_make_its_temporary_file_leaves_the_old_file_unchanged()
    {
        // The file's name fits the file system's limit; with the temporary suffix it does not.
        var path = Path.Combine(_dir, new string('p', 240) + ".json");
        var first = new PreferencesStore(path, _log);
        first.SetInt("hiscore", 1);
        Directory.CreateDirectory(_dir);
        var oldBytes = Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"hiscore\":{\"int\":1}}}");
        File.WriteAllBytes(path, oldBytes);

        var store = new PreferencesStore(path, _log);
        store.SetInt("hiscore", 2);
        Assert.False(store.Save());

        Assert.Equal(oldBytes, File.ReadAllBytes(path));
        Assert.Contains("not saved", Assert.Single(Warnings));
        Assert.Equal(new[] { path }, FilesBesidePrefs("*"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_replaced()
    {
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));

        var store = Open();
        Assert.Equal(0, store.Count);
        Assert.Contains("could not be read", Assert.Single(Warnings));

        store.SetInt("hiscore", 3);
        Assert.False(store.Save());
        Assert.Equal(2, Warnings.Length);
        Assert.True(Directory.Exists(Path.Combine(FilePath, "inside")));
        Assert.Equal(new[] { FilePath }, FilesBesidePrefs("*"));
    }

    [Fact]
    public void A_store_in_memory_keeps_values_and_writes_no_file()
    {
        var store = PreferencesStore.InMemory(new Tessary.Logging.Log());
        store.SetInt("hiscore", 12);
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(12, store.GetInt("hiscore"));
        Assert.True(store.IsInMemory);
        Assert.Equal("", store.FilePath);
    }

    [Fact]
    public void Temporary_files_left_by_a_save_cut_short_are_removed_at_the_next_start()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{\"hiscore\":{\"int\":8}}}");
        File.WriteAllText(FilePath + ".tmp-abc123", "{\"version\":1");
        File.WriteAllText(Path.Combine(_dir, "other.tmp-x"), "not ours");
        var store = Open();
        Assert.Equal(8, store.GetInt("hiscore"));
        Assert.Empty(FilesBesidePrefs("prefs.json.tmp-*"));
        Assert.True(File.Exists(Path.Combine(_dir, "other.tmp-x")));
    }
}
