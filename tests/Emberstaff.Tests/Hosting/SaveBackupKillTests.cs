using System.Globalization;
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;
using Emberstaff.StoreWriter;
using Emberstaff.Tests.Platform;

namespace Emberstaff.Tests.Hosting;

/// <summary>
/// Kills a process that alternates writes and backups at random moments: the save must come through intact with
/// every returned write, and every file under a backup's name must be a whole, valid backup of a known step.
/// </summary>
public sealed class SaveBackupKillTests : IDisposable
{
    private const int Rounds = 20;

    // on a loaded machine a child may be killed before its first backup: more rounds until enough were made
    private const int MaxRounds = 80;

    private readonly TempDir folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_backup_killed_at_any_moment_leaves_the_save_as_it_was_and_no_half_backup()
    {
        var random = new Random(20250601);
        var announced = new Dictionary<string, int>(StringComparer.Ordinal);
        var applied = -1;
        var backupsMade = 0;

        for (var round = 0; round < MaxRounds && (round < Rounds || backupsMade < Rounds); round++)
        {
            var (lines, errors) = await KilledChild.RunAndKill(["backup", folder.Path, (applied + 1).ToString(CultureInfo.InvariantCulture)], random.Next(0, 120));
            Assert.True(errors.Length == 0, "the child wrote to stderr: " + errors);

            var last = applied;
            foreach (var line in lines)
            {
                var parts = line.Split(' ');
                if (parts[0] == "OK")
                {
                    last = int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
                }
                else if (parts[0] == "BACKUP")
                {
                    announced[parts[2]] = int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
                    backupsMade++;
                }
            }

            var sink = new MemoryLogSink();
            var log = new Log();
            log.AddSink(sink);
            using (var store = SaveStore.Open(SaveLocation.SavePath(folder.Path), log))
            {
                Assert.Null(store.MovedAsidePath);
                Assert.Empty(sink.Lines);
                Assert.Equal("ok", WritePlanState.Scalar(store, "PRAGMA integrity_check"));
                applied = WritePlanState.Matches(store, last) ? last
                    : WritePlanState.Matches(store, last + 1) ? last + 1
                    : throw new InvalidOperationException($"round {round}: the save matches neither step {last} nor {last + 1}");
            }

            // a child killed before its first backup has not made the folder yet
            var backupFolder = Path.Combine(folder.Path, SaveBackups.FolderName);
            foreach (var backup in Directory.Exists(backupFolder) ? Directory.GetFiles(backupFolder, "save-*.db") : [])
            {
                var name = Path.GetFileName(backup);
                var check = SaveBackups.Validate(backup, SaveKeyTable.Game);
                Assert.True(check.IsValid, $"round {round}: {name}: {check.Message}");

                // A backup finished but not yet announced when the kill came is of the last step reported.
                if (!announced.TryGetValue(name, out var step))
                {
                    step = last;
                    announced[name] = step;
                }

                Assert.True(Matches(backup, step), $"round {round}: {name} does not hold step {step}");
            }
        }

        // A child that died at once or never got to a backup would prove nothing.
        Assert.True(backupsMade >= Rounds, $"only {backupsMade} backups were made");
        new SaveBackups(folder.Path, Log.Silent, SaveKeyTable.Game).CleanLeftovers();
        Assert.All(Directory.GetFiles(Path.Combine(folder.Path, SaveBackups.FolderName)), f => Assert.StartsWith("save-", Path.GetFileName(f), StringComparison.Ordinal));
        Assert.False(File.Exists(SaveLocation.SavePath(folder.Path) + ".importing"));
    }

    private bool Matches(string backup, int step)
    {
        var copy = folder.File("check-" + Guid.NewGuid().ToString("N") + ".db");
        File.Copy(backup, copy);
        using var store = SaveStore.Open(copy, Log.Silent);
        return store.MovedAsidePath == null && WritePlanState.Matches(store, step);
    }
}
