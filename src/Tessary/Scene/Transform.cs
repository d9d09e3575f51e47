using Tessary.Maths;

namespace Tessary.Scene;

/// <summary>
/// Position and scale of a scene object relative to its parent (no rotation). World values compose down the tree:
/// world position = parent's world position + parent's world scale × local position.
/// </summary>
public class Transform
{
    private Vec3 _localPosition;
    private Vec3 _localScale = Vec3.One;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform? Parent => Owner.Parent?.Transform;

    public virtual Vec3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; Owner.MarkChanged(); } }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; Owner.MarkChanged(); } }
    }

    public Vec3 WorldScale => Parent is { } p ? Vec3.Scale(p.WorldScale, _localScale) : _localScale;

    /// <summary>World position; setting it changes the local position (or, for a rectangle, the anchored position).</summary>
    public Vec3 Position
    {
        get => Parent is { } p ? p.Position + Vec3.Scale(p.WorldScale, LocalPosition) : LocalPosition;
        set => LocalPosition = WorldToParentLocal(value);
    }

    /// <summary>Converts a world point to the local space of this transform.</summary>
    public Vec3 WorldToLocal(Vec3 world)
    {
        var s = WorldScale;
        var d = world - Position;
        return new Vec3(Div(d.x, s.x), Div(d.y, s.y), Div(d.z, s.z));
    }

    /// <summary>Converts a point in the local space of this transform to world space.</summary>
    public Vec3 LocalToWorld(Vec3 local) => Position + Vec3.Scale(WorldScale, local);

    private Vec3 WorldToParentLocal(Vec3 world) => Parent is { } p ? p.WorldToLocal(world) : world;

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Copies this transform's own values onto a fresh transform for a cloned object.</summary>
    internal virtual Transform CloneValues()
    {
        var t = (Transform)MemberwiseClone();
        t.Owner = null!;
        return t;
    }
}
