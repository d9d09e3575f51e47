using System.Diagnostics.CodeAnalysis;
using Tessary.Maths;

namespace Tessary.Scene;

/// <summary>
/// A node of the scene tree: a name, an own active flag, a parent, ordered children, a transform and behaviours.
/// An object made with <see cref="CreateDetached"/> belongs to no engine: it is a template, and its behaviours
/// are not run until a copy of it (or the object itself) is attached under a live object.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children;
    private readonly List<Behaviour> _behaviours;
    private bool _activeSelf = true;

    /// <param name="children">Room for this many children (a copy knows how many it gets).</param>
    /// <param name="behaviours">Room for this many behaviours.</param>
    private SceneObject(string name, Transform transform, int children = 0, int behaviours = 0)
    {
        Name = name;
        Transform = transform;
        transform.Owner = this;
        _children = new List<SceneObject>(children);
        _behaviours = new List<Behaviour>(behaviours);
    }

    public string Name { get; set; }

    /// <summary>The engine that runs this object; none for a detached template.</summary>
    public Engine? Engine { get; private set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    internal List<Behaviour> BehaviourList => _behaviours;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public Transform Transform { get; private set; }

    /// <summary>The rectangle transform; every object made with a rectangle has one.</summary>
    public RectTransform Rect => Transform as RectTransform
        ?? throw new InvalidOperationException($"scene object '{Name}' has no rectangle transform");

    public bool IsDestroyed { get; private set; }

    /// <summary>Marked objects survive a scene change: they are kept under the engine's persistent root.</summary>
    public bool KeepAcrossScenes { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True when this object hangs under a live engine's root.</summary>
    public bool IsLive => Engine is not null && !IsDestroyed;

    public static SceneObject CreateDetached(string name, bool rect = true)
    {
        var o = new SceneObject(name, rect ? new RectTransform() : new Transform());
        o.ActiveInHierarchy = false;
        return o;
    }

    /// <summary>Makes an object under <paramref name="parent"/>; it is live when the parent is.</summary>
    public static SceneObject Create(string name, SceneObject parent, bool rect = true)
    {
        var o = CreateDetached(name, rect);
        o.SetParent(parent);
        return o;
    }

    internal static SceneObject CreateRoot(Engine engine, string name)
    {
        var o = CreateDetached(name);
        // A root is an empty rectangle at the origin of the screen: children anchored at (0, 0) start there.
        o.Rect.Place(Vec2.Zero, Vec2.Zero, Vec2.Zero, Vec2.Zero);
        o.Engine = engine;
        o.ActiveInHierarchy = true;
        return o;
    }

    internal void MarkChanged() => Engine?.MarkChanged();

    /// <summary>Moves this object under another parent (appended last). A live object cannot leave its engine.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (IsDestroyed) return;
        if (parent == Parent) return;
        if (parent is not null && (parent.IsDestroyed || parent._beingDestroyed || parent.IsSelfOrDescendantOf(this)))
            throw new InvalidOperationException($"cannot put '{Name}' under '{parent.Name}'");
        if (Engine is not null && parent?.Engine != Engine)
            throw new InvalidOperationException($"live scene object '{Name}' cannot leave its engine");
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // At once: the hooks that attaching or activating runs may read world positions, which the move changed.
        Transform.Forget();
        if (parent?.Engine is { } engine && Engine is null) AttachTo(engine);
        else RefreshActive();
        MarkChanged();
    }

    private bool IsSelfOrDescendantOf(SceneObject other)
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o == other) return true;
        return false;
    }

    private void AttachTo(Engine engine)
    {
        SetEngine(engine);
        RefreshActive();
    }

    private void SetEngine(Engine engine)
    {
        Engine = engine;
        foreach (var b in _behaviours) engine.Register(b);
        foreach (var c in _children) c.SetEngine(engine);
    }

    /// <summary>Moves this object to the engine's persistent root so that it survives scene changes.</summary>
    public void KeepAcrossSceneChanges()
    {
        KeepAcrossScenes = true;
        if (Engine is { } e && Parent != e.PersistentRoot) SetParent(e.PersistentRoot);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActive();
        MarkChanged();
    }

    // Flags for the whole subtree are settled first, then the moments run in tree order (parents first), so a
    // behaviour created or enabled here already sees its active children. The two lists are borrowed for the call
    // (a hook may activate other objects, which borrows others), so activating a pooled object allocates nothing.
    private void RefreshActive()
    {
        var changed = Scratch<SceneObject>.Rent();
        var behaviours = Scratch<Behaviour>.Rent();
        try
        {
            CollectActiveChanges(changed);
            foreach (var o in changed)
            {
                if (o.IsDestroyed) continue;
                // A snapshot: a hook may add or destroy behaviours of this object.
                behaviours.Clear();
                behaviours.AddRange(o._behaviours);
                if (o.ActiveInHierarchy)
                {
                    for (int i = 0; i < behaviours.Count && o.ActiveInHierarchy; i++) behaviours[i].HandleActivated();
                }
                else
                {
                    for (int i = 0; i < behaviours.Count; i++) behaviours[i].HandleDeactivated();
                }
            }
        }
        finally
        {
            Scratch<SceneObject>.Return(changed);
            Scratch<Behaviour>.Return(behaviours);
        }
    }

    private void CollectActiveChanges(List<SceneObject> changed)
    {
        bool now = Engine is not null && _activeSelf && (Parent?.ActiveInHierarchy ?? IsEngineRoot);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now) Engine!.NoteMayRunFirst();
        changed.Add(this);
        foreach (var c in _children) c.CollectActiveChanges(changed);
    }

    // Lists lent per thread (worlds in tests run on threads of their own) and kept for the next call.
    private static class Scratch<T>
    {
        [ThreadStatic] private static Stack<List<T>>? _free;

        public static List<T> Rent() => _free is { Count: > 0 } free ? free.Pop() : new List<T>(8);

        public static void Return(List<T> list)
        {
            list.Clear();
            (_free ??= new Stack<List<T>>()).Push(list);
        }
    }

    private bool IsEngineRoot => Engine is not null && Parent is null;

    public T AddComponent<T>() where T : Behaviour, new() => (T)Add(new T());

    /// <summary>Adds a behaviour. On a live, active object it is created and enabled at once.</summary>
    public Behaviour Add(Behaviour b)
    {
        if (b.Owner is not null) throw new InvalidOperationException("behaviour already belongs to an object");
        if (IsDestroyed || _beingDestroyed) throw new InvalidOperationException($"scene object '{Name}' is destroyed");
        b.Owner = this;
        _behaviours.Add(b);
        if (Engine is { } e)
        {
            e.Register(b);
            if (ActiveInHierarchy) b.HandleActivated();
        }
        MarkChanged();
        return b;
    }

    internal void RemoveBehaviour(Behaviour b) => _behaviours.Remove(b);

    public T? GetComponent<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>The first behaviour of type T on this object or below it, in scene-tree order (parent first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var c in _children)
            if (c.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>Collects behaviours of type T on this object and below it, in scene-tree order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (!includeInactive && !IsActiveForSearch) return into;
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed) into.Add(t);
        foreach (var c in _children) c.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    // A detached template counts as active by its own flags, so searches on a template see its active parts.
    private bool IsActiveForSearch => Engine is null ? IsActiveInOwnTree : ActiveInHierarchy;

    private bool IsActiveInOwnTree => _activeSelf && (Parent?.IsActiveInOwnTree ?? true);

    /// <summary>The first descendant (not this object) with the name, depth-first; inactive ones included.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            if (c.FindDescendant(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The path of names from the root, for messages.</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    private bool _beingDestroyed;

    internal void MarkDestroyedTree()
    {
        if (IsDestroyed || _beingDestroyed) return;
        _beingDestroyed = true;
        bool wasActive = ActiveInHierarchy;
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].MarkDestroyedTree();
        // A snapshot: a hook may add or remove behaviours of this object.
        var behaviours = Scratch<Behaviour>.Rent();
        try
        {
            behaviours.AddRange(_behaviours);
            foreach (var b in behaviours) b.HandleDestroyed(wasActive);
        }
        finally
        {
            Scratch<Behaviour>.Return(behaviours);
        }
        ActiveInHierarchy = false;
        IsDestroyed = true;
    }

    internal void DetachDestroyed()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Transform.Forget();
    }

    /// <summary>
    /// Copies a template tree (detached or live) under a parent. Behaviours are copied member by member, and every
    /// reference a copied behaviour holds to an object or behaviour inside the template is turned into a reference
    /// to its copy. The copy's behaviours are created and enabled when it lands under a live, active parent.
    /// </summary>
    public static SceneObject Copy(SceneObject template, SceneObject? parent)
    {
        // The map is lent for the copy (a behaviour's OnCloned may copy another template, which borrows another)
        // and given back before the copy lands, so copying allocates no maps once a few have been made.
        var map = CloneMap.Rent();
        SceneObject copy;
        try
        {
            copy = template.CopyTree(map);
            foreach (var (_, clone) in map.Behaviours) clone.RemapAfterClone(map);
        }
        finally
        {
            CloneMap.Return(map);
        }
        if (parent is not null) copy.SetParent(parent);
        return copy;
    }

    private SceneObject CopyTree(CloneMap map)
    {
        var t = Transform.CloneValues();
        var o = new SceneObject(Name, t, _children.Count, _behaviours.Count) { _activeSelf = _activeSelf };
        map.Objects[this] = o;
        foreach (var b in _behaviours)
        {
            if (b.IsDestroyed) continue;
            var clone = b.CloneShallow();
            clone.Owner = o;
            o._behaviours.Add(clone);
            map.Behaviours[b] = clone;
        }
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CopyTree(map);
            cc.Parent = o;
            o._children.Add(cc);
        }
        return o;
    }

    public override string ToString() => $"SceneObject({Name})";
}

/// <summary>Maps template objects and behaviours to their copies during <see cref="SceneObject.Copy"/>.</summary>
public sealed class CloneMap
{
    // A map that held a larger template is not kept: clearing its tables would cost every later small copy.
    private const int MaxKeptEntries = 256;
    [ThreadStatic] private static Stack<CloneMap>? _free;

    public Dictionary<SceneObject, SceneObject> Objects { get; } = new(ReferenceEqualityComparer.Instance);
    public Dictionary<Behaviour, Behaviour> Behaviours { get; } = new(ReferenceEqualityComparer.Instance);

    internal static CloneMap Rent() => _free is { Count: > 0 } free ? free.Pop() : new CloneMap();

    internal static void Return(CloneMap map)
    {
        if (map.Objects.Count > MaxKeptEntries || map.Behaviours.Count > MaxKeptEntries) return;
        map.Objects.Clear();
        map.Behaviours.Clear();
        (_free ??= new Stack<CloneMap>()).Push(map);
    }

    /// <summary>The copy of a referenced object, behaviour or transform, or the reference itself when it is outside the template.</summary>
    public object? Remap(object? value) => value switch
    {
        SceneObject o when Objects.TryGetValue(o, out var c) => c,
        Behaviour b when Behaviours.TryGetValue(b, out var c) => c,
        Transform t when Objects.TryGetValue(t.Owner, out var c) => c.Transform,
        _ => value,
    };
}
