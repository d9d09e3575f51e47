using Tessary.Maths;

namespace Tessary.Scene;

/// <summary>
/// Position and scale of a scene object relative to its parent (no rotation). World values compose down the tree:
/// world position = parent's world position + parent's world scale × local position.
/// World values are kept from one read to the next: every setter that can move a transform (here and on
/// rectangles), and a change of parent, drops what this transform and everything below it kept, so a walk over an
/// unchanged scene composes each object's values once, and moving one object leaves the rest of the scene's alone.
/// </summary>
public class Transform
{
    private Vec3 _localPosition;
    private Vec3 _localScale = Vec3.One;
    // Whether the two world values below hold. Kept values are only ever composed from kept values of the parent,
    // so where this transform keeps nothing, nothing below it does either.
    private bool _worldKept;
    private Vec3 _worldPosition;
    private Vec3 _worldScale;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform? Parent => Owner.Parent?.Transform;

    public virtual Vec3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; Moved(); } }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; Moved(); } }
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

    /// <summary>Called after a value of this transform changed: drops what it and its subtree kept, asks for a redraw.</summary>
    private protected void Moved()
    {
        Forget();
        Owner.MarkChanged();
    }

    /// <summary>Drops the world values this transform and everything below it kept (after a move or a new parent).</summary>
    internal void Forget()
    {
        if (!KeepsAny) return;
        ForgetKept();
        var children = Owner.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.Forget();
    }

    private protected virtual bool KeepsAny => _worldKept;

    private void UpdateWorld()
    {
        if (_worldKept) return;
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
        _worldKept = true;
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

    /// <summary>Drops the values this transform itself kept (a fresh copy's are its original's); nothing below it.</summary>
    private protected virtual void ForgetKept() => _worldKept = false;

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
