using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Emberstaff.Desktop.Art;

namespace Emberstaff.Bench;

/// <summary>
/// The window's pictures at start-up: painting them all at once and packing them into atlas pages (what the tools
/// and the tests do), the first start's way of painting them page by page into the cache file (the pages handed to
/// a window that keeps nothing), and reading the cache every later start reads instead (pages handed over through
/// one reused buffer).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ArtBenchmarks
{
    private string folder = "";
    private string cache = "";
    private string key = "";
    private IReadOnlyList<ArtImage> images = [];

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "emberstaff-bench", Guid.NewGuid().ToString("N"));
        cache = ArtStore.CachePath(folder);
        key = ArtCache.KeyFor("bench");
        images = ArtLibrary.BuildAll();
        ArtCache.Write(cache, key, ArtAtlas.Pack(images));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int PaintAll() => ArtLibrary.BuildAll().Count;

    [Benchmark]
    public int Pack() => ArtAtlas.Pack(images).Pages.Count;

    [Benchmark]
    public int PaintPages()
    {
        var painted = Path.Combine(folder, "painted");
        if (Directory.Exists(painted))
        {
            Directory.Delete(painted, recursive: true);
        }

        var load = ArtStore.Load(painted, "bench", new Discarding());
        if (load.Cached.GetAwaiter().GetResult() is { } warning)
        {
            throw new InvalidOperationException(warning);
        }

        return load.Placements.Count;
    }

    [Benchmark]
    public int ReadCache()
    {
        var pixels = 0L;
        var placements = ArtCache.TryStream(cache, key, (_, w, h, _) => pixels += (long)w * h, out var reason)
            ?? throw new InvalidOperationException("The cache did not read: " + reason);
        return placements.Count + (int)(pixels & 1);
    }

    // a window that takes the pages in and keeps none, nor reads the ones left for later
    private sealed class Discarding : IArtPages
    {
        public void Page(int index, int width, int height)
        {
        }

        public void Rows(int index, int top, int rows, uint[] pixels, int start)
        {
        }

        public void Discard(int from)
        {
        }

        public void Later(int index, ArtPageRef page)
        {
        }
    }
}
