using System.Globalization;
using Emberstaff.Platform.Logging;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Platform.Storage;

/// <summary>
/// Ties the store's write-ahead journal to the database it belongs to. A journal carries nothing that names its
/// database, and SQLite replays whatever "save.db-wal" lies beside "save.db": a save copied in by hand next to the
/// journal of another one (or of a later state of the same one) would be silently overwritten page by page. So the
/// database keeps an identity, renewed at every open for writing, and while the store is open an owner file beside
/// the journal names it; at open, a journal whose owner does not name the identity in the database file is moved
/// aside instead of replayed.
/// </summary>
/// <remarks>
/// <para>
/// Renewing the identity is a write and a checkpoint, and a kill can land between them or in the middle of the
/// checkpoint. So the owner file first lists both the identity the file holds and the new one ("-" for none),
/// then, once the file holds the new one alone, only that: whatever the file holds when a killed session's journal
/// is found, the owner file names it. A file that cannot be read on its own (a checkpoint cut short) keeps its
/// journal, which is what completes it.
/// </para>
/// <para>
/// A store from before identities has neither an identity nor an owner file: its journal is replayed as it always
/// was, and it gets an identity at that open.
/// </para>
/// </remarks>
internal static class SaveStoreJournal
{
    public const string OwnerSuffix = "-wal-owner";

    /// <summary>How the owner file and <see cref="MainFileIdentity"/> name a file that has no identity.</summary>
    public const string NoIdentity = "-";

    /// <summary>
    /// Whether the journal beside <paramref name="path"/> holds something and belongs to another database: the
    /// identity in the database file (read without the journal) is not one the owner file names, or the file has
    /// one and there is no owner file.
    /// </summary>
    public static bool IsForeign(string path)
    {
        var wal = new FileInfo(path + "-wal");
        if (!wal.Exists || wal.Length == 0)
        {
            return false;
        }

        if (MainFileIdentity(path) is not { } own)
        {
            return false;
        }

        var owners = ReadOwners(path);
        return owners == null ? own != NoIdentity : !owners.Contains(own);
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
    /// Gives the open store a new identity, in its file itself, and names it in the owner file, before the session's
    /// first write. False when that could not be finished; the owner file then still names what the file holds.
    /// </summary>
    /// <exception cref="IOException">The owner file could not be written.</exception>
    public static bool Claim(SqliteConnection connection, string path, Log log)
    {
        var fresh = SaveStoreSchema.NewIdentity();
        var held = MainFileIdentity(path) ?? NoIdentity;
        try
        {
            // the journal may hold an identity the file does not yet: the file may come to hold it before ours
            var logical = SaveStoreSchema.ReadIdentity(connection) ?? NoIdentity;
            WriteOwners(path, [held, logical, fresh]);
            using (var transaction = connection.BeginTransaction())
            {
                SaveStoreSchema.WriteIdentity(connection, transaction, fresh);
                transaction.Commit();
            }

            SaveStoreSchema.Checkpoint(connection);
        }
        catch (SqliteException e)
        {
            log.Warning($"The save store {path} could not be given a new identity ({e.Message}); a journal copied beside it cannot be told from its own.", "save");
            return false;
        }

        if (MainFileIdentity(path) != fresh)
        {
            // the checkpoint could not finish (another connection reading): the owner file keeps naming both
            return false;
        }

        WriteOwners(path, [fresh]);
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
    /// replays nor touches "-wal" and "-shm". <see cref="NoIdentity"/> when the file has none; null when the file
    /// cannot be read on its own.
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
            return SaveStoreSchema.ReadIdentity(connection) ?? NoIdentity;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>The identities the owner file names; null when there is none. A malformed line names nothing.</summary>
    private static HashSet<string>? ReadOwners(string path)
    {
        try
        {
            return File.ReadAllLines(path + OwnerSuffix)
                .Select(l => l.Trim())
                .Where(l => l == NoIdentity || SaveStoreSchema.IsIdentity(l))
                .ToHashSet(StringComparer.Ordinal);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    // written whole or not at all: a half-written owner file would disown a good journal
    private static void WriteOwners(string path, IEnumerable<string> ids)
    {
        var owner = path + OwnerSuffix;
        var scratch = owner + ".new";
        try
        {
            // made anew: a link left under the scratch name is removed, never written through
            File.Delete(scratch);
            using (var stream = new FileStream(scratch, GuardedFiles.OwnerOnly(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                stream.Write(System.Text.Encoding.ASCII.GetBytes(string.Concat(ids.Distinct(StringComparer.Ordinal).Select(id => id + "\n"))));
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
