using Microsoft.Data.Sqlite;

namespace Emberstaff.Tests.Platform;

/// <summary>Plain SQL on a save file, for tests that look at or damage it behind the store's back.</summary>
internal static class RawSql
{
    public static void Execute(SqliteConnection connection, string sql) => Emberstaff.Platform.Storage.SqliteCommands.Execute(connection, sql);

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
