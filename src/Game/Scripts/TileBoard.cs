using System.Globalization;
using Tessary;
using Tessary.Input;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The puzzle board: reads swipes, moves and merges tiles, spawns new ones and reports to the game controller,
/// the role panel and the score player. A changing move is followed by a 0.1 s settle step; the settle step
/// unlocks the tiles, spawns one tile and ends the game when no move is left. Swipes made while the board settles
/// are kept, up to two in order, and each is played in the frame the board has settled.
/// </summary>
public sealed class TileBoard : Behaviour
{
    /// <summary>How many swipes made while the board settles are kept for later.</summary>
    public const int MaxPendingMoves = 2;

    public SceneObject tileTemplate = null!;
    /// <summary>Where tiles taken off the board wait to be spawned again (copying the template costs every spawn).</summary>
    public ObjectPool? tilePool;
    public TileState[] tileStates = [];
    public UIVAnimation? _uivAnimation;
    public GameManager? _gameManager;
    public MergeFloats? floats;
    /// <summary>Keeps the position before each move for 撤销; none where the game has no undo.</summary>
    public MoveUndo? undo;
    /// <summary>Counts moves and merges for 统计; none where nothing counts them.</summary>
    public StatsKeeper? stats;
    private int mergesThisMove;
    public float swipeThreshold = 50f;
    private Vec2 touchStartPos;
    private bool isTouching;
    private TileGrid? grid;
    private List<Tile> tiles = new(16);
    private bool waiting;
    private RoutineHandle? waitingRoutine;
    private BoardSettle? settle;
    private readonly Queue<Vec2i> pendingMoves = new(MaxPendingMoves);

    public TileGrid? Grid => grid;
    public IReadOnlyList<Tile> Tiles => tiles;
    public bool IsWaiting => waiting;

    /// <summary>Swipes made while the board settled that are still to be played.</summary>
    public int PendingMoves => pendingMoves.Count;

    /// <summary>True once a move has changed the board since it was last cleared.</summary>
    public bool HasMoved { get; private set; }

    protected override void OnCreated()
    {
        grid = Owner.GetComponentInChildren<TileGrid>();
        tiles = new List<Tile>(16);
    }

    protected override void OnFrame()
    {
        // While the game is paused (time scale 0) a swipe on the menu must not move the tiles behind it, and a swipe
        // kept from before the pause is not played behind the player's back when it ends.
        if (Engine.TimeScale == 0)
        {
            isTouching = false;
            pendingMoves.Clear();
            return;
        }
        var input = Engine.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            // A press that lands on a button or another control is that control's, not a swipe.
            isTouching = Engine.Pointers.HeldTarget is null;
            touchStartPos = touch.Position;
        }
        else if (touch.Phase == TouchPhase.Ended && isTouching)
        {
            isTouching = false;
            if (DetectSwipe(touch.Position) is not { } direction) return;
            if (!waiting) Play(direction);
            else if (pendingMoves.Count < MaxPendingMoves) pendingMoves.Enqueue(direction);
        }
    }

    // After the routines of the frame: a swipe kept while settling is played in the very frame the board settles.
    protected override void OnAfterFrame()
    {
        if (!waiting && pendingMoves.Count > 0 && Engine.TimeScale > 0) Play(pendingMoves.Dequeue());
    }

    /// <summary>The direction of a touch from where it began to <paramref name="end"/>; none when it is too short.</summary>
    private Vec2i? DetectSwipe(Vec2 end)
    {
        float dx = end.x - touchStartPos.x, dy = end.y - touchStartPos.y;
        if (MathF.Abs(dx) <= swipeThreshold && MathF.Abs(dy) <= swipeThreshold) return null;
        if (MathF.Abs(dx) > MathF.Abs(dy)) return dx > 0 ? Vec2i.Right : Vec2i.Left;
        return dy > 0 ? Vec2i.Up : Vec2i.Down;
    }

    private void Play(Vec2i direction)
    {
        if (grid is null) return;
        if (direction == Vec2i.Right) Move(Vec2i.Right, grid.Width - 2, -1, 0, 1);
        else if (direction == Vec2i.Left) Move(Vec2i.Left, 1, 1, 0, 1);
        else if (direction == Vec2i.Up) Move(Vec2i.Up, 0, 1, 1, 1);
        else Move(Vec2i.Down, 0, 1, grid.Height - 2, -1);
    }

    private void Move(Vec2i direction, int startX, int incrementX, int startY, int incrementY)
    {
        if (grid is null) return;
        var before = undo?.Capture();
        mergesThisMove = 0;
        bool changed = false;
        for (int x = startX; x >= 0 && x < grid.Width; x += incrementX)
        {
            for (int y = startY; y >= 0 && y < grid.Height; y += incrementY)
            {
                var cell = grid.GetCell(x, y)!;
                if (cell.Occupied && MoveTile(cell.tile!, direction)) changed = true;
            }
        }
        if (!changed) return;
        stats?.OnMove(firstOfGame: !HasMoved, mergesThisMove);
        HasMoved = true;
        undo?.Remember(before);
        _uivAnimation?.SetCurrState(GetBestState());
        SoundEffect.instance?.Play();
        waitingRoutine = StartRoutine((settle ??= new BoardSettle(this)).Begin(), waitingRoutine);
    }

    private bool MoveTile(Tile tile, Vec2i direction)
    {
        TileCell? target = null;
        var next = grid!.GetAdjacentCell(tile.cell!, direction);
        while (next is not null)
        {
            if (next.Occupied)
            {
                if (CanMerge(tile, next.tile!))
                {
                    MergeTiles(tile, next.tile!);
                    return true;
                }
                break;
            }
            target = next;
            next = grid.GetAdjacentCell(next, direction);
        }
        if (target is not null)
        {
            tile.MoveTo(target);
            return true;
        }
        return false;
    }

    private static bool CanMerge(Tile a, Tile b) => ReferenceEquals(a.state, b.state) && !b.locked;

    private void MergeTiles(Tile a, Tile b)
    {
        tiles.Remove(a);
        mergesThisMove++;
        a.Merge(b.cell!);
        int i = IndexOf(b.state);
        var newState = tileStates[Math.Clamp(i + 1, 0, tileStates.Length - 1)];
        b.SetState(newState);
        if (DataManager.gameMode == GameMode.Classics) _gameManager?.IncreaseScore(newState.number);
        else _uivAnimation?.PostEvent(newState);
    }

    private int IndexOf(TileState state) => Array.IndexOf(tileStates, state);

    /// <summary>The tile of the highest level on the board (the first such tile), or none on an empty board.</summary>
    public Tile? BestTile
    {
        get
        {
            Tile? best = null;
            foreach (var tile in tiles)
                if (tile.Exists() && (best is null || tile.state.number > best.state.number)) best = tile;
            return best;
        }
    }

    // The best tile's name for the role panel; the classic game has no roles to tell.
    private string? GetBestState() =>
        DataManager.gameMode == GameMode.Classics ? null : BestTile?.state.NameIn(DataManager.gameMode);

    /// <summary>True when the board is full and no two neighbouring tiles can merge.</summary>
    public bool CheckForGameOver()
    {
        if (grid is null || tiles.Count != grid.Size) return false;
        foreach (var tile in tiles)
        {
            if (tile.cell is null) continue;
            if (CanMergeWith(tile, Vec2i.Up) || CanMergeWith(tile, Vec2i.Down) ||
                CanMergeWith(tile, Vec2i.Left) || CanMergeWith(tile, Vec2i.Right)) return false;
        }
        return true;
    }

    private bool CanMergeWith(Tile tile, Vec2i direction) =>
        grid!.GetAdjacentCell(tile.cell!, direction) is { Occupied: true } next && CanMerge(tile, next.tile!);

    // The settle step's first moment, as the move starts it.
    internal void BeginSettle() => waiting = true;

    // The settle step's end, 0.1 s after the move.
    internal void FinishSettle()
    {
        waiting = false;
        LogRealTime();
        foreach (var tile in tiles) tile.locked = false;
        if (tiles.Count != grid!.Size) CreateTile();
        LogRealTime();
        if (CheckForGameOver()) _gameManager?.GameOver();
        else Settled?.Invoke();
    }

    /// <summary>Raised when a move has settled (its tile spawned) and the game goes on.</summary>
    public event Action? Settled;

    /// <summary>Each cell's tile number, 0 for an empty cell, row 0 (the top) first; none before the grid exists.</summary>
    public int[]? CellNumbers()
    {
        if (grid is null) return null;
        var numbers = new int[grid.Size];
        CopyCellNumbers(numbers);
        return numbers;
    }

    /// <summary>Writes each cell's tile number into <paramref name="numbers"/> (as <see cref="CellNumbers"/> lists them).</summary>
    public void CopyCellNumbers(Span<int> numbers)
    {
        if (grid is null) return;
        for (int y = 0; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
                numbers[y * grid.Width + x] = grid.GetCell(x, y)!.tile?.state.number ?? 0;
    }

    /// <summary>
    /// Clears the board and lays out a kept position, each cell's tile number row by row from the top (0 for none);
    /// a number that is no level leaves its cell empty. The board counts as moved, as the game it comes from had.
    /// </summary>
    public void RestoreTiles(IReadOnlyList<int> numbers)
    {
        ClearBoard();
        if (grid is null) return;
        for (int i = 0; i < numbers.Count && i < grid.Size; i++)
        {
            if (numbers[i] == 0 || Array.Find(tileStates, l => l.number == numbers[i]) is not { } level) continue;
            AddTileAt(grid.GetCell(i % grid.Width, i / grid.Width)!, level);
        }
        HasMoved = true;
    }

    /// <summary>Adds one tile of the lowest level on a random empty cell; on a full board it warns and does nothing.</summary>
    public void CreateTile()
    {
        if (grid is null || tileStates.Length == 0) return;
        var cell = grid.GetRandomEmptyCell();
        if (cell is null)
        {
            Engine.Log.Warning("CreateTile: the board is full, no tile was added.");
            return;
        }
        AddTileAt(cell, tileStates[0]);
    }

    /// <summary>Puts a tile of a given level on a given cell (for building positions in tests and tools).</summary>
    internal Tile AddTileAt(TileCell cell, TileState state)
    {
        var tile = NewTileObject().GetComponent<Tile>()!;
        tile.gameMode = DataManager.gameMode;
        tile.floats = floats;
        tile.ladder = tileStates;
        tile.highContrast = GameOptions.HighContrast(Engine.Prefs);
        tile.SetState(state);
        tile.Spawn(cell);
        tiles.Add(tile);
        return tile;
    }

    // A tile object under the grid, drawn above the tiles already there: a parked one when the pool has one.
    private SceneObject NewTileObject()
    {
        if (!tilePool.Exists()) return Engine.Copy(tileTemplate, grid!.Owner);
        var o = tilePool!.GetObject();
        o.SetParent(grid!.Owner);
        return o;
    }

    // A copied board makes its own settle routine.
    protected override void OnCloned(CloneMap map)
    {
        settle = null;
        waitingRoutine = null;
    }

    /// <summary>Shows every tile in the palette the 高对比 switch names now.</summary>
    public void RefreshPalette()
    {
        bool on = GameOptions.HighContrast(Engine.Prefs);
        foreach (var tile in tiles)
            if (tile.Exists()) tile.SetHighContrast(on);
    }

    /// <summary>Removes every tile from the board.</summary>
    public void ClearBoard()
    {
        if (!grid.Exists()) return;
        foreach (var cell in grid.cells) cell.tile = null;
        pendingMoves.Clear();
        floats?.Clear();
        foreach (var tile in tiles) tile.Remove();
        tiles.Clear();
        // A tile merged away is not listed; its slide destroys it when it arrives. If that slide was stopped (the
        // board was hidden mid-move), nothing else would ever remove it: clear every tile left under the grid.
        foreach (var stray in grid.Owner.GetComponentsInChildren<Tile>(includeInactive: true)) stray.Remove();
        HasMoved = false;
        LogRealTime();
    }

    /// <summary>Stops the settle step, clears the board, restores the time scale and disables the board.</summary>
    public void ClearData()
    {
        waitingRoutine?.Stop();
        waiting = false;
        ClearBoard();
        Engine.TimeScale = 1;
        LogRealTime();
        Enabled = false;
    }

    /// <summary>Resets and starts the role panel for a new game, when the board has one.</summary>
    public void InitTopState()
    {
        if (_uivAnimation is null) return;
        _uivAnimation.ResetGameState();
        _uivAnimation.StartGame();
    }

    // The time is logged at both ends of a settle and of a reset, so most lines repeat the one before: the text of
    // the last time logged is kept and used again.
    private float loggedTime = float.NaN;
    private string loggedText = "";

    private void LogRealTime()
    {
        float now = (float)Engine.Clock.RealTimeSinceStart;
        if (!now.Equals(loggedTime))
        {
            loggedTime = now;
            loggedText = now.ToString(CultureInfo.InvariantCulture);
        }
        Engine.Log.Info(loggedText);
    }
}
