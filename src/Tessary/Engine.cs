using Tessary.Assets;
using Tessary.Audio;
using Tessary.Input;
using Tessary.Logging;
using Tessary.Maths;
using Tessary.Prefs;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.Text;
using Tessary.Timing;
using Tessary.Tweening;
using Tessary.UI;

namespace Tessary;

/// <summary>
/// One scene world: its clock, random generator, input, log, assets, preferences, text measurer and scene tree,
/// and the frame loop. It is built once, on the main thread, from <see cref="EngineOptions"/>; its services never
/// change after that. <see cref="Step"/> runs one frame in this order, and nowhere else is the order written:
/// <list type="number">
/// <item>the clock advances by the frame time (scaled by the time scale);</item>
/// <item>input: this frame's touches and keys are taken from the queues, then the pointer dispatcher tells the
/// pointer targets, then the keyboard focus gives the keys to the topmost focus group;</item>
/// <item>first runs, by execution order;</item>
/// <item>every-frame moments, by execution order;</item>
/// <item>timed routines and delayed calls;</item>
/// <item>tweens;</item>
/// <item>after-frame moments, by execution order;</item>
/// <item>end of frame: objects marked for destruction are destroyed, behaviours added during the frame join the
/// schedule, and a requested scene load takes place.</item>
/// </list>
/// An exception thrown by a behaviour, a routine, a tween or a pointer handler is counted and logged (rethrown
/// when <see cref="RethrowErrors"/> is set); the frame goes on.
/// </summary>
public sealed class Engine
{
    // Only behaviours whose type has work in a per-frame moment are scheduled, each list in execution order (ties
    // in the order they joined): a scene holds hundreds of images and labels with nothing to do each frame.
    // Behaviours wait in the first-run list until their first run; the other two lists hold them for life.
    private readonly List<Behaviour> _firstRuns = new(32);
    // Set when a behaviour may have become able to run first (it joined, was enabled, or an object became active):
    // until then the waiting list is not walked, since a behaviour on a hidden panel or a pooled object can wait
    // there for the whole game.
    private bool _firstRunsDue;
    private readonly List<Behaviour> _frames = new(32);
    private readonly List<Behaviour> _afterFrames = new(16);
    private readonly List<Behaviour> _joining = new(16);
    private bool _destroyedSinceSweep;
    private readonly List<SceneObject> _toDestroy = new(16);
    private readonly Dictionary<string, Action<Engine, SceneObject>> _sceneBuilders = new();
    private bool _inFrame;
    private int _sequence;
    private string? _pendingScene;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = new FrameClock(options.RealTime);
        Random = new GameRandom(options.Seed);
        Log = options.Log ?? new Log();
        Routines = new RoutineRunner(Clock, (owner, e) => ReportError(owner as Behaviour, e));
        Tweens = new Tweens(Clock, e => ReportError(null, e));
        Assets = new AssetLoader(options.DataRoot ?? EngineOptions.DataBesideProgram, Log);
        Prefs = options.Prefs ?? PreferencesStore.InMemory(Log);
        Text = options.Text ?? new EstimatingTextMeasurer();
        UserFolder = options.UserFolder;
        Audio = new SilentAudioBackend(Clock);
        PersistentRoot = SceneObject.CreateRoot(this, "[persistent]");
        SceneRoot = SceneObject.CreateRoot(this, "[scene]");
        Pointers = new PointerDispatcher(this, ReportError);
        Focus = new KeyboardFocus(this, ReportError);
    }

    public FrameClock Clock { get; }
    public GameRandom Random { get; }
    public TouchInput Input { get; } = new();
    public Log Log { get; }
    public RoutineRunner Routines { get; }
    public Tweens Tweens { get; }
    public AssetLoader Assets { get; }

    /// <summary>Routes the pointer to pointer targets and holds the highlighted button; stepped in the input phase.</summary>
    public PointerDispatcher Pointers { get; }

    /// <summary>Gives keys to the topmost focus group; stepped in the input phase after the pointers.</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>The preferences store: on the user's file in the game, in memory unless one was given.</summary>
    public PreferencesStore Prefs { get; }

    /// <summary>The folder the player's own files go to; none when the world keeps nothing on disk.</summary>
    public string? UserFolder { get; }

    /// <summary>Where audio players' sounds go: the host's sound device, or a silent backend (the default).</summary>
    public IAudioBackend Audio { get; set; }

    /// <summary>Measures text with the real fonts where the builder gave a measurer; an estimate otherwise.</summary>
    public ITextMeasurer Text { get; }

    /// <summary>Objects marked to survive scene changes hang here.</summary>
    public SceneObject PersistentRoot { get; }

    /// <summary>The root of the current scene; replaced by a scene load.</summary>
    public SceneObject SceneRoot { get; private set; }

    public string? ActiveSceneName { get; private set; }

    /// <summary>When set, an exception from a behaviour or routine is rethrown (tests); otherwise it is logged.</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>How many exceptions behaviours and routines have thrown so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Counts changes that can alter what is drawn; the host draws a frame only when it moved.</summary>
    public long Version { get; private set; }

    public int FrameCount => Clock.FrameCount;

    private Vec2 _screenSize = new(720, 1280);

    /// <summary>
    /// The size of the design area the scene is laid out in, in design pixels: portrait 720×1280 unless the host
    /// says otherwise (a window wider than tall gets a landscape area). The scene reads it every frame and lays
    /// itself out again when it changes; headless runs keep the portrait one.
    /// </summary>
    public Vec2 ScreenSize
    {
        get => _screenSize;
        set { if (_screenSize != value) { _screenSize = value; MarkChanged(); } }
    }

    public float TimeScale
    {
        get => Clock.TimeScale;
        set { if (Clock.TimeScale != value) { Clock.TimeScale = value; MarkChanged(); } }
    }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Raised by <see cref="NotifyQuitting"/> when the game ends normally (the window closed, a script's quit), before
    /// the preferences are saved: the last moment to keep what is in progress.
    /// </summary>
    public event Action? Quitting;

    /// <summary>Tells the scene the game is ending; the host calls it once, before it saves the preferences.</summary>
    public void NotifyQuitting() => Quitting?.Invoke();

    public SceneObject CreateObject(string name, SceneObject? parent = null, bool rect = true) =>
        SceneObject.Create(name, parent ?? SceneRoot, rect);

    /// <summary>Copies a template under a parent (the scene root when none is given).</summary>
    public SceneObject Copy(SceneObject template, SceneObject? parent = null) => SceneObject.Copy(template, parent ?? SceneRoot);

    public void RegisterScene(string name, Action<Engine, SceneObject> build) => _sceneBuilders[name] = build;

    /// <summary>Asks for a scene to replace the current one at the end of this frame (at once outside a frame).</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        if (_inFrame) _pendingScene = name;
        else LoadSceneNow(name);
    }

    private void LoadSceneNow(string name)
    {
        DestroyNow(SceneRoot);
        Input.Clear();
        SceneRoot = SceneObject.CreateRoot(this, "[scene]");
        ActiveSceneName = name;
        _sceneBuilders[name](this, SceneRoot);
        MarkChanged();
    }

    /// <summary>Marks an object to be destroyed at the end of the frame (at once outside a frame).</summary>
    public void Destroy(SceneObject? o)
    {
        if (!o.Exists()) return;
        if (!_inFrame) { DestroyNow(o); return; }
        if (!_toDestroy.Contains(o)) _toDestroy.Add(o);
    }

    /// <summary>Destroys an object and its subtree now: behaviours are disabled and destroyed, routines stop.</summary>
    public void DestroyNow(SceneObject? o)
    {
        if (!o.Exists()) return;
        o.MarkDestroyedTree();
        o.DetachDestroyed();
        MarkChanged();
    }

    /// <summary>Destroys one behaviour now.</summary>
    public void DestroyNow(Behaviour? b)
    {
        if (!b.Exists()) return;
        b.HandleDestroyed(b.Owner.ActiveInHierarchy);
        b.Owner.RemoveBehaviour(b);
        MarkChanged();
    }

    internal void Register(Behaviour b)
    {
        if (b.IsRegistered) return;
        b.IsRegistered = true;
        b.RegistrationSequence = ++_sequence;
        if (b.Hooks == FrameHooks.None) return;
        if (_inFrame) _joining.Add(b);
        else Insert(b);
    }

    /// <summary>Called when a registered behaviour is destroyed: the schedule drops it at the end of the frame.</summary>
    internal void NoteDestroyed() => _destroyedSinceSweep = true;

    /// <summary>Called when a behaviour is enabled or an object becomes active: the waiting first runs are looked at again.</summary>
    internal void NoteMayRunFirst() => _firstRunsDue = true;

    private void Insert(Behaviour b)
    {
        var hooks = b.Hooks;
        InsertByOrder(_firstRuns, b);
        _firstRunsDue = true;
        if ((hooks & FrameHooks.Frame) != 0) InsertByOrder(_frames, b);
        if ((hooks & FrameHooks.AfterFrame) != 0) InsertByOrder(_afterFrames, b);
    }

    // Stable: after every behaviour of lower or equal order.
    private static void InsertByOrder(List<Behaviour> list, Behaviour b)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].ExecutionOrder > b.ExecutionOrder) i--;
        list.Insert(i, b);
    }

    /// <summary>
    /// How long, in real seconds, the engine's own timed work lets the host go without stepping it: 0 while a tween
    /// runs, a routine advances every frame, or something waits for the end of a frame (a first run, a newcomer, a
    /// destruction, a scene load); the time to the earliest routine deadline otherwise; infinity when nothing waits
    /// on time that passes. Behaviours' every-frame moments are not counted: they run in whatever frames are stepped.
    /// </summary>
    public double SecondsUntilDue()
    {
        if (_firstRunsDue || _joining.Count > 0 || _toDestroy.Count > 0 || _pendingScene is not null) return 0;
        if (Clock.TimeScale > 0 && Tweens.Count > 0) return 0;
        return Routines.SecondsUntilDue();
    }

    /// <summary>Runs one frame with the given unscaled frame time in seconds.</summary>
    public void Step(float frameTime)
    {
        _inFrame = true;
        try
        {
            Clock.Advance(frameTime);
            Input.BeginFrame();
            if (Input.TouchCount > 0 || Input.KeysThisFrame.Count > 0 || Input.WheelThisFrame.Count > 0) MarkChanged();
            Pointers.Step();
            Focus.Step();

            if (_firstRunsDue) RunFirstRuns();
            var frames = _frames;
            for (int i = 0; i < frames.Count; i++)
            {
                var b = frames[i];
                if (b.HasRun && b.IsActiveAndEnabled) RunHook(b, Moment.Frame);
            }
            // What a routine changes on screen it changes through a property that marks the change itself, so a
            // routine that only waits (or cannot advance while time stands still) leaves the frame undrawn.
            Routines.Step();
            Tweens.Step(Clock);
            var afterFrames = _afterFrames;
            for (int i = 0; i < afterFrames.Count; i++)
            {
                var b = afterFrames[i];
                if (b.HasRun && b.IsActiveAndEnabled) RunHook(b, Moment.AfterFrame);
            }
            EndFrame();
            // A save asked for during play goes to disk at most once a second, off the frame.
            Prefs.SaveIfDue(Clock.RealTimeSinceStart);
        }
        finally
        {
            _inFrame = false;
        }
    }

    // A behaviour runs first in the first frame it is enabled on an active object; the frame and after-frame
    // moments wait for that run, so one enabled later in the frame starts in the next.
    private void RunFirstRuns()
    {
        // A behaviour made able to run during this walk is found by the next frame's walk.
        _firstRunsDue = false;
        var list = _firstRuns;
        bool ran = false;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.HasRun || !b.IsActiveAndEnabled) continue;
            b.HasRun = true;
            ran = true;
            if ((b.Hooks & FrameHooks.FirstRun) != 0) RunHook(b, Moment.FirstRun);
        }
        if (ran) list.RemoveAll(static b => b.HasRun);
    }

    private void EndFrame()
    {
        for (int i = 0; i < _toDestroy.Count; i++) DestroyNow(_toDestroy[i]);
        _toDestroy.Clear();
        // A requested scene is built before the frame's newcomers join, so its behaviours run from the next frame.
        if (_pendingScene is { } scene)
        {
            _pendingScene = null;
            LoadSceneNow(scene);
        }
        if (_destroyedSinceSweep)
        {
            _destroyedSinceSweep = false;
            _firstRuns.RemoveAll(static b => b.IsDestroyed);
            _frames.RemoveAll(static b => b.IsDestroyed);
            _afterFrames.RemoveAll(static b => b.IsDestroyed);
        }
        if (_joining.Count > 0)
        {
            foreach (var b in _joining)
                if (!b.IsDestroyed) Insert(b);
            _joining.Clear();
        }
    }

    internal void RunHook(Behaviour b, Moment moment)
    {
        try
        {
            b.Invoke(moment);
        }
        catch (Exception e) when (!RethrowErrors)
        {
            ReportError(b, e);
        }
    }

    internal void ReportError(Behaviour? owner, Exception e)
    {
        ErrorCount++;
        Log.Error(owner is null ? e.ToString() : $"{owner.GetType().Name} on '{owner.Owner.Path}': {e}");
        if (RethrowErrors) throw new InvalidOperationException("a behaviour or routine failed", e);
    }

    /// <summary>The first active object with the name in the scene (then the persistent root), depth-first.</summary>
    public SceneObject? FindActive(string name) => FindActiveIn(SceneRoot, name) ?? FindActiveIn(PersistentRoot, name);

    private static SceneObject? FindActiveIn(SceneObject root, string name)
    {
        foreach (var c in root.Children)
        {
            if (!c.ActiveInHierarchy) continue;
            if (c.Name == name) return c;
            if (FindActiveIn(c, name) is { } found) return found;
        }
        return null;
    }
}
