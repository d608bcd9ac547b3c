namespace Emberstaff.Platform;

/// <summary>Anything attached to a scene object: behaviours, renderers, boxes, widgets.</summary>
public abstract class Component
{
    private SceneObject? owner;

    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public GameContext Context => Object.Context;

    public bool IsDestroyed { get; internal set; }

    /// <summary>A live component whose object is not destroyed.</summary>
    public bool IsAlive => owner != null && !IsDestroyed && !owner.IsDestroyed;

    public string Name => Object.Name;

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    internal void Attach(SceneObject obj) => owner = obj;
}
