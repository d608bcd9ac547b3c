/*
 * Compares a save store with the state the writer's plan should have left after a given step.
 * Matches replays the plan in memory through Expected, then checks keys, kinds and values, and
 * last the number of rows in the plan's log table. Scalar runs the raw queries on the store's own
 * connection.
 */
using Emberstaff.Platform.Storage;
using Emberstaff.StoreWriter;

namespace Emberstaff.Tests.Platform;

/// <summary>What a store holds after steps 0 to n of the writer's plan, and whether a store holds exactly that.</summary>
internal static class WritePlanState
{
    /// <summary>Whether the store holds exactly what steps 0 to <paramref name="lastStep"/> leave behind.</summary>
    public static bool Matches(SaveStore store, int lastStep)
    {
        var expected = Expected(lastStep, out var batches);
        // The comparison goes by position, so it relies on store.Keys coming in ordinal order; a
        // missing or extra key fails here.
        if (!store.Keys.SequenceEqual(expected.Keys.Order(StringComparer.Ordinal)))
        {
            return false;
        }

        foreach (var (key, write) in expected)
        {
            // The kind is compared first, so a getter runs only on a value of its own kind. Floats
            // are compared by their bits, which tells 0 from -0 and lets NaN equal itself.
            var same = store.KindOf(key) == write.Kind && write.Kind switch
            {
                StoreValueKind.Int => store.GetInt(key) == write.Int,
                StoreValueKind.Float => BitConverter.SingleToInt32Bits(store.GetFloat(key)) == BitConverter.SingleToInt32Bits(write.Float),
                _ => store.GetString(key) == write.Text,
            };
            if (!same)
            {
                return false;
            }
        }

        // With no batch so far the log table is not queried, since it must not exist yet; the
        // return line then checks that it is absent.
        var logged = batches == 0 ? 0L : (long)Scalar(store, $"SELECT count(*) FROM {WritePlan.LogTable}")!;
        return logged == batches && (batches > 0 || !TableExists(store));
    }

    public static object? Scalar(SaveStore store, string sql)
    {
        using var command = store.Connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static Dictionary<string, PlannedWrite> Expected(int lastStep, out int batches)
    {
        var expected = new Dictionary<string, PlannedWrite>(StringComparer.Ordinal);
        batches = 0;
        for (var step = 0; step <= lastStep; step++)
        {
            batches += WritePlan.IsBatch(step) ? 1 : 0;
            foreach (var write in WritePlan.Writes(step))
            {
                // A later step replaces an earlier write to the same key, so the last one wins. A
                // lastStep of -1 yields no keys and no batches.
                expected[write.Key] = write;
            }
        }

        return expected;
    }

    private static bool TableExists(SaveStore store) =>
        (long)Scalar(store, $"SELECT count(*) FROM sqlite_schema WHERE name = '{WritePlan.LogTable}'")! > 0;
}
