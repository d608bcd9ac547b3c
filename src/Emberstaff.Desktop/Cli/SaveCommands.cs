using System.Globalization;
using Emberstaff.Content;
using Emberstaff.Content.Scene;
using Emberstaff.Hosting;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// "save export FILE", "save import FILE", "save backups" and "save restore N": the save of a data folder handled
/// from the command line. An import or a restore checks the file first and keeps the current save as a backup;
/// a refused file changes nothing and the reason is printed. Exit codes: 0 done, 1 refused or failed, 2 usage.
/// </summary>
public static class SaveCommands
{
    public const string Usage =
        """
        save export FILE [--overwrite] [--data-dir DIR]
            Writes the save to FILE as one self-contained file (an existing FILE only with --overwrite).
        save export --text [--data-dir DIR]
            Writes the save to standard output as one line of text (compressed, with a checksum).
        save import FILE [--data-dir DIR]
            Checks FILE and makes it the save; the current save is kept as a backup first.
        save import --text [--data-dir DIR]
            The same with a save text read from standard input.
        save backups [--data-dir DIR]
            Lists the backups, 1 the newest, each with the result of its check.
        save restore N [--data-dir DIR]
            Puts backup N back as the save; the current save is kept as a backup first.
        """;

    private const string OverwriteFlag = "--overwrite";
    private const string TextFlag = "--text";

    /// <summary>The game's key table with the level maxima of its content, to judge files from outside.</summary>
    private static SaveKeyTable Keys => SaveKeyTable.WithLevelMaxima(MainSceneBuilder.LevelMaxima(ContentData.Default));
    private const string LogTarget = "save";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) => Run(args, TextReader.Null, output, errors);

    public static int Run(IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var parsed = VerbArguments.Parse(args, [], [OverwriteFlag, TextFlag], [], out var error);
        if (parsed == null)
        {
            return UsageError(errors, error!);
        }

        var words = parsed.Words;
        var action = words.Count > 0 ? words[0] : null;
        if (parsed.Has(OverwriteFlag) && action != "export")
        {
            return UsageError(errors, "--overwrite only goes with save export.");
        }

        if (parsed.Has(TextFlag) && action is not ("export" or "import"))
        {
            return UsageError(errors, "--text only goes with save export or save import.");
        }

        if (parsed.Has(TextFlag) && parsed.Has(OverwriteFlag))
        {
            return UsageError(errors, "--overwrite is for a file; save export --text writes to standard output.");
        }

        try
        {
            return (action, words.Count, parsed.Has(TextFlag)) switch
            {
                ("export", 1, true) => ExportText(parsed.DataDir(), output, errors),
                ("import", 1, true) => ImportText(parsed.DataDir(), input, output, errors),
                ("export" or "import", _, true) => UsageError(errors, $"save {action} --text takes no file name; the text goes through standard {(action == "export" ? "output" : "input")}."),
                ("export", 2, _) => Export(parsed.DataDir(), words[1], parsed.Has(OverwriteFlag), output, errors),
                ("import", 2, _) => Import(parsed.DataDir(), words[1], output, errors),
                ("backups", 1, _) => ListBackups(parsed.DataDir(), output),
                ("restore", 2, _) => int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                    ? Restore(parsed.DataDir(), n, output, errors)
                    : UsageError(errors, $"save restore needs the number of a backup (1 = the newest), not '{words[1]}'."),
                (null, _, _) => UsageError(errors, "save needs an action: export, import, backups or restore."),
                ("export" or "import" or "backups" or "restore", _, _) => UsageError(errors, $"save {action} was given {words.Count - 1} words; see the usage below."),
                _ => UsageError(errors, $"Unknown save action '{action}'."),
            };
        }
        catch (DataFolderInUseException e)
        {
            errors.WriteLine("The save was not replaced: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            // the disk or the database said no before anything changed (opening the folder, its log or its save)
            errors.WriteLine("The save could not be handled: " + e.Message);
            return 1;
        }
    }

    // The save an export may copy, or null once the reason it may not is said. Checked on a private copy first:
    // opening a damaged save would set it aside and export an empty one. A value out of range is mended when the
    // game loads the save; it is no reason to refuse a copy of it.
    private static string? ExportableSave(string dataDir, TextWriter errors)
    {
        var savePath = SaveLocation.SavePath(dataDir);
        if (!File.Exists(savePath))
        {
            errors.WriteLine($"There is no save to export in {dataDir}.");
            return null;
        }

        var check = SaveBackups.Validate(savePath, Keys);
        if (!check.IsValid && check.Problem != SaveProblem.OutOfRange)
        {
            errors.WriteLine($"The save in {dataDir} was not exported: {check.Message}");
            return null;
        }

        return savePath;
    }

    private static int Export(string dataDir, string file, bool overwrite, TextWriter output, TextWriter errors)
    {
        if (ExportableSave(dataDir, errors) is not { } savePath)
        {
            return 1;
        }

        using var fileLog = new FileLogSink(Path.Combine(dataDir, "emberstaff.log"));
        var log = LogTo(fileLog, "export " + Path.GetFullPath(file));
        try
        {
            var backups = new SaveBackups(dataDir, log, Keys);
            string written;
            try
            {
                SaveStore.RequireWritable(savePath);
                using var store = SaveStore.Open(savePath, log);
                written = backups.Export(store, file, overwrite);
            }
            catch (SaveStoreReadOnlyException)
            {
                // an export only reads: a write-protected save is exported from a copy of its own
                written = backups.ExportCopyOf(savePath, file, overwrite);
            }

            output.WriteLine($"The save was exported to {written}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            var hint = !overwrite && File.Exists(file) ? " Add --overwrite to replace it." : string.Empty;
            errors.WriteLine("The save was not exported: " + e.Message + hint);
            return 1;
        }
    }

    private static int ExportText(string dataDir, TextWriter output, TextWriter errors)
    {
        if (ExportableSave(dataDir, errors) is not { } savePath)
        {
            return 1;
        }

        using var fileLog = new FileLogSink(Path.Combine(dataDir, "emberstaff.log"));
        var log = LogTo(fileLog, "export --text");
        using var store = SaveStore.Open(savePath, log);
        try
        {
            output.WriteLine(new SaveBackups(dataDir, log, Keys).ExportText(store, AppVersion.Current));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("The save was not exported: " + e.Message);
            return 1;
        }
    }

    private static int ImportText(string dataDir, TextReader input, TextWriter output, TextWriter errors)
    {
        // read whole before the folder is locked or touched: a refused text changes nothing
        var text = input.ReadToEnd();
        Directory.CreateDirectory(dataDir);
        return Replace(dataDir, output, errors, "import --text", "The save text", (backups, store) => backups.ImportText(store, text, AppVersion.Current));
    }

    private static int Import(string dataDir, string file, TextWriter output, TextWriter errors)
    {
        // importing onto a machine that never ran the game is a main use, so the folder may be made here
        Directory.CreateDirectory(dataDir);
        var full = Path.GetFullPath(file);
        return Replace(dataDir, output, errors, "import " + full, full, (backups, store) => backups.Import(store, full));
    }

    private static int Restore(string dataDir, int number, TextWriter output, TextWriter errors)
    {
        var backups = new SaveBackups(dataDir, Log.Silent, Keys);
        if (!Directory.Exists(backups.Folder))
        {
            errors.WriteLine($"There are no backups in {dataDir}.");
            return 1;
        }

        var name = number.ToString(CultureInfo.InvariantCulture);
        return Replace(dataDir, output, errors, "restore " + name, "Backup " + name, (b, store) => b.Restore(store, number));
    }

    private static int Replace(string dataDir, TextWriter output, TextWriter errors, string action, string what, Func<SaveBackups, SaveStore, SaveImport> replace)
    {
        // before anything is written: a game running on this folder would overwrite the new save key by key
        using var folderLock = DataFolderLock.Acquire(dataDir);
        using var fileLog = new FileLogSink(Path.Combine(dataDir, "emberstaff.log"));
        var log = LogTo(fileLog, action);
        var backups = new SaveBackups(dataDir, log, Keys);
        backups.CleanLeftovers();
        var store = SaveStore.Open(SaveLocation.SavePath(dataDir), log);
        if (store.MovedAsidePath != null)
        {
            errors.WriteLine($"The save in {dataDir} could not be read; it was set aside as {store.MovedAsidePath}.");
        }

        SaveImport? result = null;
        try
        {
            result = replace(backups, store);
        }
        finally
        {
            // the result names the store to close: the old one, or the save reopened after the swap
            (result?.Store ?? store).Dispose();
        }

        if (!result.Replaced)
        {
            errors.WriteLine("The save was not replaced: " + result.Check.Message);
            return 1;
        }

        output.WriteLine($"{what} is now the save in {dataDir}; the previous save was kept as {result.BackupPath}.");
        return 0;
    }

    private static int ListBackups(string dataDir, TextWriter output)
    {
        var list = new SaveBackups(dataDir, Log.Silent, Keys).List();
        if (list.Count == 0)
        {
            output.WriteLine($"There are no backups in {dataDir}.");
            return 0;
        }

        output.WriteLine($"Backups in {Path.Combine(dataDir, SaveBackups.FolderName)} (1 = the newest):");
        var reasonWidth = list.Max(b => b.Reason.Length);
        foreach (var b in list)
        {
            var verdict = b.Check.IsValid ? "ok" : "refused: " + b.Check.Message;
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{b.Number,3}  {b.TakenAt.UtcDateTime:yyyy-MM-dd HH:mm:ss}Z  {b.Reason.PadRight(reasonWidth)}  {b.Size,10:N0} bytes  {verdict}"));
        }

        return 0;
    }

    private static Log LogTo(FileLogSink file, string action)
    {
        var log = new Log();
        log.AddSink(file);
        log.Info("Command line: save " + action, LogTarget);
        return log;
    }

    private static int UsageError(TextWriter errors, string message) => VerbArguments.UsageError(errors, message, Usage);
}
