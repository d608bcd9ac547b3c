using BenchmarkDotNet.Attributes;
using Emberstaff.Hosting;
using Emberstaff.Hosting.Headless;
using Emberstaff.Launch;
using Emberstaff.Platform.Services;
using Emberstaff.Services.Features;

namespace Emberstaff.Bench;

/// <summary>
/// What a flood of push messages costs the frames that read it: one read of the inbox (its bounded share of files)
/// and the frame that grants and announces them, against a frame with an empty inbox.
/// </summary>
// each flooded frame needs its own files, written before it: one frame per iteration
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class PushInboxBenchmarks
{
    private string folder = "";
    private HeadlessGame game = null!;
    private InboxPushClient client = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "emberstaff-bench", Guid.NewGuid().ToString("N"));
        InboxPushClient? made = null;
        game = HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = folder,
            Seed = 1,
            Services = log => new GameServices
            {
                Audio = new RecordingAudio(ClipLengths.All),
                Shell = new HeadlessShell(log, AppVersion.Current),
                Push = made = new InboxPushClient(PushInbox.InboxDir(folder), log, Timeout.InfiniteTimeSpan),
            },
        });
        client = made!;
        game.Step(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [IterationSetup(Target = nameof(FloodedFrame))]
    public void Flood()
    {
        for (var i = 0; i < InboxPushClient.FilesPerRead; i++)
        {
            PushInbox.WriteMessage(folder, "emberstaff-ops", [new("Gem", "1")], id: "bench-" + next++);
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        game.Run(client.Poll);
        game.StepFrames(1);
    }

    [Benchmark]
    public void FloodedFrame()
    {
        game.Run(client.Poll);
        game.StepFrames(1);
    }
}
