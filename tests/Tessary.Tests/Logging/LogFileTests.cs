using Tessary.Logging;

namespace TessaryTests.Logging;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessary-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_log_file_stops_growing_at_its_limit_and_says_so()
    {
        var path = Path.Combine(_dir, "game.log");
        var log = new Log();
        log.AddSink(Log.FileSink(path, maxBytes: 1000));
        for (int i = 0; i < 500; i++) log.Error($"the same failure, line {i}");
        var text = File.ReadAllText(path);
        Assert.True(text.Length < 1200, $"{text.Length} bytes");
        Assert.Contains("later lines are not written", text);
        Assert.Equal(500, log.Lines.Count); // the in-memory lines are kept all the same
    }

    [Fact]
    public void Disposing_the_log_closes_its_file_and_later_lines_stay_in_memory()
    {
        var path = Path.Combine(_dir, "game.log");
        var log = new Log();
        log.AddSink(Log.FileSink(path));
        log.Info("before");
        log.Dispose();
        log.Info("after");
        log.Dispose();
        // Closed: the file can be opened for writing alone.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
        Assert.Equal("[info] before\n", File.ReadAllText(path));
        Assert.Contains(log.Lines, l => l.Text == "after");
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_switches_off_without_throwing()
    {
        if (!File.Exists("/dev/full")) return; // a full disk is simulated with Linux's /dev/full
        var log = new Log();
        log.AddSink(Log.FileSink("/dev/full"));
        var error = Record.Exception(() =>
        {
            for (int i = 0; i < 10; i++) log.Warning("disk is full");
        });
        Assert.Null(error);
        Assert.Equal(10, log.Lines.Count);
    }

    [Fact]
    public void Each_start_keeps_the_log_of_the_run_before_as_dot_1()
    {
        var path = Path.Combine(_dir, "tilecourt.log");
        foreach (var run in new[] { "first", "second", "third" })
        {
            var log = new Log();
            log.AddSink(Log.FileSink(path, keepPrevious: true));
            log.Info($"{run} run");
            log.Flush();
        }
        Assert.Equal("[info] third run\n", File.ReadAllText(path));
        Assert.Equal("[info] second run\n", File.ReadAllText(path + ".1"));
        Assert.Equal(new[] { path, path + ".1" }, Directory.GetFiles(_dir).Order());
    }

    [Fact]
    public void Info_lines_wait_in_memory_until_a_warning_or_a_flush_writes_them_in_order()
    {
        var path = Path.Combine(_dir, "game.log");
        var log = new Log();
        using var file = Log.FileSink(path);
        log.AddSink(file);
        log.Info("a move");
        log.Info("another move");
        Assert.Equal("", ReadShared(path));
        log.Warning("something is off");
        Assert.Equal("[info] a move\n[info] another move\n[warn] something is off\n", ReadShared(path));
        log.Info("after");
        log.Flush();
        Assert.EndsWith("[warn] something is off\n[info] after\n", ReadShared(path));
        file.Dispose();
        log.Info("closed"); // a line after the file closed goes nowhere, quietly
        Assert.EndsWith("[info] after\n", ReadShared(path));
    }

    [Fact]
    public async Task An_info_line_reaches_the_file_on_its_own_within_about_a_second()
    {
        var path = Path.Combine(_dir, "game.log");
        var log = new Log();
        using var file = Log.FileSink(path);
        log.AddSink(file);
        log.Info("quiet line");
        for (int i = 0; i < 100 && ReadShared(path).Length == 0; i++) await Task.Delay(100);
        Assert.Equal("[info] quiet line\n", ReadShared(path));
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_log_file_is_refused_at_once()
    {
        var path = Path.Combine(_dir, "tilecourt.log");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
        var opening = Task.Run(() => Log.FileSink(path, keepPrevious: true));
        var error = await Record.ExceptionAsync(() => opening.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.IsType<IOException>(error);
    }
}
