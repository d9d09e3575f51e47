using System.Text;
using Automation;
using Tessary;
using Tessary.Desktop;
using Tessary.Logging;
using Tessary.Prefs;
using Tessary.Timing;

namespace Tilecourt;

/// <summary>
/// One run of the game: the engine with its scene, the input script and the outputs (trace, state dump). The
/// headless loop and the window both drive it frame by frame: <see cref="BeforeFrame"/> before each engine step, then
/// <see cref="CheckQuit"/>.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly Options _options;
    private readonly ScriptPlayer? _player;
    private volatile bool _quitRequested;
    private bool _finished;

    private GameSession(Options options, Engine engine, List<ScriptCommand>? script)
    {
        _options = options;
        Engine = engine;
        if (script is not null)
        {
            _player = new ScriptPlayer(engine, script, SwipeOrigin, Path.GetFileName(options.Script!))
            {
                Dump = AppendTrace,
            };
        }
    }

    public Engine Engine { get; }
    public Options Options => _options;
    public ScriptPlayer? Player => _player;

    /// <summary>The exit code once the run ends: 0, or 2 after a script error.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Runs once when the session first decides to quit (the window takes its exit screenshot here).</summary>
    public Action? BeforeQuit { get; set; }

    private bool _beforeQuitRan;

    /// <summary>
    /// True when the run is over (a quit asked for, or a headless script done); the first time it is, runs
    /// <see cref="BeforeQuit"/>. Called once after each engine step.
    /// </summary>
    public bool CheckQuit()
    {
        bool quit = WantsQuit;
        if (quit && !_beforeQuitRan)
        {
            _beforeQuitRan = true;
            BeforeQuit?.Invoke();
        }
        return quit;
    }

    private bool WantsQuit => StopRequested || (_options.Headless && ScriptDone);

    /// <summary>A quit asked for (a script's quit line, a signal, the window) or the --exit-after time reached.</summary>
    private bool StopRequested =>
        _quitRequested || (_player?.QuitRequested ?? false) ||
        // Frame times are floats summed into a double: 0.1 s three times is a hair short of 0.3 s, and waiting for
        // one more frame would run past the time asked for.
        (_options.ExitAfter is { } s && Engine.Clock.UnscaledTime >= s - Math.Max(1e-9, s * 1e-6));

    /// <summary>
    /// Every command of the script has run and had its frames, the input it queued included, and the mode button
    /// (--mode) has been pressed: a headless run ends here.
    /// </summary>
    private bool ScriptDone =>
        _player is { Finished: true } && !Engine.Input.HasPending && Engine.FrameCount > 0 &&
        (_options.Mode is null || _modePressed);

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Claims the folders and starts a session on them; none (one line said) when the game cannot run.</summary>
    public static GameSession? Create(Options options, List<ScriptCommand>? script) =>
        Claim(options) is { } claim ? Start(options, script, claim) : null;

    /// <summary>
    /// The part of starting a session that can refuse the run, each refusal said in one line: the data folder must
    /// be there, and the user folder is made and locked. In a window run it is done on the loading thread, while
    /// the window system starts.
    /// </summary>
    public static SessionClaim? Claim(Options options)
    {
        var dataRoot = EngineOptions.DataBesideProgram;
        if (!Directory.Exists(dataRoot))
        {
            Console.Error.WriteLine($"tilecourt: no game data: the folder {dataRoot} is missing (the data folder must sit beside the program)");
            return null;
        }
        try
        {
            Directory.CreateDirectory(options.UserDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tilecourt: cannot use the user folder {options.UserDir}: {e.Message}");
            return null;  // a bad --user-dir: the caller exits with 2
        }
        // One game per user folder: the one that exited last would overwrite the other's best score and settings.
        // The lock is held until the process ends.
        var folderLock = UserFolderLock.TryTake(options.UserDir, out var heldElsewhere, out var lockProblem);
        if (heldElsewhere)
        {
            Console.Error.WriteLine($"tilecourt: another game is running on the user folder {options.UserDir}; " +
                                    "close it first, or start this one with another --user-dir");
            return null;
        }
        return new SessionClaim(dataRoot, folderLock, lockProblem);
    }

    /// <summary>
    /// Builds the session on claimed folders: the log, then the engine with its services (the fonts and the
    /// preferences are read on loading threads), and starts reading the data ahead. It cannot refuse, so in a window
    /// it runs on a loading thread while the window system starts.
    /// </summary>
    public static GameSession Start(Options options, List<ScriptCommand>? script, SessionClaim claim)
    {
        var dataRoot = claim.DataRoot;
        // The engine's services: the log first, so that the others can report.
        var log = new Log();
        log.AddSink(Log.ConsoleSink(LogLevel.Warning));
        var logPath = Path.Combine(options.UserDir, "tilecourt.log");
        try
        {
            log.AddSink(Log.FileSink(logPath, keepPrevious: true));
            // The file buffers its lines: whatever way the process ends, what was logged reaches the disk.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => log.Flush();
            AppDomain.CurrentDomain.UnhandledException += (_, _) => log.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot write the log file {logPath}: {e.Message}");
        }
        if (claim.LockProblem is not null)
            log.Warning($"The user folder {options.UserDir} cannot be locked ({claim.LockProblem}); nothing stops a second game from using it.");
        // In a window the fonts load while the window opens; headless the first layout waits for them.
        var fonts = LoadingTextMeasurer.Start(dataRoot, log, warmUp: !options.Headless);
        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            RealTime = options.Headless ? null : new StopwatchTimeSource(),
            DataRoot = dataRoot,
            Log = log,
            // Read on a loading thread: the window starts opening meanwhile, and the first use waits for it.
            Prefs = PreferencesStore.StartLoading(Path.Combine(options.UserDir, "prefs.json"), log),
            UserFolder = options.UserDir,
            Text = fonts,
        });
        MainScene.Register(engine);
        var session = new GameSession(options, engine, script) { _fonts = fonts, _folderLock = claim.FolderLock };
        session._loading = Task.Run(session.LoadData);
        if (options.Headless) session.Prepare();
        return session;
    }

    private Task? _loading;
    private LoadingTextMeasurer _fonts = null!;

    // Held for the life of the process; the system lets go of it however the process ends.
    private UserFolderLock? _folderLock;

    /// <summary>True while this game holds its user folder (false only where the folder could not be locked).</summary>
    public bool HoldsUserFolder => _folderLock is not null;

    // The data files, read ahead into the asset cache on two loading threads (the levels and roles on one, the
    // sound's data and clips on the other); nothing else touches the assets meanwhile.
    private void LoadData()
    {
        var sound = Task.Run(() => MainScene.PreloadSound(Engine));
        GameContent.For(Engine);
        sound.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Waits for the loading threads, then builds the scene; returns the fonts to draw with. Headless it runs at
    /// once; in a window the host runs it on a loading thread while the window opens.
    /// </summary>
    public FontStashTextMeasurer Prepare()
    {
        _loading!.GetAwaiter().GetResult();
        var fonts = _fonts.Fonts;
        Engine.LoadScene(MainScene.Name);
        return fonts;
    }

    private Vec2 SwipeOrigin() =>
        GameManager.Instance?.board is { } board ? KeyboardSwipe.BoardCentre(board) : new Vec2(MainScene.BoardCentreX, MainScene.BoardCentreY);

    /// <summary>Frame time of the next frame: the fixed one when given, else the measured one.</summary>
    public float FrameTime(float measured) => _options.FixedDt ?? measured;

    /// <summary>Runs the script's commands for the coming frame; false (and the exit code set) after a script error.</summary>
    public bool BeforeFrame(float frameTime)
    {
        // The scene shows its first screen during frame 1; the mode button and the script start after it.
        if (Engine.FrameCount == 0) return true;
        // The mode button's frame is the one in which the game starts: the script begins after it.
        if (PressModeButton()) return true;
        if (_player is null) return true;
        try
        {
            _player.BeforeFrame(frameTime);
            return true;
        }
        catch (ScriptException e)
        {
            // One line on the console (the log's console sink would print it a second time).
            Console.Error.WriteLine($"tilecourt: {e.Message}");
            ExitCode = 2;
            _quitRequested = true;
            return false;
        }
    }

    private bool _modePressed;

    // --mode presses that mode's button on the first frame the start screen shows.
    private bool PressModeButton()
    {
        if (_modePressed || _options.Mode is not { } mode) return false;
        var name = mode switch
        {
            GameMode.Official => "OfficialButton",
            GameMode.Troops => "TroopsButton",
            _ => "ClassicsButton",
        };
        if (Engine.FindActive(name)?.GetComponent<Tessary.UI.Button>() is { } button && button.Press()) _modePressed = true;
        return _modePressed;
    }

    /// <summary>
    /// Runs headless at the fixed frame time (1/60 s by default) as fast as frames can be computed. Broken tile
    /// levels end the run at once with exit code 2 (the log has said why); a window shows why instead.
    /// </summary>
    public int RunHeadless()
    {
        if (GameContent.For(Engine).LadderError is not null) return 2;
        float dt = _options.FixedDt ?? 1f / 60f;
        while (!StopRequested)
        {
            if (!BeforeFrame(dt)) break;
            if (StopRequested) break;
            // The frame of the script's last command runs before the run ends.
            Engine.Step(dt);
            if (CheckQuit()) break;
        }
        Finish();
        return ExitCode;
    }

    /// <summary>Closes the log file once the run is over and everything is written.</summary>
    public void Dispose() => Engine.Log.Dispose();

    /// <summary>Writes what the run leaves behind: the state dump. Safe to call more than once.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        Engine.NotifyQuitting();
        Engine.Prefs.Save();
        if (_options.DumpState is { } path) WriteFile(path, StateDump.ToJson(Engine) + "\n", append: false);
        Engine.Log.Flush();
    }

    private void AppendTrace()
    {
        if (_options.Trace is { } path) WriteFile(path, StateDump.ToJson(Engine) + "\n", append: true);
    }

    private void WriteFile(string path, string text, bool append)
    {
        try
        {
            if (append) File.AppendAllText(path, text, new UTF8Encoding(false));
            else File.WriteAllText(path, text, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OutputFailed(path, e.Message);
        }
    }

    /// <summary>Ends the run at once with exit code 2 and one line saying why.</summary>
    public void Abort(string line)
    {
        Console.Error.WriteLine($"tilecourt: {line}");
        Engine.Log.Info(line);
        ExitCode = 2;
        _quitRequested = true;
    }

    /// <summary>
    /// What the caller asked the run to leave behind (a trace, the dump, a screenshot) could not be written: the run
    /// fails with exit code 2, with one line saying why.
    /// </summary>
    public void OutputFailed(string path, string reason)
    {
        Console.Error.WriteLine($"tilecourt: cannot write {path}: {reason}");
        Engine.Log.Info($"Cannot write {path}: {reason}");
        ExitCode = 2;
    }
}
