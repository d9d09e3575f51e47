using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tessary.Timing;

namespace Tessary.Desktop;

/// <summary>
/// Runs an engine in a MonoGame window. Updates come 60 per second, paced by sleeping; each one reads the mouse, calls
/// <see cref="DesktopHostOptions.BeforeStep"/>, steps the engine, calls <see cref="DesktopHostOptions.AfterStep"/>
/// and asks <see cref="DesktopHostOptions.ShouldQuit"/>. A frame is drawn only when the engine's version or the
/// window size changed since the last drawn frame (or a screenshot is pending, or the idle redraw interval passed),
/// so an idle game uses little CPU; and an update that changed nothing, with nothing timed due, sleeps on until an
/// event comes, for up to <see cref="MaxIdleSeconds"/>, and then steps the frames it slept through (see
/// <see cref="IdleFrames"/>). On software GL under X a drawn frame draws and shows only the rectangles that
/// changed (see <see cref="SceneRenderer.DrawsOnlyChanges"/>). Keys arrive as window events between updates. The engine is built by the caller,
/// scene included; the host never changes the scene.
/// </summary>
public sealed class DesktopHost : Game
{
    // Longest frame time given to the engine: after a stall (a dragged window, a busy machine) the game goes on
    // from where it was rather than leaping ahead.
    private const double MaxFrameSeconds = 0.1;
    // The longest an idle window sleeps before it steps the frames it slept through: what a behaviour's own
    // timer can be late by. Events end the sleep at once; playing music ends it before its queue runs low.
    private const double MaxIdleSeconds = 0.25;
    // How long the window keeps its full rate after the last change before it first sleeps.
    private const double IdleAfterSeconds = 1;

    private readonly GraphicsDeviceManager _graphics;
    private readonly InputAdapter _input;
    private readonly MouseReading _mouse = new(Mouse.GetState);
    private readonly List<string> _screenshots = new();
    private readonly List<SdlMouseButtons.Change> _buttonChanges = new();
    private SceneRenderer? _renderer;
    private Color[] _pixels = Array.Empty<Color>();
    private long _drawnVersion = -1;
    private Point _drawnSize;
    private double _sinceDraw;
    private bool _redrawsOnWindowEvents;
    private bool _quitting;
    private bool _exitRan;
    private readonly FramePacer _pacer;
    private readonly IdleFrames _idle;
    private SdlEventWait? _eventWait;
    private readonly Action<TimeSpan> _waitForEvent;
    // Time already given to the engine by the steps after an idle sleep: the next update's frame time leaves it out.
    private double _steppedWhileIdle;
    private OpenAlAudioBackend? _audio;
    // Shows the changed parts of the back buffer in place of swapping buffers, where software GL allows it.
    private SubBufferPresenter? _presenter;
    private Task<Tessary.Audio.IAudioBackend>? _opening;
    private Task<FontStashTextMeasurer>? _preparing;

    public DesktopHost(Engine engine, DesktopHostOptions? options = null)
        : this(Task.FromResult(new HostStart(engine, options ?? new DesktopHostOptions())))
    {
    }

    /// <summary>
    /// Starts the window system at once, for an engine and settings that may still be being made on another thread:
    /// the constructor waits for them once the window's platform is made. A start that fails or is cancelled ends
    /// the constructor with its exception, before the window is shown.
    /// </summary>
    public DesktopHost(Task<HostStart> starting)
    {
        var start = starting.GetAwaiter().GetResult();
        var engine = start.Engine;
        Engine = engine;
        Options = start.Options;
        _opening = start.Sound;
        NativeHeap.KeepFreedMemory();
        _input = new InputAdapter(engine.Input);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Options.WindowWidth,
            PreferredBackBufferHeight = Options.WindowHeight,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = true,
            // Everything is drawn in order with no depth test: a depth buffer would only cost memory and, on
            // software GL, its faster paths.
            PreferredDepthStencilFormat = DepthFormat.None,
            // Full screen covers the desktop at its own resolution rather than switching video modes.
            HardwareModeSwitch = false,
        };
        // The host paces its own frames: MonoGame's fixed step spins through the last two milliseconds of every
        // frame, which keeps an idle window busy. Sleeping to each frame's due time costs nothing.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        _pacer = new FramePacer(1.0 / 60.0, new StopwatchTimeSource(), Thread.Sleep);
        _idle = new IdleFrames(engine, _pacer, MaxIdleSeconds, IdleAfterSeconds);
        _waitForEvent = t => _eventWait!.Wait(t);
        IsMouseVisible = true;
        Window.Title = Options.Title;
        Window.AllowUserResizing = Options.AllowResizing;
        Window.ClientSizeChanged += (_, _) => FollowWindowSize();
        Window.KeyDown += (_, e) => OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => _input.KeyUp(e.Key);
        Deactivated += (_, _) => _input.LoseFocus();
        Exiting += (_, _) => RunExitingOnce();
        // While the window system starts on this thread, the collection code its first frames run is compiled on
        // another.
        Task.Run(FirstFramesCode.Compile);

        // With a preparation step the fonts and the scene are made on a loading thread while the window opens,
        // and the measurer arrives from that step just before the first frame.
        if (Options.Prepare is not null)
        {
            _preparing = Task.Run(PrepareInBackground);
            return;
        }
        Text = ChooseText(engine);
    }

    // The sound device first: the scene's players start on the engine's backend as they are made. Then the garbage
    // of the preparation is collected on this thread while the window is still opening.
    private FontStashTextMeasurer PrepareInBackground()
    {
        TakeAudio();
        var text = Options.Prepare!(this);
        CollectStartupGarbage();
        return text;
    }

    // Once, before the scene is built: without a device the engine keeps its silent backend for good.
    private void TakeAudio()
    {
        if (_opening is null) return;
        var audio = _opening.GetAwaiter().GetResult();
        _opening = null;
        Engine.Audio = audio;
        _audio = audio as OpenAlAudioBackend;
        if (_audio is not null) Engine.Log.Info("Sound device open.");
    }

    // A window that closes before its first frame (it failed to open) waits for the loading thread, so that
    // nothing is saved or freed while the scene is still being built.
    private void WaitForPreparation()
    {
        try
        {
            _preparing?.Wait();
        }
        catch (AggregateException)
        {
            // LoadContent reports it; a window closing early has nothing more to do with it.
        }
    }

    public Engine Engine { get; }

    public DesktopHostOptions Options { get; }

    /// <summary>The fonts text is measured and drawn with.</summary>
    public FontStashTextMeasurer Text { get; private set; } = null!;

    private FontStashTextMeasurer ChooseText(Engine engine)
    {
        if (Options.Text is { } given) return given;
        if (engine.Text is FontStashTextMeasurer current) return current;
        if (engine.Text is LoadingTextMeasurer loading) return loading.Fonts;
        // Text is laid out by estimate and drawn with the real fonts: lines may not fit where they were laid out.
        engine.Log.Warning("The engine measures text by estimate; build it with a FontStashTextMeasurer to lay text out with the fonts it is drawn in.");
        return FontStashTextMeasurer.ForDataFolder(engine.Assets.Root, engine.Log);
    }

    /// <summary>SDL's video driver once the window is open ("x11" under X); none when it could not be asked.</summary>
    public string? VideoDriver { get; private set; }

    /// <summary>True when the window is on a display; false when SDL fell back to drawing offscreen.</summary>
    public bool IsRealWindow { get; private set; }

    /// <summary>The unscaled time the engine is stepped by in this update (known when <see cref="DesktopHostOptions.BeforeStep"/> runs).</summary>
    public float FrameTime { get; private set; }

    /// <summary>How many frames have been drawn.</summary>
    public long DrawCount { get; private set; }

    /// <summary>How many updates (engine steps) have run.</summary>
    public long UpdateCount { get; private set; }

    /// <summary>Where the design area sits in the window now.</summary>
    public Letterbox Letterbox => LetterboxFor(BackBufferWidth, BackBufferHeight);

    /// <summary>The design area for a window size: the landscape one when there is one and the window is wider than tall.</summary>
    public static Vec2 DesignFor(int width, int height, DesktopHostOptions options) =>
        options.LandscapeDesign is { } landscape && width > height ? landscape : options.PortraitDesign;

    private Letterbox LetterboxFor(int w, int h)
    {
        var design = DesignFor(w, h, Options);
        return Letterbox.For(w, h, design.x, design.y);
    }

    private int BackBufferWidth => GraphicsDevice?.PresentationParameters.BackBufferWidth ?? _graphics.PreferredBackBufferWidth;
    private int BackBufferHeight => GraphicsDevice?.PresentationParameters.BackBufferHeight ?? _graphics.PreferredBackBufferHeight;

    /// <summary>Saves a PNG of the window to the path after the next frame is drawn (a frame is drawn for it).</summary>
    public void RequestScreenshot(string path) => _screenshots.Add(path);

    /// <summary>
    /// Draws the current state and saves it at once, for when no further frame will come (the window is closing).
    /// Screenshots asked for and not yet taken are saved with it.
    /// </summary>
    public void CaptureNow(string path)
    {
        if (_renderer is null || GraphicsDevice is null || GraphicsDevice.IsDisposed) return;
        _screenshots.Add(path);
        int w = BackBufferWidth, h = BackBufferHeight;
        _renderer.Draw(LetterboxFor(w, h));
        SaveScreenshots(w, h);
    }

    /// <summary>Screenshots asked for and not yet taken.</summary>
    public int PendingScreenshots => _screenshots.Count;

    /// <summary>Closes the window after pending screenshots are taken.</summary>
    public void Quit() => _quitting = true;

    protected override void Initialize()
    {
        base.Initialize();
        VideoDriver = SdlVideo.CurrentDriver();
        _input.UsesButtonEvents = SdlMouseButtons.TryInstall();
        _mouse.TryFollowEvents();
        _redrawsOnWindowEvents = SdlWindowEvents.TryInstall();
        IsRealWindow = SdlVideo.IsDisplayDriver(VideoDriver);
        _eventWait = SdlEventWait.TryOpen(VideoDriver);
        if (_preparing is null) TakeAudio();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!IsRealWindow && VideoDriver is not null && Options.NoDisplay is { } noDisplay)
            noDisplay(this);
        else if (!IsRealWindow && (!string.IsNullOrEmpty(display) || !string.IsNullOrEmpty(wayland)))
            Engine.Log.Warning($"DISPLAY is set but SDL opened no window on it (video driver: {VideoDriver ?? "unknown"}).");
        else if (!IsRealWindow && OperatingSystem.IsLinux())
            Engine.Log.Warning($"No display: SDL draws offscreen (video driver: {VideoDriver ?? "unknown"}).");
        else
            Engine.Log.Info($"Window open: {BackBufferWidth}×{BackBufferHeight}, video driver {VideoDriver ?? "unknown"}.");
    }

    protected override void LoadContent()
    {
        if (_preparing is not null)
        {
            // While the loading thread is still at work, the drawing is readied meanwhile rather than in the first
            // frame. Once the scene is ready it is not: the first frame readies only what it draws with, sooner.
            if (!_preparing.IsCompleted) SceneRenderer.Prewarm(GraphicsDevice);
            Text = _preparing.GetAwaiter().GetResult();
        }
        var gl = SubBufferPresenter.RendererName();
        if (Options.DrawOnlyChanges && SubBufferPresenter.IsSoftware(gl)) _presenter = SubBufferPresenter.TryOpen();
        _renderer = new SceneRenderer(GraphicsDevice, Engine, Text)
        {
            BarColor = Options.BarColor,
            DrawsOnlyChanges = _presenter is not null,
        };
        Engine.Log.Info($"OpenGL renderer: {gl ?? "unknown"}; {(_presenter is not null ? "frames draw and show only what changed" : "frames are drawn whole")}.");
        if (!Text.HasFonts) Engine.Log.Warning("No fonts: text is not drawn.");
    }

    protected override void Update(GameTime gameTime)
    {
        // A screenshot asked for in an earlier update shows that update's frame: nothing steps until it is drawn.
        if (_screenshots.Count > 0) return;
        if (_quitting)
        {
            Exit();
            return;
        }
        UpdateCount++;
        // The beat of the frames starts with the first frame's work, so that the first frame, which takes longer than
        // a period, is not followed by a whole period's sleep.
        if (UpdateCount == 1) _pacer.Start();
        // The scene lays itself out for the window's shape before this frame's input is mapped onto it.
        Engine.ScreenSize = DesignFor(BackBufferWidth, BackBufferHeight, Options);
        var mouse = _mouse.Read();
        if (_input.UsesButtonEvents)
        {
            _buttonChanges.Clear();
            SdlMouseButtons.Drain(_buttonChanges);
            foreach (var c in _buttonChanges) _input.MouseButton(c.Down, c.X, c.Y, IsActive, Letterbox);
        }
        _input.PollMouse(mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed, IsActive, Letterbox);
        _input.PollWheel(mouse.ScrollWheelValue);

        double elapsed = gameTime.ElapsedGameTime.TotalSeconds - _steppedWhileIdle;
        _steppedWhileIdle = 0;
        FrameTime = Options.FixedDt ?? (float)Math.Clamp(elapsed, 0, MaxFrameSeconds);
        Options.BeforeStep?.Invoke(this);
        Engine.Step(FrameTime);
        _audio?.Update();
        Options.AfterStep?.Invoke(this);
        if (!_quitting && Options.ShouldQuit?.Invoke(this) == true) _quitting = true;
        if (_quitting && _screenshots.Count == 0)
        {
            Exit();
            return;
        }

        _sinceDraw += gameTime.ElapsedGameTime.TotalSeconds;
        bool changed = Engine.Version != _drawnVersion || _drawnSize != new Point(BackBufferWidth, BackBufferHeight);
        // The window system asks for the window again (shown, uncovered, resized): draw it though nothing changed.
        // Without that signal an idle window is redrawn now and then, in case its contents were lost.
        bool lost = _redrawsOnWindowEvents ? SdlWindowEvents.TakeRedrawRequest() : _sinceDraw >= Options.IdleRedrawSeconds;
        if (lost)
        {
            changed = true;
            _renderer?.RedrawAll();
        }
        base.Update(gameTime);
        if (!changed && _screenshots.Count == 0)
        {
            SuppressDraw();
            _pacer.WaitForNextFrame();
            if (MayIdle()) _steppedWhileIdle += _idle.SleepAndStep(_waitForEvent, _audio?.SecondsUntilFeed ?? double.PositiveInfinity);
        }
    }

    // An idle sleep needs a wait that an event ends, real frame times (a fixed frame time is for runs that count
    // frames), and the caller's leave (an input script counts frames too).
    private bool MayIdle() =>
        _eventWait is { CanBlock: true } && Options.FixedDt is null && Options.MayIdle?.Invoke(this) != false;

    protected override void EndDraw()
    {
        if (_presenter is null || _renderer is null || !_presenter.Show(_renderer.Drawn, BackBufferWidth, BackBufferHeight))
        {
            base.EndDraw();
            // A swap leaves the back buffer undefined.
            _renderer?.RedrawAll();
        }
        _pacer.WaitForNextFrame();
    }

    // Starting up (data files parsed, clips loaded, the scene built) leaves megabytes of garbage that an idle game
    // might not collect for minutes, while the heap keeps every page it touched. It is collected, and its memory
    // given back to the system, before the first frame and the player's first moves add to the heap, and while the
    // window thread is mostly in the window system's own code. Collected any later, it could hold up a game closed
    // at once on its way out.
    private static void CollectStartupGarbage() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    protected override void Draw(GameTime gameTime)
    {
        int w = BackBufferWidth, h = BackBufferHeight;
        _renderer!.Draw(LetterboxFor(w, h));
        _drawnVersion = Engine.Version;
        _drawnSize = new Point(w, h);
        _sinceDraw = 0;
        DrawCount++;
        // The window's first frame can land in a drawable still at the size the window was created with (X
        // servers apply the resize asynchronously), so a screenshot is never taken from it: the next draw, of the
        // same state, is.
        if (_screenshots.Count > 0 && DrawCount > 1) SaveScreenshots(w, h);
        base.Draw(gameTime);
    }

    private void SaveScreenshots(int w, int h)
    {
        if (_pixels.Length != w * h) _pixels = new Color[w * h];
        GraphicsDevice.GetBackBufferData(_pixels);
        for (int i = 0; i < _pixels.Length; i++) _pixels[i].A = 255;
        using var texture = new Texture2D(GraphicsDevice, w, h);
        texture.SetData(_pixels);
        foreach (var path in _screenshots)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var file = File.Create(path);
                texture.SaveAsPng(file, w, h);
                Engine.Log.Info($"Screenshot saved: {path} ({w}×{h}).");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (Options.ScreenshotFailed is { } failed) failed(path, e.Message);
                else Engine.Log.Error($"Screenshot {path} could not be saved: {e.Message}");
            }
        }
        _screenshots.Clear();
    }

    private void OnKeyDown(Keys key)
    {
        var k = _input.KeyDown(key);
        if (k != Tessary.Input.Key.F11 || !Options.F11TogglesFullScreen) return;
        _graphics.ToggleFullScreen();
        _renderer?.RedrawAll();
    }

    // A user resize changes the window; the back buffer follows it so that pixels stay one to one.
    private void FollowWindowSize()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == _graphics.PreferredBackBufferWidth && b.Height == _graphics.PreferredBackBufferHeight &&
            b.Width == BackBufferWidth && b.Height == BackBufferHeight) return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
        // A new back buffer holds nothing of the last frame.
        _renderer?.RedrawAll();
        Engine.Log.Info($"Window resized: {BackBufferWidth}×{BackBufferHeight}.");
    }

    private void RunExitingOnce()
    {
        if (_exitRan) return;
        _exitRan = true;
        WaitForPreparation();
        Engine.Log.Info($"Frames drawn: {DrawCount} in {UpdateCount} updates.");
        try
        {
            Options.OnExiting?.Invoke(this);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"While exiting: {e}");
        }
    }

    protected override void Dispose(bool disposing)
    {
        Task? mixingStopped = null;
        if (disposing)
        {
            RunExitingOnce();
            WaitForPreparation();
            _renderer?.Dispose();
            _renderer = null;
            _audio?.Dispose();
            // The device closes with the window, below: its mixing stops meanwhile.
            mixingStopped = _audio?.StopMixing();
            _audio = null;
        }
        base.Dispose(disposing);
        // Nothing of the sound library may still be running when the process ends.
        mixingStopped?.Wait();
    }
}
