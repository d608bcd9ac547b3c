/*
 * Plays a fresh game through 3600 simulated seconds in each iteration. Setup and cleanup wrap
 * every iteration, so each hour starts in a new folder with seed 1 instead of carrying on from the
 * last, and neither is timed.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Emberstaff.Autoplayer;
using Emberstaff.Hosting;

namespace Emberstaff.Bench;

/// <summary>One simulated hour of a new game with the autoplayer, from the first frame: the designers' simulator run.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class SimulatedHourBenchmark
{
    private string folder = "";
    private HeadlessGame game = null!;
    private Autoplay auto = null!;

    [IterationSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "emberstaff-bench", Guid.NewGuid().ToString("N"));
        game = HeadlessGame.Start(new HeadlessOptions { DataDir = folder, Seed = 1 });
        auto = new Autoplay(game);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        // The game goes first, since it runs on the folder deleted next.
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int OneHour()
    {
        auto.RunFor(3600);
        return auto.Progress().StageLevel;
    }
}
