namespace Emberstaff.Platform.Engine;

/// <summary>The loaded scene: its root objects in a stable order, and lookups over the whole tree.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    public string Name { get; internal set; } = string.Empty;

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Finds an object by a slash-separated path from a root ("MainCanvas/TabBar/Upgrade").</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.IsDestroyed || root.Name != first)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            var found = root.Find(path[(slash + 1)..]);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first live (not destroyed) component of a type, shown or hidden, walking the tree in order.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed)
            {
                continue;
            }

            var found = root.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindAll<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
            {
                root.GetComponentsInChildren(list);
            }
        }

        return list;
    }

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
}
