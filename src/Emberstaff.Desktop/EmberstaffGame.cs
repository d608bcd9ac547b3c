using System.Diagnostics;
using System.Runtime.InteropServices;
using Emberstaff.Desktop.Art;
using Emberstaff.Desktop.Audio;
using Emberstaff.Desktop.Cli;
using Emberstaff.Desktop.Input;
using Emberstaff.Desktop.Rendering;
using Emberstaff.Desktop.Services;
using Emberstaff.Desktop.Window;
using Emberstaff.Hosting;
using Emberstaff.Hosting.Journal;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.Services.Features;
using Emberstaff.Shell.Features;
using Emberstaff.Shell.Features.Audio;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Emberstaff.Desktop;

/// <summary>
/// The game window: a portrait, resizable, letterboxed view of the 1080 × 1920 logical screen. Each frame reads
/// the pointer and keys, runs one frame of the shared loop with the real time elapsed, and draws the scene.
///
/// Order: constructor (window size) → Initialize → LoadContent (art, sounds, fonts, then the game session and
/// its first scene) → Update/Draw per frame → OnExiting (the save store is closed).
/// </summary>
public sealed class EmberstaffGame : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly LaunchOptions options;
    private readonly LaunchSettings settings;
    private readonly DataFolderLock? folderLock;
    private readonly DesktopInput input = new();
    private readonly FrameStats stats = new();
    private readonly Stopwatch runClock = new();
    private readonly Log log = new();
    private readonly WindowMemory memory;
    private readonly WindowPacing pacing;
    private readonly WindowAnnouncer announcer;
    private readonly WindowScreenshot? screenshot;
    private readonly Task<(GameSession Session, GameFonts Fonts)> prepared;
    private readonly Task<(GameFonts Fonts, MemoryLogSink Notes)> fontsLoading;

    // the save is opened (and, on a first start, made) only once the window is known to show: a window that
    // cannot open leaves no save behind
    private readonly TaskCompletionSource<bool> windowShown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // painted pictures still to come after the first frame: a few strips of them are taken in each frame
    private const int ArtStripsPerFrame = 2;

    private ArtLoading? artLoading;
    private ArtTextures? artPages;
    private GameSession? session;
    private SceneRenderer? renderer;
    private SpriteBank? sprites;
    private GameFonts? fonts;
    private MonoGameAudio? audio;
    private TaskCompletionSource<GameSounds>? sounds;
    private Task<string?>? artCached;
    private SdlButtonWatch? buttonWatch;
    private VirtualGamePad? virtualPad;
    private bool soundsStarted;
    private readonly PosixSignalRegistration[] signals;
    private volatile bool closeRequested;
    private long frames;
    private WindowPreferences? framePreferences;
    private WindowIcon? icon;
    private PlayJournalWriter? journal;
    private PlayReplay? replay;
    private bool replayReported;

    public EmberstaffGame(LaunchOptions options, LaunchSettings settings, DataFolderLock? folderLock = null)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.folderLock = folderLock;
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));

        // the save, the first scene and the fonts need no window: they are made while SDL and OpenGL open it, the fonts
        // (whose lookup asks fontconfig twice, some 20 ms) beside the save rather than after it
        fontsLoading = Task.Factory.StartNew(() => LoadFonts(settings), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        prepared = Task.Factory.StartNew(Prepare, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        artLoading = ArtStore.Begin(settings.ResolveCacheDir(), AppVersion.Current, windowShown.Task);
        graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        memory = new WindowMemory(Window, graphics, settings);
        pacing = new WindowPacing(runClock);
        announcer = new WindowAnnouncer(log, Console.Out);
        if (options.ScreenshotAfter is { } after)
        {
            screenshot = new WindowScreenshot(after, options.ScreenshotPath!);
        }

        IsFixedTimeStep = false;
        IsMouseVisible = true;

        // the background pace is our own (BackgroundPacing); no extra sleep on top of it
        InactiveSleepTime = TimeSpan.Zero;

        // Ctrl+C in the terminal or a polite kill closes the game as the window's close button does
        signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnCloseSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnCloseSignal),
        ];
        Window.AllowUserResizing = true;
        Window.Title = "Emberstaff";
    }

    /// <summary>Says whether the window the constructor made can be seen; until then nothing is written to the data folder.</summary>
    public void WindowChecked(bool visible) => windowShown.TrySetResult(visible);

    /// <summary>0 after a normal close.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        Window.TextInput += (_, e) => input.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => input.OnKeyDown(e.Key);
        buttonWatch = SdlButtonWatch.TryStart(input.Latch, log);
        input.Pad = new GamePadInput(log);
        virtualPad = VirtualGamePad.FromEnvironment(log);
        base.Initialize();
        memory.ApplyRemembered();
    }

    protected override void LoadContent()
    {
        var dataDir = settings.ResolveDataDir();
        RemoveOldCache(dataDir);
        var made = Stopwatch.StartNew();
        var pages = artPages = new ArtTextures(GraphicsDevice);
        var art = artLoading!.Finish(pages);
        artCached = art.Cached;
        if (art.Complete)
        {
            artLoading = null;
        }
        if (art.Unusable != null)
        {
            log.Warning(art.Unusable, "art");
        }

        (session, fonts) = prepared.GetAwaiter().GetResult();
        var preferences = session.Context.Feature<PlayerPreferences>();
        memory.Attach(preferences, session.Context);
        if (preferences != null)
        {
            var rate = DisplayRate.Query(Window.Handle);
            log.Info(rate is { } hz ? FormattableString.Invariant($"The display refreshes at {hz} Hz") : "The display reports no refresh rate; its frame cap paces at 60 Hz", "window");
            log.Info("Graphics: " + GraphicsDescription(), "window");
            framePreferences = new WindowPreferences(this, graphics, audio, preferences, rate);
            framePreferences.Start();
            pacing.Preferences = framePreferences;
        }

        if (replay == null)
        {
            session.Context.Register<IProblemReporter>(new Reporter(this));
        }

        sprites = new SpriteBank(GraphicsDevice, pages.Pages, art.Placements, log, more: !art.Complete);
        renderer = new SceneRenderer(GraphicsDevice, sprites, fonts);
        log.Info(FormattableString.Invariant($"Window {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}: {art.Summary}, {sprites.TextureCount} textures, ready to draw in {made.Elapsed.TotalMilliseconds:0} ms; data in {dataDir}"), "art");
        runClock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        var inBackground = !IsActive;
        AfterFirstFrame();
        pacing.Wait(inBackground);
        var started = Stopwatch.GetTimestamp();
        var context = session!.Context;
        var (w, h) = BackBufferSize();
        if (replay != null)
        {
            // a replay on screen: the journal's frames and input, never the devices'
            StepReplay();
        }
        else
        {
            context.InBackground = inBackground;
            context.Screen.Follow(w, h);
            if (virtualPad != null && context.Scene.Name == Emberstaff.Content.Scene.MainSceneBuilder.SceneName)
            {
                virtualPad.Step(runClock.Elapsed.TotalSeconds);
            }

            input.Apply(context, IsActive, Letterbox.Fit(w, h, context.Screen), w, h);
            if (IsActive && input.WentDown(Keys.F11))
            {
                memory.ToggleAndRemember();
            }

            input.EndFrame();
            if (!pacing.Run(session.Loop, inBackground, gameTime.ElapsedGameTime.TotalSeconds))
            {
                SuppressDraw();
            }
        }

        memory.FollowPreference();
        announcer.Follow(frames, context.Scene.Name, !inBackground, context.Time.RealTime, runClock.Elapsed.TotalSeconds);
        if (closeRequested || (options.ExitAfter is { } exitAfter && runClock.Elapsed.TotalSeconds >= exitAfter))
        {
            Exit();
        }

        stats.AddUpdate(Stopwatch.GetElapsedTime(started));
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var started = Stopwatch.GetTimestamp();
        var (w, h) = BackBufferSize();
        var screen = session!.Context.Screen;
        using (session.Context.Enter())
        {
            // popups made during the frame's update show where they belong in this very frame
            screen.Follow(w, h);
            screen.Arrange();
        }

        var box = Letterbox.Fit(w, h, screen);
        screenshot?.TakeWhenDue(runClock.Elapsed.TotalSeconds, GraphicsDevice, renderer!, session!.Context, box);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        renderer!.Draw(session!.Context, w, h, box, PointerLogical(box), runClock.Elapsed.TotalSeconds);
        frames++;
        stats.AddParts(renderer.InterfaceParts.Drawn, renderer.InterfaceParts.Copied);
        stats.AddDraw(Stopwatch.GetElapsedTime(started), GC.GetAllocatedBytesForCurrentThread() - allocated);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        var started = Stopwatch.GetTimestamp();
        base.EndDraw();
        stats.AddPresent(Stopwatch.GetElapsedTime(started));
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        var summary = stats.Summary(runClock.Elapsed.TotalSeconds);
        log.Info(summary, "window");
        Console.Out.WriteLine(summary);
        framePreferences?.Stop();
        EndJournal();
        if (session != null)
        {
            // the game's own clock next to the wall clock: in the background it keeps pace with real time
            Console.Out.WriteLine(FormattableString.Invariant($"clock: window {runClock.Elapsed.TotalSeconds:0.00}s, game {session.Context.Time.RealTime:0.00}s"));
        }
        session?.Dispose();
        session = null;
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var s in signals)
            {
                s.Dispose();
            }

            if (session == null && fonts == null)
            {
                // closed before its content was loaded: what was made for it still holds the save
                windowShown.TrySetResult(false);
                try
                {
                    var (unused, unusedFonts) = prepared.GetAwaiter().GetResult();
                    unusedFonts.Dispose();
                    unused.Dispose();
                }
                catch (OperationCanceledException)
                {
                    // the window never showed, so the save was never opened
                    DropFonts();
                }
                catch (Exception ex)
                {
                    log.Warning("The game closed before it started; opening its save had failed too: " + ex.Message, "window");
                    DropFonts();
                }
            }

            buttonWatch?.Dispose();
            EndJournal();
            renderer?.Dispose();
            sprites?.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            session?.Dispose();
            session = null;
        }

        base.Dispose(disposing);
    }

    // the lookup's lines wait until the save is open, so they go to the game's log file with the rest
    private static (GameFonts Fonts, MemoryLogSink Notes) LoadFonts(LaunchSettings settings)
    {
        var notes = new MemoryLogSink();
        var lookup = new Log();
        lookup.AddSink(notes);
        return (GameFonts.Load(settings, lookup), notes);
    }

    private GameFonts TakeFonts()
    {
        var (loaded, notes) = fontsLoading.GetAwaiter().GetResult();
        foreach (var (level, target, message) in notes.Lines)
        {
            log.Write(level, target, message);
        }

        return loaded;
    }

    // the fonts were loaded for a game that never started
    private void DropFonts()
    {
        try
        {
            fontsLoading.GetAwaiter().GetResult().Fonts.Dispose();
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            // nothing was loaded, so there is nothing to let go
        }
    }

    private void OnCloseSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        closeRequested = true;
    }

    // what the first frame did not wait for: pictures still on their way are taken in, then the sounds are made in
    // the background (after the pictures: both at once would raise the window's peak memory), the art cache's
    // writing reported
    private void AfterFirstFrame()
    {
        if (frames > 0 && artLoading == null && sounds is { Task.IsCompleted: false } making && !soundsStarted)
        {
            soundsStarted = true;
            var thread = new Thread(() =>
            {
                try
                {
                    making.SetResult(GameSounds.Make());
                }
                catch (Exception ex)
                {
                    making.SetException(ex);
                }
            })
            { IsBackground = true, Name = "sound synthesis" };
            thread.Start();
        }

        audio?.Pump();
        icon ??= new WindowIcon(log, settings.ResolveCacheDir(), ArtCache.KeyFor(AppVersion.Current));
        icon.Follow(Window.Handle, start: frames > 0, idle: frames > 0 && artLoading == null && (soundsStarted || sounds == null) && audio is not { Pending: true });
        if (frames > 0 && artLoading is { } loading && loading.Pump(artPages!, ArtStripsPerFrame) is { } all)
        {
            artLoading = null;
            sprites!.Add(artPages!.Pages, all.Placements);
            renderer!.PicturesArrived();
            artCached = all.Cached;
            log.Info(FormattableString.Invariant($"{all.Summary}, {sprites.TextureCount} textures"), "art");
        }

        if (soundsStarted && audio is { Pending: false })
        {
            // taken in: the clips' samples live on in the sound device's buffers only
            sounds = null;
        }

        if (artCached is { IsCompleted: true } written)
        {
            artCached = null;
            // done: reading it does not wait
            if (written.GetAwaiter().GetResult() is { } warning)
            {
                log.Warning(warning, "art");
            }
        }
    }

    private (GameSession, GameFonts) Prepare()
    {
        // the first frame needs no sound: the clips are made once it is up (see Update)
        var dataDir = settings.ResolveDataDir();
        if (!windowShown.Task.GetAwaiter().GetResult())
        {
            throw new OperationCanceledException("the window did not open");
        }

        if (options.ReplayPath != null)
        {
            replay = PlayReplay.Open(Path.GetFullPath(options.ReplayPath), options.ReplayDataDir!, settings, l => MakeServices(l, options.ReplayDataDir!), log);
            return (replay.Session, TakeFonts());
        }

        var seed = options.Seed ?? Environment.TickCount;
        var opened = GameSession.Create(dataDir, settings, seed, l => MakeServices(l, dataDir), log, folderLock: folderLock);
        try
        {
            journal = BeginJournal(opened, seed);
            StartScene.Load(opened);
            return (opened, TakeFonts());
        }
        catch
        {
            journal?.Dispose();
            opened.Dispose();
            throw;
        }
    }

    // earlier versions kept the pictures in the data folder; with the cache in the system's cache folder that copy
    // (some 40 MB) is only dead weight
    private void RemoveOldCache(string dataDir)
    {
        var old = Path.Combine(dataDir, "cache");
        // only a folder of our own: nothing is deleted through a link planted in its place
        if (string.Equals(Path.GetFullPath(settings.ResolveCacheDir()), Path.GetFullPath(old), StringComparison.Ordinal)
            || GuardedFiles.KindOf(old) != GuardedFiles.EntryKind.Folder)
        {
            return;
        }

        try
        {
            File.Delete(ArtStore.CachePath(old));
            if (!Directory.EnumerateFileSystemEntries(old).Any())
            {
                Directory.Delete(old);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info("The old picture cache in " + old + " could not be removed: " + ex.Message, "art");
        }
    }

    // the play is journalled beside the save so that it can be run again; a journal that cannot be written costs
    // the player nothing but the journal
    private PlayJournalWriter? BeginJournal(GameSession opened, int seed)
    {
        try
        {
            return PlayJournalWriter.Begin(opened, seed, Emberstaff.Shell.SceneNames.Intro);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("The play journal cannot be written, so this play cannot be replayed: " + e.Message, "journal");
            return null;
        }
    }

    private void EndJournal()
    {
        if (journal is { } open && session != null)
        {
            journal = null;
            using var scope = session.Context.Enter();
            open.End();
        }
    }

    private void StepReplay()
    {
        for (var i = 0; i < options.ReplaySpeed; i++)
        {
            if (!replay!.Step())
            {
                if (!replayReported)
                {
                    replayReported = true;
                    var differences = replay.Differences();
                    Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"replay: {replay.Frames} frames; {replay.Ending}"));
                    Console.Out.WriteLine(replay.Parted != null ? "The replay parted from the play: " + replay.Parted + "."
                        : differences.Count > 0 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The replayed save differs from the play's in {differences.Count} keys, first {differences[0]}.")
                        : replay.HasEnd ? "The replayed save is the play's, key by key." : "There is no end of the play to compare with.");
                    ExitCode = replay.Parted != null || differences.Count > 0 ? 1 : 0;
                }

                return;
            }
        }
    }

    private GameServices MakeServices(Log sessionLog, string dataDir)
    {
        sounds = new TaskCompletionSource<GameSounds>(TaskCreationOptions.RunContinuationsAsynchronously);
        audio = new MonoGameAudio(sounds.Task, sessionLog);
        var games = new LocalGamesService(LocalGamesService.ProfileName(settings.PlayerName), sessionLog);
        var clients = DesktopServiceClients.Create(settings, dataDir, sessionLog, audio, new DesktopShell(sessionLog, Exit, url => session?.Context.Dispatcher.Post(() => Emberstaff.Shell.UIManager.Instance?.ShowLinkFailure(url))), games);

        // what arrives from the inbox and the remote settings is journalled as the rules see it
        return new GameServices
        {
            Audio = clients.Audio,
            Shell = clients.Shell,
            Games = clients.Games,
            RewardedVideo = clients.RewardedVideo,
            RemoteSettings = new JournalledRemoteSettings(clients.RemoteSettings),
            Push = new JournalledPush(clients.Push),
        };
    }

    // the settings screen's problem report: the journal so far, the save, the settings, the log, the system and window
    private string GraphicsDescription()
    {
        var renderer = GraphicsDevice.Adapter.Description;
        return SoftwareRaster.Describe(renderer) is { } raster ? renderer + ", " + raster : renderer;
    }

    private sealed class Reporter(EmberstaffGame game) : IProblemReporter
    {
        public (string Path, IReadOnlyList<string> Entries) WriteReport()
        {
            game.journal?.Flush();
            var (w, h) = game.BackBufferSize();
            var written = ProblemReport.Write(game.settings.ResolveDataDir(), game.settings, game.session?.Store,
            [
                new("window", FormattableString.Invariant($"{w}x{h}{(game.graphics.IsFullScreen ? ", full screen" : string.Empty)}")),
                new("graphics", game.GraphicsDescription()),
                new("frames", FormattableString.Invariant($"{game.frames}")),
            ]);
            game.log.Info("Problem report written: " + written.Path + " (" + string.Join(", ", written.Entries) + ")", "report");
            return written;
        }
    }

    private (int Width, int Height) BackBufferSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return (pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private Vector2? PointerLogical(Letterbox box)
    {
        if (input.PointerWindow is not { } p || !box.Contains(p.X, p.Y))
        {
            return null;
        }

        return new Vector2((p.X - box.X) / box.Scale, (p.Y - box.Y) / box.Scale);
    }
}
