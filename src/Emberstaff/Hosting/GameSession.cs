using System.Globalization;
using Emberstaff.Content;
using Emberstaff.Content.Scene;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;
using Emberstaff.Saves;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Hosting;

/// <summary>
/// One running game as both hosts make it: the data folder with its log file and save store, the context with the
/// host's services, and the scenes. The store is opened here so a damaged save is moved aside before anything
/// reads it, and the player is told.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly FileLogSink? fileLog;
    private readonly DataFolderLock folderLock;
    private ContentData mainSceneData = ContentData.Default;
    private SceneParts? mainSceneParts;

    private GameSession(string dataDir, LaunchSettings settings, Log log, MemoryLogSink memory, FileLogSink? fileLog, GameContext context, DataFolderLock folderLock)
    {
        this.folderLock = folderLock;
        DataDir = dataDir;
        Settings = settings;
        Log = log;
        LogLines = memory;
        this.fileLog = fileLog;
        Context = context;
        Loop = new FrameLoop(context);
    }

    public string DataDir { get; }

    public LaunchSettings Settings { get; }

    public Log Log { get; }

    public MemoryLogSink LogLines { get; }

    public GameContext Context { get; }

    public FrameLoop Loop { get; }

    public SaveStore Store => Context.Store;

    /// <summary>The name under which the host's audio output plays the looping background tune.</summary>
    public const string MusicClip = "music";

    /// <summary>Backups, export and import of this game's save, and the offer of a backup after a damaged save.</summary>
    public SaveKeeper Saves { get; private set; } = null!;

    /// <summary>The newest good backup, found at start when the save could not be read; null otherwise.</summary>
    public SaveBackup? RecoverableBackup => Saves.RecoverableBackup;

    public const string LogFileName = "emberstaff.log";

    /// <summary>
    /// Makes the session on <paramref name="dataDir"/>, holding its lock for the session's life: the one given
    /// (a host that took it before opening its window), or one taken here.
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another game or save command uses the folder; nothing was opened.</exception>
    /// <exception cref="IOException">The folder, its log or its save cannot be used (a read-only save among them).</exception>
    public static GameSession Create(string dataDir, LaunchSettings settings, int seed, Func<Log, GameServices> services, Log? log = null, bool writeLogFile = true, DataFolderLock? folderLock = null)
    {
        folderLock ??= DataFolderLock.Acquire(dataDir);
        try
        {
            return Open(dataDir, settings, seed, services, log, writeLogFile, folderLock);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    private static GameSession Open(string dataDir, LaunchSettings settings, int seed, Func<Log, GameServices> services, Log? log, bool writeLogFile, DataFolderLock folderLock)
    {
        log ??= new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        FileLogSink? file = null;
        if (writeLogFile)
        {
            file = new FileLogSink(Path.Combine(dataDir, LogFileName));
            log.AddSink(file);
        }

        foreach (var note in folderLock.Notes)
        {
            log.Warning(note, "files");
        }

        var backups = new SaveBackups(dataDir, log, SaveKeyTable.WithLevelMaxima(MainSceneBuilder.LevelMaxima(ContentData.Default)));
        var openOffer = RecoveryOffer.Read(dataDir, log);
        CleanLeftovers(backups, log);
        SaveStore store;
        try
        {
            store = SaveStore.Open(SaveLocation.SavePath(dataDir), log);
        }
        catch (IOException e)
        {
            // said once in the log file too, for whoever finds the game gone
            log.Error(e.Message, "save");
            file?.Dispose();
            throw;
        }

        var gameServices = services(log);
        var context = new GameContext(store, gameServices, log, seed);
        context.Register(settings);
        var preferences = new PlayerPreferences(() => context.Store);
        context.Register(preferences);
        context.Tweens.ReducedMotion = preferences.ReducedMotion;
        context.Language = preferences.Language;
        preferences.Changed += () =>
        {
            context.Tweens.ReducedMotion = preferences.ReducedMotion;
            context.Language = preferences.Language;
        };

        // The player's preferences live in the save too: an import or a restore brings other ones.
        context.StoreReplaced += preferences.NotifyStoreReplaced;
        SaveBackup? recoverable = null;
        var saveLost = false;
        var movedAside = store.MovedAsidePath;
        if (store.MovedAsidePath == null && !store.CreatedFresh && openOffer != null)
        {
            // the game ended while the offer showed: the same offer again, not a quiet fresh game
            recoverable = backups.NewestValid(openOffer.BackupTakenAt);
            if (recoverable != null)
            {
                movedAside = openOffer.MovedAside;
                saveLost = openOffer.Lost || movedAside == null;
                KeepLanguageOf(recoverable, preferences, log);
                log.Warning("The game ended before the player answered the offer of a backup; it is offered again.", "save");
            }
            else
            {
                log.Warning("The backup offered before the game ended is gone or damaged, and no older one is good; the offer is closed.", "save");
                RecoveryOffer.Clear(dataDir, log);
            }
        }
        else if (store.MovedAsidePath != null)
        {
            recoverable = backups.NewestValid();
            KeepLanguageOf(recoverable, preferences, log);
            context.Notices.Add(SetAsideNotice(context.Texts, Path.GetFileName(store.MovedAsidePath), recoverable != null));
        }
        else if (store.CreatedFresh)
        {
            // a missing or emptied save beside good backups is a lost game, not a first start
            recoverable = backups.NewestValid();
            KeepLanguageOf(recoverable, preferences, log);
            saveLost = recoverable != null;
            if (saveLost)
            {
                log.Warning($"The save {store.Path} was missing or empty, but there are backups of an earlier game; a new game has started.", "save");
            }
        }

        if (store.MovedAsideJournalPath != null)
        {
            context.Notices.Add(ForeignJournalNotice(context.Texts, Path.GetFileName(store.MovedAsideJournalPath)));
        }

        if (recoverable != null)
        {
            log.Warning(string.Create(CultureInfo.InvariantCulture, $"The newest good backup is {recoverable.Path}; put it back with: save restore {recoverable.Number} --data-dir \"{dataDir}\" (the window offers it at start). No backups are taken until then."), "save");
        }

        // the sound player is made once, before the first scene, and outlives every scene change
        using (context.Enter())
        {
            SoundManager.Create(context).BackgroundMusic = MusicClip;
        }

        var session = new GameSession(dataDir, settings, log, memory, file, context, folderLock);
        session.RegisterScenes();
        session.Saves = new SaveKeeper(context, backups, movedAside, saveLost, recoverable, SceneNames.Main);
        context.Register(session.Saves);
        return session;
    }

    /// <summary>
    /// What the screen says when the save could not be read: where it went, and, only when no backup can be offered,
    /// that a new game has begun (with a backup the player still chooses).
    /// </summary>
    public static string SetAsideNotice(TextTable texts, string setAsideFile, bool backupOffered) =>
        texts.Format(backupOffered ? "notice.setAsideWithBackup" : "notice.setAsideNoBackup", "file", setAsideFile);

    // The language was chosen in the save that is gone; its newest good backup still knows it, so a player who
    // reads only English is told about the loss in English, and keeps that language whichever way they choose.
    private static void KeepLanguageOf(SaveBackup? backup, PlayerPreferences preferences, Log log)
    {
        if (backup != null && BackupSummary.Read(backup.Path, log) is { } summary && summary.Language != preferences.Language)
        {
            preferences.Language = summary.Language;
        }
    }

    /// <summary>What the screen says when the journal beside the save belonged to another save and was kept apart.</summary>
    public static string ForeignJournalNotice(TextTable texts, string setAsideFile) => texts.Format("notice.foreignJournal", "file", setAsideFile);

    private static void CleanLeftovers(SaveBackups backups, Log log)
    {
        try
        {
            backups.CleanLeftovers();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Files left by an interrupted backup could not be removed: {e.Message}", "save");
        }
    }

    /// <summary>
    /// Loads the main scene (built from <paramref name="data"/>, the game's own content unless given) and runs its
    /// creation steps, then its start steps. Between frames only, as a host does.
    /// </summary>
    public SceneParts LoadMainScene(ContentData? data = null)
    {
        using var scope = Context.Enter();
        BetweenFrames(nameof(LoadMainScene));
        mainSceneData = data ?? ContentData.Default;
        Context.LoadScene(SceneNames.Main);
        return mainSceneParts!;
    }

    /// <summary>Loads the intro scene, which gates the version and enters the main scene on a tap.</summary>
    public IntroManager LoadIntroScene(ContentData? data = null)
    {
        using var scope = Context.Enter();
        BetweenFrames(nameof(LoadIntroScene));
        mainSceneData = data ?? ContentData.Default;
        Context.LoadScene(SceneNames.Intro);
        return Context.Scene.FindFirst<IntroManager>()!;
    }

    private void BetweenFrames(string what)
    {
        if (Context.SceneSwitchesDeferred)
        {
            throw new InvalidOperationException(what + " is for hosts between frames; inside the game, ask with GameContext.LoadScene.");
        }
    }

    /// <summary>
    /// The one place each scene is built: whoever asks for it by name (the intro's tap, a save swap, a host) gets
    /// this. The main scene is built from the content the session was last given.
    /// </summary>
    private void RegisterScenes()
    {
        Context.RegisterScene(SceneNames.Main, ctx => mainSceneParts = MainSceneBuilder.Build(ctx, mainSceneData));
        Context.RegisterScene(SceneNames.Intro, ctx => IntroSceneBuilder.Build(ctx));
    }

    /// <summary>Ends the scene (its destroy steps write what they keep), closes the service clients and the store.</summary>
    public void Dispose()
    {
        using (Context.Enter())
        {
            // newest first: the managers, made first, are still there for whatever the battle's objects hand back
            // to them as they go (a demon's aura to its pool)
            foreach (var root in Context.Scene.Roots.Reverse().ToArray())
            {
                Context.Destroy(root);
            }
        }

        // service clients may hold timers and connections of their own
        var services = Context.Services;
        foreach (var service in new object?[] { services.Games, services.RemoteSettings, services.Push, services.RewardedVideo })
        {
            (service as IDisposable)?.Dispose();
        }

        Context.Store.Dispose();
        fileLog?.Dispose();
        folderLock.Dispose();
    }
}
