namespace Tessary.Desktop;

/// <summary>How the desktop host opens its window and what it calls around each frame.</summary>
public sealed record DesktopHostOptions
{
    /// <summary>Initial size of the window's drawing area in pixels.</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public string Title { get; init; } = "Tilecourt";

    public bool AllowResizing { get; init; } = true;

    /// <summary>
    /// Frame time in seconds handed to each engine step; none for the real time elapsed, which is one 60th of a
    /// second per update at the host's fixed step.
    /// </summary>
    public float? FixedDt { get; init; }

    /// <summary>Called at every update before the engine steps, after the mouse is read (an input script queues here).</summary>
    public Action<DesktopHost>? BeforeStep { get; init; }

    /// <summary>Called at every update right after the engine stepped.</summary>
    public Action<DesktopHost>? AfterStep { get; init; }

    /// <summary>
    /// Asked when an update changed nothing: false keeps the window stepping 60 times a second instead of sleeping
    /// until an event or the engine's next timed work (none: it may always sleep).
    /// </summary>
    public Func<DesktopHost, bool>? MayIdle { get; init; }

    /// <summary>Asked after every step; true closes the window once pending screenshots are taken.</summary>
    public Func<DesktopHost, bool>? ShouldQuit { get; init; }

    /// <summary>Called once when the game exits, however it exits (quit, window closed, disposed): save preferences here.</summary>
    public Action<DesktopHost>? OnExiting { get; init; }

    /// <summary>The measurer with the fonts to draw with; none to use the engine's, or to load the fonts from its assets.</summary>
    public FontStashTextMeasurer? Text { get; init; }

    /// <summary>
    /// Called once, on a loading thread, while the window opens: after the sound device is open and its backend set
    /// on the engine, before the first frame (which waits for it). It returns the measurer to draw with. The caller
    /// builds the scene here; the host touches neither the engine's scene nor its assets until it returns, and the
    /// step must not touch the window or the graphics device.
    /// </summary>
    public Func<DesktopHost, FontStashTextMeasurer>? Prepare { get; init; }

    /// <summary>The design area's size while the window is at least as tall as wide.</summary>
    public Vec2 PortraitDesign { get; init; } = new(Letterbox.DefaultDesignWidth, Letterbox.DefaultDesignHeight);

    /// <summary>
    /// The design area's size while the window is wider than tall; none keeps the portrait area at every shape
    /// (letterboxed with bars at the sides).
    /// </summary>
    public Vec2? LandscapeDesign { get; init; }

    /// <summary>Colour of the bars beside or above and below the design area.</summary>
    public Rgba BarColor { get; init; } = Rgba.Hex("#1E1A17");

    /// <summary>When true, F11 also switches between a window and full screen (the key still reaches the engine).</summary>
    public bool F11TogglesFullScreen { get; init; } = true;

    /// <summary>
    /// When true (the default) and the back buffer keeps its pixels between frames (software GL), a frame draws only
    /// where it differs from the last one; false draws every frame whole.
    /// </summary>
    public bool DrawOnlyChanges { get; init; } = true;

    /// <summary>When true the host opens the sound device and gives the engine its audio backend.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// Where the window system's redraw requests cannot be read, an idle window is redrawn at least this often, in
    /// case the window system lost its contents.
    /// </summary>
    public float IdleRedrawSeconds { get; init; } = 1f;

    /// <summary>Called with the path and the reason when a screenshot cannot be saved; without it the error is logged.</summary>
    public Action<string, string>? ScreenshotFailed { get; init; }

    /// <summary>
    /// Called when SDL opened no window on a display (it draws offscreen) in place of the warning; the caller decides
    /// whether the run goes on.
    /// </summary>
    public Action<DesktopHost>? NoDisplay { get; init; }
}
