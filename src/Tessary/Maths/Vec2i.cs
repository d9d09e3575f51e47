namespace Tessary.Maths;

/// <summary>Two ints: cell coordinates and move directions.</summary>
public readonly record struct Vec2i(int x, int y)
{
    public static readonly Vec2i Up = new(0, 1);
    public static readonly Vec2i Down = new(0, -1);
    public static readonly Vec2i Left = new(-1, 0);
    public static readonly Vec2i Right = new(1, 0);
    public override string ToString() => $"({x}, {y})";
}
