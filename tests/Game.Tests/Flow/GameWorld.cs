using Tessary;
using Tessary.Desktop;
using Tessary.Logging;
using Tessary.Prefs;
using Tessary.UI;

namespace GameTests.Flow;

/// <summary>The game's real scene on the manual clock, opened on the start screen, with a preferences file of its own.</summary>
public sealed class GameWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly string _dir;
    private readonly FontStashTextMeasurer? _fonts;
    private readonly bool _keepDir;

    public string UserDir => _dir;

    /// <param name="seed">The engine's random seed.</param>
    /// <param name="seedPrefs">Writes preferences before the scene reads them.</param>
    /// <param name="realFonts">Measures text with the shipped fonts (else by estimate, which is faster).</param>
    /// <param name="userDir">A user folder to use and leave behind (a game started again on it); a fresh one when none.</param>
    public GameWorld(int seed = 1, Action<PreferencesStore>? seedPrefs = null, bool realFonts = false, string? userDir = null)
    {
        GameStatics.Reset();
        _keepDir = userDir is not null;
        _dir = userDir ?? Directory.CreateTempSubdirectory("tilecourt-flow-").FullName;
        var log = new Log();
        var prefs = new PreferencesStore(Path.Combine(_dir, "prefs.json"), log);
        seedPrefs?.Invoke(prefs);
        _fonts = realFonts ? FontStashTextMeasurer.ForDataFolder(RepoPaths.Data, log) : null;
        Engine = new Engine(new EngineOptions { Seed = seed, DataRoot = RepoPaths.Data, Log = log, Prefs = prefs, Text = _fonts, UserFolder = _dir })
        {
            RethrowErrors = true,
        };
        DataManager.gameMode = GameMode.Official;
        MainScene.Register(Engine);
        Engine.LoadScene(MainScene.Name);
        Engine.Step(Dt);
    }

    public Engine Engine { get; }

    public GameManager Manager => GameManager.Instance!;
    public TileBoard Board => Manager.board;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(Dt);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>Presses the active button (or flips the toggle) of that name, as a script's click does; fails when it cannot be pressed.</summary>
    public void Click(string name)
    {
        var o = Engine.FindActive(name);
        if (o?.GetComponent<Toggle>() is { } toggle)
        {
            Assert.True(toggle.Press(), $"toggle {name} cannot be pressed");
            return;
        }
        var button = o?.GetComponent<Button>();
        Assert.True(button is not null, $"no active button {name}");
        Assert.True(button!.Press(), $"button {name} cannot be pressed");
    }

    public bool IsShown(string name) => Engine.FindActive(name) is not null;

    public bool CanPress(string name) => Engine.FindActive(name)?.GetComponent<Button>()?.CanPress ?? false;

    public void StartGame(GameMode mode)
    {
        Click(mode switch { GameMode.Official => "OfficialButton", GameMode.Troops => "TroopsButton", _ => "ClassicsButton" });
        Frames(1);
    }

    public void Swipe(Vec2i d)
    {
        var c = Board.Rect.WorldRect.Center;
        Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Began, c);
        Engine.Input.QueueTouch(0, Tessary.Input.TouchPhase.Ended, c + new Vec2(d.x, d.y) * 200);
        Frames(2);
    }

    /// <summary>
    /// Lays out a board on which one move is left and swipes it: the game ends in the settle step that follows,
    /// a few frames later.
    /// </summary>
    public void PlayTheLastMove()
    {
        Board.ClearBoard();
        Frames(1);
        GameTests.Board.BoardLayout.Lay(Board, "L1 L2 L1 L2", "L2 L1 L2 L1", "L1 L2 L1 L2", "- L2 L3 L4");
        Swipe(Vec2i.Left);
    }

    /// <summary>Info lines the state machine logged, in order.</summary>
    public List<string> MachineLines() => Engine.Log.Lines
        .Where(l => l.Level == LogLevel.Info && (l.Text is "Start" or "Game" || l.Text.Contains(" -> ")))
        .Select(l => l.Text).ToList();

    /// <summary>Ends the game as closing the window does: the scene is told, the preferences saved, the world torn down.</summary>
    public void Quit()
    {
        Engine.NotifyQuitting();
        Engine.Prefs.Save();
        Dispose();
    }

    public void Dispose()
    {
        Engine.DestroyNow(Engine.SceneRoot);
        Engine.DestroyNow(Engine.PersistentRoot);
        _fonts?.Dispose();
        if (_keepDir) return;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
