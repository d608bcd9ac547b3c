using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle.Pool;

/// <summary>One named pool: a template, how many copies to make at start, and the free copies, oldest first.</summary>
public sealed class PooledObject
{
    public string poolItemName = string.Empty;

    public Template? template;

    public int poolCount;

    public List<SceneObject> poolList = new();

    // the free copies as a set, so a copy given back twice is listed once
    private readonly HashSet<SceneObject> listed = new();

    public void Initialize(SceneObject parent)
    {
        for (var i = 0; i < poolCount; i++)
        {
            Append(CreateItem(parent));
        }
    }

    /// <summary>
    /// Hands out the oldest free copy. A listed copy that is no longer under the holder (someone re-parented it,
    /// or it was destroyed) is stale: it is dropped and the next one is tried, so a copy in use is never handed out.
    /// </summary>
    public SceneObject PopFromPool(SceneObject holder)
    {
        while (poolList.Count > 0)
        {
            var item = poolList[0];
            poolList.RemoveAt(0);
            listed.Remove(item);
            if (!item.IsDestroyed && item.Parent == holder && !item.ActiveSelf)
            {
                return item;
            }
        }

        return CreateItem(holder);
    }

    public void PushToPool(SceneObject item, SceneObject parent)
    {
        item.SetParent(parent, keepWorldPosition: false);
        item.SetActive(false);
        if (!listed.Contains(item))
        {
            Append(item);
        }
    }

    private void Append(SceneObject item)
    {
        poolList.Add(item);
        listed.Add(item);
    }

    // a copy is made hidden: its wake and show steps run when a taker first shows it, never while it is stocked
    private SceneObject CreateItem(SceneObject parent)
    {
        var context = parent.Context;
        using var build = context.BeginBuild();
        var item = context.Instantiate(template!);
        item.Name = poolItemName;
        item.SetActive(false);
        item.SetParent(parent, keepWorldPosition: true);
        return item;
    }
}
