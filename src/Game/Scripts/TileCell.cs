using Tessary;
using Tessary.Scene;

/// <summary>One cell of the board: its column and row (row 0 at the top) and the tile standing on it.</summary>
public sealed class TileCell : Behaviour
{
    public Vec2i coordinates;
    public Tile? tile;

    /// <summary>No tile stands here (a destroyed tile counts as none).</summary>
    public bool Empty => !tile.Exists();

    public bool Occupied => tile.Exists();
}
