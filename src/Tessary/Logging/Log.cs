namespace Tessary.Logging;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The engine's log: info, warning and error lines. Lines go to every attached sink (console, file) and are kept
/// in memory (the latest few thousand) so tests can read them. A file sink buffers: call <see cref="Flush"/> at exit.
/// </summary>
public sealed class Log : IDisposable
{
    private const int KeptLines = 4096;
    private readonly Queue<LogLine> _lines = new();
    private readonly List<Action<LogLine>> _sinks = new();
    private readonly List<LogFileSink> _files = new();

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyCollection<LogLine> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public void AddSink(Action<LogLine> sink) => _sinks.Add(sink);

    /// <summary>Adds a buffered file sink; <see cref="Flush"/> writes what it holds.</summary>
    public void AddSink(LogFileSink file)
    {
        lock (_lines)
        {
            _sinks.Add(file.Write);
            _files.Add(file);
        }
    }

    /// <summary>Writes every line the file sinks still buffer; safe from any thread (a signal, the exit).</summary>
    public void Flush()
    {
        lock (_lines)
            foreach (var f in _files) f.Flush();
    }

    /// <summary>
    /// Writes what the file sinks buffer and closes their files (the session's end); later lines are kept in memory
    /// only. Safe to call more than once.
    /// </summary>
    public void Dispose()
    {
        lock (_lines)
        {
            foreach (var f in _files) f.Dispose();
            _files.Clear();
        }
    }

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
    /// A buffered sink that writes to a file (replaced at each run) with one line per entry; see
    /// <see cref="LogFileSink"/>. With <paramref name="keepPrevious"/> the file of the run before is first renamed to
    /// <c>NAME.1</c>, so the log of a session that went wrong survives the next start. The file stops growing at
    /// <paramref name="maxBytes"/>. A pipe or a folder in its place is refused.
    /// </summary>
    public static LogFileSink FileSink(string path, long maxBytes = 8 * 1024 * 1024, bool keepPrevious = false)
    {
        var kind = Tessary.Files.FileCheck.KindOf(path);
        // Opening a pipe to write waits for a reader: the game would never start.
        if (kind is Tessary.Files.FileKind.Pipe or Tessary.Files.FileKind.Directory)
            throw new IOException($"{path} is not a regular file");
        if (keepPrevious && kind == Tessary.Files.FileKind.Regular) File.Move(path, path + ".1", overwrite: true);
        return new LogFileSink(path, maxBytes);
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
