using Microsoft.Data.Sqlite;

namespace Emberstaff.Platform.Storage;

public sealed partial class SaveStore
{
    /// <summary>
    /// The writes of one <see cref="Batch"/>. Each write goes into the open transaction at once (so the batch's extra
    /// SQL sees it) and reaches the cache only when the whole batch commits. Usable only inside its batch.
    /// </summary>
    public sealed class BatchWriter
    {
        private readonly SaveStore store;
        private readonly SqliteTransaction transaction;
        private readonly Dictionary<string, Entry> pending = new(StringComparer.Ordinal);
        private bool closed;

        internal BatchWriter(SaveStore store, SqliteTransaction transaction)
        {
            this.store = store;
            this.transaction = transaction;
        }

        internal IReadOnlyDictionary<string, Entry> Pending => pending;

        public void SetInt(string key, int value) => Write(key, new Entry(StoreValueKind.Int, value, null));

        public void SetFloat(string key, float value) => Write(key, new Entry(StoreValueKind.Float, BitConverter.SingleToInt32Bits(value), null));

        public void SetString(string key, string value)
        {
            CheckText(value, nameof(value));
            Write(key, new Entry(StoreValueKind.Text, 0, value));
        }

        internal void Close() => closed = true;

        private void Write(string key, Entry entry)
        {
            if (closed)
            {
                throw new InvalidOperationException("This batch has ended; its writer can no longer be used.");
            }

            CheckKey(key);
            store.Upsert(key, entry, transaction);
            pending[key] = entry;
        }
    }
}
