using System.Globalization;
using Emberstaff.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Saves;

/// <summary>
/// Judges a save file before the game trusts it: a SQLite database, intact, carrying our application id, version
/// and value table with well-formed rows, no triggers on that table, and every key of the game's own holding the
/// type the game keeps there, within the range the game allows. Unknown keys and other tables are allowed: the
/// game's services keep their own.
/// </summary>
internal static class SaveExaminer
{
    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    /// <summary>The cheap first look at a file the caller does not own: present, and a SQLite database by its header.</summary>
    /// <param name="path">The file.</param>
    /// <param name="followLinks">A link is followed (to a regular file only): a file the player chose from outside the data folder.</param>
    public static SaveCheck CheckHeader(string path, bool followLinks = false)
    {
        try
        {
            if (!File.Exists(path))
            {
                return new SaveCheck(SaveProblem.NoFile, $"There is no file at {path}.");
            }

            using var handle = GuardedFiles.OpenRead(path, followLinks);
            var head = new byte[100];
            var read = 0;
            int n;
            while (read < head.Length && (n = RandomAccess.Read(handle, head.AsSpan(read), read)) > 0)
            {
                read += n;
            }

            return SaveStoreSchema.HeaderProblem(head.AsSpan(0, read)) switch
            {
                null => SaveCheck.Ok,
                var problem when read >= 16 && head.AsSpan(0, 16).SequenceEqual(Magic) => new SaveCheck(SaveProblem.Damaged, problem),
                var problem => new SaveCheck(SaveProblem.NotSqlite, problem),
            };
        }
        catch (GuardedFiles.NotAFileException e)
        {
            return new SaveCheck(SaveProblem.NotSqlite, "The file is not a save: " + e.Message + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveCheck(SaveProblem.Failed, $"The file could not be read: {e.Message}");
        }
    }

    /// <summary>
    /// The full check of a private copy, opened for writing: SQLite makes and removes journals beside a database in
    /// WAL mode even to read it, and folds journals copied with it into the copy. Its values are not changed.
    /// </summary>
    public static SaveCheck InspectCopy(string copy, ISaveKeyTable keys)
    {
        var header = CheckHeader(copy);
        if (!header.IsValid)
        {
            return header;
        }

        using var connection = new SqliteConnection(SaveStoreSchema.ConnectionString(copy, SqliteOpenMode.ReadWrite));
        try
        {
            connection.Open();

            // Nothing in a file from outside may run functions of ours while we read it.
            SqliteCommands.Execute(connection, "PRAGMA trusted_schema = OFF;");
            return Inspect(connection, keys);
        }
        catch (SqliteException e) when (SaveStoreSchema.IsUnreadableContent(e))
        {
            return new SaveCheck(SaveProblem.Damaged, $"The file is damaged: {e.Message}");
        }
        catch (SqliteException e)
        {
            return new SaveCheck(SaveProblem.Failed, $"The file could not be read: {e.Message}");
        }
    }

    private static SaveCheck Inspect(SqliteConnection connection, ISaveKeyTable keys)
    {
        var integrity = SqliteCommands.ReadColumn(connection, "PRAGMA integrity_check(5);");
        if (integrity is not ["ok"])
        {
            var detail = integrity.Count == 0 ? "no answer" : string.Join("; ", integrity);
            return new SaveCheck(SaveProblem.Damaged, $"The file is damaged: its integrity check failed ({detail}).");
        }

        var applicationId = SqliteCommands.ReadInt(connection, "PRAGMA application_id;");
        if (applicationId != SaveStoreSchema.ApplicationId)
        {
            return new SaveCheck(SaveProblem.NotASave, "The file is a database but not an Emberstaff save.");
        }

        if (SaveStoreSchema.Inspect(connection) is { } schemaProblem)
        {
            return new SaveCheck(SaveProblem.NotASave, $"The file is not a save this version of the game can use: {schemaProblem}.");
        }

        var triggers = SqliteCommands.ReadInt(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'trigger' AND tbl_name = 'kv';");
        if (triggers > 0)
        {
            return new SaveCheck(SaveProblem.NotASave, "The file is not a save of this game: its value table has triggers.");
        }

        var values = new Dictionary<string, SaveStore.Entry>(StringComparer.Ordinal);
        if (SaveStoreSchema.Load(connection, values) is { } rowProblem)
        {
            return new SaveCheck(SaveProblem.Damaged, $"The file is damaged: {rowProblem}.");
        }

        string? TextOf(string key) => values.TryGetValue(key, out var entry) && entry.Kind == StoreValueKind.Text ? entry.Text : null;
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            var kind = values[key].Kind;
            if (!keys.Accepts(key, kind, TextOf))
            {
                return new SaveCheck(
                    SaveProblem.WrongType,
                    $"The save holds {Describe(kind)} under \"{key}\", where the game keeps {Describe(keys.KindOf(key)!.Value)}.");
            }
        }

        object? ValueOf(string key) => values.TryGetValue(key, out var entry)
            ? entry.Kind switch
            {
                StoreValueKind.Int => entry.Bits,
                StoreValueKind.Float => BitConverter.Int32BitsToSingle(entry.Bits),
                _ => entry.Text,
            }
            : null;
        var outOfRange = keys.OutOfRange(ValueOf);
        return outOfRange == null ? SaveCheck.Ok : new SaveCheck(SaveProblem.OutOfRange, outOfRange);
    }

    private static string Describe(StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => "a whole number",
        StoreValueKind.Float => "a decimal number",
        _ => "a text",
    };
}
