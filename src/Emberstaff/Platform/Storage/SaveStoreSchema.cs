using System.Globalization;
using Emberstaff.Platform.Logging;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Platform.Storage;

/// <summary>
/// The layout of the save-store file and the checks that tell our store from anything else. A store of ours
/// carries our application id and schema version in the SQLite header and has the <c>kv</c> table below.
/// </summary>
internal static class SaveStoreSchema
{
    /// <summary>"EMBR": marks the file as ours, so a foreign SQLite database is never taken for a save.</summary>
    public const int ApplicationId = 0x454D4252;

    public const int Version = 1;

    private const int SqliteReadOnly = 8;
    private const int SqliteCantOpen = 14;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // STRICT and the checks keep every row readable as exactly one typed value. Floats keep their bit pattern in
    // ival (see SaveStore.Upsert); rval mirrors them as REAL for other tools.
    private const string CreateSql = """
        CREATE TABLE kv (
            key  TEXT    NOT NULL PRIMARY KEY,
            kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)),
            ival INTEGER CHECK (ival BETWEEN -2147483648 AND 2147483647),
            rval REAL,
            tval TEXT,
            CHECK ((kind = 2) = (tval IS NOT NULL) AND (kind = 2) = (ival IS NULL))
        ) STRICT, WITHOUT ROWID;
        """;

    // One row naming this store, renewed at every open for writing: a journal found beside the file is only
    // replayed when it names what the file holds (see SaveStoreJournal).
    private const string IdentitySql = "CREATE TABLE store_identity (id TEXT NOT NULL) STRICT;";

    private const int SqliteError = 1;

    private static readonly string[] KvColumns = ["key", "kind", "ival", "rval", "tval"];

    public static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,

        // A pooled handle would keep the file open after Dispose, and a file still open cannot be moved aside.
        Pooling = false,
    }.ToString();

    /// <summary>Content errors: the file is not a database or is damaged. Anything else (locks, permissions, I/O) is not the file's fault.</summary>
    public static bool IsUnreadableContent(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>
    /// What is wrong with the first 100 bytes of a database file, judged as SQLite would but without opening it;
    /// null when they are a SQLite header. A damaged byte there (a write version SQLite does not know, say) would
    /// otherwise have SQLite open the file read-only and the game call a damaged save write-protected.
    /// </summary>
    public static string? HeaderProblem(ReadOnlySpan<byte> head)
    {
        if (head.Length == 0)
        {
            return "The file is empty.";
        }

        if (head.Length < 16 || !head[..16].SequenceEqual("SQLite format 3\0"u8))
        {
            return "The file is not a save: it is not a SQLite database.";
        }

        if (head.Length < 100)
        {
            return "The file is damaged: its header is cut short.";
        }

        var pageSize = (head[16] << 8) | head[17];
        var sizeOk = pageSize == 1 || (pageSize >= 512 && (pageSize & (pageSize - 1)) == 0);
        if (!sizeOk || head[18] is not (1 or 2) || head[19] is not (1 or 2) || head[21] != 64 || head[22] != 32 || head[23] != 32)
        {
            return "The file is damaged: its header is not a SQLite database's.";
        }

        return null;
    }

    /// <summary><see cref="HeaderProblem(ReadOnlySpan{byte})"/> of a file, read without blocking; null also when it cannot be read.</summary>
    public static string? HeaderProblem(string path)
    {
        try
        {
            using var handle = GuardedFiles.OpenRead(path);
            var head = new byte[100];
            var read = 0;
            int n;
            while (read < head.Length && (n = RandomAccess.Read(handle, head.AsSpan(read), read)) > 0)
            {
                read += n;
            }

            return HeaderProblem(head.AsSpan(0, read));
        }
        catch (GuardedFiles.NotAFileException e)
        {
            return "The file is not a save: " + e.Message + ".";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A write was refused because the file, its journal or its folder is write-protected.</summary>
    public static bool IsReadOnly(SqliteException e) => (e.SqliteErrorCode & 0xFF) == SqliteReadOnly;

    /// <summary>SQLite could not open or create a file (in practice: no permission on the file or its folder).</summary>
    public static bool IsCantOpen(SqliteException e) => (e.SqliteErrorCode & 0xFF) == SqliteCantOpen;

    /// <summary>
    /// SQLite asked for read-write quietly opens a write-protected file read-only, and only the first write would
    /// say so; this finds out before anything is read, and takes and drops the write lock to be sure.
    /// </summary>
    /// <exception cref="SaveStoreReadOnlyException">The file or its folder cannot be written.</exception>
    public static void RequireWritable(SqliteConnection connection, string path)
    {
        // a file opened read-only says so here; a folder that refuses journal files fails the write lock
        if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") != 0)
        {
            throw new SaveStoreReadOnlyException(path);
        }

        try
        {
            SqliteCommands.Execute(connection, "BEGIN IMMEDIATE; ROLLBACK;");
        }
        catch (SqliteException e) when (IsReadOnly(e) || IsCantOpen(e))
        {
            throw new SaveStoreReadOnlyException(path, e);
        }
    }

    /// <summary>Lays out an empty store in a new file.</summary>
    public static void Create(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        SqliteCommands.Execute(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {Version};"), transaction);
        SqliteCommands.Execute(connection, CreateSql, transaction);
        WriteIdentity(connection, transaction, NewIdentity());
        transaction.Commit();

        // The journal mode is kept in the file, so every later open finds it in WAL mode already.
        SqliteCommands.Execute(connection, "PRAGMA journal_mode = WAL;");
    }

    /// <summary>A fresh random identity: 32 lower-case hex digits.</summary>
    public static string NewIdentity() => Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);

    /// <summary>The store's identity; null when it has none yet (a store made before identities) or a malformed one.</summary>
    public static string? ReadIdentity(SqliteConnection connection)
    {
        try
        {
            var ids = SqliteCommands.ReadColumn(connection, "SELECT id FROM store_identity LIMIT 2;");
            return ids is [var id] && IsIdentity(id) ? id : null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteError)
        {
            // no such table (or a table of that name shaped otherwise): no identity
            return null;
        }
    }

    /// <summary>Replaces whatever identity the store had with <paramref name="id"/>.</summary>
    public static void WriteIdentity(SqliteConnection connection, SqliteTransaction? transaction, string id)
    {
        // made anew rather than emptied: a table brought in by an imported file may carry triggers of its own
        SqliteCommands.Execute(connection, "DROP TABLE IF EXISTS store_identity;", transaction);
        SqliteCommands.Execute(connection, IdentitySql, transaction);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO store_identity (id) VALUES ($id);";
        command.Parameters.AddWithValue("$id", id);
        command.ExecuteNonQuery();
    }

    public static bool IsIdentity(string? text) =>
        text is { Length: 32 } && text.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    /// <summary>Copies every page of the journal into the file and empties the journal.</summary>
    public static void Checkpoint(SqliteConnection connection) => SqliteCommands.Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);");

    /// <summary>Null when the open file is an intact store of ours; otherwise why it is not.</summary>
    public static string? Inspect(SqliteConnection connection)
    {
        var integrity = SqliteCommands.ReadColumn(connection, "PRAGMA integrity_check;");
        if (integrity.Count != 1 || integrity[0] != "ok")
        {
            return "integrity check: " + (integrity.Count == 0 ? "no answer" : integrity[0]);
        }

        var applicationId = SqliteCommands.ReadInt(connection, "PRAGMA application_id;");
        if (applicationId != ApplicationId)
        {
            return string.Create(CultureInfo.InvariantCulture, $"not a save store of this game (application id {applicationId})");
        }

        var version = SqliteCommands.ReadInt(connection, "PRAGMA user_version;");
        if (version != Version)
        {
            return string.Create(CultureInfo.InvariantCulture, $"unsupported save store version {version}");
        }

        var columns = SqliteCommands.ReadColumn(connection, "SELECT name FROM pragma_table_info('kv') ORDER BY cid;");
        if (!columns.SequenceEqual(KvColumns, StringComparer.Ordinal))
        {
            return "the kv table is missing or has other columns";
        }

        return null;
    }

    /// <summary>Fills <paramref name="cache"/> with every row; null when all rows are well formed, otherwise why not.</summary>
    public static string? Load(SqliteConnection connection, Dictionary<string, SaveStore.Entry> cache)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, ival, tval FROM kv;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var hasInt = !reader.IsDBNull(2) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue;
            var hasText = !reader.IsDBNull(3);
            SaveStore.Entry entry;
            if (kind == (long)StoreValueKind.Text && hasText)
            {
                entry = new SaveStore.Entry(StoreValueKind.Text, 0, reader.GetString(3));
            }
            else if ((kind == (long)StoreValueKind.Int || kind == (long)StoreValueKind.Float) && hasInt)
            {
                entry = new SaveStore.Entry((StoreValueKind)kind, (int)reader.GetInt64(2), null);
            }
            else
            {
                return "malformed row for key " + key;
            }

            cache[key] = entry;
        }

        return null;
    }

    /// <summary>Per-connection settings that make each commit survive a killed process (see <see cref="SaveStore"/>).</summary>
    public static void Configure(SqliteConnection connection, Log log, string path)
    {
        var mode = SqliteCommands.ReadColumn(connection, "PRAGMA journal_mode = WAL;");
        if (mode.Count != 1 || !string.Equals(mode[0], "wal", StringComparison.OrdinalIgnoreCase))
        {
            // Some file systems cannot share memory for WAL; the rollback journal still commits before returning.
            log.Warning($"The save store {path} runs in journal mode {string.Join(",", mode)} instead of WAL; writes are slower.", "save");
        }

        SqliteCommands.Execute(connection, "PRAGMA synchronous = NORMAL;");
    }
}
