using System.Globalization;
using Emberstaff.Platform.Storage;

namespace Emberstaff.StoreWriter;

/// <summary>
/// The fixed sequence of steps the writer performs, so the test that kills it can tell exactly what the store must
/// hold after any step. Most steps write one key, cycling its type through int, float and text; every tenth step is
/// a batch of three keys plus a row in a table of its own, which must land together or not at all.
/// </summary>
public static class WritePlan
{
    public const string LogTable = "writer_log";

    private const int KeyCount = 40;

    public static bool IsBatch(int step) => step % 10 == 9;

    public static IReadOnlyList<PlannedWrite> Writes(int step)
    {
        if (IsBatch(step))
        {
            return
            [
                new("batch-a", StoreValueKind.Int, step, 0f, ""),
                new("batch-b", StoreValueKind.Text, 0, 0f, "묶음 " + step.ToString(CultureInfo.InvariantCulture)),
                new("batch-c", StoreValueKind.Float, 0, -step / 3f, ""),
            ];
        }

        var key = "k" + (step % KeyCount).ToString(CultureInfo.InvariantCulture);
        return (step / KeyCount % 3) switch
        {
            0 => [new(key, StoreValueKind.Int, step, 0f, "")],
            1 => [new(key, StoreValueKind.Float, 0, step / 7f, "")],
            _ => [new(key, StoreValueKind.Text, 0, 0f, "값 " + step.ToString(CultureInfo.InvariantCulture))],
        };
    }

    /// <summary>Performs one step on the store; returns once it is committed.</summary>
    public static void Run(SaveStore store, int step)
    {
        var writes = Writes(step);
        if (!IsBatch(step))
        {
            Apply(writes[0], store.SetInt, store.SetFloat, store.SetString);
            return;
        }

        store.Batch(
            writer =>
            {
                foreach (var write in writes)
                {
                    Apply(write, writer.SetInt, writer.SetFloat, writer.SetString);
                }
            },
            (connection, transaction) =>
            {
                using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = $"CREATE TABLE IF NOT EXISTS {LogTable} (step INTEGER PRIMARY KEY); INSERT INTO {LogTable} (step) VALUES ($step);";
                command.Parameters.AddWithValue("$step", step);
                command.ExecuteNonQuery();
            });
    }

    private static void Apply(PlannedWrite write, Action<string, int> setInt, Action<string, float> setFloat, Action<string, string> setString)
    {
        switch (write.Kind)
        {
            case StoreValueKind.Int:
                setInt(write.Key, write.Int);
                break;
            case StoreValueKind.Float:
                setFloat(write.Key, write.Float);
                break;
            default:
                setString(write.Key, write.Text);
                break;
        }
    }
}
