using Tilecourt;
using Tilecourt.Automation;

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
    Console.WriteLine(Options.Usage);
    return 0;
}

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
        return 2;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"tilecourt: cannot read script {scriptPath}: {e.Message}");
        return 2;
    }
}

if (options.Headless && options.Screenshot is not null)
    Console.Error.WriteLine("tilecourt: --screenshot needs a window; no picture is taken with --headless");
var session = GameSession.Create(options, script);
if (session is null) return 2;
using var signals = new SignalQuit(session);
return options.Headless ? session.RunHeadless() : WindowRunner.Run(session);
