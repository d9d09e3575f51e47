using Tessary.Scene;

/// <summary>Added by an <see cref="ObjectPool"/> to every copy it makes: the way back to that pool.</summary>
public sealed class PooledObject : Behaviour
{
    public ObjectPool? pool;

    /// <summary>True while the copy is parked in its pool.</summary>
    internal bool IsIdle { get; set; }
}
