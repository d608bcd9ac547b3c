using BenchmarkDotNet.Attributes;
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;

namespace Emberstaff.Bench;

/// <summary>
/// What one backup of a typical save (about a hundred keys) costs the frame that takes it: the online backup, the
/// integrity check of the copy, the sync to disk, the rename and the pruning of the folder; and what checking one
/// backup costs (the backup list checks each).
/// </summary>
[MemoryDiagnoser]
public class BackupBenchmarks
{
    private string folder = "";
    private SaveStore store = null!;
    private SaveBackups backups = null!;
    private string sample = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "emberstaff-bench", Guid.NewGuid().ToString("N"));
        store = SaveStore.Open(SaveLocation.SavePath(folder), Log.Silent);
        store.Batch(writer =>
        {
            for (var i = 0; i < 60; i++)
            {
                writer.SetInt("Level" + i, i);
            }

            for (var i = 0; i < 30; i++)
            {
                writer.SetString("Owned" + i, "Unlock");
            }

            for (var i = 0; i < 10; i++)
            {
                writer.SetFloat("Rate" + i, i / 3f);
            }

            writer.SetString("Coin", "1.23456789012346E+20");
        });
        backups = new SaveBackups(folder, Log.Silent, SaveKeyTable.Game);
        sample = backups.BackupNow(store, SaveBackups.ReasonManual);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public string BackupNow() => backups.BackupNow(store, SaveBackups.ReasonPeriodic);

    [Benchmark]
    public bool Validate() => SaveBackups.Validate(sample, SaveKeyTable.Game).IsValid;
}
