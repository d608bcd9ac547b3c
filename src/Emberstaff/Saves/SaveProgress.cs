using Emberstaff.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Saves;

/// <summary>
/// How far a save has come: the ints under the key table's <see cref="ISaveKeyTable.ProgressKeys"/>, compared in
/// that order. A save behind one of its own backups has been lost, emptied or replaced.
/// </summary>
internal sealed class SaveProgress : IComparable<SaveProgress>
{
    private readonly int[] values;

    private SaveProgress(int[] values) => this.values = values;

    public static SaveProgress Of(SaveStore store, ISaveKeyTable keys) =>
        new(keys.ProgressKeys.Select(k => store.GetInt(k.Key, k.Default)).ToArray());

    /// <summary>The progress of a backup file, read without changing it; null when it cannot be read.</summary>
    public static SaveProgress? OfFile(string path, ISaveKeyTable keys)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT ival FROM kv WHERE key = $key AND kind = $kind";
            var key = command.Parameters.Add("$key", SqliteType.Text);
            command.Parameters.AddWithValue("$kind", (int)StoreValueKind.Int);
            var values = new int[keys.ProgressKeys.Count];
            for (var i = 0; i < values.Length; i++)
            {
                key.Value = keys.ProgressKeys[i].Key;
                values[i] = command.ExecuteScalar() is long stored
                    ? (int)Math.Clamp(stored, int.MinValue, int.MaxValue)
                    : keys.ProgressKeys[i].Default;
            }

            return new SaveProgress(values);
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    public int CompareTo(SaveProgress? other)
    {
        if (other is null)
        {
            return 1;
        }

        for (var i = 0; i < Math.Min(values.Length, other.values.Length); i++)
        {
            if (values[i] != other.values[i])
            {
                return values[i].CompareTo(other.values[i]);
            }
        }

        return 0;
    }
}
