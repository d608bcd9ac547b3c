using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Tests.Platform;

/// <summary>
/// A journal beside the save is replayed only when it belongs to that save: one left by a killed game always is,
/// one from another save copied in beside it never is (it is moved aside, intact).
/// </summary>
public sealed class SaveStoreJournalTests : IDisposable
{
    private const string Owner = "-wal-owner";

    private static readonly FixedClock Clock = new(new DateTimeOffset(2025, 3, 14, 9, 26, 53, TimeSpan.Zero));

    private readonly TempDir folder = new();

    private string Live => Path.Combine(folder.Path, "live", "save.db");

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> ForeignJournals =>
        ["owner names another save", "no owner file", "the save predates identities", "an earlier copy of the same save"];

    [Theory]
    [MemberData(nameof(ForeignJournals))]
    public void A_journal_of_another_save_is_moved_aside_and_the_save_opens_as_it_is(string kind)
    {
        // the other save was killed mid-game: its last writes sit in its journal
        var save = Closed("copied", store => store.SetInt("Gem", 5));
        var other = Killed("other", store => store.SetString("Coin", "30.92B"), from: kind == "an earlier copy of the same save" ? save : null);
        if (kind == "the save predates identities")
        {
            DropIdentity(save);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Live)!);
        File.Copy(save, Live);
        File.Copy(other + "-wal", Live + "-wal");
        if (kind != "no owner file")
        {
            File.Copy(other + Owner, Live + Owner);
        }

        var journal = File.ReadAllBytes(Live + "-wal");
        var (log, sink) = Recording();
        using (var store = SaveStore.Open(Live, log, Clock))
        {
            var movedTo = Live + ".foreign-20250314-092653-wal";
            Assert.Equal(movedTo, store.MovedAsideJournalPath);
            Assert.Equal(journal, File.ReadAllBytes(movedTo));
            var warning = Assert.Single(sink.Lines);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains(movedTo, warning.Message, StringComparison.Ordinal);

            Assert.Equal(["Gem"], store.Keys);
            Assert.Equal(5, store.GetInt("Gem"));
            Assert.Equal("ok", Scalar(store.Connection, "PRAGMA integrity_check"));
            store.SetInt("Gem", 6);
        }

        // a clean close leaves the save alone in its folder, with nothing to check at the next start
        Assert.False(File.Exists(Live + "-wal"));
        Assert.False(File.Exists(Live + Owner));
        using var again = SaveStore.Open(Live, Log.Silent, Clock);
        Assert.Equal(6, again.GetInt("Gem"));
        Assert.Null(again.MovedAsideJournalPath);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_journal_a_killed_game_left_is_replayed(bool predatesIdentities)
    {
        var killed = Killed("killed", store => store.SetInt("StageLevel", 42), predatesIdentities);
        var (log, sink) = Recording();
        using (var store = SaveStore.Open(killed, log, Clock))
        {
            Assert.Equal(42, store.GetInt("StageLevel"));
            Assert.Null(store.MovedAsideJournalPath);
            Assert.Empty(sink.Lines);

            // before its first write the session gives the file a new identity, in the file itself, named beside
            // the journal; killed then, that journal is the file's own too
            store.SetInt("StageLevel", 43);
            var id = SaveStoreJournal.MainFileIdentity(killed);
            Assert.True(id is { Length: 32 }, $"the file's identity is {id}");
            Assert.Equal(id, File.ReadAllText(killed + Owner).Trim());
            var copy = CopyOpen(killed, "killed-again");
            using var reopened = SaveStore.Open(copy, Log.Silent, Clock);
            Assert.Equal(43, reopened.GetInt("StageLevel"));
            Assert.Null(reopened.MovedAsideJournalPath);
        }
    }

    [Fact]
    public void The_identity_of_the_file_is_read_without_its_journal()
    {
        var path = Closed("plain", _ => { });
        var own = SaveStoreJournal.MainFileIdentity(path);
        Assert.NotNull(own);
        using (var connection = Raw(path))
        {
            Exec(connection, "PRAGMA wal_autocheckpoint = 0; UPDATE store_identity SET id = 'ffffffffffffffffffffffffffffffff';");
            var copy = CopyOpen(path, "journalled");
            Assert.Equal(own, SaveStoreJournal.MainFileIdentity(copy));
            Assert.False(File.Exists(copy + "-shm"), "reading the identity touched the journal");
            using var full = Raw(copy);
            Assert.Equal("ffffffffffffffffffffffffffffffff", Scalar(full, "SELECT id FROM store_identity"));
        }
    }

    private static (Log Log, MemoryLogSink Sink) Recording()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    /// <summary>A store in its own folder, closed cleanly after <paramref name="write"/>.</summary>
    private string Closed(string name, Action<SaveStore> write)
    {
        var path = Path.Combine(folder.Path, name, "save.db");
        using var store = SaveStore.Open(path, Log.Silent, Clock);
        write(store);
        return path;
    }

    /// <summary>
    /// A store as a game killed after <paramref name="write"/> leaves it: the file, the journal holding the write
    /// and the owner file (or, for a save from before identities, what an older game left: no owner file).
    /// </summary>
    /// <param name="from">A closed save this session goes on with (a copy of it), instead of a new one.</param>
    private string Killed(string name, Action<SaveStore> write, bool predatesIdentities = false, string? from = null)
    {
        var path = Closed(name + "-base", _ => { });
        if (from != null)
        {
            File.Copy(from, path, overwrite: true);
        }

        if (predatesIdentities)
        {
            DropIdentity(path);
            using var connection = Raw(path);
            Exec(connection, "PRAGMA wal_autocheckpoint = 0; INSERT INTO kv (key, kind, ival) VALUES ('StageLevel', 0, 42);");
            return CopyOpen(path, name);
        }

        using var store = SaveStore.Open(path, Log.Silent, Clock);
        write(store);
        return CopyOpen(path, name);
    }

    // the files of an open store copied as they lie, which is what a kill -9 leaves
    private string CopyOpen(string path, string name)
    {
        var target = Path.Combine(folder.Path, name, "save.db");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        foreach (var suffix in new[] { "", "-wal", Owner })
        {
            if (File.Exists(path + suffix))
            {
                File.Copy(path + suffix, target + suffix);
            }
        }

        Assert.True(new FileInfo(target + "-wal").Length > 0, "the fixture's last write should still sit in the journal");
        return target;
    }

    private static void DropIdentity(string path)
    {
        using var connection = Raw(path);
        Exec(connection, "DROP TABLE store_identity;");
    }

    private static SqliteConnection Raw(string path)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Exec(SqliteConnection connection, string sql) => RawSql.Execute(connection, sql);

    private static object? Scalar(SqliteConnection connection, string sql) => RawSql.Scalar(connection, sql);
}
