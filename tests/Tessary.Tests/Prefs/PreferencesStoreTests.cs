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

    private int StoredInt(string key) => File.Exists(FilePath) ? Open().GetInt(key, -1) : -1;

    private async Task UntilStored(string key, int value)
    {
        for (int i = 0; i < 100 && StoredInt(key) != value; i++) await Task.Delay(50);
        Assert.Equal(value, StoredInt(key));
    }

    [Fact]
    public async Task Saves_asked_for_soon_reach_the_file_at_most_once_a_second_and_Save_writes_the_latest()
    {
        var store = Open();
        store.SetInt("best", 1);
        store.SaveSoon();
        store.SaveIfDue(10.0);
        Assert.False(store.SaveWanted);
        await UntilStored("best", 1);

        store.SetInt("best", 2);
        store.SaveSoon();
        store.SaveIfDue(10.5); // half a second after the last: it waits
        Assert.True(store.SaveWanted);
        await Task.Delay(200);
        Assert.Equal(1, StoredInt("best"));
        store.SaveIfDue(11.0);
        Assert.False(store.SaveWanted);
        await UntilStored("best", 2);

        store.SetInt("best", 3);
        store.SaveSoon();
        store.SaveIfDue(11.2);
        Assert.True(store.Save()); // the moment the game may be left at: written now, whatever is waiting
        Assert.False(store.SaveWanted);
        Assert.Equal(3, StoredInt("best"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_save_asked_for_with_nothing_changed_writes_nothing()
    {
        var store = Open();
        store.SaveSoon();
        Assert.False(store.SaveWanted);
        store.SaveIfDue(5);
        Assert.True(store.Save());
        Assert.False(File.Exists(FilePath));
    }

    // The setters skip a value the key already holds: that must be exactly the same value, type included.
    [Theory]
    [InlineData("int 5", "int 5", false, "5")]
    [InlineData("int 5", "int 6", true, "6")]
    [InlineData("int 0", "float 0", true, "0")]
    [InlineData("float 0", "int 0", true, "0")]
    [InlineData("float 1.5", "float 1.5", false, "1.5")]
    [InlineData("string 5", "int 5", true, "5")]
    [InlineData("string a", "string a", false, "a")]
    [InlineData("string ", "string ", false, "")]
    [InlineData("string a", "string b", true, "b")]
    public void Setting_the_value_a_key_holds_changes_nothing_and_any_other_value_or_type_replaces_it(
        string first, string second, bool changes, string boxed)
    {
        var store = Open();
        void Set(string what)
        {
            var (kind, value) = (what[..what.IndexOf(' ')], what[(what.IndexOf(' ') + 1)..]);
            if (kind == "int") store.SetInt("k", int.Parse(value));
            else if (kind == "float") store.SetFloat("k", float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
            else store.SetString("k", value);
        }
        Set(first);
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Set(second);
        Assert.Equal(changes, store.HasUnsavedChanges);
        var value = Assert.Single(store.Entries).Value;
        Assert.Equal(boxed, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(second.StartsWith("int") ? typeof(int) : second.StartsWith("float") ? typeof(float) : typeof(string), value.GetType());
    }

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

    // What the file holds under "k" (the JSON after the colon) and what each type reads from it; null where the value
    // does not convert exactly and the type's default comes back.
    public static TheoryData<string, int?, float?, string?> StoredValues => new()
    {
        { "{\"int\":1200}", 1200, 1200f, "1200" },
        { "{\"float\":1200.0}", 1200, 1200f, "1200" },
        { "{\"float\":0.5}", null, 0.5f, "0.5" },
        { "{\"float\":3e10}", null, 3e10f, "3E+10" },
        { "{\"string\":\"1200\"}", 1200, 1200f, "1200" },
        { "{\"string\":\" -7 \"}", -7, -7f, " -7 " },
        { "{\"string\":\"2.50\"}", null, 2.5f, "2.50" },
        { "{\"string\":\"甲\"}", null, null, "甲" },
        { "{\"int\":16777217}", 16777217, null, "16777217" }, // no float holds it exactly
        // Shapes edited by hand: kept raw, read where they still hold one plain value.
        { "1200", 1200, 1200f, "1200" },
        { "\"1200\"", 1200, 1200f, "1200" },
        { "{\"int\":\"1200\"}", 1200, 1200f, "1200" },
        { "{\"int\":1.5}", null, 1.5f, "1.5" },
        { "{\"integer\":9}", 9, 9f, "9" },
        { "{\"int\":1,\"float\":1}", null, null, null },
        { "[1]", null, null, null },
        { "true", null, null, null },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_value_of_another_type_reads_when_it_converts_exactly(string json, int? asInt, float? asFloat, string? asString)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, $"{{\"version\":1,\"values\":{{\"k\":{json}}}}}");
        var store = Open();
        Assert.Equal(asInt ?? -1, store.GetInt("k", -1));
        Assert.Equal(asFloat ?? -1f, store.GetFloat("k", -1f));
        Assert.Equal(asString ?? "none", store.GetString("k", "none"));
    }

    [Fact]
    public void A_best_score_stored_as_text_that_does_not_read_is_kept_in_the_file_and_in_a_copy()
    {
        Directory.CreateDirectory(_dir);
        var original = "{\"version\":1,\"values\":{\"hiscore\":{\"string\":\"5000 points\"},\"Volume\":{\"float\":0.25}}}";
        File.WriteAllText(FilePath, original);
        var store = Open(() => new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        Assert.Empty(Warnings);

        Assert.Equal(0, store.GetInt("hiscore"));
        Assert.Equal(0, store.GetInt("hiscore"));
        var warning = Assert.Single(Warnings); // once, however often it is asked
        Assert.Contains("\"hiscore\" holds the string \"5000 points\"", warning);
        var copy = FilePath + ".corrupt-20240506T070809Z";
        Assert.Contains($"'{copy}'", warning);
        Assert.Equal(original, File.ReadAllText(copy));

        // The same damage at the next start does not add a second copy.
        _log.Clear();
        var again = Open(() => new DateTime(2024, 5, 7, 0, 0, 0, DateTimeKind.Utc));
        again.GetInt("hiscore");
        Assert.Contains($"'{copy}'", Assert.Single(Warnings));
        Assert.Single(FilesBesidePrefs("prefs.json.corrupt-*"));

        // Saving for another reason writes the value back as it was.
        again.SetFloat("Volume", 0.5f);
        Assert.True(again.Save());
        Assert.Equal("5000 points", Open().GetString("hiscore"));

        // A new best replaces it; the copy still has the old one.
        again.SetInt("hiscore", 64);
        again.Save();
        Assert.Equal(64, Open().GetInt("hiscore"));
        Assert.Contains("5000 points", File.ReadAllText(copy));
    }

    [Fact]
    public void A_value_written_in_another_shape_is_kept_as_it_was_with_one_warning_and_a_copy()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{\"hiscore\":2048,\"odd\":[1,2],\"Volume\":{\"float\":0.25}}}");
        var store = Open();

        var warning = Assert.Single(Warnings);
        Assert.Contains("\"hiscore\": is the number 2048", warning);
        Assert.Contains("\"odd\": is an array", warning);
        Assert.Single(FilesBesidePrefs("prefs.json.corrupt-*"));
        Assert.Equal(2048, store.GetInt("hiscore"));
        Assert.Equal(0.25f, store.GetFloat("Volume"));

        store.SetFloat("Volume", 0.5f);
        store.Save();
        var text = File.ReadAllText(FilePath);
        Assert.Contains("\"hiscore\": 2048", text);
        Assert.Contains("\"odd\": [1,2]", text);
    }

    [Fact]
    public void A_key_written_twice_keeps_the_copy_that_reads_as_the_type_asked_for()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{\"hiscore\":{\"int\":5000},\"hiscore\":{\"string\":\"x\"}}}");
        var store = Open();

        Assert.Contains("\"hiscore\" is written 2 times with different values", Assert.Single(Warnings));
        Assert.Equal(5000, store.GetInt("hiscore"));
        Assert.Equal("x", store.GetString("hiscore"));

        // A save for another key keeps both copies.
        store.SetInt("other", 1);
        store.Save();
        Assert.Equal(5000, Open().GetInt("hiscore"));
        store.SetInt("hiscore", 6000);
        store.Save();
        _log.Clear();
        Assert.Equal(6000, Open().GetInt("hiscore"));
        Assert.Empty(Warnings);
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

    [Fact]
    public void Keys_entries_and_the_file_list_keys_in_ordinal_order_whatever_order_they_were_set_in()
    {
        var store = Open();
        string[] sorted = ["Alpha", "alpha", "best.b", "best_a", "z"];
        foreach (var key in new[] { "z", "best_a", "alpha", "Alpha", "best.b" }) store.SetInt(key, key.Length);
        Assert.Equal(sorted, store.Keys);
        Assert.Equal(sorted, store.Entries.Select(e => e.Key));
        Assert.True(store.Save());
        var text = File.ReadAllText(FilePath);
        var positions = sorted.Select(k => text.IndexOf($"\"{k}\"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(positions.Order(), positions);
        Assert.Equal(sorted, Open().Keys);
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

    // A store read on a loading thread answers its first caller as if it had read the file in its constructor,
    // whichever member that caller uses first.
    public static TheoryData<string> FirstUses => new() { "GetInt", "HasKey", "Keys", "Count", "HasUnsavedChanges", "SetInt", "SetHeld", "Save" };

    [Theory]
    [MemberData(nameof(FirstUses))]
    public void A_store_read_on_a_loading_thread_waits_for_the_file_at_its_first_use(string firstUse)
    {
        Directory.CreateDirectory(_dir);
        var good = new PreferencesStore(FilePath, _log);
        good.SetInt("hiscore", 12);
        good.SetString("name", "甲");
        Assert.True(good.Save());

        var store = PreferencesStore.StartLoading(FilePath, _log);
        switch (firstUse)
        {
            case "GetInt": Assert.Equal(12, store.GetInt("hiscore")); break;
            case "HasKey": Assert.True(store.HasKey("name")); break;
            case "Keys": Assert.Equal(new[] { "hiscore", "name" }, store.Keys); break;
            case "Count": Assert.Equal(2, store.Count); break;
            case "HasUnsavedChanges": Assert.False(store.HasUnsavedChanges); break;
            case "SetInt": store.SetInt("level", 3); break;
            // Setting the value the file holds changes nothing, once the file is read.
            case "SetHeld":
                store.SetInt("hiscore", 12);
                Assert.False(store.HasUnsavedChanges);
                break;
            case "Save": Assert.True(store.Save()); break;
        }
        Assert.Equal(12, store.GetInt("hiscore"));
        Assert.Equal("甲", store.GetString("name"));
        Assert.True(store.Save());
        Assert.Equal(firstUse == "SetInt" ? 3 : 0, Open().GetInt("level"));
        Assert.Empty(Warnings);

        // A damaged file is set aside, with its warning, by the time the first member returns.
        File.WriteAllText(FilePath, "{not json");
        var damaged = PreferencesStore.StartLoading(FilePath, _log);
        Assert.False(damaged.HasKey("hiscore"));
        Assert.Contains("is corrupted", Assert.Single(Warnings));
        Assert.False(File.Exists(FilePath));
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
        // Another game's save in flight holds its temporary file open and locked.
        using var live = new FileStream(FilePath + ".tmp-live", FileMode.CreateNew, FileAccess.Write, FileShare.None);
        var store = Open();
        Assert.Equal(8, store.GetInt("hiscore"));
        Assert.Equal(new[] { FilePath + ".tmp-live" }, FilesBesidePrefs("prefs.json.tmp-*"));
        Assert.True(File.Exists(Path.Combine(_dir, "other.tmp-x")));
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_file_is_moved_aside_unread()
    {
        Directory.CreateDirectory(_dir);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath)) mkfifo.WaitForExit();

        var opening = Task.Run(() => Open(() => new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc)));
        var store = await opening.WaitAsync(TimeSpan.FromSeconds(10)); // a TimeoutException if it waits on the pipe

        Assert.Contains("not a regular file", Assert.Single(Warnings));
        Assert.False(File.Exists(FilePath));
        Assert.True(File.Exists(FilePath + ".corrupt-20240506T070809Z"));
        store.SetInt("hiscore", 2);
        Assert.True(store.Save());
        Assert.Equal(2, Open().GetInt("hiscore"));
    }

    [Fact]
    public void The_user_folder_lock_admits_one_game_at_a_time()
    {
        Directory.CreateDirectory(_dir);
        using (var first = UserFolderLock.TryTake(_dir, out var held, out var problem))
        {
            Assert.NotNull(first);
            Assert.False(held);
            Assert.Null(problem);
            Assert.Null(UserFolderLock.TryTake(_dir, out held, out problem));
            Assert.True(held);
            Assert.Null(problem);
        }
        using var next = UserFolderLock.TryTake(_dir, out var heldAfter, out _);
        Assert.NotNull(next);
        Assert.False(heldAfter);
    }
}
