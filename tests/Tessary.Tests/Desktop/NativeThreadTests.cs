using Tessary.Desktop;

namespace TessaryTests.Desktop;

public sealed class NativeThreadTests
{
    // The session starts on such a thread while the window system starts: it must be a thread of the runtime like
    // any other, named, and one the process does not wait for at its end.
    [Fact]
    public async Task Work_started_on_a_thread_of_the_C_library_runs_there_on_a_named_background_thread()
    {
        var ran = new TaskCompletionSource<(int Id, string? Name, bool Background)>(TaskCreationOptions.RunContinuationsAsynchronously);
        bool started = NativeThread.TryStart("test worker", () =>
            ran.SetResult((Environment.CurrentManagedThreadId, Thread.CurrentThread.Name, Thread.CurrentThread.IsBackground)));

        Assert.Equal(OperatingSystem.IsLinux(), started);
        if (!started) return;
        var (id, name, background) = await ran.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotEqual(Environment.CurrentManagedThreadId, id);
        Assert.Equal("test worker", name);
        Assert.True(background);
    }
}
