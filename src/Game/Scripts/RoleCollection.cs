using System.Globalization;
using System.Runtime.CompilerServices;
using Tessary.Logging;
using Tessary.Prefs;

/// <summary>
/// The player's lifetime collection of roles: every role ever unlocked in any game, when it was first unlocked and
/// how many times in all. It lives in the preferences store, two keys a role, named after the role (names outlast
/// renumbered ids): "collection.NAME.count" (an int) and "collection.NAME.first" (a UTC time, ISO 8601). A value of
/// the wrong type or out of range is reported once and read as the most that can be trusted: a role with either key
/// intact stays collected. Each record is saved at once, so an unlock is never lost to a crash.
/// </summary>
public sealed class RoleCollection
{
    private const string Prefix = "collection.", CountSuffix = ".count", FirstSuffix = ".first";
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";
    private static readonly ConditionalWeakTable<PreferencesStore, RoleCollection> ByStore = new();

    private readonly PreferencesStore _prefs;
    private readonly Log _log;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>Where the time of a first unlock comes from; the system clock unless a test sets another.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    private RoleCollection(PreferencesStore prefs, Log log)
    {
        _prefs = prefs;
        _log = log;
        Read();
    }

    /// <summary>The collection kept in a preferences store (read from it the first time it is asked for).</summary>
    public static RoleCollection Of(PreferencesStore prefs, Log log)
    {
        lock (ByStore) return ByStore.GetValue(prefs, p => new RoleCollection(p, log));
    }

    /// <summary>How many roles the collection holds, catalogue or not.</summary>
    public int Count => _entries.Count;

    /// <summary>Every collected role's name, in ordinal order.</summary>
    public IEnumerable<string> Names => _entries.Keys.Order(StringComparer.Ordinal);

    public bool Has(string name) => _entries.ContainsKey(name);

    /// <summary>How many times the role was unlocked in all games; 0 when it is not collected.</summary>
    public int TimesUnlocked(string name) => _entries.TryGetValue(name, out var e) ? e.Count : 0;

    /// <summary>When the role was first unlocked; none when it is not collected or its time was lost.</summary>
    public DateTime? FirstUnlocked(string name) => _entries.TryGetValue(name, out var e) ? e.First : null;

    /// <summary>How many roles of a catalogue are collected.</summary>
    public int CountIn(RoleData? catalogue)
    {
        if (catalogue is null) return 0;
        int n = 0;
        foreach (var r in catalogue.roles)
            if (Has(r.name)) n++;
        return n;
    }

    /// <summary>Records one unlock of a role and saves the store; true when the role is new to the collection.</summary>
    public bool Record(string name)
    {
        bool isNew = !_entries.TryGetValue(name, out var e);
        if (isNew)
        {
            var now = UtcNow().ToUniversalTime();
            now = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
            e = new Entry(0, now);
            _prefs.SetString(Prefix + name + FirstSuffix, now.ToString(TimeFormat, CultureInfo.InvariantCulture));
        }
        e = e with { Count = e.Count == int.MaxValue ? int.MaxValue : e.Count + 1 };
        _entries[name] = e;
        _prefs.SetInt(Prefix + name + CountSuffix, e.Count);
        _prefs.SaveSoon();
        return isNew;
    }

    private void Read()
    {
        var counts = new Dictionary<string, object>(StringComparer.Ordinal);
        var firsts = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in _prefs.Entries)
        {
            if (!key.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            if (key.EndsWith(CountSuffix, StringComparison.Ordinal) && key.Length > Prefix.Length + CountSuffix.Length)
                counts[key[Prefix.Length..^CountSuffix.Length]] = value;
            else if (key.EndsWith(FirstSuffix, StringComparison.Ordinal) && key.Length > Prefix.Length + FirstSuffix.Length)
                firsts[key[Prefix.Length..^FirstSuffix.Length]] = value;
        }
        foreach (var name in counts.Keys.Union(firsts.Keys))
        {
            int count = 0;
            bool countGood = counts.TryGetValue(name, out var c) && c is int i && i >= 1;
            if (countGood) count = (int)c!;
            else if (c is not null) Damaged(name, CountSuffix, "is not a whole number of 1 or more");

            DateTime? first = null;
            if (firsts.TryGetValue(name, out var f))
            {
                if (f is string s && DateTime.TryParseExact(s, TimeFormat, CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
                    first = DateTime.SpecifyKind(t, DateTimeKind.Utc);
                else Damaged(name, FirstSuffix, $"is not a time written as {TimeFormat}");
            }
            // Either key intact is proof enough that the role was unlocked once.
            if (count == 0 && first is null) continue;
            _entries[name] = new Entry(Math.Max(count, 1), first);
        }
    }

    private void Damaged(string name, string suffix, string what) =>
        _log.Warning($"Preferences: '{Prefix}{name}{suffix}' {what}; the collection keeps what the other key of '{name}' says.");

    private readonly record struct Entry(int Count, DateTime? First);
}
