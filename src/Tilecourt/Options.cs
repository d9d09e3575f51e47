using System.Globalization;

namespace Tilecourt;

/// <summary>A bad command line: one line for the user, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The command line of the game.</summary>
public sealed record Options
{
    public bool Headless { get; init; }
    public float? FixedDt { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public string UserDir { get; init; } = DefaultUserDir();
    public GameMode? Mode { get; init; }
    public string? Script { get; init; }
    public string? Trace { get; init; }
    public string? DumpState { get; init; }
    public string? Screenshot { get; init; }
    public float? ExitAfter { get; init; }
    public bool Help { get; init; }
    public (int Width, int Height) Window { get; init; } = (540, 960);

    /// <summary>The shortest and longest frame time --fixed-dt takes: below 0.1 ms game time all but stands still.</summary>
    public const float MinFixedDt = 0.0001f, MaxFixedDt = 1f;

    public const string Usage =
        "usage: Tilecourt [--headless] [--fixed-dt S] [--seed N] [--user-dir DIR] [--mode official|troops|classics]\n" +
        "                 [--script FILE] [--trace FILE] [--dump-state FILE] [--screenshot FILE] [--exit-after S]\n" +
        "                 [--window WxH]";

    /// <summary>Every option with what it does, as --help prints it.</summary>
    public const string OptionHelp =
        "Options:\n" +
        "  --headless             no window; frames advance at --fixed-dt as fast as they can (needs --script or\n" +
        "                         --exit-after, so the run ends)\n" +
        "  --fixed-dt S           frame time in seconds, 0.0001 to 1 (default 1/60 headless; real time in the window)\n" +
        "  --seed N               seeds the game's random generator: same seed and script, same game\n" +
        "  --user-dir DIR         where prefs.json and tilecourt.log live (default ~/.config/tilecourt); one game at\n" +
        "                         a time per folder\n" +
        "  --mode official|troops|classics\n" +
        "                         press that mode's button on the start screen\n" +
        "  --script FILE          run an input script (commands below); a headless run ends after its last command\n" +
        "  --trace FILE           append one JSON state line at every dump of the script\n" +
        "  --dump-state FILE      write the state as JSON when the game exits\n" +
        "  --screenshot FILE      save a PNG of the window when the game exits (window only)\n" +
        "  --exit-after S         quit after S seconds of game time\n" +
        "  --window WxH           open the window at that size (default 540x960; it can be resized)\n" +
        "  --help, -h             print this help\n" +
        "A bad option or script line, or an output that cannot be written, prints one line and exits with code 2.\n";

    public static string DefaultUserDir()
    {
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "tilecourt");
    }

    /// <summary>
    /// True when the command line asks neither for help nor for a headless run, so that it opens a window once read
    /// (or is refused by <see cref="Parse"/>). Told without parsing it, so that the window can start opening while it
    /// is read; false also for the few lines with "-h" as an option's value, which then open one after parsing.
    /// </summary>
    public static bool OpensWindow(string[] args)
    {
        foreach (var a in args)
            if (a is "--headless" or "--help" or "-h") return false;
        return true;
    }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Length || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new UsageException($"option {Excerpt(a)} needs a value");
                return args[++i];
            }
            void NoValue()
            {
                if (inline is not null) throw new UsageException($"option {Excerpt(a)} takes no value");
            }
            switch (a)
            {
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--fixed-dt": o = o with { FixedDt = FrameTime(Value()) }; break;
                case "--seed":
                    var s = Value();
                    if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        throw new UsageException($"option --seed needs a whole number, not '{Excerpt(s)}'");
                    o = o with { Seed = seed };
                    break;
                case "--user-dir":
                    var dir = Value();
                    if (dir.Length == 0) throw new UsageException("option --user-dir needs a folder");
                    o = o with { UserDir = Path.GetFullPath(dir) };
                    break;
                case "--mode":
                    var m = Value();
                    o = o with
                    {
                        Mode = m.ToLowerInvariant() switch
                        {
                            "official" => GameMode.Official,
                            "troops" => GameMode.Troops,
                            "classics" => GameMode.Classics,
                            _ => throw new UsageException($"option --mode takes official, troops or classics, not '{Excerpt(m)}'"),
                        },
                    };
                    break;
                case "--script":
                    var script = Value();
                    if (!File.Exists(script)) throw new UsageException($"script file not found: {script}");
                    o = o with { Script = Path.GetFullPath(script) };
                    break;
                case "--trace": o = o with { Trace = OutputFile(a, Value()) }; break;
                case "--dump-state": o = o with { DumpState = OutputFile(a, Value()) }; break;
                case "--screenshot": o = o with { Screenshot = OutputFile(a, Value()) }; break;
                case "--exit-after": o = o with { ExitAfter = Seconds(a, Value(), allowZero: true, max: float.MaxValue) }; break;
                case "--window":
                    var size = Value();
                    var parts = size.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ww) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var wh) ||
                        ww < 200 || wh < 200 || ww > 8192 || wh > 8192)
                        throw new UsageException($"option --window needs a size like 540x960 (200 to 8192 each way), not '{Excerpt(size)}'");
                    o = o with { Window = (ww, wh) };
                    break;
                case "--help" or "-h": NoValue(); o = o with { Help = true }; break;
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option {Excerpt(a)}" : $"unexpected argument '{Excerpt(a)}'");
            }
        }
        // Headless, nothing would end the run: it would spin a core for ever.
        if (o.Headless && !o.Help && o.Script is null && o.ExitAfter is null)
            throw new UsageException("--headless needs --script FILE or --exit-after S to end the run (e.g. --exit-after 10)");
        return o;
    }

    private static float FrameTime(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) ||
            v < MinFixedDt || v > MaxFixedDt)
            throw new UsageException(FormattableString.Invariant($"option --fixed-dt needs a number of seconds from {MinFixedDt} to {MaxFixedDt}, not '{Excerpt(s)}'"));
        return v;
    }

    /// <summary>A value as an error line shows it: short, control characters escaped.</summary>
    public static string Excerpt(string s) => Automation.InputScript.Excerpt(s, 40);

    private static float Seconds(string option, string s, bool allowZero, float max)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) ||
            v < 0 || (!allowZero && v == 0) || v > max)
            throw new UsageException($"option {option} needs a number of seconds{(allowZero ? "" : " above 0")}{(max < 1000 ? $" up to {max}" : "")}, not '{Excerpt(s)}'");
        return v;
    }

    private static string OutputFile(string option, string path)
    {
        if (path.Length == 0) throw new UsageException($"option {option} needs a file name");
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir is not null && !Directory.Exists(dir)) throw new UsageException($"option {option}: folder not found: {dir}");
        if (Directory.Exists(full)) throw new UsageException($"option {option}: {path} is a folder");
        return full;
    }
}
