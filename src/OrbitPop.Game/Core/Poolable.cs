using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

/// <summary>Marks an object made up front by a pool entry, and whether it sits in the pool now.</summary>
public sealed class Poolable : Component
{
    public ObjectPool.ObjectPoolEntry? objectPoolEntry;
    public GameObject? ownObject;
    public bool isPooled;

    protected override void Awake() => ownObject = gameObject;

    public void Initialize(ObjectPool.ObjectPoolEntry entry) => objectPoolEntry = entry;

    public void SetIsPooled(bool pooled) => isPooled = pooled;

    public bool IsPooled() => isPooled;

    public void PoolBack()
    {
        if (objectPoolEntry is null)
        {
            Log.Error($"{name}: no pool entry to go back to");
            return;
        }
        objectPoolEntry.PoolObject(ownObject ?? gameObject);
    }
}
