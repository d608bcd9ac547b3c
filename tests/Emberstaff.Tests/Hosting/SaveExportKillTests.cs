using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;

namespace Emberstaff.Tests.Hosting;

/// <summary>
/// Kills a process that exports the save over and over: the hidden scratch copy it leaves beside the target is
/// found and removed by the next start, and the target is always absent or a whole save.
/// </summary>
public sealed class SaveExportKillTests : IDisposable
{
    // on a loaded machine a child may die before it writes anything: rounds go on until a scratch copy was left
    private const int MaxRounds = 40;

    private readonly TempDir folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task The_copy_left_by_a_killed_export_is_removed_at_the_next_start()
    {
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        // big enough that the kills often land while the copy is being written
        SaveFixtures.Typical(SaveLocation.SavePath(data), gems: 99, keys: 200, padding: 16_000);
        var exports = Path.Combine(folder.Path, "exports");
        Directory.CreateDirectory(exports);
        var target = Path.Combine(exports, "my save.db");

        var random = new Random(20251225);
        var leftBehind = 0;
        for (var round = 0; round < MaxRounds && leftBehind < 3; round++)
        {
            var (_, errors) = await KilledChild.RunAndKill(["export", data, target], random.Next(0, 120));
            Assert.True(errors.Length == 0, "the child wrote to stderr: " + errors);
            // a scratch copy, perhaps with the journal SQLite was writing beside it
            var hidden = Directory.GetFiles(exports, ".*.tmp");
            if (hidden.Length > 0)
            {
                leftBehind++;
            }

            // the start of the game on that folder
            using (var game = HeadlessGame.Start(new HeadlessOptions { DataDir = data }))
            {
                Assert.Equal(hidden.Length, game.LogLines.Lines.Count(l => l.Message.Contains("left by an export that did not finish", StringComparison.Ordinal)));
            }

            Assert.Empty(Directory.GetFiles(exports, ".*"));
            Assert.Empty(Directory.GetFiles(Path.Combine(data, SaveBackups.FolderName, "exports-pending")));
            if (File.Exists(target))
            {
                Assert.True(SaveBackups.Validate(target, SaveKeyTable.Game).IsValid, $"round {round}: the export target is not a whole save");
            }
        }

        Assert.True(leftBehind > 0, "no kill landed while an export was being written, so nothing was shown");
    }

    [Fact]
    public void A_record_of_an_export_still_running_is_left_alone()
    {
        var backups = new SaveBackups(folder.Path, Log.Silent, SaveKeyTable.Game);
        using var store = SaveStore.Open(SaveLocation.SavePath(folder.Path), Log.Silent);
        var pending = Path.Combine(backups.Folder, "exports-pending");
        Directory.CreateDirectory(pending);
        var scratch = folder.File(".x.db." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(scratch, "half a save");
        var record = Path.Combine(pending, "a.export");
        File.WriteAllText(record, scratch);

        using (new FileStream(record, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Equal(0, backups.CleanStaleExports());
            Assert.True(File.Exists(scratch));
        }

        // a record that names anything but a scratch copy of ours deletes nothing
        var precious = folder.File("precious.db");
        File.WriteAllText(precious, "mine");
        File.WriteAllText(Path.Combine(pending, "b.export"), precious);
        Assert.Equal(1, backups.CleanStaleExports());
        Assert.False(File.Exists(scratch));
        Assert.True(File.Exists(precious));
        Assert.Empty(Directory.GetFiles(pending));
    }
}
