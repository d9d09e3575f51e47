using System.Globalization;
using Tessary.Files;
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
/// <item>A file that is not a regular file (a pipe, a socket, a device) is damage like any other: it is moved aside
/// with a warning, never opened, so the game cannot hang reading it.</item>
/// <item>A value of another type than the one asked for is converted when it converts exactly (a float or string
/// holding a whole number read as an int). One that does not, a value in a shape no type reads, and a key written
/// twice with different values each give one warning and a copy of the file kept aside, and the value is kept: it
/// is written back as it was found until the game sets that key.</item>
/// <item>Temporary files left by a save cut short are removed when the store is made, except one a live save holds.</item>
/// </list>
/// </summary>
public sealed class PreferencesStore
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>A larger file is not a preferences file: it is set aside rather than read into memory.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    // Kept unsorted (a sorted dictionary of these would have all its code compiled at start-up, before the first
    // frame); what lists the keys sorts them.
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    // Earlier copies of a key the file holds more than once; written back with it until the key is set.
    private readonly Dictionary<string, PrefValue[]> _earlier = new(StringComparer.Ordinal);
    // Keys whose value in the file has been read, since the game has not set them since.
    private readonly HashSet<string> _fromFile = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    // Keys read from the file that no type could read and no copy of the file keeps: a save writes them as found.
    private readonly Dictionary<string, (PrefValue Last, PrefValue[]? Earlier)> _protected = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;
    private bool _saveRefused;
    private byte[]? _loadedBytes;
    private string? _keptCopy;
    private bool _copyFailed;

    /// <param name="filePath">The preferences file; its folder is made on the first save when missing.</param>
    /// <param name="log">Where warnings about the file go.</param>
    /// <param name="utcNow">The clock that names a corrupted file's copy; the system clock when not given.</param>
    public PreferencesStore(string filePath, Log log, Func<DateTime>? utcNow = null)
        : this(filePath, log, utcNow, inBackground: false) { }

    private PreferencesStore(string filePath, Log log, Func<DateTime>? utcNow, bool inBackground)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        if (inBackground) _loading = Task.Run(Load);
        else Load();
    }

    /// <summary>
    /// A store whose file is read on a loading thread, so that the caller goes on at once (the game opens its window
    /// meanwhile). Every member waits for the reading to finish before it answers, so the store behaves as one read
    /// in the constructor; what the file gave rise to (warnings, a copy set aside) is done by the time any member
    /// returns.
    /// </summary>
    public static PreferencesStore StartLoading(string filePath, Log log) => new(filePath, log, null, inBackground: true);

    // The reading started by StartLoading; none when the file was read in the constructor.
    private readonly Task? _loading;

    private void WaitForLoad() => _loading?.GetAwaiter().GetResult();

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
    public bool HasUnsavedChanges
    {
        get
        {
            WaitForLoad();
            return _hasUnsavedChanges;
        }
        private set => _hasUnsavedChanges = value;
    }

    private bool _hasUnsavedChanges;

    public int Count
    {
        get
        {
            WaitForLoad();
            return _values.Count;
        }
    }

    /// <summary>Every key, in ordinal order.</summary>
    public IReadOnlyCollection<string> Keys => SortedKeys();

    /// <summary>Every key with its value (an int, a float or a string), in ordinal key order.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries
    {
        get
        {
            foreach (var key in SortedKeys()) yield return new KeyValuePair<string, object>(key, _values[key].Boxed);
        }
    }

    private string[] SortedKeys()
    {
        WaitForLoad();
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    /// <summary>The int under <paramref name="key"/>, or a value that converts to one exactly; else the default.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        WaitForLoad();
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PrefKind.Int) return v.Int;
        foreach (var c in Candidates(key, v))
            if (c.TryAsInt(out var i)) return i;
        return Unreadable(key, v, "an int", defaultValue);
    }

    /// <summary>The float under <paramref name="key"/>, or a value that converts to one exactly; else the default.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        WaitForLoad();
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PrefKind.Float) return v.Float;
        foreach (var c in Candidates(key, v))
            if (c.TryAsFloat(out var f)) return f;
        return Unreadable(key, v, "a float", defaultValue);
    }

    /// <summary>The string under <paramref name="key"/> (a number as its decimal text); else the default.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        WaitForLoad();
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PrefKind.String) return v.Text ?? "";
        foreach (var c in Candidates(key, v))
            if (c.TryAsString(out var text)) return text;
        return Unreadable(key, v, "a string", defaultValue);
    }

    // The last copy of a key first, then the earlier copies of a key the file holds more than once.
    private IEnumerable<PrefValue> Candidates(string key, PrefValue last)
    {
        yield return last;
        if (!_earlier.TryGetValue(key, out var earlier)) yield break;
        for (int i = earlier.Length - 1; i >= 0; i--) yield return earlier[i];
    }

    // A value from the file that does not read as the type asked for: the caller gets the default, the player is
    // told once, and the file is kept aside before anything can replace the value.
    private T Unreadable<T>(string key, PrefValue found, string asked, T defaultValue)
    {
        if (!_fromFile.Contains(key) || !_warnedKeys.Add(key)) return defaultValue;
        var kept = KeepCopy();
        _log.Warning($"Preferences file '{FilePath}': \"{key}\" holds {found.Describe()}, which does not read as {asked}; " +
                     $"the game uses {defaultValue} for now. {kept}");
        if (_copyFailed) _protected.TryAdd(key, (found, _earlier.GetValueOrDefault(key)));
        return defaultValue;
    }

    // The setters first look whether the key already holds the value, so that setting an unchanged value (the game
    // sets several keys on every move, most of which stand still) makes no new value object.
    public void SetInt(string key, int value)
    {
        if (!Holds(key, PrefKind.Int, value, 0, null)) Set(key, PrefValue.Of(value));
    }

    public void SetFloat(string key, float value)
    {
        if (!Holds(key, PrefKind.Float, 0, value, null)) Set(key, PrefValue.Of(value));
    }

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public void SetString(string key, string? value)
    {
        if (!Holds(key, PrefKind.String, 0, 0, value ?? "")) Set(key, PrefValue.Of(value ?? ""));
    }

    // True when setting this value would change nothing, decided without making the value first. It waits for a
    // file still being read, as every member does.
    private bool Holds(string key, PrefKind kind, int i, float f, string? text)
    {
        WaitForLoad();
        return key is not null && _values.TryGetValue(key, out var old) && old.Kind == kind && old.Int == i
            && old.Float.Equals(f) && old.Text == text && !_earlier.ContainsKey(key);
    }

    public bool HasKey(string key)
    {
        WaitForLoad();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        WaitForLoad();
        _earlier.Remove(key);
        _fromFile.Remove(key);
        if (_values.Remove(key)) HasUnsavedChanges = true;
    }

    private void Set(string key, PrefValue value)
    {
        // The setters ask Holds first, so a value that changes nothing never reaches here.
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _earlier.Remove(key);
        _fromFile.Remove(key);
        HasUnsavedChanges = true;
    }

    /// <summary>The shortest time between two saves asked for with <see cref="SaveSoon"/>.</summary>
    public const double SaveSoonSeconds = 1;

    private bool _saveWanted;
    private double _lastSoonSave = double.NegativeInfinity;
    private Task _writing = Task.CompletedTask;
    private volatile bool _backgroundFailed;

    /// <summary>True while a save asked for with <see cref="SaveSoon"/> waits for its turn.</summary>
    public bool SaveWanted => _saveWanted;

    /// <summary>
    /// Asks for a save without waiting on the disk: <see cref="SaveIfDue"/> (the engine calls it every frame)
    /// writes at most once a second, on a background thread. Changes that happen every move use this; moments the
    /// game may be left at (pause, game over, exit) call <see cref="Save"/>.
    /// </summary>
    public void SaveSoon()
    {
        if (HasUnsavedChanges) _saveWanted = true;
    }

    /// <summary>Starts the save asked for with <see cref="SaveSoon"/> when a second has passed since the last one.</summary>
    /// <param name="now">Seconds on a clock that only moves forward.</param>
    public void SaveIfDue(double now)
    {
        // Only SaveSoon asks for a save, and it has waited for the file's reading: nothing to wait for otherwise.
        if (!_saveWanted || now - _lastSoonSave < SaveSoonSeconds) return;
        WaitForLoad();
        _saveWanted = false;
        _lastSoonSave = now;
        if (TakeBytes() is { } bytes) WriteInBackground(bytes);
    }

    // One write at a time, in the order they were asked for: the file always ends as the latest save. (Its own
    // method: the closure is then made only when a save starts, not on every frame's call above.)
    private void WriteInBackground(byte[] bytes) =>
        _writing = _writing.ContinueWith(_ =>
        {
            if (!WriteFile(bytes)) _backgroundFailed = true;
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>
    /// Writes the store to its file when something changed since the last read or write, after any save still
    /// running in the background. Returns false (after a warning) when the file could not be written; the previous
    /// file is then untouched.
    /// </summary>
    public bool Save()
    {
        WaitForLoad();
        _writing.Wait();
        _saveWanted = false;
        if (TakeBytes() is not { } bytes) return !(_saveRefused && HasUnsavedChanges);
        if (WriteFile(bytes)) return true;
        HasUnsavedChanges = true;
        return false;
    }

    /// <summary>Waits for a save running in the background (tests, and a reader of the file on another store).</summary>
    public void WaitForBackgroundSave()
    {
        WaitForLoad();
        _writing.Wait();
    }

    /// <summary>
    /// A store kept in another file of this store's folder, read and written the same way (in memory when this one
    /// is): for data that is saved and thrown away on its own, such as a game in progress.
    /// </summary>
    public PreferencesStore Sibling(string fileName) =>
        IsInMemory ? InMemory(_log) : new PreferencesStore(Path.Combine(Path.GetDirectoryName(FilePath)!, fileName), _log, _utcNow);

    /// <summary>
    /// Sets the file aside as damaged, for a fault only its reader can see (values that do not fit together): it is
    /// moved to a free name beside it, one warning names <paramref name="why"/> and where it went, and the store is
    /// emptied.
    /// </summary>
    public void SetAsideAsDamaged(string why)
    {
        WaitForLoad();
        _writing.Wait();
        _saveWanted = false;
        _values.Clear();
        _earlier.Clear();
        _fromFile.Clear();
        _protected.Clear();
        HasUnsavedChanges = false;
        if (IsInMemory || !File.Exists(FilePath))
        {
            _log.Warning($"'{FilePath}' is damaged: {why}. It is not used.");
            return;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bytes = []; }
        _log.Warning($"'{FilePath}' is damaged: {why}. {SetAside(bytes)} It is not used.");
    }

    // What a save writes, taken on the caller's thread; null when there is nothing to write (or it may not be).
    private byte[]? TakeBytes()
    {
        if (_backgroundFailed)
        {
            // The last background save failed (it warned): its changes are still to be written.
            _backgroundFailed = false;
            HasUnsavedChanges = true;
        }
        if (!HasUnsavedChanges) return null;
        if (IsInMemory)
        {
            HasUnsavedChanges = false;
            return null;
        }
        if (_saveRefused)
        {
            _log.Warning($"Preferences not saved: '{FilePath}' could not be read at start, so it is left as it is.");
            return null;
        }
        HasUnsavedChanges = false;
        return PrefsFile.Write(ValuesToWrite(), EarlierToWrite());
    }

    // Writes the bytes atomically; false (after a warning) when it failed. Runs on any thread, one at a time.
    private bool WriteFile(byte[] bytes)
    {
        string? temp = null;
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            temp = $"{FilePath}.tmp-{Path.GetRandomFileName().Replace(".", "")}";
            // FileShare.None locks the temporary file while it is open: another game starting on this folder sees
            // the lock and leaves the file alone. It stays open through the rename where the system allows that.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                if (!OperatingSystem.IsWindows())
                {
                    File.Move(temp, FilePath, overwrite: true);
                    temp = null;
                }
            }
            if (temp is not null) File.Move(temp, FilePath, overwrite: true);
            temp = null;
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

    private IEnumerable<KeyValuePair<string, PrefValue>> ValuesToWrite()
    {
        foreach (var key in SortedKeys())
            yield return new(key, _protected.TryGetValue(key, out var p) ? p.Last : _values[key]);
        foreach (var (key, p) in _protected)
            if (!_values.ContainsKey(key)) yield return new(key, p.Last);
    }

    private Dictionary<string, PrefValue[]> EarlierToWrite()
    {
        if (_protected.Count == 0) return _earlier;
        var all = new Dictionary<string, PrefValue[]>(_earlier, StringComparer.Ordinal);
        foreach (var (key, p) in _protected)
        {
            if (p.Earlier is { } e) all[key] = e;
            else all.Remove(key);
        }
        return all;
    }

    // A save cut short (the process killed between writing and renaming) leaves its temporary file behind. A save
    // in flight in another game holds a lock on its file: that one is left alone.
    private void RemoveStaleTempFiles()
    {
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
            foreach (var stale in Directory.GetFiles(folder, Path.GetFileName(FilePath) + ".tmp-*"))
            {
                if (!FileCheck.IsRegular(stale)) continue;
                try
                {
                    using var held = new FileStream(stale, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                    File.Delete(stale);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a live save owns it
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Load()
    {
        RemoveStaleTempFiles();
        byte[] bytes;
        try
        {
            switch (FileCheck.KindOf(FilePath))
            {
                case FileKind.Missing when !File.Exists(FilePath) && !Directory.Exists(FilePath):
                    return;
                case FileKind.Directory:
                    throw new IOException("a folder is in its place");
                case FileKind.Pipe or FileKind.Device:
                    NotAFile("it is not a regular file (a pipe, a socket or a device)");
                    return;
            }
            if (new FileInfo(FilePath).Length > MaxFileBytes)
            {
                NotAFile($"it is larger than {MaxFileBytes / (1024 * 1024)} MB");
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveRefused = true;
            _log.Warning($"Preferences file '{FilePath}' could not be read ({e.Message}); the game starts from " +
                         "defaults and the file will not be replaced.");
            return;
        }

        var damage = new List<string>();
        var error = PrefsFile.TryRead(bytes, _values, _earlier, damage);
        if (error is null)
        {
            _loadedBytes = bytes;
            _fromFile.UnionWith(_values.Keys);
            if (damage.Count > 0)
                _log.Warning($"Preferences file '{FilePath}' has values it cannot read as they are written: " +
                             $"{string.Join("; ", damage)}. They are kept as they are. {KeepCopy()}");
            return;
        }
        _values.Clear();
        _earlier.Clear();
        // Written afresh on the next save, so the corrupted file does not come back.
        HasUnsavedChanges = true;
        _log.Warning($"Preferences file '{FilePath}' is corrupted: {error}. {SetAside(bytes)} The game starts from defaults.");
    }

    // Something that is not a preferences file stands in its place: it is moved aside unread, and the next save
    // writes a fresh file.
    private void NotAFile(string why)
    {
        HasUnsavedChanges = true;
        string outcome;
        var aside = FreeAsideName();
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            outcome = $"It was moved to '{aside}'.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveRefused = true;
            outcome = $"It could not be moved aside ({e.Message}) and will not be replaced.";
        }
        _log.Warning($"Preferences file '{FilePath}' is not read: {why}. {outcome} The game starts from defaults.");
    }

    private string FreeAsideName()
    {
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = $"{FilePath}.corrupt-{stamp}";
        var aside = baseName;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{baseName}-{n}";
        return aside;
    }

    // Keeps a copy of the file as it was read, once per run, before a value in it can be replaced; a copy with the
    // same bytes kept by an earlier run serves again, so damage that stays does not pile up copies.
    private string KeepCopy()
    {
        if (_keptCopy is not null) return $"A copy of the file is kept as '{_keptCopy}'.";
        if (_copyFailed || _loadedBytes is null) return "No copy of the file could be kept; the value is written back as it was found.";
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            foreach (var old in Directory.GetFiles(folder, Path.GetFileName(FilePath) + ".corrupt-*"))
            {
                if (!FileCheck.IsRegular(old) || new FileInfo(old).Length != _loadedBytes.Length) continue;
                if (File.ReadAllBytes(old).AsSpan().SequenceEqual(_loadedBytes)) return Kept(old);
            }
            var aside = FreeAsideName();
            using (var copy = new FileStream(aside, FileMode.CreateNew, FileAccess.Write))
            {
                copy.Write(_loadedBytes);
                copy.Flush(flushToDisk: true);
            }
            return Kept(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _copyFailed = true;
            return $"No copy of the file could be kept ({e.Message}); the value is written back as it was found.";
        }

        string Kept(string path)
        {
            _keptCopy = path;
            return $"A copy of the file is kept as '{path}'.";
        }
    }

    /// <summary>Moves the corrupted file to a free name beside it (or copies its bytes there); says what happened.</summary>
    private string SetAside(byte[] bytes)
    {
        var aside = FreeAsideName();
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
