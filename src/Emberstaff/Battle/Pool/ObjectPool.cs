using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Battle.Pool;

/// <summary>
/// The pool manager: every repeated battle object is made once and reused. Its object is the pool holder under
/// which every free copy sits hidden. The pools are made in the creation step, so every start step finds them.
/// </summary>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    public List<PooledObject> objectPool = new();

    public Dictionary<string, PooledObject> DictionaryTest = new(StringComparer.Ordinal);

    public bool IsReady { get; private set; }

    public override void Awake()
    {
        foreach (var pool in objectPool)
        {
            if (pool.template == null)
            {
                Log.Error("Pool without a template: " + pool.poolItemName, "pool");
                continue;
            }

            pool.Initialize(Object);
        }

        foreach (var pool in objectPool)
        {
            if (!DictionaryTest.TryAdd(pool.poolItemName, pool))
            {
                Log.Error("Two pools share the name \"" + pool.poolItemName + "\"; the first is used", "pool");
            }
        }

        IsReady = true;
    }

    public SceneObject? PopFromPool(string itemName, SceneObject? parent = null)
    {
        var pool = GetPoolItem(itemName);
        return pool?.PopFromPool(Object);
    }

    public bool PushToPool(string itemName, SceneObject item, SceneObject? parent = null)
    {
        var pool = GetPoolItem(itemName);
        if (pool == null)
        {
            return false;
        }

        pool.PushToPool(item, parent ?? Object);
        item.Position = Object.Position;
        return true;
    }

    public void ResetPool()
    {
        foreach (var child in Object.Children.ToArray())
        {
            child.SetActive(false);
        }
    }

    internal PooledObject? GetPoolItem(string itemName)
    {
        if (DictionaryTest.TryGetValue(itemName, out var pool))
        {
            return pool;
        }

        Log.Warning("There's no matched pool list.  " + itemName, "pool");
        return null;
    }
}
