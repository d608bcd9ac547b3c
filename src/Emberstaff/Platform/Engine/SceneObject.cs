using System.Numerics;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// A node of the scene tree: name, tag, parent, local placement, an active flag and its behaviours.
/// World placement composes translation and scale down the tree (the game never rotates a parent, so rotation is
/// kept per object and only summed). An object is active in the hierarchy when it and all its parents are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private SceneObject? parent;
    private bool activeSelf = true;

    internal SceneObject(GameContext context, string name)
    {
        Context = context;
        Name = name;
    }

    public GameContext Context { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>Kept when the scene changes (the sound player lives for the whole run).</summary>
    public bool KeepAcrossScenes { get; set; }

    /// <summary>True for the root of the scene tree list (not a child of another object).</summary>
    public bool IsRoot => parent == null;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Rotation about the view axis in degrees.</summary>
    public float LocalRotation { get; set; }

    public Vector3 Position
    {
        get
        {
            if (parent == null)
            {
                return localPosition;
            }

            parent.GetWorld(out var p, out var s);
            return p + (s * localPosition);
        }

        set
        {
            if (parent == null)
            {
                localPosition = value;
                return;
            }

            parent.GetWorld(out var origin, out var s);
            var p = value - origin;
            localPosition = new Vector3(Div(p.X, s.X), Div(p.Y, s.Y), Div(p.Z, s.Z));
        }
    }

    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>
    /// World position and scale from one walk up the tree (asking for each walks it twice as often per level),
    /// composed in the same order as <see cref="Position"/> and <see cref="LossyScale"/>, so to the same bits.
    /// </summary>
    public void GetWorld(out Vector3 position, out Vector3 scale)
    {
        if (parent == null)
        {
            position = localPosition;
            scale = localScale;
            return;
        }

        parent.GetWorld(out var p, out var s);
        position = p + (s * localPosition);
        scale = s * localScale;
    }

    public float Rotation => parent == null ? LocalRotation : parent.Rotation + LocalRotation;

    /// <summary>The object's own x axis in world space (shots fly along it).</summary>
    public Vector2 Right
    {
        get
        {
            var r = Rotation * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    /// <summary>The object's own y axis in world space.</summary>
    public Vector2 Up
    {
        get
        {
            var r = Rotation * (MathF.PI / 180f);
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    public SceneObject? GetChild(int index) => index >= 0 && index < children.Count ? children[index] : null;

    /// <summary>Finds a descendant by a slash-separated path of names ("Rows/Attack/BuyButton").</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current.children)
            {
                if (!child.IsDestroyed && child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public string PathFromRoot()
    {
        return parent == null ? Name : parent.PathFromRoot() + "/" + Name;
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }

        foreach (var child in children)
        {
            child.GetComponentsInChildren(results);
        }
    }

    /// <summary>Shows or hides the object. Showing runs the enable steps of its behaviours, hiding the disable steps.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Re-parents the object; keeps its world placement or its local placement as asked.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (IsDestroyed || newParent == parent)
        {
            return;
        }

        var world = Position;
        var worldScale = LossyScale;
        if (parent != null)
        {
            parent.children.Remove(this);
        }
        else
        {
            Context.Scene.RemoveRoot(this);
        }

        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
        }
        else
        {
            Context.Scene.AddRoot(this);
        }

        if (keepWorldPosition)
        {
            Position = world;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        RefreshActive();
    }

    /// <summary>Puts the object last among its siblings, so it draws and takes the pointer on top of them.</summary>
    public void SetAsLastSibling()
    {
        if (parent == null)
        {
            return;
        }

        parent.children.Remove(this);
        parent.children.Add(this);
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        Context.OnComponentAdded(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void AddChildInternal(SceneObject child)
    {
        child.parent = this;
        children.Add(child);
    }

    internal void RefreshActive()
    {
        var now = activeSelf && (parent == null || parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        if (now)
        {
            Context.OnObjectActivated(this);
        }
        else
        {
            Context.OnObjectDeactivated(this);
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].RefreshActive();
        }
    }

    internal void InitActiveFromParent()
    {
        ActiveInHierarchy = activeSelf && (parent == null || parent.ActiveInHierarchy);
    }

    internal void SetActiveSilently(bool value)
    {
        activeSelf = value;
        InitActiveFromParent();
    }

    // a destroyed active object runs its disable steps first, children included
    internal void SetActiveSilentlyForDestroy(GameContext context)
    {
        ActiveInHierarchy = false;
        context.OnObjectDeactivated(this);
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveInHierarchy)
            {
                children[i].SetActiveSilentlyForDestroy(context);
            }
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    internal void DetachFromParent()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            Context.Scene.RemoveRoot(this);
        }
    }

    public override string ToString() => Name;

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
