namespace Tessary.Logging;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The engine's log: info, warning and error lines. Lines go to every attached sink (console, file) and are kept
/// in memory (the latest few thousand) so tests can read them.
/// </summary>
public sealed class Log
{
    private const int KeptLines = 4096;
    private readonly Queue<LogLine> _lines = new();
    private readonly List<Action<LogLine>> _sinks = new();

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyCollection<LogLine> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public void AddSink(Action<LogLine> sink) => _sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    public void Error(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>Writes one line; safe to call from a loading thread while the main thread logs too.</summary>
    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (_lines)
        {
            if (_lines.Count == KeptLines) _lines.Dequeue();
            _lines.Enqueue(line);
            foreach (var sink in _sinks) sink(line);
        }
    }

    public bool Contains(LogLevel level, string text)
    {
        lock (_lines) return _lines.Any(l => l.Level == level && l.Text == text);
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    /// <summary>
    /// A sink that writes to a file (replaced at each run) with one line per entry. With
    /// <paramref name="keepPrevious"/> the file of the run before is first renamed to <c>NAME.1</c>, so the log of a
    /// session that went wrong survives the next start. The file stops growing at <paramref name="maxBytes"/> (a last
    /// line says so), and a write that fails (a full disk) switches the sink off with one message on the console:
    /// the log never takes the game down. A pipe or a folder in its place is refused.
    /// </summary>
    public static Action<LogLine> FileSink(string path, long maxBytes = 8 * 1024 * 1024, bool keepPrevious = false)
    {
        var kind = Tessary.Files.FileCheck.KindOf(path);
        // Opening a pipe to write waits for a reader: the game would never start.
        if (kind is Tessary.Files.FileKind.Pipe or Tessary.Files.FileKind.Directory)
            throw new IOException($"{path} is not a regular file");
        if (keepPrevious && kind == Tessary.Files.FileKind.Regular) File.Move(path, path + ".1", overwrite: true);
        var writer = new StreamWriter(path, append: false) { AutoFlush = true };
        long written = 0;
        bool off = false;
        return line =>
        {
            if (off) return;
            try
            {
                var text = $"{Prefix(line.Level)} {line.Text}";
                written += System.Text.Encoding.UTF8.GetByteCount(text) + 1;
                if (written > maxBytes)
                {
                    writer.WriteLine($"{Prefix(LogLevel.Warning)} The log file reached {maxBytes / (1024 * 1024)} MB; later lines are not written.");
                    off = true;
                    return;
                }
                writer.WriteLine(text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                off = true;
                Console.Error.WriteLine($"{Prefix(LogLevel.Warning)} The log file {path} could not be written ({e.Message}); logging to it stops.");
            }
        };
    }

    public static Action<LogLine> ConsoleSink(LogLevel minimum) => line =>
    {
        if (line.Level < minimum) return;
        Console.Error.WriteLine($"{Prefix(line.Level)} {line.Text}");
    };

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn]",
        LogLevel.Error => "[error]",
        _ => "[info]",
    };
}
