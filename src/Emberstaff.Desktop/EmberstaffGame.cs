using System.Diagnostics;
using System.Runtime.InteropServices;
using Emberstaff.Desktop.Art;
using Emberstaff.Desktop.Audio;
using Emberstaff.Desktop.Cli;
using Emberstaff.Desktop.Input;
using Emberstaff.Desktop.Rendering;
using Emberstaff.Desktop.Services;
using Emberstaff.Hosting;
using Emberstaff.Platform;
using Emberstaff.Platform.Services;
using Emberstaff.Saves;
using Emberstaff.Services.Desktop;
using Emberstaff.Settings;
using Emberstaff.Shell.Desktop;
using Emberstaff.Shell.Desktop.Audio;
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
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly GraphicsDeviceManager graphics;
    private readonly LaunchOptions options;
    private readonly GameSettings settings;
    private readonly DataFolderLock? folderLock;
    private readonly DesktopInput input = new();
    private readonly FramePacer pacer = new(FrameSeconds);
    private readonly BackgroundPacing background = new();
    private readonly FrameStats stats = new();
    private readonly Stopwatch runClock = new();
    private readonly Log log = new();
    private Point windowedSize;
    private GameSession? session;
    private SceneRenderer? renderer;
    private SpriteBank? sprites;
    private GameFonts? fonts;
    private MonoGameAudio? audio;
    private TaskCompletionSource<GameSounds>? sounds;
    private Task<string?>? artCached;
    private SdlButtonWatch? buttonWatch;
    private bool resizing;
    private bool screenshotTaken;
    private bool readyAnnounced;
    private bool soundsStarted;
    private string? sceneShown;
    private bool? activeShown;
    private readonly PosixSignalRegistration[] signals;
    private volatile bool closeRequested;
    private long frames;
    private double lastUpdateAt;
    private PlayerSettings? preferences;
    private WindowPreferences? framePreferences;
    private bool fullScreenFollowed;

    public EmberstaffGame(LaunchOptions options, GameSettings settings, DataFolderLock? folderLock = null)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.folderLock = folderLock;
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        windowedSize = InitialWindowSize(settings.WindowHeight);
        graphics.PreferredBackBufferWidth = windowedSize.X;
        graphics.PreferredBackBufferHeight = windowedSize.Y;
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

    /// <summary>0 after a normal close.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += (_, e) => input.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => input.OnKeyDown(e.Key);
        buttonWatch = SdlButtonWatch.TryStart(input.Latch, log);
        base.Initialize();
        ApplyRememberedWindow();
    }

    protected override void LoadContent()
    {
        var dataDir = settings.ResolveDataDir();
        var made = Stopwatch.StartNew();
        var pages = new ArtTextures(GraphicsDevice);
        var art = ArtStore.Load(dataDir, AppVersion.Current, pages);
        artCached = art.Cached;
        if (art.Unusable != null)
        {
            log.Warning(art.Unusable, "art");
        }

        // the first frame needs no sound: the clips are made once it is up (see Update)
        session = GameSession.Create(dataDir, settings, options.Seed ?? Environment.TickCount, l => MakeServices(l, dataDir), log, folderLock: folderLock);
        preferences = session.Context.Feature<PlayerSettings>();
        if (preferences != null)
        {
            var rate = DisplayRate.Query(Window.Handle);
            log.Info(rate is { } hz ? FormattableString.Invariant($"The display refreshes at {hz} Hz") : "The display reports no refresh rate; its frame cap paces at 60 Hz", "window");
            framePreferences = new WindowPreferences(this, graphics, audio, preferences, rate);
            framePreferences.Start();
        }

        sprites = new SpriteBank(GraphicsDevice, pages.Pages, art.Placements, log);
        fonts = GameFonts.Load(settings, log);
        renderer = new SceneRenderer(GraphicsDevice, sprites, fonts);
        log.Info(FormattableString.Invariant($"Window {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}: {art.Summary}, {sprites.TextureCount} textures, ready to draw in {made.Elapsed.TotalMilliseconds:0} ms; data in {dataDir}"), "art");
        StartScene.Load(session);
        runClock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        var inBackground = !IsActive;
        AfterFirstFrame();
        pacer.Wait(inBackground ? BackgroundPacing.WakeSeconds : framePreferences?.PaceSeconds ?? FrameSeconds);
        var started = Stopwatch.GetTimestamp();
        var now = runClock.Elapsed.TotalSeconds;
        var elapsed = now - lastUpdateAt;
        lastUpdateAt = now;
        var context = session!.Context;
        var (w, h) = BackBufferSize();
        input.Apply(context, IsActive, Letterbox.Fit(w, h), w, h);
        if (IsActive && input.WentDown(Keys.F11))
        {
            ToggleFullScreen();
            RememberFullScreen();
        }

        input.EndFrame();
        if (inBackground)
        {
            // real time goes on in frames of the usual length; a picture now and then is enough
            var (count, seconds) = BackgroundPacing.Split(elapsed);
            for (var i = 0; i < count; i++)
            {
                session.Loop.Frame(seconds);
            }

            if (!background.DrawDue(now))
            {
                SuppressDraw();
            }
        }
        else
        {
            session.Loop.Frame((float)gameTime.ElapsedGameTime.TotalSeconds);
        }

        FollowFullScreenPreference();
        AnnounceScene(context.Scene.Name);
        AnnounceActive(!inBackground);
        if (!readyAnnounced && frames > 0)
        {
            readyAnnounced = true;
            // the first frame has been shown: tools waiting for the window may look now
            Console.Out.WriteLine("ready");
            var sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
            log.Info(FormattableString.Invariant($"First frame shown {sinceStart.TotalMilliseconds:0} ms after the process started"), "window");
        }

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
        var box = Letterbox.Fit(w, h);
        if (options.ScreenshotAfter is { } after && !screenshotTaken && runClock.Elapsed.TotalSeconds >= after)
        {
            // before the window's own drawing, as switching targets may clear the back buffer
            screenshotTaken = true;
            SaveScreenshot(options.ScreenshotPath!);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        renderer!.Draw(session!.Context, w, h, box, PointerLogical(box), runClock.Elapsed.TotalSeconds);
        frames++;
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

            buttonWatch?.Dispose();
            renderer?.Dispose();
            sprites?.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            session?.Dispose();
            session = null;
        }

        base.Dispose(disposing);
    }

    private void OnCloseSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        closeRequested = true;
    }

    // tools and tests driving the window follow the scenes on standard output
    private void AnnounceScene(string name)
    {
        if (string.Equals(name, sceneShown, StringComparison.Ordinal))
        {
            return;
        }

        sceneShown = name;
        Console.Out.WriteLine("scene: " + name);
        log.Info("Scene " + name, "window");
    }

    private void AnnounceActive(bool active)
    {
        if (activeShown == active)
        {
            return;
        }

        activeShown = active;

        // both clocks, so a tool can see the game keep real time while the window is in the background
        Console.Out.WriteLine(FormattableString.Invariant(
            $"window: {(active ? "foreground" : "background")} (game {session!.Context.Time.RealTime:0.000} s, window {runClock.Elapsed.TotalSeconds:0.000} s)"));
    }

    private static Point InitialWindowSize(int configuredHeight)
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return PortraitSize(configuredHeight > 0 ? configuredHeight : (int)(display.Height * 0.9));
    }

    private static Point PortraitSize(int height)
    {
        height = Math.Clamp(height, 240, 8192);
        var width = (int)MathF.Round(height * ScreenSpace.Width / ScreenSpace.Height);
        return new Point(width, height);
    }

    /// <summary>
    /// The window as the player left it: the height last used (the setting WindowHeight wins when given) and full
    /// screen. Applied before the window is first shown, once the save, which keeps them, is open.
    /// </summary>
    private void ApplyRememberedWindow()
    {
        if (preferences == null)
        {
            return;
        }

        var remembered = preferences.WindowHeight;
        if (settings.WindowHeight <= 0 && remembered > 0)
        {
            // a window remembered from a larger screen still fits this one
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            windowedSize = PortraitSize(Math.Min(remembered, display.Height));
            resizing = true;
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
            graphics.ApplyChanges();
            resizing = false;
        }

        fullScreenFollowed = preferences.FullScreen;
        if ((settings.FullScreen || fullScreenFollowed) && !graphics.IsFullScreen)
        {
            ToggleFullScreen();
        }
    }

    private void RememberFullScreen()
    {
        if (preferences != null)
        {
            fullScreenFollowed = graphics.IsFullScreen;
            using var scope = session!.Context.Enter();
            preferences.FullScreen = graphics.IsFullScreen;
        }
    }

    // the preference may change elsewhere (a settings screen, an imported save): the window follows it
    private void FollowFullScreenPreference()
    {
        if (preferences == null)
        {
            return;
        }

        var wanted = preferences.FullScreen;
        if (wanted == fullScreenFollowed)
        {
            return;
        }

        fullScreenFollowed = wanted;
        if (wanted != graphics.IsFullScreen)
        {
            ToggleFullScreen();
        }
    }

    // what the first frame did not wait for: the sounds are made in the background, the art cache's writing reported
    private void AfterFirstFrame()
    {
        if (frames > 0 && sounds is { Task.IsCompleted: false } making && !soundsStarted)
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

    private GameServices MakeServices(Log sessionLog, string dataDir)
    {
        sounds = new TaskCompletionSource<GameSounds>(TaskCreationOptions.RunContinuationsAsynchronously);
        audio = new MonoGameAudio(sounds.Task, sessionLog);
        var games = new LocalGamesService(LocalGamesService.ProfileName(settings.PlayerName), sessionLog);
        return DesktopServiceClients.Create(settings, dataDir, sessionLog, audio, new DesktopShell(sessionLog, Exit, url => session?.Context.Dispatcher.Post(() => Emberstaff.Shell.UIManager.Instance?.ShowLinkFailure(url))), games);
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

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || graphics.IsFullScreen)
        {
            return;
        }

        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        resizing = true;
        windowedSize = new Point(bounds.Width, bounds.Height);
        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
        resizing = false;
        if (preferences != null && preferences.WindowHeight != bounds.Height)
        {
            // whoever follows the preferences runs inside the game
            using var scope = session!.Context.Enter();
            preferences.WindowHeight = bounds.Height;
        }
    }

    private void ToggleFullScreen()
    {
        resizing = true;
        if (graphics.IsFullScreen)
        {
            // leave full screen first, then restore the window's size, or the old size may be kept
            graphics.IsFullScreen = false;
            graphics.ApplyChanges();
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
        }
        else
        {
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.IsFullScreen = true;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
        }

        graphics.ApplyChanges();
        resizing = false;
    }

    // the logical screen at its full 1080 × 1920, whatever the window's size
    private void SaveScreenshot(string path)
    {
        const int w = (int)ScreenSpace.Width;
        const int h = (int)ScreenSpace.Height;
        using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        GraphicsDevice.SetRenderTarget(target);
        renderer!.Draw(session!.Context, w, h, new Letterbox(0, 0, w, h, 1f), null, runClock.Elapsed.TotalSeconds);
        GraphicsDevice.SetRenderTarget(null);
        var rgba = new byte[w * h * 4];
        target.GetData(rgba);
        for (var i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }

        PngWriter.Write(path, w, h, rgba);
        Console.Out.WriteLine("screenshot: " + Path.GetFullPath(path));
    }
}
