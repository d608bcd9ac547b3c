using BenchmarkDotNet.Attributes;
using Emberstaff.Hosting;

namespace Emberstaff.Bench;

/// <summary>
/// The whole game's cost per frame without a window: one fixed 1/60 s frame of the main scene as it stands after
/// start-up (the cover faded, the first stage's battle going on by itself), through the same loop the window runs.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private string folder = "";
    private HeadlessGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "emberstaff-bench", Guid.NewGuid().ToString("N"));
        game = HeadlessGame.Start(new HeadlessOptions { DataDir = folder, Seed = 1 });

        // past the opening fade, so the frames measured are steady-state ones
        game.Step(3.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void MainSceneFrame() => game.StepFrames(1);
}
