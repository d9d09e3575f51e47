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
        }
        Assert.Equal("[info] third run\n", File.ReadAllText(path));
        Assert.Equal("[info] second run\n", File.ReadAllText(path + ".1"));
        Assert.Equal(new[] { path, path + ".1" }, Directory.GetFiles(_dir).Order());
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
