namespace Emberstaff.Platform.Engine;

/// <summary>
/// Scenes by name. The session registers a builder per scene; <see cref="LoadScene"/> asks for a switch, which is
/// carried out when the frame (or the click) that asked has finished, so no update, routine or callback ever runs on
/// in a scene that is half torn down. Asked between frames (a host, a tool), it is carried out at once.
/// </summary>
public sealed partial class GameContext
{
    private readonly Dictionary<string, Action<GameContext>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly Queue<SceneRequest> sceneRequests = new();
    private int deferDepth;

    /// <summary>True inside a frame or a click: scene switches asked for now wait until it ends.</summary>
    public bool SceneSwitchesDeferred => deferDepth > 0;

    /// <summary>A scene switch has been asked for and not yet carried out.</summary>
    public bool SceneSwitchPending => sceneRequests.Count > 0;

    /// <summary>Registers (or replaces) the builder of a named scene.</summary>
    public void RegisterScene(string name, Action<GameContext> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        sceneBuilders[name] = build;
    }

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>
    /// Asks for the registered scene <paramref name="name"/>: the current scene goes (its destroy steps run while
    /// everything it knew is still in place), then <paramref name="betweenScenes"/> runs (a save swap), then the
    /// scene is built, its start steps run and <paramref name="loaded"/> runs in it. Requests made in one frame are
    /// carried out in order.
    /// </summary>
    public void LoadScene(string name, Action? betweenScenes = null, Action? loaded = null)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene is registered under \"{name}\".", nameof(name));
        }

        sceneRequests.Enqueue(new SceneRequest(name, betweenScenes, loaded));
        if (!SceneSwitchesDeferred)
        {
            SwitchPendingScenes();
        }
    }

    /// <summary>Holds scene switches back until the returned scope ends (a frame, a pointer dispatch).</summary>
    public DeferScope DeferSceneSwitches()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    private void EndDefer()
    {
        if (--deferDepth == 0)
        {
            SwitchPendingScenes();
        }
    }

    private void SwitchPendingScenes()
    {
        // a host may ask from outside the game's calls (a tool swapping the save): the new scene's steps are this game's
        using var scope = Enter();
        while (sceneRequests.TryDequeue(out var request))
        {
            Switch(request.Name, sceneBuilders[request.Name], request.BetweenScenes);

            // a scene that was asked for stands started when the switch is over, so what follows finds it ready
            RunPendingStarts();
            request.Loaded?.Invoke();
        }
    }

    private void Switch(string name, Action<GameContext> build, Action? betweenScenes)
    {
        foreach (var root in Scene.Roots.ToArray())
        {
            if (!root.KeepAcrossScenes)
            {
                Destroy(root);
            }
        }

        // A popup that paused the battle is gone with the old scene; its pause must not outlive it.
        foreach (var owner in Time.Pauses.ToArray())
        {
            if (owner is Component { IsAlive: false } or SceneObject { IsDestroyed: true })
            {
                Time.Resume(owner);
            }
        }

        Scene.Name = name;
        using (BeginBuild())
        {
            betweenScenes?.Invoke();
            build(this);
        }
    }

    private readonly record struct SceneRequest(string Name, Action? BetweenScenes, Action? Loaded);

    public readonly struct DeferScope(GameContext context) : IDisposable
    {
        public void Dispose() => context.EndDefer();
    }
}
