using Tessary;
using Tessary.Input;
using Tessary.Scene;

namespace GameTests.Board;

/// <summary>
/// A headless world holding the game's real scene with a game started in a mode; levels are written L0, L1, …
/// by their index in the board's progression. Driven frame by frame on the manual clock.
/// </summary>
public sealed class BoardWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public BoardWorld(GameMode mode = GameMode.Classics, int seed = 1)
    {
        GameStatics.Reset();
        Engine = new Engine(new EngineOptions { Seed = seed, DataRoot = RepoPaths.Data }) { RethrowErrors = true };
        MainScene.Register(Engine);
        Engine.LoadScene(MainScene.Name);
        Engine.Step(Dt); // the start screen
        Manager = GameManager.Instance!;
        DataManager.gameMode = mode;
        Manager.gameStateType = GameStateType.Game;
        Engine.Step(Dt); // the state machine enters a new game
        Board = Manager.board;
        Levels = Board.tileStates;
        Notes = SoundEffect.instance!;
        Grid = Board.Grid!;
    }

    public Engine Engine { get; }
    public TileState[] Levels { get; }
    public TileBoard Board { get; }
    public TileGrid Grid { get; }
    public GameManager Manager { get; }
    public SoundEffect Notes { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(Dt);
    }

    /// <summary>Lays out the board from rows like "L0 L1 - -" (row 0 at the top).</summary>
    public void Set(params string[] rows)
    {
        Board.ClearBoard();
        Frames(1);
        BoardLayout.Lay(Board, rows);
    }

    /// <summary>The board as rows like "L0 L1 - -", read from the cells' bookkeeping.</summary>
    public string[] Rows() => Enumerable.Range(0, Grid.Height).Select(y => string.Join(" ",
        Enumerable.Range(0, Grid.Width).Select(x => Grid.GetCell(x, y)!.tile is { } t && t.Exists()
            ? "L" + Array.IndexOf(Levels, t.state) : "-"))).ToArray();

    /// <summary>A touch from one point to another, delivered as began and ended on two frames.</summary>
    public void Touch(Vec2 from, Vec2 to, int finger = 0)
    {
        Engine.Input.QueueTouch(finger, TouchPhase.Began, from);
        Engine.Input.QueueTouch(finger, TouchPhase.Ended, to);
        Frames(2);
    }

    public Vec2 Centre => Board.Rect.WorldRect.Center;

    public void Swipe(Vec2i direction) => Touch(Centre, Centre + new Vec2(direction.x, direction.y) * 200);

    /// <summary>Lets the settle step run out.</summary>
    public void Settle() => Frames(8);

    public int TileCount => Board.Tiles.Count;

    /// <summary>
    /// True while a tile merged away is still sliding on the grid. Once its slide ends it waits, hidden, in the
    /// board's pool, or is already back on the board as a newly spawned tile.
    /// </summary>
    public bool SlidingAway(Tile t) =>
        t.Owner.Exists() && t.Owner.ActiveInHierarchy && t.Owner.Parent == Grid.Owner && !Board.Tiles.Contains(t);

    public void Dispose()
    {
        Engine.DestroyNow(Engine.SceneRoot);
        Engine.DestroyNow(Engine.PersistentRoot);
    }
}
