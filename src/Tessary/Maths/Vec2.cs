namespace Tessary.Maths;

/// <summary>Two floats: screen positions in design pixels (origin bottom-left, y up), anchored positions and sizes.</summary>
public readonly record struct Vec2(float x, float y)
{
    public static readonly Vec2 Zero = new(0, 0);
    public static readonly Vec2 One = new(1, 1);
    public static readonly Vec2 Half = new(0.5f, 0.5f);

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator *(Vec2 a, float k) => new(a.x * k, a.y * k);
    public static Vec2 operator *(Vec2 a, Vec2 b) => new(a.x * b.x, a.y * b.y);
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    public float Length => MathF.Sqrt(x * x + y * y);
    public override string ToString() => $"({x}, {y})";
}
