using Emberstaff.Platform.Storage;

namespace Emberstaff.Saves;

/// <summary>File steps shared by backups, exports and imports: durable copies and removal of scratch files.</summary>
internal static class BackupFiles
{
    public static readonly string[] CompanionSuffixes = ["-journal", "-wal", "-shm"];

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// Pushes a file's content to the disk before it is renamed into place, so a power cut after the rename finds
    /// the whole file under the new name and not an empty one.
    /// </summary>
    public static void Sync(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Copies a database file, and the journal files beside it, so that SQLite opening the copy finds what opening
    /// the original would: committed transactions still in a WAL file, or a rollback journal to undo a cut-off
    /// write. <paramref name="sync"/> pushes the copy to disk, for copies that will replace the save.
    /// </summary>
    public static void CopyDatabase(string source, string target, bool sync, bool followLinks = false)
    {
        CopyFile(source, target, sync, followLinks);
        foreach (var suffix in new[] { "-wal", "-journal" })
        {
            if (File.Exists(source + suffix))
            {
                CopyFile(source + suffix, target + suffix, sync, followLinks);
            }
        }
    }

    /// <summary>Deletes a scratch database and any journal SQLite left beside it.</summary>
    public static void DeleteWithCompanions(string path)
    {
        File.Delete(path);
        foreach (var suffix in CompanionSuffixes)
        {
            File.Delete(path + suffix);
        }
    }

    /// <summary>Whether <paramref name="path"/> names the database at <paramref name="database"/> or one of its journals.</summary>
    public static bool IsPartOf(string path, string database)
    {
        var full = Path.GetFullPath(path);
        var db = Path.GetFullPath(database);
        return string.Equals(full, db, PathComparison)
            || CompanionSuffixes.Any(s => string.Equals(full, db + s, PathComparison));
    }

    private static void CopyFile(string source, string target, bool sync, bool followLinks)
    {
        // Readable while another program writes it: a save picked from another game's folder may be open there.
        // A named pipe or a link in its place is refused, never waited on or followed.
        using var from = new FileStream(GuardedFiles.OpenRead(source, followLinks), FileAccess.Read);
        using var to = new FileStream(target, GuardedFiles.OwnerOnly(FileMode.CreateNew, FileAccess.Write, FileShare.None));
        from.CopyTo(to);
        if (sync)
        {
            to.Flush(flushToDisk: true);
        }
    }
}
