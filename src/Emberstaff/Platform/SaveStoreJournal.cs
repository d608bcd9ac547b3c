using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Platform;

/// <summary>
/// Ties the store's write-ahead journal to the database it belongs to. A journal carries nothing that names its
/// database, and SQLite replays whatever "save.db-wal" lies beside "save.db": a save copied in by hand next to the
/// journal of another one would be silently overwritten page by page. So while a store is open for writing, a small
/// owner file beside the journal names the store's identity (kept inside the database); at open, a journal whose
/// owner does not match the database's own identity is moved aside instead of replayed.
/// </summary>
/// <remarks>
/// <para>
/// Order within a session: the identity is in the database file itself (not only in its journal), then the owner
/// file is written and synced, then the first write of the session. So an owner file always names an identity that
/// the main file already holds, and a journal a killed session left behind always finds its owner.
/// </para>
/// <para>
/// A store from before identities has neither: its journal is replayed as it always was, and it gets an identity
/// at its first open.
/// </para>
/// </remarks>
internal static class SaveStoreJournal
{
    public const string OwnerSuffix = "-wal-owner";

    /// <summary>
    /// Whether the journal beside <paramref name="path"/> holds something and belongs to another database: the
    /// database's own identity (read from the main file alone) and the owner file disagree, or one of them is
    /// missing while the other is there.
    /// </summary>
    public static bool IsForeign(string path)
    {
        var wal = new FileInfo(path + "-wal");
        if (!wal.Exists || wal.Length == 0)
        {
            return false;
        }

        var own = MainFileIdentity(path);
        var owner = ReadOwner(path);
        return !string.Equals(own, owner, StringComparison.Ordinal);
    }

    /// <summary>
    /// Moves a foreign journal (with its index and owner file) to "&lt;name&gt;.foreign-&lt;yyyyMMdd-HHmmss&gt;-wal"
    /// and so on (UTC), never deleting it; returns where the journal went, null when it was the database's own.
    /// </summary>
    /// <exception cref="IOException">The journal could not be moved; the store must not be opened over it.</exception>
    public static string? SetAsideForeign(string path, TimeProvider clock)
    {
        if (!IsForeign(path))
        {
            return null;
        }

        var stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string[] suffixes = ["-wal", "-shm", OwnerSuffix];
        for (var n = 1; ; n++)
        {
            var target = path + ".foreign-" + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (suffixes.Any(s => File.Exists(target + s)))
            {
                continue;
            }

            try
            {
                foreach (var suffix in suffixes)
                {
                    if (File.Exists(path + suffix))
                    {
                        File.Move(path + suffix, target + suffix);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"The journal {path}-wal belongs to another save and could not be moved aside ({e.Message}); move it away by hand and start again.", e);
            }

            return target + "-wal";
        }
    }

    /// <summary>
    /// Makes sure the open store has an identity in its main file and names it in the owner file, before the
    /// session's first write. False when the identity could not be settled (then no owner file is left, and the
    /// journal is treated as a store from before identities: replayed).
    /// </summary>
    /// <exception cref="IOException">The owner file could not be written.</exception>
    public static bool Claim(SqliteConnection connection, string path, Log log)
    {
        string? id;
        try
        {
            id = SaveStoreSchema.ReadIdentity(connection);
            if (id == null)
            {
                id = SaveStoreSchema.NewIdentity();
                using var transaction = connection.BeginTransaction();
                SaveStoreSchema.WriteIdentity(connection, transaction, id);
                transaction.Commit();
            }

            if (MainFileIdentity(path) != id)
            {
                SaveStoreSchema.Checkpoint(connection);
            }
        }
        catch (SqliteException e)
        {
            log.Warning($"The save store {path} could not be given an identity ({e.Message}); its journal cannot be checked at the next start.", "save");
            File.Delete(path + OwnerSuffix);
            return false;
        }

        if (MainFileIdentity(path) != id)
        {
            // the checkpoint could not finish (another connection reading): an owner file now could disown the journal
            File.Delete(path + OwnerSuffix);
            return false;
        }

        if (ReadOwner(path) != id)
        {
            WriteOwner(path, id);
        }

        return true;
    }

    /// <summary>After the store's last connection closed: the owner file goes with the journal it named.</summary>
    public static void Release(string path)
    {
        if (!File.Exists(path + "-wal"))
        {
            File.Delete(path + OwnerSuffix);
        }
    }

    /// <summary>
    /// The identity kept in the database file itself, read without the journal: SQLite's immutable open neither
    /// replays nor touches "-wal" and "-shm". Null when the file has none or cannot be read.
    /// </summary>
    internal static string? MainFileIdentity(string path)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            return SaveStoreSchema.ReadIdentity(connection);
        }
        catch (SqliteException)
        {
            // not a database at all: opening it for real sets it aside
            return null;
        }
    }

    private static string? ReadOwner(string path)
    {
        try
        {
            var text = File.ReadAllText(path + OwnerSuffix).Trim();
            return SaveStoreSchema.IsIdentity(text) ? text : "";
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    // written whole or not at all: a half-written owner file would disown a good journal
    private static void WriteOwner(string path, string id)
    {
        var owner = path + OwnerSuffix;
        var scratch = owner + ".new";
        try
        {
            using (var stream = new FileStream(scratch, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.ASCII.GetBytes(id + "\n"));
                stream.Flush(flushToDisk: true);
            }

            File.Move(scratch, owner, overwrite: true);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The file {owner}, which ties the save to its journal, could not be written: {e.Message}", e);
        }
    }
}
