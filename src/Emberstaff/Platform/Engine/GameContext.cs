using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// Everything one running game owns: its scene, clock, random, log, save store, services, shared-instance slots
/// and the engine parts (routines, tweens, contacts, pointer). Hosts enter a context around every call into the
/// game, so the static <c>Instance</c> of a manager finds this game's object even with games running in parallel.
///
/// Lifecycle driven here: objects and components made while a scene or a copy is being built are awoken only when
/// the build ends (every Awake of a loading scene before any Start); Start runs at the start of the next frame.
/// </summary>
public sealed partial class GameContext
{
    [ThreadStatic]
    private static GameContext? current;

    private readonly List<Behaviour> updateList = new();
    private readonly List<Behaviour> pendingAwake = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> startBatch = new();
    private readonly Stack<List<Component>> spareLists = new();
    private readonly Dictionary<Type, object> features = new();
    private object?[] slots = new object?[32];
    private int buildDepth;
    private int destroyedSinceCompaction;

    public GameContext(SaveStore store, GameServices services, Log log, int seed)
    {
        Store = store;
        Services = services;
        Log = log;
        Random = new GameRandom(seed);
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Physics = new ContactWorld(this);
        Input = new PointerInput(this);
        Dispatcher = new MainThreadDispatcher { Owner = this };
        Scene = new Scene();
        ShareStoreWithServices();
    }

    /// <summary>The game whose call is running on this thread.</summary>
    public static GameContext Current => current ?? throw new InvalidOperationException("No game is running on this thread");

    public static GameContext? CurrentOrNull => current;

    public SaveStore Store { get; private set; }

    /// <summary>The language the player chose; the texts shown come from <see cref="Texts"/>.</summary>
    public Language Language { get; set; }

    /// <summary>The table of every text the player sees, in <see cref="Language"/>.</summary>
    public TextTable Texts => TextTable.For(Language);

    public GameServices Services { get; }

    public Log Log { get; }

    public GameRandom Random { get; }

    public GameTime Time { get; }

    public RoutineScheduler Routines { get; }

    public TweenManager Tweens { get; }

    public ContactWorld Physics { get; }

    public PointerInput Input { get; }

    /// <summary>Where each part of the canvas shows on the window's screen (the same for drawing and the pointer).</summary>
    public ScreenMap Screen { get; } = new();

    public MainThreadDispatcher Dispatcher { get; }

    public Scene Scene { get; private set; }

    /// <summary>Messages for the player about the installation itself (a damaged save moved aside).</summary>
    public List<string> Notices { get; } = new();

    /// <summary>Registers a per-game shared object (the player's preferences, the sound player) by its type.</summary>
    public void Register<T>(T value)
        where T : class => features[typeof(T)] = value;

    /// <summary>The per-game shared object of a type, or nothing.</summary>
    public T? Feature<T>()
        where T : class => features.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Makes this game current on this thread until the scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    /// <summary>
    /// Raised after an import or a restored backup put another save's content in place, so whatever keeps the
    /// save's values in memory (the player's preferences) reads them again. The save code raises it; the layers
    /// above subscribe, so it never needs to know who follows.
    /// </summary>
    public event Action? StoreReplaced;

    /// <summary>Raised just before the save is copied into a backup: whoever holds unwritten values writes them now.</summary>
    public event Action? BeforeBackup;

    /// <summary>
    /// Swaps the save store (an import, a restored backup); services that keep tables in it follow.
    /// <paramref name="contentReplaced"/> says the new store holds another save (not the same file opened again
    /// after a refused swap), and raises <see cref="StoreReplaced"/>.
    /// </summary>
    public void ReplaceStore(SaveStore store, bool contentReplaced)
    {
        Store = store;
        ShareStoreWithServices();
        if (contentReplaced)
        {
            StoreReplaced?.Invoke();
        }
    }

    /// <summary>Tells the followers of <see cref="BeforeBackup"/> that the save is about to be copied.</summary>
    public void RaiseBeforeBackup() => BeforeBackup?.Invoke();

    /// <summary>
    /// The window is unfocused or minimised: the game runs on in real time, quietly. Set by the host each frame;
    /// headless games are in the foreground unless a test says otherwise.
    /// </summary>
    public bool InBackground
    {
        get => inBackground;
        set
        {
            if (value != inBackground)
            {
                // the rules see it (the away report), so the play journal keeps it
                recorder?.Focus(value);
                inBackground = value;
            }
        }
    }

    private bool inBackground;

    private void ShareStoreWithServices()
    {
        foreach (var service in new object?[] { Services.Audio, Services.Shell, Services.Games, Services.RemoteSettings, Services.Push, Services.RewardedVideo })
        {
            if (service is ISaveStoreUser user)
            {
                user.UseStore(Store);
            }
        }
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        using var build = BeginBuild();
        var obj = new SceneObject(this, name);
        if (parent != null)
        {
            parent.AddChildInternal(obj);
        }
        else
        {
            Scene.AddRoot(obj);
        }

        obj.InitActiveFromParent();
        return obj;
    }

    /// <summary>
    /// Makes a copy of a template. With a parent it becomes that parent's child, keeping the template's local
    /// placement (or its world placement when asked); the copy is awoken before this returns.
    /// </summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null, bool keepWorldPosition = false)
    {
        using var build = BeginBuild();
        var obj = template.Build(this);
        if (parent != null)
        {
            obj.SetParent(parent, keepWorldPosition);
        }

        return obj;
    }

    /// <summary>Starts a build: components made inside are awoken together when the outermost build ends.</summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    /// <summary>Destroys an object and its children: disable and destroy steps run, routines and tweens end.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        if (obj.ActiveInHierarchy)
        {
            obj.SetActiveSilentlyForDestroy(this);
        }

        DestroyTree(obj);
        obj.DetachFromParent();
    }

    /// <summary>
    /// Destroys every object of the scene except those kept across scenes, then builds a scene that is not
    /// registered (a test's, a tool's) at once. Only between frames: inside one, ask with <see cref="LoadScene"/>.
    /// </summary>
    public void BuildScene(string name, Action<GameContext> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (SceneSwitchesDeferred)
        {
            throw new InvalidOperationException($"The scene \"{name}\" cannot be built in the middle of a frame or a click; ask for it with LoadScene.");
        }

        Switch(name, build, null);
    }

    /// <summary>The shared instance of a manager class, found and kept in this game's slot.</summary>
    public T? Slot<T>()
        where T : class
    {
        var id = TypeSlot<T>.Id;
        if (id >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(id + 1, slots.Length * 2));
        }

        if (slots[id] is T cached && cached is Component { IsAlive: true })
        {
            return cached;
        }

        var found = Scene.FindFirst<T>();
        slots[id] = found;
        if (found == null)
        {
            Log.Error("There's no active " + typeof(T).FullName + " in this scene", "instance");
        }

        return found;
    }

    /// <summary>Runs the start steps of behaviours that became active since the last frame.</summary>
    internal void RunPendingStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        startBatch.Clear();
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startBatch)
        {
            if (b.Started || !b.IsAlive)
            {
                continue;
            }

            if (!b.Object.ActiveInHierarchy)
            {
                // runs when the object is shown again
                continue;
            }

            b.Started = true;
            Guard(b, static x => x.Start(), "Start");
        }
    }

    internal void RunUpdates()
    {
        var count = updateList.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updateList[i];
            if (b.IsDestroyed || !b.Started || !b.EnableRan)
            {
                continue;
            }

            try
            {
                b.Update();
            }
            catch (Exception ex)
            {
                Log.Error($"Update of {b.GetType().Name} on {b.Object.Name} failed: {ex}", "frame");
            }
        }

        if (destroyedSinceCompaction > 64)
        {
            updateList.RemoveAll(static b => b.IsDestroyed);
            destroyedSinceCompaction = 0;
        }
    }

    internal void OnComponentAdded(Component component)
    {
        switch (component)
        {
            case BoxCollider box:
                Physics.Register(box);
                break;
            case Body2D body:
                Physics.Register(body);
                break;
            case Behaviour behaviour:
                if (OverridesUpdate(behaviour.GetType()))
                {
                    behaviour.UpdateRegistered = true;
                    updateList.Add(behaviour);
                }

                if (buildDepth > 0)
                {
                    pendingAwake.Add(behaviour);
                }
                else if (component.Object.ActiveInHierarchy)
                {
                    Wake(behaviour);
                }

                break;
        }
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        if (buildDepth > 0)
        {
            return;
        }

        // an enable step may show or hide other objects, so each activation works on its own copy of the list
        var list = RentList(obj);
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Behaviour b && !b.IsDestroyed && obj.ActiveInHierarchy)
                {
                    Wake(b);
                }
            }
        }
        finally
        {
            ReturnList(list);
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        Routines.StopAllOn(obj);
        var list = RentList(obj);
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case Behaviour { EnableRan: true } b:
                        b.EnableRan = false;
                        Guard(b, static x => x.OnDisable(), "OnDisable");
                        break;
                    case BoxCollider box:
                        Physics.EndContacts(box);
                        break;
                }
            }
        }
        finally
        {
            ReturnList(list);
        }
    }

    private List<Component> RentList(SceneObject obj)
    {
        var list = spareLists.Count > 0 ? spareLists.Pop() : new List<Component>(8);
        list.AddRange(obj.Components);
        return list;
    }

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    private void EndBuild()
    {
        buildDepth--;
        if (buildDepth > 0 || pendingAwake.Count == 0)
        {
            return;
        }

        var batch = pendingAwake.ToArray();
        pendingAwake.Clear();
        foreach (var b in batch)
        {
            if (b.IsAlive && b.Object.ActiveInHierarchy)
            {
                Wake(b);
            }
        }
    }

    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Guard(b, static x => x.Awake(), "Awake");
            if (!b.IsAlive || !b.Object.ActiveInHierarchy)
            {
                return;
            }
        }

        if (!b.EnableRan)
        {
            b.EnableRan = true;
            Guard(b, static x => x.OnEnable(), "OnEnable");
        }

        if (!b.Started && b.IsAlive)
        {
            pendingStart.Add(b);
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.Children.ToArray())
        {
            DestroyTree(child);
        }

        Routines.StopAllOn(obj);
        Tweens.KillAll(obj);
        foreach (var c in obj.Components)
        {
            if (c is Behaviour { Awoken: true } b && !b.IsDestroyed)
            {
                Guard(b, static x => x.OnDestroy(), "OnDestroy");
            }

            if (c is BoxCollider box)
            {
                Physics.EndContacts(box);
            }

            c.IsDestroyed = true;
            destroyedSinceCompaction++;
        }

        obj.MarkDestroyed();
    }

    private void Guard(Behaviour b, Action<Behaviour> step, string what)
    {
        try
        {
            step(b);
        }
        catch (Exception ex)
        {
            Log.Error($"{what} of {b.GetType().Name} on {b.Object.Name} failed: {ex}", "lifecycle");
        }
    }

    private static readonly Dictionary<Type, bool> UpdateOverrides = new();

    private static bool OverridesUpdate(Type type)
    {
        lock (UpdateOverrides)
        {
            if (!UpdateOverrides.TryGetValue(type, out var result))
            {
                var m = type.GetMethod(nameof(Behaviour.Update), Type.EmptyTypes);
                result = m != null && m.DeclaringType != typeof(Behaviour);
                UpdateOverrides[type] = result;
            }

            return result;
        }
    }

    public readonly struct Scope(GameContext? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }

    public readonly struct BuildScope(GameContext context) : IDisposable
    {
        public void Dispose() => context.EndBuild();
    }
}
