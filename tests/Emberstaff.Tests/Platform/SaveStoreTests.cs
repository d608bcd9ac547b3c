/*
 * Checks the everyday contract of SaveStore: typed reads and writes, refusal of bad input, and
 * batches that land whole or not at all. Most tests write in one session, dispose the store and
 * open the same path again, so that they see what reached the file and not just what the first
 * session held in memory. The using blocks matter for that: the first store must be closed before
 * the second opens. Extra tables are reached through the store's own connection with the Execute
 * and Scalar helpers.
 */
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Tests.Platform;

public sealed class SaveStoreTests : IDisposable
{
    private readonly TempDir folder = new();

    private string StorePath => folder.File("save.db");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Absent_keys_read_their_defaults()
    {
        using var store = SaveStore.Open(StorePath, Log.Silent);

        Assert.Equal(0, store.GetInt("PlayerAtkLv"));
        Assert.Equal(1, store.GetInt("PlayerAtkLv", 1));
        Assert.Equal(0f, store.GetFloat("CriticalValueLv"));
        Assert.Equal(1f, store.GetFloat("CriticalValueLv", 1f));
        Assert.Equal("", store.GetString("Coin"));
        Assert.Equal("0", store.GetString("Coin", "0"));
        Assert.False(store.HasKey("Coin"));
        // The typed getters answer an absent key with a default, so only HasKey and KindOf tell
        // absence from a stored 0 or empty text.
        Assert.Null(store.KindOf("Coin"));
        Assert.Empty(store.Keys);
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(Path.GetFullPath(StorePath), store.Path);
    }

    [Fact]
    public void Values_keep_their_type_across_a_reopen()
    {
        using (var store = SaveStore.Open(StorePath, Log.Silent))
        {
            store.SetInt("Gem", -2_000_000_000);
            store.SetFloat("CriticalValueLv", 7f);
            store.SetString("Coin", "1.5E+20");
            store.SetString("쿠폰", "사용");
            store.SetString("Mage", "");
        }

        using var reopened = SaveStore.Open(StorePath, Log.Silent);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(-2_000_000_000, reopened.GetInt("Gem"));
        Assert.Equal(7f, reopened.GetFloat("CriticalValueLv"));
        Assert.Equal("1.5E+20", reopened.GetString("Coin"));
        Assert.Equal("사용", reopened.GetString("쿠폰"));

        // An empty text is a stored value, not an absent key.
        Assert.Equal("", reopened.GetString("Mage", "absent"));
        Assert.Equal(StoreValueKind.Text, reopened.KindOf("Mage"));
        // The expected keys stand in ordinal order, not in the order of the writes above, which
        // began with Gem.
        Assert.Equal(["Coin", "CriticalValueLv", "Gem", "Mage", "쿠폰"], reopened.Keys);
    }

    [Fact]
    public void A_write_replaces_the_type_and_reads_of_another_type_return_the_default()
    {
        using (var store = SaveStore.Open(StorePath, Log.Silent))
        {
            store.SetFloat("Coin", 630.5f);
            AssertOnly(store, StoreValueKind.Float);
            store.SetInt("Coin", 12);
            AssertOnly(store, StoreValueKind.Int);
            // The text has the same digits as the number before it, so a getter that converted
            // between types would return 12 here instead of its default.
            store.SetString("Coin", "12");
            AssertOnly(store, StoreValueKind.Text);
        }

        using var reopened = SaveStore.Open(StorePath, Log.Silent);
        AssertOnly(reopened, StoreValueKind.Text);
        Assert.Equal("12", reopened.GetString("Coin"));

        // Checks that the key exists once, with the given kind, and that the getters of the two
        // other kinds fall back. For Int, GetFloat must give -1 and GetString "none". The
        // fallbacks differ from all values stored above, so a converted value cannot pass for a
        // default.
        static void AssertOnly(SaveStore store, StoreValueKind kind)
        {
            Assert.Equal(kind, store.KindOf("Coin"));
            Assert.Single(store.Keys);
            if (kind != StoreValueKind.Int)
            {
                Assert.Equal(-1, store.GetInt("Coin", -1));
            }

            if (kind != StoreValueKind.Float)
            {
                Assert.Equal(-1f, store.GetFloat("Coin", -1f));
            }

            if (kind != StoreValueKind.Text)
            {
                Assert.Equal("none", store.GetString("Coin", "none"));
            }
        }
    }

    [Theory]
    [InlineData(0x3DCCCCCD)] // 0.1
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x7FC00000)] // NaN
    [InlineData(unchecked((int)0xFFC12345))] // NaN with a payload and the sign bit
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7F7FFFFF)] // largest finite
    [InlineData(0x3EAAAAAB)] // 1/3
    public void Floats_come_back_bit_for_bit(int bits)
    {
        // The test passes and compares bit patterns because float equality is too weak here: -0
        // equals 0, and Equals treats two NaNs as equal whatever their payloads.
        var value = BitConverter.Int32BitsToSingle(bits);
        using (var store = SaveStore.Open(StorePath, Log.Silent))
        {
            store.SetFloat("f", value);
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(store.GetFloat("f")));
        }

        // The first check read the value within the writing session; this one proves that the file
        // kept the bits too.
        using var reopened = SaveStore.Open(StorePath, Log.Silent);
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("f")));
    }

    [Fact]
    public void Bad_keys_and_texts_are_refused_and_store_nothing()
    {
        using var store = SaveStore.Open(StorePath, Log.Silent);

        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("Coin", null!));
        // A lone half of a surrogate pair has no UTF-8 form, so encoding it would fail or silently
        // change the text. The cases cover a key, a value, and a value written through a batch,
        // whose exception must reach the caller.
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\uD800", 1));
        Assert.Throws<ArgumentException>(() => store.SetString("Coin", "x\uDC00y"));
        Assert.Throws<ArgumentException>(() => store.Batch(w => w.SetString("Coin", "\uD83D")));
        Assert.Empty(store.Keys);

        // A proper surrogate pair is ordinary text.
        store.SetString("emoji", "\uD83D\uDD25");
        Assert.Equal("\uD83D\uDD25", store.GetString("emoji"));

        // The using declaration disposes the store again at the end of the test, so Dispose has to
        // tolerate a second call.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("emoji"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("emoji", 1));
    }

    [Fact]
    public void A_batch_commits_its_writes_and_extra_sql_together()
    {
        using (var store = SaveStore.Open(StorePath, Log.Silent))
        {
            store.SetInt("Gem", 5);
            store.Batch(
                writer =>
                {
                    writer.SetInt("Gem", 105);
                    writer.SetString("Coin", "10");

                    // Reads inside the batch still see the committed value.
                    Assert.Equal(5, store.GetInt("Gem"));
                    Assert.False(store.HasKey("Coin"));
                },
                (connection, transaction) => Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS rewards (id TEXT PRIMARY KEY); INSERT INTO rewards VALUES ('push-1');"));

            // Once Batch has returned, reads see the new values without a reopen.
            Assert.Equal(105, store.GetInt("Gem"));
            Assert.Equal("10", store.GetString("Coin"));
        }

        // Our own extra tables do not make the file look foreign.
        using var reopened = SaveStore.Open(StorePath, Log.Silent);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(105, reopened.GetInt("Gem"));
        Assert.Equal("10", reopened.GetString("Coin"));
        Assert.Equal(1L, Scalar(reopened.Connection, "SELECT count(*) FROM rewards WHERE id = 'push-1'"));
    }

    [Fact]
    public void A_failing_batch_leaves_cache_and_file_untouched()
    {
        using (var store = SaveStore.Open(StorePath, Log.Silent))
        {
            store.SetInt("Gem", 5);
            // Runs outside a batch with no transaction, so SQLite commits it at once and the row
            // is there for the batch below to collide with.
            Execute(store.Connection, null, "CREATE TABLE rewards (id TEXT PRIMARY KEY); INSERT INTO rewards VALUES ('push-1');");

            // The same reward recorded twice: the wallet change must not land without it.
            Assert.Throws<SqliteException>(() => store.Batch(
                writer => writer.SetInt("Gem", 105),
                (connection, transaction) => Execute(connection, transaction, "INSERT INTO rewards VALUES ('push-1');")));
            // The second way to fail: the writer callback itself throws, and its exception must
            // come out of Batch unchanged.
            Assert.Throws<InvalidOperationException>(() => store.Batch(_ => throw new InvalidOperationException("boom")));
            // Still 5, not 105: the value given to the writer must not reach the cache when the
            // SQL after it fails.
            Assert.Equal(5, store.GetInt("Gem"));

            // An ordinary write after two failed batches shows that neither left a transaction or
            // the batch state open.
            store.SetInt("Gem", 6);
        }

        using var reopened = SaveStore.Open(StorePath, Log.Silent);
        Assert.Equal(6, reopened.GetInt("Gem"));
        // The one row is the one inserted before the batch; the duplicate broke the primary key
        // and was rolled back.
        Assert.Equal(1L, Scalar(reopened.Connection, "SELECT count(*) FROM rewards"));
    }

    [Fact]
    public void A_batch_is_the_only_way_to_write_while_it_is_open()
    {
        using var store = SaveStore.Open(StorePath, Log.Silent);
        SaveStore.BatchWriter? kept = null;

        store.Batch(writer =>
        {
            // Kept beyond the callback to show below that a writer stops working when its batch
            // ends.
            kept = writer;
            // Both refusals are caught inside the callback, so they do not fail the outer batch,
            // and the write after them still commits as 2.
            Assert.Throws<InvalidOperationException>(() => store.SetInt("Gem", 1));
            Assert.Throws<InvalidOperationException>(() => store.Batch(_ => { }));
            writer.SetInt("Gem", 2);
        });

        Assert.Throws<InvalidOperationException>(() => kept!.SetInt("Gem", 3));
        Assert.Equal(2, store.GetInt("Gem"));
        store.SetInt("Gem", 4);
        Assert.Equal(4, store.GetInt("Gem"));
    }

    /// <summary>
    /// Microsoft.Data.Sqlite refuses a command whose Transaction is not the one active on its
    /// connection, so SQL inside a batch must pass the batch's transaction. Pass null when none is
    /// open.
    /// </summary>
    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row. SQLite integers arrive as long, which is why
    /// callers compare with 1L and not 1.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
