using Automation;
using Tessary.Desktop;
using Tilecourt;

// The usual run opens a window: the window system starts on this thread at once, while a loading thread reads the
// command line and the script and starts the session. A run refused there (a bad option or script, a data or user
// folder that cannot be used) ends with its one line and exit code 2 before the window is shown.
if (Options.OpensWindow(args) && HasDisplay())
{
    WindowClass.Set("tilecourt");
    return WindowRunner.Run(() => ParsedOrSaid(args) is { } parsed ? StartSession(parsed) : null);
}

if (ParsedOrSaid(args) is not { } options) return 2;
if (options.Help)
{
    Console.WriteLine(HelpText.Build());
    return 0;
}
// SDL without a display draws into nothing and the run never ends: say how to run instead.
if (!options.Headless && !HasDisplay())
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
WindowClass.Set("tilecourt");
return WindowRunner.Run(() => StartSession(options));

static bool HasDisplay() =>
    !OperatingSystem.IsLinux() ||
    !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
    !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

// The options of the command line; none when it cannot be read, with one line saying why.
static Options? ParsedOrSaid(string[] args)
{
    try
    {
        return Options.Parse(args);
    }
    catch (UsageException e)
    {
        Console.Error.WriteLine($"tilecourt: {e.Message}");
        return null;
    }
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
