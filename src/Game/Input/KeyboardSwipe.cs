using Tessary;
using Tessary.Input;
using Tessary.Scene;

/// <summary>
/// Turns the arrow keys and WASD into swipes on the board, through the same touch path as a finger: a touch that
/// begins at the board's centre and ends 200 px away on the next frame. Keys are swiped in the order they were
/// pressed, one swipe at a time (a swipe waits while another touch is in progress); the board keeps swipes made
/// while it settles, as it does a finger's. Keys pressed while the board is not in play (a menu, a pause, the end
/// of a game) are dropped.
/// </summary>
public sealed class KeyboardSwipe : Behaviour
{
    public const float SwipeLength = 200;

    public TileBoard board = null!;
    private readonly Queue<Vec2i> pending = new(TileBoard.MaxPendingMoves);
    private int swipeEndsFrame = -1;

    public bool HasPending => pending.Count > 0;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        // Keys are kept only while the board is in play; on a menu, a paused or an ended game they mean nothing.
        if (!IsInPlay())
        {
            pending.Clear();
            return;
        }
        var keys = input.KeysThisFrame;
        for (int i = 0; i < keys.Count; i++)
        {
            // The board keeps no more than this many either: a key beyond them is dropped as a finger's swipe is.
            if (DirectionOf(keys[i]) is { } d && pending.Count < TileBoard.MaxPendingMoves + 1) pending.Enqueue(d);
        }
        if (pending.Count == 0 || !CanSwipe()) return;
        var dir = pending.Dequeue();
        var centre = BoardCentre(board);
        var end = centre + new Vec2(dir.x, dir.y) * SwipeLength;
        input.QueueTouch(0, TouchPhase.Began, centre);
        input.QueueTouch(0, TouchPhase.Ended, end);
        swipeEndsFrame = Engine.FrameCount + 2;
    }

    private bool IsInPlay() => board.Exists() && board.IsActiveAndEnabled && Engine.TimeScale > 0;

    private bool CanSwipe()
    {
        if (Engine.FrameCount < swipeEndsFrame || Engine.Input.HasPending) return false;
        return Engine.Input.TouchCount == 0;
    }

    /// <summary>The board's centre in screen (design) pixels.</summary>
    public static Vec2 BoardCentre(TileBoard board) => board.Rect.WorldRect.Center;

    public static Vec2i? DirectionOf(Key key) => key switch
    {
        Key.Left or Key.A => Vec2i.Left,
        Key.Right or Key.D => Vec2i.Right,
        Key.Up or Key.W => Vec2i.Up,
        Key.Down or Key.S => Vec2i.Down,
        _ => null,
    };
}
