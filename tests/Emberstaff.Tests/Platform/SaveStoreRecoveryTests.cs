/*
 * Opens SaveStore on files and journals it cannot use and checks that their bytes survive under a
 * stamped name, or that an empty file is simply replaced, while a fresh store takes over the path.
 * Recovery happens inside Open, so each test first puts its file at StorePath, then opens and
 * looks at MovedAsidePath, the folder and the log. The fixed clock makes the stamped names
 * predictable. MakeUnreadable builds the damaged inputs under other file names in the same temp
 * folder, so they never collide with save.db.
 */
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Tests.Platform;

public sealed class SaveStoreRecoveryTests : IDisposable
{
    private static readonly FixedClock Clock = new(new DateTimeOffset(2025, 3, 14, 9, 26, 53, TimeSpan.Zero));

    private readonly TempDir folder = new();

    private string StorePath => folder.File("save.db");

    /// <summary>
    /// The stamp is the time of Clock as year, month, day, a dash, then hour, minute, second:
    /// 2025-03-14 09:26:53 gives 20250314-092653. Change the two together.
    /// </summary>
    private string StampedPath => StorePath + ".corrupt-20250314-092653";

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each name needs a case in MakeUnreadable; one without a case throws there.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => ["garbage", "truncated store", "damaged page", "foreign database", "newer store version"];

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_intact_and_a_fresh_store_starts(string kind)
    {
        var original = MakeUnreadable(kind);
        File.WriteAllBytes(StorePath, original);
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        using (var store = SaveStore.Open(StorePath, log, Clock))
        {
            Assert.Equal(StampedPath, store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(StampedPath));
            var warning = Assert.Single(sink.Lines);
            Assert.Equal((LogLevel.Warning, "save"), (warning.Level, warning.Target));
            Assert.Contains(StampedPath, warning.Message, StringComparison.Ordinal);

            Assert.Empty(store.Keys);
            store.SetString("쿠폰", "사용");
        }

        // The same log and sink serve this second open, so the single line counted below also
        // shows that a healthy reopen adds no warning.
        using var reopened = SaveStore.Open(StorePath, log, Clock);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal("사용", reopened.GetString("쿠폰"));
        Assert.Single(sink.Lines);
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(StorePath, "first");
        // This open moves "first" aside and leaves a fresh store at the path, which the next line
        // overwrites. Both opens see the same second, so the second move must pick another name or
        // it would overwrite the first copy.
        SaveStore.Open(StorePath, Log.Silent, Clock).Dispose();
        File.WriteAllText(StorePath, "second");

        using var store = SaveStore.Open(StorePath, Log.Silent, Clock);

        Assert.Equal(StampedPath + "-2", store.MovedAsidePath);
        Assert.Equal("first", File.ReadAllText(StampedPath));
        Assert.Equal("second", File.ReadAllText(StampedPath + "-2"));
    }

    [Fact]
    public void A_zero_length_file_is_replaced_by_a_fresh_store()
    {
        File.WriteAllBytes(StorePath, []);
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        using var store = SaveStore.Open(StorePath, log, Clock);

        // An empty file holds nothing worth keeping, so no path is reported, only a warning.
        Assert.Null(store.MovedAsidePath);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("empty file", StringComparison.Ordinal));
        // The open store may have its journal, shared-memory and owner files beside it, so those
        // are left out. Anything else in the folder would be a copy moved aside.
        Assert.Equal([StorePath], Directory.GetFiles(folder.Path).Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-wal-owner", StringComparison.Ordinal)));
        store.SetInt("Gem", 3);
        Assert.Equal(3, store.GetInt("Gem"));
    }

    [Fact]
    public void A_journal_left_without_its_database_is_moved_aside_instead_of_replayed()
    {
        // A live WAL of another database; replayed into the fresh store it would replace its tables.
        var foreign = folder.File("other.db");
        byte[] wal;
        using (var connection = new SqliteConnection($"Data Source={foreign};Pooling=False"))
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL; CREATE TABLE t (x); INSERT INTO t VALUES (1);");
            // Read while the connection is open: SQLite folds the journal into the database and
            // deletes it when the last connection closes.
            wal = File.ReadAllBytes(foreign + "-wal");
        }

        File.WriteAllBytes(StorePath + "-wal", wal);

        using var store = SaveStore.Open(StorePath, Log.Silent, Clock);

        // MovedAsidePath speaks only of the database file, and there was none, so the journal's
        // move is checked through its file name.
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(wal, File.ReadAllBytes(StampedPath + "-wal"));
        store.SetInt("Gem", 3);
        Assert.Equal("ok", Scalar(store.Connection, "PRAGMA integrity_check"));
        Assert.Equal(0L, Scalar(store.Connection, "SELECT count(*) FROM sqlite_schema WHERE name = 't'"));
    }

    /// <summary>
    /// Returns bytes instead of a path, so the caller can both write them to StorePath and compare
    /// them with the moved file. The random generators have fixed seeds, which keeps the damage the
    /// same on each run.
    /// </summary>
    private byte[] MakeUnreadable(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                new Random(7).NextBytes(bytes);
                return bytes;
            case "truncated store":
                // A thousand bytes keep the 100-byte SQLite header but not even one whole
                // 4096-byte page.
                return RealStore()[..1000];
            case "damaged page":
                var store = RealStore();
                Assert.True(store.Length >= 4 * 4096, "the fixture store should span several pages");
                // Overwrites bytes 8192 to 12287, the third page. The header in the first page
                // stays intact, so the damage shows only to a check that looks past it.
                new Random(8).NextBytes(store.AsSpan(2 * 4096, 4096));
                return store;
            case "foreign database":
                return ForeignDatabase();
            case "newer store version":
                var path = folder.File("newer.db");
                SaveStore.Open(path, Log.Silent).Dispose();
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    // The file stays a well-formed store; only its version number is raised, so
                    // the version alone must cause the refusal.
                    Execute(connection, "PRAGMA user_version = 2;");
                }

                // Read after the connection has closed, so the new version is in the main file and
                // not only in a journal.
                return File.ReadAllBytes(path);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>A closed store of ours holding enough values to fill several pages.</summary>
    private byte[] RealStore()
    {
        var path = folder.File("real.db");
        using (var store = SaveStore.Open(path, Log.Silent))
        {
            store.Batch(writer =>
            {
                for (var i = 0; i < 400; i++)
                {
                    // The keys and values come to 2,290 + 16,000 = 18,290 characters before any
                    // row overhead, more than the 16,384 bytes that the damaged page case asks
                    // for.
                    writer.SetString("key" + i, new string('v', 40));
                }
            });
        }

        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// A valid SQLite file with someone else's table: it opens without error, so it has to be
    /// recognised by its contents.
    /// </summary>
    private byte[] ForeignDatabase()
    {
        var path = folder.File("foreign.db");
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            Execute(connection, "CREATE TABLE players (name TEXT, score INTEGER); INSERT INTO players VALUES ('a', 1);");
        }

        return File.ReadAllBytes(path);
    }

    private static void Execute(SqliteConnection connection, string sql) => RawSql.Execute(connection, sql);

    private static object? Scalar(SqliteConnection connection, string sql) => RawSql.Scalar(connection, sql);
}
