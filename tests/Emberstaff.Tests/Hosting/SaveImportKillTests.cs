using System.Globalization;
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;
using Emberstaff.Tests.Platform;

namespace Emberstaff.Tests.Hosting;

/// <summary>
/// Kills a process that imports two saves in turn at random moments: the save must always be one whole file, the
/// one from before the import or the one imported, and every backup a whole one.
/// </summary>
public sealed class SaveImportKillTests : IDisposable
{
    private const int Rounds = 20;

    // on a loaded machine a child may be killed before its first import: more rounds until enough were made
    private const int MaxRounds = 80;

    private readonly TempDir folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task An_import_killed_at_any_moment_leaves_the_old_save_or_the_new_one()
    {
        var data = Path.Combine(folder.Path, "data");
        var a = SaveFixtures.Typical(folder.File("a.db"), gems: 111, keys: 40);
        // big enough that the kills often land while its pages are being copied
        var b = SaveFixtures.Typical(folder.File("b.db"), gems: 222, keys: 120, padding: 16_000);
        var empty = StoreContent.OfFile(SaveFixtures.Empty(folder.File("empty.db")));
        var known = new[] { empty, StoreContent.OfFile(a), StoreContent.OfFile(b) };
        Assert.Equal(3, known.Select(k => string.Join("\n", k)).Distinct().Count());

        var random = new Random(20250602);
        var imports = 0;
        for (var round = 0; round < MaxRounds && (round < Rounds || imports < Rounds / 4); round++)
        {
            var (lines, errors) = await KilledChild.RunAndKill(["import", data, a, b], random.Next(0, 200));
            Assert.True(errors.Length == 0, "the child wrote to stderr: " + errors);
            imports += lines.Count(l => l.StartsWith("IMPORTED ", StringComparison.Ordinal));

            var sink = new MemoryLogSink();
            var log = new Log();
            log.AddSink(sink);
            using (var store = SaveStore.Open(SaveLocation.SavePath(data), log))
            {
                Assert.Null(store.MovedAsidePath);
                Assert.Empty(sink.Lines);
                Assert.Equal("ok", WritePlanState.Scalar(store, "PRAGMA integrity_check"));
                var content = StoreContent.Of(store);
                Assert.True(known.Any(k => k.SequenceEqual(content)), $"round {round}: the save is neither the old one nor an imported one:\n{string.Join("\n", content)}");
            }

            foreach (var backup in Directory.GetFiles(Path.Combine(data, SaveBackups.FolderName), "save-*.db"))
            {
                var check = SaveBackups.Validate(backup, SaveKeyTable.Game);
                Assert.True(check.IsValid, $"round {round}: {Path.GetFileName(backup)}: {check.Message}");
                var content = StoreContent.OfFile(backup);
                Assert.True(known.Any(k => k.SequenceEqual(content)), $"round {round}: {Path.GetFileName(backup)} holds an unknown save");
            }
        }

        // A child that died at once or never finished an import would prove nothing.
        Assert.True(imports >= Rounds / 4, string.Create(CultureInfo.InvariantCulture, $"only {imports} imports were made"));
    }
}
