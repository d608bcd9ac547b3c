using Emberstaff.Platform;
using Emberstaff.State;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Hosting;

/// <summary>
/// How far a save has come: its reborns, then its stage. Neither ever goes back in play (a reborn resets the stage
/// but counts one more reborn), so a live save behind one of its own backups has been lost, emptied or replaced.
/// The enemy counter is left out: a lost boss fight sends it back nine positions.
/// </summary>
internal readonly record struct SaveProgress(int Reborns, int Stage) : IComparable<SaveProgress>
{
    public static SaveProgress Of(SaveStore store) => new(
        store.GetInt(SaveKeys.RebornCount, 0),
        store.GetInt(SaveKeys.StageLevel, 1));

    /// <summary>The progress of a backup file, read without changing it; null when it cannot be read.</summary>
    public static SaveProgress? OfFile(string path)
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
            command.CommandText = "SELECT key, ival FROM kv WHERE kind = 0 AND key IN ($r, $s)";
            command.Parameters.AddWithValue("$r", SaveKeys.RebornCount);
            command.Parameters.AddWithValue("$s", SaveKeys.StageLevel);
            using var reader = command.ExecuteReader();
            var (reborns, stage) = (0, 1);
            while (reader.Read())
            {
                var value = (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue);
                if (reader.GetString(0) == SaveKeys.RebornCount)
                {
                    reborns = value;
                }
                else
                {
                    stage = value;
                }
            }

            return new SaveProgress(reborns, stage);
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    public int CompareTo(SaveProgress other) =>
        Reborns != other.Reborns ? Reborns.CompareTo(other.Reborns) : Stage.CompareTo(other.Stage);
}
