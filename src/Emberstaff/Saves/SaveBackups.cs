using System.Globalization;
using System.Text.RegularExpressions;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Saves;

/// <summary>
/// Backups, exports and imports of the save of one data folder. Backups live in "backups/" as
/// "save-&lt;UTC yyyyMMdd-HHmmss-fff&gt;-&lt;reason&gt;.db"; the newest ten are kept, and the newest of each of the
/// last seven days (UTC).
/// </summary>
/// <remarks>
/// <para>
/// Every copy of the live save is taken through SQLite's online backup from the open connection, never by copying
/// the file, which may be mid-commit with half its pages in the journal. A copy is written under a scratch name,
/// checked, synced and only then renamed to its final name, so a process killed at any moment leaves either no
/// backup or a whole one, plus scratch files that <see cref="CleanLeftovers"/> removes at the next start.
/// </para>
/// <para>
/// An import checks a private copy of the file, backs the current save up, closes it (its journal checkpointed
/// away, so nothing of the old save can be replayed into the new file) and renames the copy over the save: a
/// killed process leaves the save as it was or as imported. A refused file changes nothing.
/// </para>
/// <para>All calls belong on the game's main thread, like the store itself.</para>
/// </remarks>
public sealed partial class SaveBackups
{
    public const string FolderName = "backups";

    public const int KeepNewest = 10;

    public const int KeepDays = 7;

    public const string ReasonStart = "start";
    public const string ReasonPeriodic = "periodic";
    public const string ReasonReborn = "reborn";
    public const string ReasonManual = "manual";
    public const string ReasonBeforeImport = "before-import";
    public const string ReasonBeforeRestore = "before-restore";

    private const string StampFormat = "yyyyMMdd-HHmmss-fff";
    private const string StagedSuffix = ".importing";
    private const string KeptPrefix = "kept-";
    private const string PendingSuffix = ".export";

    private readonly Log log;
    private readonly ISaveKeyTable keys;
    private readonly TimeProvider clock;

    /// <param name="dataDir">The data folder whose save this looks after.</param>
    /// <param name="log">Where failures and pruning are reported.</param>
    /// <param name="keys">The types the game keeps under its keys, to judge files from outside.</param>
    /// <param name="clock">The clock that stamps backups.</param>
    public SaveBackups(string dataDir, Log log, ISaveKeyTable keys, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(keys);
        DataDir = Path.GetFullPath(dataDir);
        Folder = Path.Combine(DataDir, FolderName);
        this.log = log;
        this.keys = keys;
        this.clock = clock ?? TimeProvider.System;
    }

    public string DataDir { get; }

    /// <summary>The "backups" folder of the data folder.</summary>
    public string Folder { get; }

    public string SavePath => SaveLocation.SavePath(DataDir);

    /// <summary>Where running exports put their scratch files on record ("backups/exports-pending").</summary>
    private string PendingExports => Path.Combine(Folder, "exports-pending");

    /// <summary>
    /// Checks a save file without changing it: a readable SQLite database, an intact one, a save of this game, and
    /// each of the game's keys holding the type the game keeps there. The check reads a private copy, so the file
    /// gets no journal files beside it and may even be the live database of a running game.
    /// </summary>
    public static SaveCheck Validate(string file, ISaveKeyTable keys)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        ArgumentNullException.ThrowIfNull(keys);
        var header = SaveExaminer.CheckHeader(file);
        if (!header.IsValid)
        {
            return header;
        }

        var copy = Path.Combine(Path.GetTempPath(), "emberstaff-check-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            BackupFiles.CopyDatabase(file, copy, sync: false);
            return SaveExaminer.InspectCopy(copy, keys);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveCheck(SaveProblem.Failed, $"The file could not be read: {e.Message}");
        }
        finally
        {
            BackupFiles.DeleteWithCompanions(copy);
        }
    }

    /// <summary>
    /// Backs the open store up now and prunes old backups; returns the new backup's path.
    /// <paramref name="reason"/> becomes part of the name: lower-case letters, digits and hyphens, at most 40.
    /// </summary>
    /// <exception cref="IOException">The backup could not be written or failed its check; no backup was added.</exception>
    public string BackupNow(SaveStore store, string reason)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(reason);
        if (!ReasonPattern().IsMatch(reason))
        {
            throw new ArgumentException("A backup reason is 1 to 40 lower-case letters, digits and hyphens, starting with a letter or digit.", nameof(reason));
        }

        GuardedFiles.EnsureFolder(Folder, log);
        var scratch = Path.Combine(Folder, "tmp-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            WriteSnapshot(store, scratch);
            var path = Publish(scratch, reason);
            Prune(store);
            log.Info($"The save was backed up to {path}.", "save");
            return path;
        }
        catch (SqliteException e)
        {
            throw new IOException($"The save could not be backed up: {e.Message}", e);
        }
        finally
        {
            BackupFiles.DeleteWithCompanions(scratch);
        }
    }

    /// <summary>The backups, newest first, each checked as <see cref="Validate"/> does.</summary>
    public IReadOnlyList<SaveBackup> List() =>
        Scan().Select((b, i) => new SaveBackup(i + 1, b.Path, b.TakenAt, b.Reason, new FileInfo(b.Path).Length, Validate(b.Path, keys), b.Kept)).ToArray();

    /// <summary>
    /// The newest backup that passes its check, taken no later than <paramref name="notAfter"/> when given (an offer
    /// made before this run is not replaced by a backup of the fresh game); null when there is none.
    /// </summary>
    public SaveBackup? NewestValid(DateTimeOffset? notAfter = null)
    {
        var found = Scan();
        for (var i = 0; i < found.Count; i++)
        {
            if (notAfter is { } latest && found[i].TakenAt > latest)
            {
                continue;
            }

            var check = Validate(found[i].Path, keys);
            if (check.IsValid)
            {
                return new SaveBackup(i + 1, found[i].Path, found[i].TakenAt, found[i].Reason, new FileInfo(found[i].Path).Length, check, found[i].Kept);
            }
        }

        return null;
    }

    /// <summary>
    /// Writes the open store to <paramref name="file"/> as one self-contained database, replacing the file only when
    /// <paramref name="overwrite"/> is set; returns the full path written.
    /// </summary>
    /// <exception cref="IOException">The file exists (without <paramref name="overwrite"/>), its folder is missing, or
    /// the copy could not be written; the target is left as it was.</exception>
    /// <exception cref="ArgumentException"><paramref name="file"/> is the live save.</exception>
    public string Export(SaveStore store, string file, bool overwrite = false)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(file);
        var target = Path.GetFullPath(file);
        if (BackupFiles.IsPartOf(target, store.Path))
        {
            throw new ArgumentException("The export cannot be written over the save in use.", nameof(file));
        }

        var folder = Path.GetDirectoryName(target)!;
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"The folder {folder} does not exist.");
        }

        if (!overwrite && File.Exists(target))
        {
            throw new IOException($"{target} already exists.");
        }

        CleanStaleExports();

        // The scratch file sits beside the target so the last step is a rename on the same disk. A process killed
        // before the rename leaves it there, so where it is goes on record in the data folder first: the next
        // start or export finds the record and removes the scratch file.
        var scratch = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var record = RecordExport(scratch);
        try
        {
            WriteSnapshot(store, scratch);
            File.Move(scratch, target, overwrite);
            log.Info($"The save was exported to {target}.", "save");
            return target;
        }
        catch (SqliteException e)
        {
            throw new IOException($"The save could not be exported: {e.Message}", e);
        }
        finally
        {
            BackupFiles.DeleteWithCompanions(scratch);
            record.Dispose();
            File.Delete(record.Name);
        }
    }

    /// <summary>
    /// Exports the save file at <paramref name="savePath"/> without opening it for writing, for a save that is
    /// write-protected: an export only reads, so a private copy (its journal folded in) is exported instead.
    /// </summary>
    /// <inheritdoc cref="Export(SaveStore, string, bool)" path="/exception"/>
    public string ExportCopyOf(string savePath, string file, bool overwrite = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(savePath);
        var copy = Path.Combine(Path.GetTempPath(), "emberstaff-export-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            BackupFiles.CopyDatabase(savePath, copy, sync: false);
            Seal(copy);
            using var store = SaveStore.Open(copy, log);
            return Export(store, file, overwrite);
        }
        catch (SqliteException e)
        {
            throw new IOException($"The save could not be exported: {e.Message}", e);
        }
        finally
        {
            BackupFiles.DeleteWithCompanions(copy);
            File.Delete(copy + "-wal-owner");
        }
    }

    /// <summary>
    /// The open store as one line of text (see <see cref="SaveText"/>): the same self-contained copy an export
    /// writes, compacted, stamped with <paramref name="gameVersion"/>.
    /// </summary>
    /// <exception cref="IOException">The copy could not be written or failed its check.</exception>
    public string ExportText(SaveStore store, string gameVersion)
    {
        ArgumentNullException.ThrowIfNull(store);
        GuardedFiles.EnsureFolder(Folder, log);

        // a scratch name that CleanLeftovers knows, in case the process dies here
        var scratch = Path.Combine(Folder, "tmp-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            WriteSnapshot(store, scratch);
            using (var copy = new SqliteConnection(SaveStoreSchema.ConnectionString(scratch, SqliteOpenMode.ReadWrite)))
            {
                copy.Open();
                SqliteCommands.Execute(copy, "VACUUM;");
            }

            var text = SaveText.Encode(File.ReadAllBytes(scratch), gameVersion);
            log.Info(string.Create(CultureInfo.InvariantCulture, $"The save was exported as text ({text.Length} characters)."), "save");
            return text;
        }
        catch (SqliteException e)
        {
            throw new IOException($"The save could not be exported: {e.Message}", e);
        }
        finally
        {
            BackupFiles.DeleteWithCompanions(scratch);
        }
    }

    /// <summary>
    /// Replaces the save with the one a save text carries, after the same checks and backup as <see cref="Import"/>;
    /// a text that is damaged, not ours or from a newer game than <paramref name="gameVersion"/> changes nothing.
    /// </summary>
    public SaveImport ImportText(SaveStore current, string text, string gameVersion)
    {
        ArgumentNullException.ThrowIfNull(current);
        using var staged = StageText(text, current.Path, gameVersion);
        return staged.Check.IsValid ? Commit(current, staged, ReasonBeforeImport, "a save text") : Refuse(staged.Check, current, "a save text");
    }

    /// <summary>
    /// Removes the scratch files of exports whose process died before finishing. Each running export holds its
    /// record open exclusively, so a record that opens is one nobody is writing any more. Returns how many went.
    /// </summary>
    public int CleanStaleExports()
    {
        if (!Directory.Exists(PendingExports))
        {
            return 0;
        }

        var removed = 0;
        foreach (var record in Directory.EnumerateFiles(PendingExports, "*" + PendingSuffix))
        {
            string scratch;
            if (GuardedFiles.KindOf(record) != GuardedFiles.EntryKind.File)
            {
                // only ever a file of ours: anything else planted here is removed (a link, never what it points to)
                GuardedFiles.EnsureFileSlot(record, log);
                continue;
            }

            try
            {
                using var stream = GuardedFiles.OpenWrite(record, append: false, read: true);
                GuardedFiles.TakeLock(stream.SafeFileHandle, record);
                using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
                scratch = reader.ReadToEnd().Trim();
            }
            catch (IOException)
            {
                // an export still running holds it
                continue;
            }

            // only ever a scratch file of ours, whatever the record says
            if (Path.IsPathFullyQualified(scratch) && ExportScratchName().IsMatch(Path.GetFileName(scratch)) && File.Exists(scratch))
            {
                BackupFiles.DeleteWithCompanions(scratch);
                removed++;
                log.Info($"Removed {scratch}, left by an export that did not finish.", "save");
            }

            File.Delete(record);
        }

        return removed;
    }

    /// <summary>
    /// Replaces the save with <paramref name="file"/> after checking it and backing the current save up (reason
    /// "before-import"). A refused file changes nothing and the result says why.
    /// </summary>
    public SaveImport Import(SaveStore current, string file)
    {
        ArgumentNullException.ThrowIfNull(current);
        ArgumentException.ThrowIfNullOrEmpty(file);
        using var staged = Stage(file, current.Path, fromOutside: true);
        return staged.Check.IsValid ? Commit(current, staged, ReasonBeforeImport, file) : Refuse(staged.Check, current, file);
    }

    /// <summary>Puts backup <paramref name="number"/> (1 = newest) back as the save, with the safety of <see cref="Import"/>.</summary>
    public SaveImport Restore(SaveStore current, int number)
    {
        ArgumentNullException.ThrowIfNull(current);
        var what = "backup " + number.ToString(CultureInfo.InvariantCulture);
        using var staged = StageBackup(number, current.Path);
        return staged.Check.IsValid ? Commit(current, staged, ReasonBeforeRestore, what) : Refuse(staged.Check, current, what);
    }

    /// <summary>
    /// Removes what an interrupted backup, import or export left behind: scratch files in "backups/", the staged
    /// copy beside the save and the scratch files of exports on record. Returns how many files went.
    /// </summary>
    public int CleanLeftovers()
    {
        var removed = 0;
        if (Directory.Exists(Folder))
        {
            foreach (var file in Directory.EnumerateFiles(Folder, "tmp-*"))
            {
                if (ScratchName().IsMatch(Path.GetFileName(file)))
                {
                    File.Delete(file);
                    removed++;
                }
            }
        }

        var staged = SavePath + StagedSuffix;
        foreach (var file in BackupFiles.CompanionSuffixes.Select(s => staged + s).Prepend(staged))
        {
            if (File.Exists(file))
            {
                File.Delete(file);
                removed++;
            }
        }

        if (removed > 0)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture, $"Removed {removed} files left by an interrupted backup or import."), "save");
        }

        removed += CleanStaleExports();

        return removed;
    }

    /// <summary>Puts an export's scratch path on record, held open exclusively until the export ends.</summary>
    private FileStream RecordExport(string scratch)
    {
        GuardedFiles.EnsureFolder(Folder, log);
        GuardedFiles.EnsureFolder(PendingExports, log);
        var path = Path.Combine(PendingExports, Guid.NewGuid().ToString("N") + PendingSuffix);
        var stream = new FileStream(path, GuardedFiles.OwnerOnly(FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None));
        try
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(scratch));
            stream.Flush(flushToDisk: true);
            return stream;
        }
        catch
        {
            stream.Dispose();
            File.Delete(path);
            throw;
        }
    }

    /// <summary>Copies <paramref name="file"/> beside the live save and checks the copy.</summary>
    /// <param name="file">The file to put in place of the save.</param>
    /// <param name="livePath">The save in use.</param>
    /// <param name="fromOutside">The player chose the file (an import): a link to it is followed, to a regular file only.
    /// A backup of the data folder is never reached through a link.</param>
    internal StagedSave Stage(string file, string livePath, bool fromOutside = false)
    {
        var staged = livePath + StagedSuffix;
        if (BackupFiles.IsPartOf(file, livePath) || BackupFiles.IsPartOf(file, staged))
        {
            return new StagedSave(staged, new SaveCheck(SaveProblem.LiveSave, "That file is the save in use; choose another file."));
        }

        var header = SaveExaminer.CheckHeader(file, fromOutside);
        if (!header.IsValid)
        {
            return new StagedSave(staged, header);
        }

        try
        {
            BackupFiles.DeleteWithCompanions(staged);
            BackupFiles.CopyDatabase(file, staged, sync: false, followLinks: fromOutside);
            var check = SaveExaminer.InspectCopy(staged, keys);
            if (check.IsValid)
            {
                Seal(staged);
            }
            else
            {
                BackupFiles.DeleteWithCompanions(staged);
            }

            return new StagedSave(staged, check);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            BackupFiles.DeleteWithCompanions(staged);
            return new StagedSave(staged, new SaveCheck(SaveProblem.Failed, $"The file could not be copied: {e.Message}"));
        }
    }

    /// <summary>Unwraps a save text into a scratch file and stages that as <see cref="Stage"/> does.</summary>
    internal StagedSave StageText(string text, string livePath, string gameVersion)
    {
        var unwrapped = SaveText.Decode(text, gameVersion, out var file);
        if (!unwrapped.IsValid)
        {
            return new StagedSave(livePath + StagedSuffix, unwrapped);
        }

        var scratch = Path.Combine(Folder, "tmp-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            GuardedFiles.EnsureFolder(Folder, log);
            using (var unpacked = new FileStream(scratch, GuardedFiles.OwnerOnly(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                unpacked.Write(file);
            }

            return Stage(scratch, livePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new StagedSave(livePath + StagedSuffix, new SaveCheck(SaveProblem.Failed, $"The save text could not be unpacked to disk: {e.Message}"));
        }
        finally
        {
            BackupFiles.DeleteWithCompanions(scratch);
        }
    }

    internal StagedSave StageBackup(int number, string livePath)
    {
        var found = Scan();
        if (number < 1 || number > found.Count)
        {
            var message = found.Count == 0
                ? "There are no backups."
                : string.Create(CultureInfo.InvariantCulture, $"There is no backup {number}; the backups are numbered 1 to {found.Count}, 1 the newest.");
            return new StagedSave(livePath + StagedSuffix, new SaveCheck(SaveProblem.NoFile, message));
        }

        return Stage(found[number - 1].Path, livePath);
    }

    /// <summary>Backs up <paramref name="current"/>, closes it and renames the staged copy over it.</summary>
    internal SaveImport Commit(SaveStore current, StagedSave staged, string reason, string what)
    {
        var path = current.Path;
        string backup;
        try
        {
            backup = BackupNow(current, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(new SaveCheck(SaveProblem.Failed, $"The current save could not be backed up first, so nothing was changed: {e.Message}"), current, what);
        }

        bool busy;
        try
        {
            busy = CheckpointIsBusy(current);
        }
        catch (SqliteException e)
        {
            return Refuse(new SaveCheck(SaveProblem.InUse, InUse.Message + " (" + e.Message + ")"), current, what, backup);
        }

        if (busy)
        {
            return Refuse(InUse, current, what, backup);
        }

        current.Dispose();

        // SQLite removes the journal when the last connection closes; one still there belongs to another process,
        // and renaming a new file under it would pair that journal with the wrong database.
        if (File.Exists(path + "-wal") || File.Exists(path + "-journal"))
        {
            return Refuse(InUse, SaveStore.Open(path, log), what, backup);
        }

        try
        {
            File.Delete(path + "-shm");
            File.Move(staged.Path, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(new SaveCheck(SaveProblem.Failed, $"The save could not be replaced, so it was left as it was: {e.Message}"), SaveStore.Open(path, log), what, backup);
        }

        var store = SaveStore.Open(path, log);
        log.Info($"The save was replaced by {what}; the previous one was kept as {backup}.", "save");

        // a save put in place answers an open offer of a backup, from the window or from the command line alike
        if (File.Exists(RecoveryOffer.PathIn(DataDir)))
        {
            RecoveryOffer.Clear(DataDir, log);
            log.Info("The open offer of a backup is answered by this replacement.", "save");
        }

        try
        {
            ReturnKept();
        }
        catch (IOException e)
        {
            log.Warning($"Kept-apart backups could not rejoin the rotation: {e.Message}", "save");
        }

        return new SaveImport(SaveCheck.Ok, store, backup);
    }

    private static SaveCheck InUse => new(SaveProblem.InUse, "The save is open in another running copy of the game; close it and try again.");

    [GeneratedRegex(@"^(kept-)?save-(\d{8}-\d{6}-\d{3})-([a-z0-9][a-z0-9-]{0,39})\.db$", RegexOptions.CultureInvariant)]
    private static partial Regex BackupName();

    [GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex ExportScratchName();

    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,39}$", RegexOptions.CultureInvariant)]
    private static partial Regex ReasonPattern();

    [GeneratedRegex(@"^tmp-[0-9a-f]{32}\.db(-journal|-wal|-shm)?$", RegexOptions.CultureInvariant)]
    private static partial Regex ScratchName();

    /// <summary>Online backup into <paramref name="scratch"/>, made self-contained, checked and synced.</summary>
    private static void WriteSnapshot(SaveStore store, string scratch)
    {
        using (var target = new SqliteConnection(SaveStoreSchema.ConnectionString(scratch, SqliteOpenMode.ReadWriteCreate)))
        {
            target.Open();
            store.Connection.BackupDatabase(target);

            // The copy inherits WAL mode; a backup must be one file that opens without journals beside it.
            using (var mode = target.CreateCommand())
            {
                mode.CommandText = "PRAGMA journal_mode = DELETE;";
                mode.ExecuteNonQuery();
            }

            // a copy is a save of its own: put back by hand beside the live save's journal, it must not pass for
            // the file that journal belongs to
            SaveStoreSchema.WriteIdentity(target, null, SaveStoreSchema.NewIdentity());

            using var check = target.CreateCommand();
            check.CommandText = "PRAGMA integrity_check(5);";
            using var reader = check.ExecuteReader();
            var lines = new List<string>();
            while (reader.Read())
            {
                lines.Add(reader.GetString(0));
            }

            if (lines is not ["ok"])
            {
                throw new IOException("The copy of the save failed its integrity check: " + string.Join("; ", lines));
            }
        }

        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(scratch, GuardedFiles.FileMode);
        }

        BackupFiles.Sync(scratch);
    }

    /// <summary>
    /// Folds any journal copied with the file into the staged database and syncs it: the rename that follows must
    /// carry the whole save in one file, since journals are not renamed with it.
    /// </summary>
    private static void Seal(string staged)
    {
        using (var connection = new SqliteConnection(SaveStoreSchema.ConnectionString(staged, SqliteOpenMode.ReadWrite)))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = DELETE;";
            var mode = Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (!string.Equals(mode, "delete", StringComparison.OrdinalIgnoreCase))
            {
                throw new IOException("The copy of the file kept its journal (mode " + mode + ").");
            }
        }

        foreach (var suffix in BackupFiles.CompanionSuffixes)
        {
            if (File.Exists(staged + suffix))
            {
                throw new IOException("The copy of the file kept its journal " + Path.GetFileName(staged + suffix) + ".");
            }
        }

        BackupFiles.Sync(staged);
    }

    private static bool CheckpointIsBusy(SaveStore store)
    {
        using var command = store.Connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
        using var reader = command.ExecuteReader();
        return reader.Read() && reader.GetInt64(0) != 0;
    }

    private SaveImport Refuse(SaveCheck check, SaveStore store, string what, string? backup = null)
    {
        log.Warning($"The save was not replaced by {what}: {check.Message}", "save");
        return new SaveImport(check, store, backup);
    }

    /// <summary>Renames the checked scratch file to its final name, a millisecond later while that name is taken.</summary>
    private string Publish(string scratch, string reason)
    {
        var stamp = clock.GetUtcNow().ToUniversalTime();
        while (true)
        {
            var path = Path.Combine(Folder, "save-" + stamp.ToString(StampFormat, CultureInfo.InvariantCulture) + "-" + reason + ".db");
            try
            {
                File.Move(scratch, path, overwrite: false);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                stamp = stamp.AddMilliseconds(1);
            }
        }
    }

    /// <summary>
    /// Keeps the newest <see cref="KeepNewest"/> and the newest of each of the last <see cref="KeepDays"/> days. The
    /// newest backup of a save further on than <paramref name="live"/> is never deleted: a lost or emptied save
    /// replaced by a fresh game would otherwise see the fresh game's backups push the last good ones out. It is kept
    /// apart as "kept-…" (still listed and restorable) and rejoins the rotation once a save is restored.
    /// </summary>
    private void Prune(SaveStore live)
    {
        var found = Scan(rotationOnly: true);
        var keep = new HashSet<string>(found.Take(KeepNewest).Select(b => b.Path), StringComparer.Ordinal);
        var today = clock.GetUtcNow().UtcDateTime.Date;
        foreach (var day in found.GroupBy(b => b.TakenAt.UtcDateTime.Date))
        {
            if (day.Key <= today && day.Key > today.AddDays(-KeepDays))
            {
                keep.Add(day.First().Path);
            }
        }

        var doomed = found.Where(b => !keep.Contains(b.Path)).ToList();
        if (doomed.Count == 0)
        {
            return;
        }

        var liveProgress = SaveProgress.Of(live, keys);
        var ahead = found.FirstOrDefault(b => SaveProgress.OfFile(b.Path, keys) is { } p && p.CompareTo(liveProgress) > 0);
        foreach (var backup in doomed)
        {
            if (backup == ahead)
            {
                var kept = Path.Combine(Folder, KeptPrefix + Path.GetFileName(backup.Path));
                GuardedFiles.EnsureFileSlot(kept, log);
                File.Move(backup.Path, kept);
                log.Warning($"The backup {backup.Path} is of a save further on than the one in use; it was kept apart as {kept} and is not rotated out.", "save");
            }
            else
            {
                File.Delete(backup.Path);
            }
        }
    }

    /// <summary>Kept-apart backups rejoin the rotation: a save was restored, so the player has chosen.</summary>
    private void ReturnKept()
    {
        foreach (var backup in Scan().Where(b => b.Kept))
        {
            var name = Path.GetFileName(backup.Path)[KeptPrefix.Length..];
            GuardedFiles.EnsureFileSlot(Path.Combine(Folder, name), log);
            File.Move(backup.Path, Path.Combine(Folder, name), overwrite: false);
        }
    }

    /// <summary>The files with a backup's name, newest first; kept-apart ones among them unless <paramref name="rotationOnly"/>.</summary>
    private List<Found> Scan(bool rotationOnly = false)
    {
        var found = new List<Found>();
        if (!Directory.Exists(Folder))
        {
            return found;
        }

        foreach (var file in Directory.EnumerateFiles(Folder, "*save-*.db"))
        {
            var match = BackupName().Match(Path.GetFileName(file));
            if (match.Success && DateTime.TryParseExact(
                match.Groups[2].Value,
                StampFormat,
                CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal,
                out var taken))
            {
                var kept = match.Groups[1].Success;
                if (!(kept && rotationOnly))
                {
                    found.Add(new Found(file, new DateTimeOffset(taken, TimeSpan.Zero), match.Groups[3].Value, kept));
                }
            }
        }

        found.Sort((a, b) => b.TakenAt != a.TakenAt ? b.TakenAt.CompareTo(a.TakenAt) : string.CompareOrdinal(b.Path, a.Path));
        return found;
    }

    private sealed record Found(string Path, DateTimeOffset TakenAt, string Reason, bool Kept);
}
