using Emberstaff.Content;
using Emberstaff.Content.Scene;
using Emberstaff.Platform;
using Emberstaff.Platform.Services;

namespace Emberstaff.Hosting;

/// <summary>
/// One running game as both hosts make it: the data folder with its log file and save store, the context with the
/// host's services, and the scenes. The store is opened here so a damaged save is moved aside before anything
/// reads it, and the player is told.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly FileLogSink? fileLog;

    private GameSession(string dataDir, GameSettings settings, Log log, MemoryLogSink memory, FileLogSink? fileLog, GameContext context)
    {
        DataDir = dataDir;
        Settings = settings;
        Log = log;
        LogLines = memory;
        this.fileLog = fileLog;
        Context = context;
        Loop = new FrameLoop(context);
    }

    public string DataDir { get; }

    public GameSettings Settings { get; }

    public Log Log { get; }

    public MemoryLogSink LogLines { get; }

    public GameContext Context { get; }

    public FrameLoop Loop { get; }

    public SaveStore Store => Context.Store;

    public static string SavePath(string dataDir) => Path.Combine(dataDir, "save.db");

    public static GameSession Create(string dataDir, GameSettings settings, int seed, Func<Log, GameServices> services, Log? log = null, bool writeLogFile = true)
    {
        Directory.CreateDirectory(dataDir);
        log ??= new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        FileLogSink? file = null;
        if (writeLogFile)
        {
            file = new FileLogSink(Path.Combine(dataDir, "emberstaff.log"));
            log.AddSink(file);
        }

        var store = SaveStore.Open(SavePath(dataDir), log);
        var context = new GameContext(store, services(log), log, seed, settings);
        var preferences = new Shell.PlayerSettings(() => context.Store);
        context.Register(preferences);
        context.Tweens.ReducedMotion = preferences.ReducedMotion;
        preferences.Changed += () => context.Tweens.ReducedMotion = preferences.ReducedMotion;
        if (store.MovedAsidePath != null)
        {
            context.Notices.Add("The save could not be read and was set aside as " + Path.GetFileName(store.MovedAsidePath) + "; a new game has started.");
        }

        return new GameSession(dataDir, settings, log, memory, file, context);
    }

    /// <summary>Loads the main scene and runs its creation steps, then its start steps.</summary>
    public SceneParts LoadMainScene(ContentData? data = null)
    {
        using var scope = Context.Enter();
        SceneParts? parts = null;
        Context.LoadScene(MainSceneBuilder.SceneName, ctx => parts = MainSceneBuilder.Build(ctx, data ?? ContentData.Default));
        Context.RunPendingStarts();
        return parts!;
    }

    /// <summary>Ends the scene (its destroy steps write what they keep) and closes the store.</summary>
    public void Dispose()
    {
        using (Context.Enter())
        {
            foreach (var root in Context.Scene.Roots.ToArray())
            {
                Context.Destroy(root);
            }
        }

        Context.Store.Dispose();
        fileLog?.Dispose();
    }
}
