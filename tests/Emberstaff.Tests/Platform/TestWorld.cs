/*
 * Wires a GameContext and FrameLoop to a real SaveStore in a temp folder, with headless services,
 * so tests can load a scene and then step frames by hand. Load and Run enter the context around
 * the caller's code, while Frames drives the loop directly.
 */
using Emberstaff.Hosting;
using Emberstaff.Hosting.Headless;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Tests.Platform;

/// <summary>An empty game with a real store: the smallest fixture for engine behaviour.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly TempDir dir = new();

    public TestWorld(int seed = 1)
    {
        LogLines = new MemoryLogSink();
        var log = new Log();
        // Attached before the store opens, so warnings from opening are recorded too.
        log.AddSink(LogLines);
        Store = SaveStore.Open(Path.Combine(dir.Path, "save.db"), log);
        Context = new GameContext(Store, new GameServices { Audio = new RecordingAudio(new Dictionary<string, float>()), Shell = new HeadlessShell(log, "1.3") }, log, seed);
        Loop = new FrameLoop(Context);
    }

    public GameContext Context { get; }

    public FrameLoop Loop { get; }

    public SaveStore Store { get; }

    public MemoryLogSink LogLines { get; }

    public string DataDir => dir.Path;

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.Frame(dt);
        }
    }

    /// <summary>
    /// Assumes the default step of 1/60 second: 0.5 gives 30 frames, and less than half a frame
    /// gives none.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds * 60));

    /// <summary>Builds objects as a loading scene does, then runs the start steps.</summary>
    public void Load(Action<GameContext> build)
    {
        using (Context.Enter())
        {
            Context.BuildScene("Test", build);
            Context.RunPendingStarts();
        }
    }

    public T Run<T>(Func<T> f)
    {
        using (Context.Enter())
        {
            return f();
        }
    }

    public void Run(Action f)
    {
        using (Context.Enter())
        {
            f();
        }
    }

    public void Dispose()
    {
        // The store goes first, since its open files could keep the folder from being deleted.
        Store.Dispose();
        dir.Dispose();
    }
}
