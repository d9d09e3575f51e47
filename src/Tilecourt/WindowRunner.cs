using Tessary;
using Tessary.Desktop;

namespace Tilecourt;

/// <summary>Runs a session in a real window: the host steps the engine 60 times a second and draws on change.</summary>
public sealed class WindowRunner
{
    private readonly GameSession _session;
    private readonly SignalQuit _signals;
    private readonly bool _reportFirstFrame = Environment.GetEnvironmentVariable("TILECOURT_REPORT_FIRST_FRAME") == "1";
    private bool _reported;
    private bool _exitShotAsked;

    // Made on the loading thread with the session: from then on a signal quits the game, at its first update if the
    // window is still opening.
    private WindowRunner(GameSession session)
    {
        _session = session;
        _signals = new SignalQuit(session);
    }

    /// <summary>
    /// Opens the window for the session that <paramref name="start"/> builds (none when the run is refused, the
    /// reason said). The window system starts on this thread at once while <paramref name="start"/> runs on a loading
    /// thread, and the host takes the engine once both are ready. Signals quit the game once the session is made. A
    /// session refused ends the run with exit code 2 before the window is shown.
    /// </summary>
    public static int Run(Func<GameSession?> start)
    {
        WindowRunner? runner = null;
        var starting = OnThreadOfItsOwn(() =>
        {
            if (start() is not { } session) return null;
            runner = new WindowRunner(session);
            return new HostStart(session.Engine, runner.Settings());
        });
        try
        {
            DesktopHost host;
            try
            {
                host = new DesktopHost(starting);
            }
            catch (OperationCanceledException)
            {
                return 2;
            }
            // The host has the engine: the loading thread has made the runner.
            return runner!.Run(host);
        }
        finally
        {
            runner?._signals.Dispose();
            runner?._session.Dispose();
        }
    }

    private int Run(DesktopHost made)
    {
        using var host = made;
        if (_session.Player is { } player) player.Screenshot = host.RequestScreenshot;
        if (_session.Options.Screenshot is { } shot)
            _session.BeforeQuit = () =>
            {
                _exitShotAsked = true;
                host.RequestScreenshot(shot);
            };
        host.Run();
        _session.Finish();
        return _session.ExitCode;
    }

    // Made on the loading thread with the session.
    private DesktopHostOptions Settings() => new()
    {
        // The benchmark's measure of what sound costs: the same game with no sound device opened.
        Audio = Environment.GetEnvironmentVariable("TILECOURT_NO_SOUND") != "1",
        // Every frame drawn whole, where it would otherwise draw only what changed: to compare the two.
        DrawOnlyChanges = Environment.GetEnvironmentVariable("TILECOURT_WHOLE_FRAMES") != "1",
        FixedDt = _session.Options.FixedDt,
        Title = "宫廷合成 · Tilecourt",
        // Bars beside or above the letterboxed design in a deep lacquer, of a piece with the palette.
        BarColor = Rgba.Hex("#3A2119"),
        // A window wider than tall lays the playing screen out side by side instead of a narrow column.
        LandscapeDesign = new Vec2(MainScene.LandscapeWidth, MainScene.LandscapeHeight),
        WindowWidth = _session.Options.Window.Width,
        WindowHeight = _session.Options.Window.Height,
        Prepare = _ => _session.Prepare(),
        BeforeStep = h =>
        {
            if (_reportFirstFrame && !_reported && h.DrawCount > 0)
            {
                _reported = true;
                Console.Out.WriteLine("first-frame");
                Console.Out.Flush();
            }
            // The script's waits count the same time the engine is stepped by.
            _session.BeforeFrame(h.FrameTime);
        },
        ShouldQuit = _ => _session.CheckQuit(),
        // An input script counts frames and time from update to update: the window keeps stepping until it ends.
        MayIdle = _ => _session.Player is not { Finished: false } && (!_reportFirstFrame || _reported),
        ScreenshotFailed = (path, reason) => _session.OutputFailed(path, reason),
        // A window nobody can see would run for ever: the run ends at once with one line saying how to run.
        NoDisplay = h => _session.Abort(
            $"no display to open the window on (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}, SDL video driver " +
            $"{h.VideoDriver}); run with --headless, or under a virtual screen: xvfb-run -a tilecourt ..."),
        OnExiting = h =>
        {
            // Closed by the player (or the desktop) rather than by the game: the picture is taken now, while the
            // window can still draw.
            if (_session.Options.Screenshot is { } path && !_exitShotAsked) h.CaptureNow(path);
            _session.Finish();
        },
    };

    // Runs work on a thread made for it: quicker to start than the first task of the thread pool, which is still to be
    // set up, and the pool is then set up on that thread while this one starts the window system. Where it can, the
    // C library makes the thread, so that this one does not wait while the runtime readies it. No result is a
    // cancelled start.
    private static Task<T> OnThreadOfItsOwn<T>(Func<T?> work)
        where T : class
    {
        const string name = "session start";
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Run()
        {
            try
            {
                if (work() is { } result) done.SetResult(result);
                else done.SetCanceled();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
        if (!NativeThread.TryStart(name, Run)) new Thread(Run) { IsBackground = true, Name = name }.Start();
        return done.Task;
    }
}
