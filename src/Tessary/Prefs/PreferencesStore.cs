using System.Globalization;
using Tessary.Logging;

namespace Tessary.Prefs;

/// <summary>
/// Typed preferences (int, float, string) by key, kept in one JSON file.
/// <list type="bullet">
/// <item>The file is read when the store is made. No file: the store starts empty, silently. A corrupted file (not
/// JSON, wrong shape, wrong value types, cut short) is moved aside to <c>prefs.json.corrupt-&lt;UTC time&gt;</c>
/// (a free name, never an existing file), one warning says what was wrong and where the file went, and the store
/// starts empty.</item>
/// <item>A file that exists but cannot be read (permissions, an I/O error, a folder in its place) gives a warning
/// and an empty store, and this store never replaces it: its contents may be good, and defaults must not overwrite
/// a player's progress because of a passing read error. <see cref="Save"/> then warns and writes nothing.</item>
/// <item><see cref="Save"/> writes atomically: a temporary file in the same folder, flushed to disk, then renamed
/// over the old one. A failed save warns with the reason and leaves the old file as it was; it never throws.</item>
/// </list>
/// A key holds one type at a time: getting it as another type gives the default, the value is not converted.
/// </summary>
public sealed class PreferencesStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly SortedDictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;
    private bool _saveRefused;

    /// <param name="filePath">The preferences file; its folder is made on the first save when missing.</param>
    /// <param name="log">Where warnings about the file go.</param>
    /// <param name="utcNow">The clock that names a corrupted file's copy; the system clock when not given.</param>
    public PreferencesStore(string filePath, Log log, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    private PreferencesStore(Log log)
    {
        FilePath = "";
        _log = log;
        _utcNow = () => DateTime.UtcNow;
    }

    /// <summary>A store that keeps its values in memory only: saving it writes nothing (tests, tools).</summary>
    public static PreferencesStore InMemory(Log log) => new(log);

    /// <summary>The file behind the store; empty for a store in memory.</summary>
    public string FilePath { get; }

    public bool IsInMemory => FilePath.Length == 0;

    /// <summary>True when a value changed since the file was last read or written.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public int Count => _values.Count;

    /// <summary>Every key, in ordinal order.</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Every key with its value (an int, a float or a string), in ordinal key order.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries
    {
        get
        {
            foreach (var (key, value) in _values) yield return new KeyValuePair<string, object>(key, value.Boxed);
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public void SetString(string key, string? value) => Set(key, PrefValue.Of(value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) HasUnsavedChanges = true;
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        HasUnsavedChanges = true;
    }

    /// <summary>
    /// Writes the store to its file when something changed since the last read or write. Returns false (after a
    /// warning) when the file could not be written; the previous file is then untouched.
    /// </summary>
    public bool Save()
    {
        if (!HasUnsavedChanges) return true;
        if (IsInMemory)
        {
            HasUnsavedChanges = false;
            return true;
        }
        if (_saveRefused)
        {
            _log.Warning($"Preferences not saved: '{FilePath}' could not be read at start, so it is left as it is.");
            return false;
        }
        var bytes = PrefsFile.Write(_values);
        string? temp = null;
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            temp = $"{FilePath}.tmp-{Path.GetRandomFileName().Replace(".", "")}";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            temp = null;
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warning($"Preferences not saved to '{FilePath}': {e.Message} The previous file is unchanged.");
            return false;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    // A save cut short (the process killed between writing and renaming) leaves its temporary file behind.
    private void RemoveStaleTempFiles()
    {
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
            foreach (var stale in Directory.GetFiles(folder, Path.GetFileName(FilePath) + ".tmp-*")) TryDelete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Load()
    {
        RemoveStaleTempFiles();
        byte[] bytes;
        try
        {
            if (Directory.Exists(FilePath))
                throw new IOException("a folder is in its place");
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveRefused = true;
            _log.Warning($"Preferences file '{FilePath}' could not be read ({e.Message}); the game starts from " +
                         "defaults and the file will not be replaced.");
            return;
        }

        var error = PrefsFile.TryRead(bytes, _values);
        if (error is null) return;
        _values.Clear();
        // Written afresh on the next save, so the corrupted file does not come back.
        HasUnsavedChanges = true;
        _log.Warning($"Preferences file '{FilePath}' is corrupted: {error}. {SetAside(bytes)} The game starts from defaults.");
    }

    /// <summary>Moves the corrupted file to a free name beside it (or copies its bytes there); says what happened.</summary>
    private string SetAside(byte[] bytes)
    {
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = $"{FilePath}.corrupt-{stamp}";
        var aside = baseName;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{baseName}-{n}";
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            return $"It was kept as '{aside}'.";
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            try
            {
                using var copy = new FileStream(aside, FileMode.CreateNew, FileAccess.Write);
                copy.Write(bytes);
                return $"A copy was kept as '{aside}'.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"It could not be kept ({moveError.Message}) and will be replaced on the next save.";
            }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
