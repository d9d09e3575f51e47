using Tessary.Scene;

/// <summary>Marks a text object of a cloud and finds its way back to it.</summary>
public sealed class TextPoolItem : Behaviour
{
    private TextObjectPool? poolManager;

    public TextObjectPool? PoolManager => poolManager;

    public void Initialize(TextObjectPool manager) => poolManager = manager;

    /// <summary>Goes back to the cloud's idle queue; destroyed when it belongs to none.</summary>
    public void ReturnToPool()
    {
        if (poolManager is not null) poolManager.ReturnToPool(Owner);
        else Engine.Destroy(Owner);
    }
}
