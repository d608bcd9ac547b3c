using System.Globalization;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.State;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Tests.Hosting;

/// <summary>Save files to import: real stores of ours with known content, and the kinds of file an import must refuse.</summary>
internal static class SaveFixtures
{
    /// <summary>
    /// A closed store like a played game's: the wallet, levels of every type, an owned skin, <paramref name="keys"/>
    /// more texts (each padded to at least <paramref name="padding"/> characters), and a table of the game's services
    /// with a few rows.
    /// </summary>
    public static string Typical(string path, int gems, int keys, int padding = 0)
    {
        using var store = SaveStore.Open(path, Log.Silent);
        store.Batch(
            w =>
            {
                w.SetString(SaveKeys.Coin, "1.23456789012346E+20");
                w.SetString(SaveKeys.CoinConverted, SaveKeys.CoinConvertedMark);
                w.SetInt(SaveKeys.Gem, gems);
                w.SetFloat(SaveKeys.CriticalValueLv, 37f);
                w.SetInt(SaveKeys.StageLevel, gems / 2);
                w.SetString("Mage", SaveKeys.Unlock);
                for (var i = 0; i < keys; i++)
                {
                    w.SetString("메모" + i.ToString(CultureInfo.InvariantCulture), ("값 " + (gems + i).ToString(CultureInfo.InvariantCulture)).PadRight(padding, '.'));
                }
            },
            (connection, transaction) =>
            {
                using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = "CREATE TABLE scores (board TEXT, score INTEGER); INSERT INTO scores VALUES ('stage', $gems), ('damage', 7);";
                command.Parameters.AddWithValue("$gems", gems);
                command.ExecuteNonQuery();
            });
        return path;
    }

    public static string Empty(string path)
    {
        SaveStore.Open(path, Log.Silent).Dispose();
        return path;
    }

    /// <summary>A store of ours with one value written as given, whatever type the game keeps there.</summary>
    public static string With(string path, Action<SaveStore> write)
    {
        using var store = SaveStore.Open(path, Log.Silent);
        store.SetInt(SaveKeys.Gem, 5);
        write(store);
        return path;
    }

    public static string Foreign(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "CREATE TABLE players (name TEXT, score INTEGER); INSERT INTO players VALUES ('a', 1);";
        command.ExecuteNonQuery();
        return path;
    }

    /// <summary>The first kilobyte of a real store that spans several pages.</summary>
    public static string Truncated(string path)
    {
        var whole = Typical(path + ".whole", gems: 3, keys: 300);
        var bytes = File.ReadAllBytes(whole);
        Assert.True(bytes.Length > 4 * 4096, "the store to cut short should span several pages");
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        return path;
    }

    public static string Garbage(string path)
    {
        var bytes = new byte[8192];
        new Random(11).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
