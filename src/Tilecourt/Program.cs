using Automation;
using Tessary.Desktop;
using Tilecourt;

Options options;
try
{
    options = Options.Parse(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"tilecourt: {e.Message}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(HelpText.Build());
    return 0;
}
// SDL without a display draws into nothing and the run never ends: say how to run instead.
if (!options.Headless && OperatingSystem.IsLinux() &&
    string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
    string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("tilecourt: no display to open the window on (DISPLAY is not set); run with --headless, or under a virtual screen: xvfb-run -a tilecourt ...");
    return 2;
}

if (options.Headless)
{
    if (options.Screenshot is not null)
        Console.Error.WriteLine("tilecourt: --screenshot needs a window; no picture is taken with --headless");
    if (StartSession(options) is not { } session) return 2;
    using (session)
    {
        using var signals = new SignalQuit(session);
        return session.RunHeadless();
    }
}
// In a window the session is built on a loading thread while the window system starts on this one. A run refused
// there (a bad script, a data or user folder that cannot be used) ends before the window is shown.
WindowClass.Set("tilecourt");
var starting = OnThreadOfItsOwn(() => StartSession(options));
try
{
    return WindowRunner.Run(options, starting);
}
finally
{
    if (starting.IsCompletedSuccessfully) starting.Result?.Dispose();
}

// Runs work on a thread made for it: quicker to start than the first task of the thread pool, which is still to be
// set up, and the pool is then set up on that thread while this one starts the window system.
static Task<T> OnThreadOfItsOwn<T>(Func<T> work)
{
    var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
    var thread = new Thread(() =>
    {
        try
        {
            done.SetResult(work());
        }
        catch (Exception e)
        {
            done.SetException(e);
        }
    })
    {
        IsBackground = true,
        Name = "session start",
    };
    thread.Start();
    return done.Task;
}

// Reads the script, claims the folders and starts the session on them; none when the run is refused, with one line
// saying why.
static GameSession? StartSession(Options options)
{
    List<ScriptCommand>? script = null;
    if (options.Script is { } scriptPath)
    {
        try
        {
            script = InputScript.Parse(File.ReadAllText(scriptPath), Path.GetFileName(scriptPath));
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"tilecourt: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tilecourt: cannot read script {scriptPath}: {e.Message}");
            return null;
        }
    }
    return GameSession.Claim(options) is { } claim ? GameSession.Start(options, script, claim) : null;
}
