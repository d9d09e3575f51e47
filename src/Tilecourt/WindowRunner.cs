using Tessary;
using Tessary.Desktop;

namespace Tilecourt;

/// <summary>Runs a session in a real window: the host steps the engine 60 times a second and draws on change.</summary>
public static class WindowRunner
{
    /// <summary>
    /// Opens the window for a session that <paramref name="starting"/> is still building on a loading thread: the
    /// window system starts meanwhile, and the host takes the engine once both are ready. Signals quit the game
    /// from then on. A session refused (none built) ends the run with exit code 2 before the window is shown.
    /// </summary>
    public static int Run(Options options, Task<GameSession?> starting)
    {
        // Read only once the host has the engine, or from the loading thread that prepares the scene after it.
        GameSession Session() => starting.Result!;
        bool reportFirstFrame = Environment.GetEnvironmentVariable("TILECOURT_REPORT_FIRST_FRAME") == "1";
        bool reported = false;
        bool exitShotAsked = false;
        DesktopHost made;
        try
        {
            made = new DesktopHost(EngineOf(starting), Settings());
        }
        catch (OperationCanceledException)
        {
            return 2;
        }
        using var host = made;
        var session = Session();
        using var signals = new SignalQuit(session);
        if (session.Player is { } player) player.Screenshot = host.RequestScreenshot;
        if (options.Screenshot is { } shot)
            session.BeforeQuit = () =>
            {
                exitShotAsked = true;
                host.RequestScreenshot(shot);
            };
        host.Run();
        session.Finish();
        return session.ExitCode;

        DesktopHostOptions Settings() => new()
        {
            // The benchmark's measure of what sound costs: the same game with no sound device opened.
            Audio = Environment.GetEnvironmentVariable("TILECOURT_NO_SOUND") != "1",
            // Every frame drawn whole, where it would otherwise draw only what changed: to compare the two.
            DrawOnlyChanges = Environment.GetEnvironmentVariable("TILECOURT_WHOLE_FRAMES") != "1",
            FixedDt = options.FixedDt,
            Title = "宫廷合成 · Tilecourt",
            // Bars beside or above the letterboxed design in a deep lacquer, of a piece with the palette.
            BarColor = Rgba.Hex("#3A2119"),
            // A window wider than tall lays the playing screen out side by side instead of a narrow column.
            LandscapeDesign = new Vec2(MainScene.LandscapeWidth, MainScene.LandscapeHeight),
            WindowWidth = options.Window.Width,
            WindowHeight = options.Window.Height,
            Prepare = _ => Session().Prepare(),
            BeforeStep = h =>
            {
                if (reportFirstFrame && !reported && h.DrawCount > 0)
                {
                    reported = true;
                    Console.Out.WriteLine("first-frame");
                    Console.Out.Flush();
                }
                // The script's waits count the same time the engine is stepped by.
                Session().BeforeFrame(h.FrameTime);
            },
            ShouldQuit = _ => Session().CheckQuit(),
            // An input script counts frames and time from update to update: the window keeps stepping until it ends.
            MayIdle = _ => Session().Player is not { Finished: false } && (!reportFirstFrame || reported),
            ScreenshotFailed = (path, reason) => Session().OutputFailed(path, reason),
            // A window nobody can see would run for ever: the run ends at once with one line saying how to run.
            NoDisplay = h => Session().Abort(
                $"no display to open the window on (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}, SDL video driver " +
                $"{h.VideoDriver}); run with --headless, or under a virtual screen: xvfb-run -a tilecourt ..."),
            OnExiting = h =>
            {
                // Closed by the player (or the desktop) rather than by the game: the picture is taken now, while
                // the window can still draw.
                if (options.Screenshot is { } path && !exitShotAsked) h.CaptureNow(path);
                Session().Finish();
            },
        };
    }

    // The engine of the session being built; a refused session cancels the window's start. A continuation rather
    // than an async method: the state machine of one is compiled at start-up, on the window thread.
    private static Task<Engine> EngineOf(Task<GameSession?> starting) =>
        starting.ContinueWith(
            s => s.GetAwaiter().GetResult()?.Engine ?? throw new OperationCanceledException("the session was refused"),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
