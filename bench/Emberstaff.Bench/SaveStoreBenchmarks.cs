using BenchmarkDotNet.Attributes;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Bench;

/// <summary>
/// What one committed write costs the frame that makes it, and what a cached read costs. Each write stores a new
/// value, since writing the value already held is skipped.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBenchmarks
{
    private string folder = "";
    private SaveStore store = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "emberstaff-bench", Guid.NewGuid().ToString("N"));
        store = SaveStore.Open(Path.Combine(folder, "save.db"), Log.Silent);

        // A store about the size of a late game's.
        for (var i = 0; i < 60; i++)
        {
            store.SetInt("Key" + i, i);
        }

        store.SetInt("Gem", 1);
        using var closed = SaveStore.Open(Path.Combine(folder, "closed", "save.db"), Log.Silent);
        for (var i = 0; i < 60; i++)
        {
            closed.SetInt("Key" + i, i);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void SetInt() => store.SetInt("Gem", next++);

    [Benchmark]
    public void SetString() => store.SetString("Coin", (next++ & 1) == 0 ? "1.23456789012345E+20" : "1.23456789012346E+20");

    [Benchmark]
    public int GetInt() => store.GetInt("Gem");

    /// <summary>
    /// A start's cost in the store: open a closed save of that size (its checks included), make the run's first
    /// write (which first renews the save's identity beside the journal), close it.
    /// </summary>
    [Benchmark]
    public void OpenWriteClose()
    {
        using var started = SaveStore.Open(Path.Combine(folder, "closed", "save.db"), Log.Silent);
        started.SetInt("Gem", next++);
    }
}
