using System.Text;

namespace Tessary.Logging;

/// <summary>
/// The log's file: lines are buffered in memory and reach the file at a warning or an error (written at once, with
/// everything before them), at most a second after an info line (a timer armed by the first line waiting), and
/// when <see cref="Flush"/> or <see cref="Dispose"/> is called (at exit, on a signal, on an unhandled exception).
/// So a move's log lines cost no disk write of their own. The file stops growing at its byte limit (a last line
/// says so), and a write that fails (a full disk) switches the sink off with one message on the console: the log
/// never takes the game down. Safe to call from any thread.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    /// <summary>The longest an info line waits in memory before it is written to the file.</summary>
    public static readonly TimeSpan FlushDelay = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly StreamWriter _writer;
    private readonly Timer _timer;
    private long _written;
    private bool _pending;
    private bool _off;

    internal LogFileSink(string path, long maxBytes)
    {
        _path = path;
        _maxBytes = maxBytes;
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false), bufferSize: 16 * 1024);
        _timer = new Timer(static s => ((LogFileSink)s!).Flush(), this, Timeout.Infinite, Timeout.Infinite);
    }

    public void Write(LogLine line)
    {
        lock (_gate)
        {
            if (_off) return;
            try
            {
                var prefix = Log.Prefix(line.Level);
                _written += prefix.Length + 1 + Encoding.UTF8.GetByteCount(line.Text) + 1;
                if (_written > _maxBytes)
                {
                    _writer.WriteLine($"{Log.Prefix(LogLevel.Warning)} The log file reached {_maxBytes / (1024 * 1024)} MB; later lines are not written.");
                    _writer.Flush();
                    _off = true;
                    return;
                }
                _writer.Write(prefix);
                _writer.Write(' ');
                _writer.WriteLine(line.Text);
                if (line.Level >= LogLevel.Warning) FlushLocked();
                else if (!_pending)
                {
                    _pending = true;
                    _timer.Change(FlushDelay, Timeout.InfiniteTimeSpan);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(e);
            }
        }
    }

    /// <summary>Writes every buffered line to the file now.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_off) return;
            try
            {
                FlushLocked();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(e);
            }
        }
    }

    private void FlushLocked()
    {
        _pending = false;
        _writer.Flush();
    }

    private void Fail(Exception e)
    {
        _off = true;
        Console.Error.WriteLine($"{Log.Prefix(LogLevel.Warning)} The log file {_path} could not be written ({e.Message}); logging to it stops.");
    }

    /// <summary>Writes what is buffered and closes the file; later lines are not written.</summary>
    public void Dispose()
    {
        _timer.Dispose();
        Flush();
        lock (_gate)
        {
            _off = true;
            try
            {
                _writer.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The buffered lines could not be written: said above, or the disk filled at the last moment.
            }
        }
    }
}
