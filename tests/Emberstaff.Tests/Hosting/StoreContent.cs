/*
 * Turns a save store into text lines, so that two stores can be compared as plain lists. Of writes
 * the key-value entries first, then a row count for each table other than kv. OfFile copies a
 * database file to a fresh name in the temp folder, opens the copy as a store and passes it to Of.
 */
using System.Globalization;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Tests.Hosting;

/// <summary>Everything a store holds, as comparable lines: each value with its type, and each table of its own with its row count.</summary>
internal static class StoreContent
{
    public static IReadOnlyList<string> Of(SaveStore store)
    {
        // The switch binds tighter than +, so it picks only the text after the second bar. A float
        // is written as its bits, 1f as 3f800000, so that a difference in the last bit still
        // shows.
        var lines = store.Keys.Select(k => k + "|" + store.KindOf(k) + "|" + store.KindOf(k) switch
        {
            StoreValueKind.Int => store.GetInt(k).ToString(CultureInfo.InvariantCulture),
            StoreValueKind.Float => BitConverter.SingleToInt32Bits(store.GetFloat(k)).ToString("x8", CultureInfo.InvariantCulture),
            _ => store.GetString(k),
        }).ToList();

        using var tables = store.Connection.CreateCommand();
        tables.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name <> 'kv' ORDER BY name";
        var names = new List<string>();
        using (var reader = tables.ExecuteReader())
        {
            while (reader.Read())
            {
                names.Add(reader.GetString(0));
            }
        }

        foreach (var name in names)
        {
            using var count = store.Connection.CreateCommand();
            count.CommandText = $"SELECT count(*) FROM \"{name}\"";
            lines.Add("table " + name + " " + Convert.ToString(count.ExecuteScalar(), CultureInfo.InvariantCulture));
        }

        return lines;
    }

    /// <summary>The content of a store file, read from a copy so the file itself is not touched.</summary>
    public static IReadOnlyList<string> OfFile(string path)
    {
        var copy = Path.Combine(Path.GetTempPath(), "emberstaff-tests", "read-" + Guid.NewGuid().ToString("N") + ".db");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(path, copy);
        try
        {
            using var store = SaveStore.Open(copy, Log.Silent);
            Assert.Null(store.MovedAsidePath);
            return Of(store);
        }
        finally
        {
            // The store is already disposed when this runs, and File.Delete accepts a side file
            // that does not exist.
            foreach (var file in new[] { copy, copy + "-wal", copy + "-shm" })
            {
                File.Delete(file);
            }
        }
    }
}
