/*
 * Runs a headless game and a log file through a disk that fills and then has room again. For the
 * save, Fill caps the SQLite file at its present size, the game steps on with its values held in
 * memory, and lifting the cap lets the store write them out. For the log, RefusingStream throws on
 * writes while a flag is set, and the sink counts what it could not write. Both tests end by
 * reading the files back, after the game or the sink has been disposed. They share one temporary
 * directory, which Dispose removes after the test.
 */
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;
using Emberstaff.Saves;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Tests.Platform;

/// <summary>A disk that fills during play and frees again: the game goes on, says so, and the save catches up.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_save_the_disk_refuses_keeps_the_game_going_shows_why_and_catches_up_once_space_returns()
    {
        int levelAtFull;
        int levelAfter;
        using (var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            // With no wait between retries, the single step taken after space returns is enough
            // for the save to catch up.
            game.Store.RetryMilliseconds = 0;
            game.Step(20);
            // The level before the disk fills serves twice: the running game must pass it, and the
            // file must still hold it.
            var saved = game.Store.GetInt(SaveKeys.EnemyLevel);

            // SQLite's own "database or disk is full", as a full disk gives it: the file may not grow
            Fill(game.Store, full: true);
            // The text needs several new pages, so it cannot fit into room left in existing ones
            // and the write fails at once.
            game.Store.SetString("filler", new string('x', 40_000));
            Assert.Equal(SaveWriteProblem.DiskFull, game.Store.WriteProblem);
            Assert.Equal(TextTable.Korean["notice.notSaving.DiskFull"], SaveWriteNotice.Text(game.Context));

            game.Step(60);
            // GetInt answers with the newest value even though it is not on disk yet, which is why
            // it differs from what StoredInt reads below.
            levelAtFull = game.Store.GetInt(SaveKeys.EnemyLevel);
            Assert.True(levelAtFull > saved, "the battle went on while the disk was full");
            Assert.True(game.Store.UnsavedCount > 0);
            Assert.NotNull(SaveWriteNotice.Text(game.Context));

            // nothing saved before the disk filled is lost: the file still holds it
            Assert.Equal(saved, StoredInt(game.Store.Path, SaveKeys.EnemyLevel));

            Fill(game.Store, full: false);
            game.Step(1);
            Assert.Null(game.Store.WriteProblem);
            Assert.Null(SaveWriteNotice.Text(game.Context));
            // Read after the catch-up step, since that step may itself raise the level; the check
            // below therefore allows more than levelAtFull.
            levelAfter = game.Store.GetInt(SaveKeys.EnemyLevel);
            Assert.Contains(game.LogLines.Lines, l => l.Message.StartsWith("The save caught up", StringComparison.Ordinal));
        }

        Assert.True(levelAfter >= levelAtFull);
        // The game is disposed by now, so a fresh store can get these values only from the file.
        using var reopened = SaveStore.Open(SaveLocation.SavePath(dir.Path), Log.Silent);
        Assert.Equal(levelAfter, reopened.GetInt(SaveKeys.EnemyLevel));
        Assert.Equal(40_000, reopened.GetString("filler").Length);
    }

    [Fact]
    public void A_log_the_disk_refuses_drops_lines_with_a_count_and_says_so_once_space_returns()
    {
        var full = false;
        var path = dir.File("game.log");
        // The lambda captures the local variable itself, so changing full later takes effect on a
        // stream that is already open.
        using (var sink = new FileLogSink(path, FileLogSink.DefaultMaxBytes, p => new RefusingStream(File.Open(p, FileMode.Append), () => full)))
        {
            sink.Write(LogLevel.Info, "t", "before");
            full = true;
            for (var i = 0; i < 5; i++)
            {
                sink.Write(LogLevel.Info, "t", "lost " + i);
            }

            Assert.Equal(5, sink.Dropped);
            full = false;
            sink.Write(LogLevel.Info, "t", "after");
            // Dropped counts the lines not yet reported and returns to zero once the notice is
            // written; DroppedTotal keeps the 5.
            Assert.Equal(0, sink.Dropped);
            Assert.Equal(5, sink.DroppedTotal);
        }

        var lines = File.ReadAllLines(path);
        // The notice stands where the lost lines would have been, before the line whose write
        // first got through.
        Assert.Collection(
            lines,
            l => Assert.EndsWith("[t] before", l, StringComparison.Ordinal),
            l => Assert.EndsWith("[log] 5 log lines were dropped: the disk refused them.", l, StringComparison.Ordinal),
            l => Assert.EndsWith("[t] after", l, StringComparison.Ordinal));
    }

    /// <summary>
    /// The page limit belongs to a connection and is not stored in the file, so it has to be set on
    /// the store's own connection. Capping at the current page count makes any growth fail, while
    /// the large number lifts the cap again.
    /// </summary>
    private static void Fill(SaveStore store, bool full)
    {
        using var command = store.Connection.CreateCommand();
        command.CommandText = full ? "PRAGMA max_page_count = " + PageCount(store) : "PRAGMA max_page_count = 1073741823";
        command.ExecuteNonQuery();
    }

    private static long PageCount(SaveStore store)
    {
        using var command = store.Connection.CreateCommand();
        command.CommandText = "PRAGMA page_count";
        // SQLite hands integers back as long, so unboxing to int would throw.
        return (long)command.ExecuteScalar()!;
    }

    // what another reader of the file sees, journal included
    private static long StoredInt(string file, string key)
    {
        // A separate read-only connection sees only what has been committed, not what the store
        // still holds in memory. Without pooling, the file is released as soon as the connection
        // is disposed.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT ival FROM kv WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        // A key with no row gives null, and the cast then throws, so this suits only keys known to
        // be stored.
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>A file that answers "No space left on device" while <c>full</c> says so.</summary>
    private sealed class RefusingStream(FileStream inner, Func<bool> full) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // The flag is asked on each write and before any byte is passed on, so a refused line
            // leaves no partial text in the file.
            if (full())
            {
                throw new IOException("No space left on device");
            }

            inner.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // The wrapper owns the file stream; closing it here lets the test read the log
                // after the sink is disposed.
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
