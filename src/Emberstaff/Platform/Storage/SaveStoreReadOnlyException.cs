using Microsoft.Data.Sqlite;

namespace Emberstaff.Platform.Storage;

/// <summary>The save store exists but cannot be written (a write-protected file or folder).</summary>
public sealed class SaveStoreReadOnlyException(string path, SqliteException? inner = null)
    : IOException($"The save {path} cannot be written (the file or its folder is write-protected), so nothing could be saved. Make it writable, or use another --data-dir.", inner)
{
    public string Path { get; } = path;
}
