namespace Emberstaff.Platform.Engine;

/// <summary>Anything attached to a scene object: behaviours, renderers, boxes, widgets.</summary>
public abstract class Component
{
    private SceneObject? owner;

    // read on every update of every behaviour: the throw lives apart so the getter stays small enough to inline
    public SceneObject Object => owner ?? NotAttached();

    public GameContext Context => Object.Context;

    public bool IsDestroyed { get; internal set; }

    /// <summary>A live component whose object is not destroyed.</summary>
    public bool IsAlive => owner != null && !IsDestroyed && !owner.IsDestroyed;

    public string Name => Object.Name;

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    internal void Attach(SceneObject obj) => owner = obj;

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
}
