using Tessary.Maths;

namespace Tessary.Scene;

/// <summary>
/// Position and scale of a scene object relative to its parent (no rotation). World values compose down the tree:
/// world position = parent's world position + parent's world scale × local position.
/// World values are kept between reads while the engine's change version stands still: every setter that can move
/// a transform (here, on rectangles, and a change of parent) moves that version, so a walk over an unchanged scene
/// composes each object's values once instead of once per descendant. A detached template keeps nothing.
/// </summary>
public class Transform
{
    private Vec3 _localPosition;
    private Vec3 _localScale = Vec3.One;
    private long _worldVersion = NotKept;
    private Vec3 _worldPosition;
    private Vec3 _worldScale;

    /// <summary>The version of kept values that are no longer (or never were) right.</summary>
    private protected const long NotKept = -1;

    /// <summary>The engine's change version, under which kept values hold; <see cref="NotKept"/> off any engine.</summary>
    private protected long CurrentVersion => Owner.Engine is { } e ? e.Version : NotKept;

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

    public Vec3 WorldScale
    {
        get
        {
            UpdateWorld();
            return _worldScale;
        }
    }

    /// <summary>World position; setting it changes the local position (or, for a rectangle, the anchored position).</summary>
    public Vec3 Position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }
        set => LocalPosition = WorldToParentLocal(value);
    }

    private void UpdateWorld()
    {
        long version = CurrentVersion;
        if (version != NotKept && version == _worldVersion) return;
        if (Parent is { } p)
        {
            p.UpdateWorld();
            _worldScale = Vec3.Scale(p._worldScale, _localScale);
            _worldPosition = p._worldPosition + Vec3.Scale(p._worldScale, LocalPosition);
        }
        else
        {
            _worldScale = _localScale;
            _worldPosition = LocalPosition;
        }
        _worldVersion = version;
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

    /// <summary>Drops values kept for the original of a copy.</summary>
    private protected virtual void ForgetKept() => _worldVersion = NotKept;

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Copies this transform's own values onto a fresh transform for a cloned object.</summary>
    internal virtual Transform CloneValues()
    {
        var t = (Transform)MemberwiseClone();
        t.Owner = null!;
        t.ForgetKept();
        return t;
    }
}
