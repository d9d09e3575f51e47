using Tessary.Scene;

/// <summary>
/// A pool of reusable scene objects, all copies of one template, living under the pool's own object. Users take
/// an object with <see cref="GetObject"/> and hand it back with <see cref="ReturnObject"/> instead of creating and
/// destroying objects; every copy carries a <see cref="PooledObject"/> naming its pool. Idle copies are inactive
/// and kept last in, first out, so the most recently returned copy is reused first. The pool grows without limit.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public SceneObject? templateObject;
    public int initialSize;
    private Stack<SceneObject> instances = new();
    private int _made;

    /// <summary>Copies handed out and not yet returned.</summary>
    public int InUseCount => _made - instances.Count;

    /// <summary>Idle copies waiting on the stack.</summary>
    public int IdleCount => instances.Count;

    protected override void OnFirstRun()
    {
        for (int i = 0; i < initialSize; i++)
        {
            var copy = CreateInstance();
            copy.SetActive(false);
            Park(copy);
        }
    }

    /// <summary>An active object: the most recently parked idle copy, or a new copy of the template.</summary>
    public SceneObject GetObject()
    {
        SceneObject? o = null;
        while (o is null && instances.Count > 0)
        {
            var top = instances.Pop();
            if (top.Exists()) o = top;
            else _made--;  // destroyed while idle: it no longer counts
        }
        o ??= CreateInstance();
        if (o.GetComponent<PooledObject>() is { } pooled) pooled.IsIdle = false;
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Deactivates the object (which stops its sound) and parks it for reuse. An object that is already parked is
    /// left where it is: parking it twice would later hand the same object to two users.
    /// </summary>
    public void ReturnObject(SceneObject? o)
    {
        if (!o.Exists()) return;
        var pooled = o.GetComponent<PooledObject>();
        if (pooled is { IsIdle: true })
        {
            Engine.Log.Warning($"ObjectPool '{Owner.Name}': '{o.Name}' was returned while already back in the pool; the second return is ignored.");
            return;
        }
        o.SetActive(false);
        Park(o);
    }

    /// <summary>Takes back every copy that is active and still under the pool's object.</summary>
    public void Reset()
    {
        var found = Owner.GetComponentsInChildren<PooledObject>();
        foreach (var p in found)
            if (p.Owner.ActiveSelf) ReturnObject(p.Owner);
    }

    private void Park(SceneObject o)
    {
        if (o.GetComponent<PooledObject>() is { } pooled) pooled.IsIdle = true;
        instances.Push(o);
    }

    private SceneObject CreateInstance()
    {
        if (templateObject is null) throw new InvalidOperationException($"ObjectPool '{Owner.Name}' has no template object");
        var copy = Engine.Copy(templateObject, Owner);
        copy.AddComponent<PooledObject>().pool = this;
        _made++;
        return copy;
    }

    protected override void OnCloned(CloneMap map)
    {
        instances = new Stack<SceneObject>();
        _made = 0;
    }
}
