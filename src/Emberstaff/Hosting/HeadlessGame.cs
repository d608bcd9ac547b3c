using System.Numerics;
using Emberstaff.Hosting.Headless;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Services.Features;

namespace Emberstaff.Hosting;

/// <summary>
/// The game without a window, for tests and tools: fixed frames, the pointer pressed through the same dispatch the
/// window uses, managers reachable by type. Every call enters this game's context, so games run in parallel.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly float frameSeconds;

    private HeadlessGame(GameSession session, float frameSeconds)
    {
        Session = session;
        this.frameSeconds = frameSeconds;
    }

    public GameSession Session { get; }

    public GameContext Context => Session.Context;

    public SaveStore Store => Session.Store;

    public MemoryLogSink LogLines => Session.LogLines;

    public RecordingAudio? Audio => Context.Services.Audio as RecordingAudio;

    public HeadlessShell? Shell => Context.Services.Shell as HeadlessShell;

    public double GameTime => Context.Time.Time;

    public static HeadlessGame Start(HeadlessOptions options)
    {
        var settings = LaunchSettings.Load(AppContext.BaseDirectory, options.Settings);
        var session = GameSession.Create(options.DataDir, settings, options.Seed, options.Services ?? (log => DefaultServices(log, settings)), writeLogFile: options.WriteLogFile);
        var game = new HeadlessGame(session, options.FrameSeconds);
        if (options.StartAtIntro)
        {
            session.LoadIntroScene();
        }
        else
        {
            session.LoadMainScene();
        }

        return game;
    }

    /// <summary>The test and tool surface over a session made elsewhere (a replay's), stepping frames of <paramref name="frameSeconds"/>.</summary>
    public static HeadlessGame Attach(GameSession session, float frameSeconds = 1f / 60f) => new(session, frameSeconds);

    public static GameServices DefaultServices(Log log) => new()
    {
        Audio = new RecordingAudio(ClipLengths.All),
        Shell = new HeadlessShell(log, AppVersion.Current),
        RemoteSettings = new LocalRemoteSettings(null, null, log),
        RewardedVideo = new LocalRewardedVideo(log),
    };

    /// <summary>The recording services with the local games profile, whose records live in the game's own save.</summary>
    public static GameServices DefaultServices(Log log, LaunchSettings settings)
    {
        var plain = DefaultServices(log);
        return new GameServices
        {
            Audio = plain.Audio,
            Shell = plain.Shell,
            RemoteSettings = plain.RemoteSettings,
            RewardedVideo = plain.RewardedVideo,
            Push = plain.Push,
            Games = new LocalGamesService(LocalGamesService.ProfileName(settings.PlayerName), log),
        };
    }

    /// <summary>Advances whole fixed frames covering <paramref name="seconds"/> of real time.</summary>
    public void Step(double seconds)
    {
        var frames = (int)Math.Round(seconds / frameSeconds);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for at most <paramref name="gameSeconds"/> of game time;
    /// otherwise throws, saying what did not happen, so a test's wait reads as the sentence it waits for.
    /// </summary>
    /// <exception cref="TimeoutException">The condition did not come true in time.</exception>
    public void StepUntil(string description, Func<bool> condition, double gameSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var frames = (int)Math.Ceiling(gameSeconds / frameSeconds);
        for (var i = 0; i < frames && !Run(condition); i++)
        {
            StepFrames(1);
        }

        if (!Run(condition))
        {
            throw new TimeoutException("'" + description + "' did not happen within " + gameSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s of game time");
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for work that finishes on another thread or on the
    /// wall clock (a fetch, a file watcher, a key derivation): other threads get a moment between frames, and the
    /// limit is <paramref name="realSeconds"/> of real time, since game time here runs far faster than they do.
    /// </summary>
    /// <exception cref="TimeoutException">The condition did not come true in time.</exception>
    public void WaitUntil(string description, Func<bool> condition, double realSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = Environment.TickCount64 + (long)(realSeconds * 1000);
        while (!Run(condition))
        {
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException("'" + description + "' did not happen within " + realSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s of real time");
            }

            StepFrames(1);
            Thread.Sleep(1);
        }
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Session.Loop.Frame(frameSeconds);
        }
    }

    /// <summary>Presses the pointer at a battlefield point for one frame, then releases it.</summary>
    public void TapWorld(float x, float y)
    {
        var canvas = ScreenSpace.WorldToCanvas(new Vector3(x, y, 0));
        Context.Input.SetPointer(true, canvas);
        StepFrames(1);
        Context.Input.SetPointer(false, canvas);
        StepFrames(1);
    }

    /// <summary>Holds a key down (or lets it go) from the next frame on, by its window name ("Space", "D1", "Escape").</summary>
    public void HoldKey(string key, bool down) => Context.Input.SetKey(key, down);

    /// <summary>Presses a key for one frame, then lets it go for one.</summary>
    public void PressKey(string key)
    {
        HoldKey(key, true);
        StepFrames(1);
        HoldKey(key, false);
        StepFrames(1);
    }

    /// <summary>
    /// Clicks the widget at a path ("MainCanvas/Panels/TabBar/Upgrade") where it is on screen, through the pointer
    /// dispatch: whatever lies on top there (a lock overlay, a popup) takes the click instead. True when a button
    /// was clicked.
    /// </summary>
    public bool Click(string path)
    {
        using var scope = Context.Enter();
        var target = Find(path) ?? throw new ArgumentException("No object at " + path, nameof(path));
        var rect = target.GetComponent<UIRect>() ?? throw new ArgumentException(path + " is not a widget", nameof(path));
        return Context.Input.ClickAt(Context.Screen.PointerAt(rect)) != null;
    }

    public SceneObject? Find(string path)
    {
        using var scope = Context.Enter();
        return Context.Scene.Find(path);
    }

    public T Get<T>()
        where T : class
    {
        using var scope = Context.Enter();
        return Context.Slot<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " in the scene");
    }

    /// <summary>Runs code inside this game's context (for calling managers directly).</summary>
    public TResult Run<TResult>(Func<TResult> action)
    {
        using var scope = Context.Enter();
        return action();
    }

    public void Run(Action action)
    {
        using var scope = Context.Enter();
        action();
    }

    public void Dispose() => Session.Dispose();
}
