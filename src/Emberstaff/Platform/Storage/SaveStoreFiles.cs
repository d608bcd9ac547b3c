using System.Globalization;
using Emberstaff.Platform.Logging;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Platform.Storage;

/// <summary>
/// File moves around the save store: creating a fresh store so that a half-made one never sits at the real path,
/// and moving unreadable files aside under a timestamped name so nothing a player had is ever deleted.
/// </summary>
internal static class SaveStoreFiles
{
    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", SaveStoreJournal.OwnerSuffix];

    /// <summary>
    /// Every name SQLite or this store writes beside the save, cleared of links, pipes and folders planted there
    /// (see <see cref="GuardedFiles.EnsureFileSlot"/>), before anything is opened.
    /// </summary>
    public static void ClearSlots(string path, Log log)
    {
        var scratch = path + ".new";
        string[] names =
        [
            path, .. CompanionSuffixes.Select(s => path + s), path + "-journal", path + SaveStoreJournal.OwnerSuffix + ".new",
            scratch, scratch + "-journal", .. CompanionSuffixes.Select(s => scratch + s),
        ];
        foreach (var name in names)
        {
            GuardedFiles.EnsureFileSlot(name, log);
        }
    }

    /// <summary>A zero-length file with no journal beside it: nothing was ever stored in it.</summary>
    public static bool IsBlank(string path)
    {
        var wal = new FileInfo(path + "-wal");
        return new FileInfo(path).Length == 0 && (!wal.Exists || wal.Length == 0);
    }

    /// <summary>
    /// Builds an empty store next to <paramref name="path"/> and renames it into place, so a process killed while
    /// creating leaves either no store or a complete one. <paramref name="replaceBlank"/> lets the rename replace a
    /// zero-length file.
    /// </summary>
    public static void CreateFresh(string path, bool replaceBlank)
    {
        var scratch = path + ".new";

        // Only an interrupted creation leaves this behind, and it never held a value.
        foreach (var file in new[] { scratch, scratch + "-journal" }.Concat(CompanionSuffixes.Select(s => scratch + s)))
        {
            File.Delete(file);
        }

        using (var connection = new SqliteConnection(SaveStoreSchema.ConnectionString(scratch, SqliteOpenMode.ReadWriteCreate)))
        {
            connection.Open();
            SaveStoreSchema.Create(connection);
        }

        if (!OperatingSystem.IsWindows())
        {
            // SQLite gives its journals the database's permissions: owner-only here makes them owner-only too
            File.SetUnixFileMode(scratch, GuardedFiles.FileMode);
        }

        File.Move(scratch, path, replaceBlank);
    }

    /// <summary>
    /// Moves the store and its journal files to "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" (UTC), adding "-2", "-3" …
    /// when that name is taken; returns the new path of the store file.
    /// </summary>
    public static string MoveAside(string path, TimeProvider clock)
    {
        while (true)
        {
            var target = FreeTarget(path, clock);
            try
            {
                File.Move(path, target);
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another process took the name between the check and the move: pick the next one.
                continue;
            }

            MoveCompanions(path, target);
            return target;
        }
    }

    /// <summary>Moves journal files whose database is missing or blank aside; returns where they went.</summary>
    public static List<string> MoveAsideCompanions(string path, TimeProvider clock)
    {
        if (!CompanionSuffixes.Any(s => File.Exists(path + s)))
        {
            return [];
        }

        return MoveCompanions(path, FreeTarget(path, clock));
    }

    private static List<string> MoveCompanions(string path, string target)
    {
        var moved = new List<string>();
        foreach (var suffix in CompanionSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
                moved.Add(target + suffix);
            }
        }

        return moved;
    }

    private static string FreeTarget(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var basePath = path + ".corrupt-" + stamp;
        for (var n = 1; ; n++)
        {
            var candidate = n == 1 ? basePath : basePath + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(candidate) && !CompanionSuffixes.Any(s => File.Exists(candidate + s)))
            {
                return candidate;
            }
        }
    }
}
