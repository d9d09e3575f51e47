using Tessary.Desktop;

namespace Tilecourt;

/// <summary>Runs a session in a real window: the host steps the engine 60 times a second and draws on change.</summary>
public static class WindowRunner
{
    public static int Run(GameSession session)
    {
        var options = session.Options;
        bool reportFirstFrame = Environment.GetEnvironmentVariable("TILECOURT_REPORT_FIRST_FRAME") == "1";
        bool reported = false;
        bool exitShotAsked = false;
        WindowClass.Set("tilecourt");
        using var host = new DesktopHost(session.Engine, new DesktopHostOptions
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
            Prepare = _ => session.Prepare(),
            BeforeStep = h =>
            {
                if (reportFirstFrame && !reported && h.DrawCount > 0)
                {
                    reported = true;
                    Console.Out.WriteLine("first-frame");
                    Console.Out.Flush();
                }
                // The script's waits count the same time the engine is stepped by.
                session.BeforeFrame(h.FrameTime);
            },
            ShouldQuit = _ => session.CheckQuit(),
            // An input script counts frames and time from update to update: the window keeps stepping until it ends.
            MayIdle = _ => session.Player is not { Finished: false } && (!reportFirstFrame || reported),
            ScreenshotFailed = session.OutputFailed,
            // A window nobody can see would run for ever: the run ends at once with one line saying how to run.
            NoDisplay = h => session.Abort(
                $"no display to open the window on (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}, SDL video driver " +
                $"{h.VideoDriver}); run with --headless, or under a virtual screen: xvfb-run -a tilecourt ..."),
            OnExiting = h =>
            {
                // Closed by the player (or the desktop) rather than by the game: the picture is taken now, while
                // the window can still draw.
                if (options.Screenshot is { } path && !exitShotAsked) h.CaptureNow(path);
                session.Finish();
            },
        });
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
    }
}
