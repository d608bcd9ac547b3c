using System.Globalization;
using Emberstaff.Platform;
using Emberstaff.State;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Hosting;

/// <summary>
/// Judges a save file before the game trusts it: a SQLite database, intact, carrying our application id, version
/// and value table with well-formed rows, no triggers on that table, and every key of the game's own holding the
/// type the game keeps there. Unknown keys and other tables are allowed: the game's services keep their own.
/// </summary>
internal static class SaveExaminer
{
    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    /// <summary>The cheap first look at a file the caller does not own: present, and a SQLite database by its header.</summary>
    public static SaveCheck CheckHeader(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return new SaveCheck(SaveProblem.NoFile, $"There is no file at {path}.");
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> head = stackalloc byte[16];
            var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (read == 0)
            {
                return new SaveCheck(SaveProblem.NotSqlite, "The file is empty.");
            }

            return read == head.Length && head.SequenceEqual(Magic)
                ? SaveCheck.Ok
                : new SaveCheck(SaveProblem.NotSqlite, "The file is not a save: it is not a SQLite database.");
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
    /// <param name="copy">The private copy to judge.</param>
    /// <param name="levelMaxima">The maximum of each level key; null judges levels by their lower bounds only.</param>
    public static SaveCheck InspectCopy(string copy, IReadOnlyDictionary<string, int>? levelMaxima)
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
            Execute(connection, "PRAGMA trusted_schema = OFF;");
            return Inspect(connection, levelMaxima);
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

    private static SaveCheck Inspect(SqliteConnection connection, IReadOnlyDictionary<string, int>? levelMaxima)
    {
        var integrity = Column(connection, "PRAGMA integrity_check(5);");
        if (integrity is not ["ok"])
        {
            var detail = integrity.Count == 0 ? "no answer" : string.Join("; ", integrity);
            return new SaveCheck(SaveProblem.Damaged, $"The file is damaged: its integrity check failed ({detail}).");
        }

        var applicationId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id;"), CultureInfo.InvariantCulture);
        if (applicationId != SaveStoreSchema.ApplicationId)
        {
            return new SaveCheck(SaveProblem.NotASave, "The file is a database but not an Emberstaff save.");
        }

        if (SaveStoreSchema.Inspect(connection) is { } schemaProblem)
        {
            return new SaveCheck(SaveProblem.NotASave, $"The file is not a save this version of the game can use: {schemaProblem}.");
        }

        var triggers = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'trigger' AND tbl_name = 'kv';"), CultureInfo.InvariantCulture);
        if (triggers > 0)
        {
            return new SaveCheck(SaveProblem.NotASave, "The file is not a save of this game: its value table has triggers.");
        }

        var values = new Dictionary<string, SaveStore.Entry>(StringComparer.Ordinal);
        if (SaveStoreSchema.Load(connection, values) is { } rowProblem)
        {
            return new SaveCheck(SaveProblem.Damaged, $"The file is damaged: {rowProblem}.");
        }

        var coinConverted = values.TryGetValue(SaveKeys.CoinConverted, out var mark)
            && mark.Kind == StoreValueKind.Text && mark.Text == SaveKeys.CoinConvertedMark;
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            var kind = values[key].Kind;
            if (!SaveKeyTypes.Accepts(key, kind, coinConverted))
            {
                return new SaveCheck(
                    SaveProblem.WrongType,
                    $"The save holds {Describe(kind)} under \"{key}\", where the game keeps {Describe(SaveKeyTypes.KindOf(key)!.Value)}.");
            }
        }

        var outOfRange = SaveRanges.FirstOutOfRange(key => NumberOf(values, key), levelMaxima ?? NoMaxima);
        return outOfRange == null ? SaveCheck.Ok : new SaveCheck(SaveProblem.OutOfRange, outOfRange);
    }

    /// <summary>Every level key at the highest value a 32-bit level can hold: only the lower bounds then judge.</summary>
    private static readonly IReadOnlyDictionary<string, int> NoMaxima = SaveKeyTypes.All.Keys
        .Where(k => k.EndsWith("Lv", StringComparison.Ordinal))
        .ToDictionary(k => k, _ => int.MaxValue, StringComparer.Ordinal);

    /// <summary>The number a present key stands for: an int or a float as it is, the coin text parsed; null otherwise.</summary>
    private static double? NumberOf(Dictionary<string, SaveStore.Entry> values, string key)
    {
        if (!values.TryGetValue(key, out var entry))
        {
            return null;
        }

        return entry.Kind switch
        {
            StoreValueKind.Int => entry.Bits,
            StoreValueKind.Float => BitConverter.Int32BitsToSingle(entry.Bits),
            _ => key == SaveKeys.Coin && GameManager.TryParseCoin(entry.Text!, out var coins) ? coins : null,
        };
    }

    private static string Describe(StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => "a whole number",
        StoreValueKind.Float => "a decimal number",
        _ => "a text",
    };

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static List<string> Column(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read())
        {
            values.Add(Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "");
        }

        return values;
    }
}
