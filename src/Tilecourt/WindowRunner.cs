using Tessary.Desktop;

namespace Tilecourt;

/// <summary>Runs a session in a real window: the host steps the engine at 60 updates a second and draws on change.</summary>
public static class WindowRunner
{
    public static int Run(GameSession session)
    {
        var options = session.Options;
        // Under a fixed step every update is one 60th of a second unless a frame time was given.
        float dt = options.FixedDt ?? 1f / 60f;
        bool reportFirstFrame = Environment.GetEnvironmentVariable("TILECOURT_REPORT_FIRST_FRAME") == "1";
        bool reported = false;
        using var host = new DesktopHost(session.Engine, new DesktopHostOptions
        {
            FixedDt = options.FixedDt,
            WindowWidth = options.Window.Width,
            WindowHeight = options.Window.Height,
            Text = session.Engine.Text as FontStashTextMeasurer,
            BeforeStep = h =>
            {
                if (reportFirstFrame && !reported && h.DrawCount > 0)
                {
                    reported = true;
                    Console.Out.WriteLine("first-frame");
                    Console.Out.Flush();
                }
                session.BeforeFrame(dt);
            },
            ShouldQuit = _ => session.ShouldQuit,
            OnExiting = _ => session.Finish(),
        });
        if (session.Player is { } player) player.Screenshot = host.RequestScreenshot;
        if (options.Screenshot is { } shot) session.BeforeQuit = () => host.RequestScreenshot(shot);
        host.Run();
        session.Finish();
        return session.ExitCode;
    }
}
