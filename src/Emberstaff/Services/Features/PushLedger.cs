using System.Globalization;
using Emberstaff.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Services.Features;

/// <summary>
/// The record of push messages whose rewards were granted, kept in the save database beside the balances, so the
/// record and the wallet change commit in one transaction: a re-delivered message is recognised and never pays twice.
/// </summary>
internal static class PushLedger
{
    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS push_handled (id TEXT PRIMARY KEY NOT NULL, sender TEXT NOT NULL, handled_utc TEXT NOT NULL)";

    public static bool IsHandled(SaveStore store, string id)
    {
        var connection = store.Connection;
        EnsureTable(connection, null);
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT 1 FROM push_handled WHERE id = $id";
        query.Parameters.AddWithValue("$id", id);
        return query.ExecuteScalar() != null;
    }

    /// <summary>Records the message inside the caller's transaction; a second record of one id fails the transaction.</summary>
    public static void Record(SqliteConnection connection, SqliteTransaction transaction, string id, string sender)
    {
        EnsureTable(connection, transaction);
        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO push_handled (id, sender, handled_utc) VALUES ($id, $sender, $at)";
        insert.Parameters.AddWithValue("$id", id);
        insert.Parameters.AddWithValue("$sender", sender);
        insert.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        insert.ExecuteNonQuery();
    }

    private static void EnsureTable(SqliteConnection connection, SqliteTransaction? transaction)
    {
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = CreateSql;
        create.ExecuteNonQuery();
    }
}
