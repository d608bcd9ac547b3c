using Emberstaff.Desktop.Art;
using Emberstaff.Desktop.Cli;
using Emberstaff.Desktop.Window;
using Emberstaff.Hosting;
using Emberstaff.Launch;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;
using Emberstaff.Saves;
using Emberstaff.Shell.Features;

namespace Emberstaff.Desktop;

/// <summary>
/// Reads the command line and starts what it asks for: the window, the simulation, or a tool. Every setting and
/// folder is checked before any work starts; a refusal is one line naming what was wrong. Exit codes: 0 done,
/// 1 failed (an unusable folder, no display), 2 a bad command line or setting.
/// </summary>
public static class Launcher
{
    public const int Failed = 1;
    public const int BadUsage = 2;

    public static int Run(string[] args)
    {
        NativeHeap.KeepFreedMemory();
        if (Verbs.IsVerb(args))
        {
            // saves and messages are the player's alone, whatever the umask (the icon and the sheet are not)
            Emberstaff.Platform.Storage.GuardedFiles.OwnerOnlyFromNowOn();
            try
            {
                return Verbs.Run(args, Console.In, Console.Out, Console.Error);
            }
            catch (SettingsException e)
            {
                Console.Error.WriteLine(e.Message);
                return BadUsage;
            }
        }

        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine(parsed.Error);
            return BadUsage;
        }

        if (options.Mode == LaunchMode.Window)
        {
            SoftwareRaster.Choose();
        }

        if (options.Mode is LaunchMode.Window or LaunchMode.Headless)
        {
            Emberstaff.Platform.Storage.GuardedFiles.OwnerOnlyFromNowOn();
            StartWarmup.Start(content: options.Mode == LaunchMode.Headless);
        }

        switch (options.Mode)
        {
            case LaunchMode.Help:
                Console.Out.WriteLine(CommandLine.UsageFor(ProgramName.AsStarted()));
                return 0;
            case LaunchMode.Version:
                Console.Out.WriteLine(CommandLine.VersionLine);
                return 0;
            case LaunchMode.ArtSheet:
                return WriteArtSheet(options.ArtSheetPath!);
            case LaunchMode.Icon:
                return WriteIcon(options.IconDir!);
            case LaunchMode.Replay:
                return RunReplay(options);
        }

        // the window's settings and folders are read beside SDL's video start, which needs nothing of them and runs
        // on this thread, as SDL wants (connecting to the display is most of it: about 40 ms under X11)
        Startup startup;
        if (options.Mode == LaunchMode.Window)
        {
            // without a display the data folder is not claimed: a window that cannot open writes nothing there
            var display = DisplayCheck.BeforeWindow() == null;
            var reading = Task.Factory.StartNew(() => ReadStartup(options, claim: display), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            if (display)
            {
                VideoStart.Begin();
            }

            startup = reading.GetAwaiter().GetResult();
        }
        else
        {
            startup = ReadStartup(options, claim: false);
        }

        if (startup.Refusal != null)
        {
            Console.Error.WriteLine(startup.Refusal);
            return startup.ExitCode;
        }

        if (options.ReplayPath != null)
        {
            return RunReplayWindow(options, startup.Settings!);
        }

        return options.Mode == LaunchMode.Headless ? RunHeadless(options, startup.DataDir) : RunWindow(options, startup.Settings!, startup.DataDir!, startup.Claim, startup.MadeFolders);
    }

    // the settings with the command line's data folder and the folders checked, or the one line that refuses them
    private static Startup ReadStartup(LaunchOptions options, bool claim)
    {
        LaunchSettings settings;
        try
        {
            settings = LaunchSettings.Load(AppContext.BaseDirectory, options.SettingsOverrides);
            Emberstaff.Shell.Features.CouponHash.RequireWellFormed(settings.HiddenCouponHashes);
        }
        catch (SettingsException e)
        {
            return Startup.Refused(e.Message, BadUsage);
        }

        if (options.DataDir != null)
        {
            settings.DataDir = options.DataDir;
        }

        // a simulation without --data-dir makes its own temporary folder
        var dataDir = options.Mode == LaunchMode.Headless ? options.DataDir : settings.ResolveDataDir();

        // what the check makes, a window that never shows takes back
        var made = options.Mode == LaunchMode.Window && dataDir != null ? GuardedFiles.MissingFolders(dataDir) : [];
        var folderProblem = (dataDir == null ? null : FolderCheck.Problem(dataDir, "data folder"))
            ?? (options.ReportDir == null ? null : FolderCheck.Problem(options.ReportDir, "report folder"));
        if (folderProblem != null)
        {
            return Startup.Refused(folderProblem, Failed);
        }

        // a replay in the window plays in a folder of its own: the player's is neither locked nor written
        return new Startup(settings, dataDir, null, 0) { Claim = claim && options.ReplayPath == null ? FolderClaim.Take(dataDir!) : null, MadeFolders = made };
    }

    private static int WriteArtSheet(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir) && FolderCheck.Problem(dir, "folder of the art sheet") is { } problem)
        {
            Console.Error.WriteLine(problem);
            return Failed;
        }

        var images = ArtLibrary.BuildAll();
        try
        {
            ArtSheet.WritePng(full, images);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The art sheet {full} could not be written: {e.Message}");
            return Failed;
        }

        Console.Out.WriteLine($"art sheet: {full} ({images.Count} pictures)");
        return 0;
    }

    private static int WriteIcon(string dir)
    {
        var full = Path.GetFullPath(dir);
        try
        {
            var files = AppIcon.WriteAll(full);
            Console.Out.WriteLine($"icon: {full} ({files.Count} files)");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The icon could not be written to {full}: {ex.Message}");
            return Failed;
        }
    }

    private static int RunReplay(LaunchOptions options)
    {
        if (options.DataDir != null && FolderCheck.Problem(options.DataDir, "data folder") is { } problem)
        {
            Console.Error.WriteLine(problem);
            return Failed;
        }

        try
        {
            return ReplayRunner.Run(options, Console.Out, Console.Error);
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine(e.Message);
            return BadUsage;
        }
        catch (Exception ex)
        {
            return Stopped(ex, null);
        }
    }

    private static int RunReplayWindow(LaunchOptions options, LaunchSettings settings)
    {
        if (ReplayRunner.Resolve(options.ReplayPath!, out var unpacked) is not { } journal)
        {
            Console.Error.WriteLine(unpacked);
            return Failed;
        }

        try
        {
            options.ReplayPath = journal;
            return RunReplayWindow(options, settings, journal);
        }
        finally
        {
            ReplayRunner.RemoveUnpacked(journal, unpacked);
        }
    }

    private static int RunReplayWindow(LaunchOptions options, LaunchSettings settings, string journal)
    {
        if (ReplayRunner.Refusal(journal) is { } refused)
        {
            Console.Error.WriteLine(refused);
            return Failed;
        }

        if (DisplayCheck.BeforeWindow() is { } missing)
        {
            Console.Error.WriteLine("Emberstaff cannot open its window: " + missing);
            Console.Error.WriteLine(DisplayCheck.Advice);
            return Failed;
        }

        options.ReplayDataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : Path.Combine(Path.GetTempPath(), "emberstaff-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new EmberstaffGame(options, settings);
            var invisible = DisplayCheck.AfterWindow();
            game.WindowChecked(invisible == null);
            if (invisible != null)
            {
                Console.Error.WriteLine("Emberstaff cannot open its window: " + invisible);
                Console.Error.WriteLine(DisplayCheck.Advice);
                return Failed;
            }

            game.Run();
            return game.ExitCode;
        }
        catch (Exception ex)
        {
            return Stopped(ex, null);
        }
        finally
        {
            if (options.DataDir == null && Directory.Exists(options.ReplayDataDir))
            {
                Directory.Delete(options.ReplayDataDir, recursive: true);
            }
        }
    }

    private static int RunHeadless(LaunchOptions options, string? dataDir)
    {
        try
        {
            return HeadlessRunner.Run(options, Console.Out, Console.Error);
        }
        catch (Exception ex)
        {
            return Stopped(ex, dataDir);
        }
    }

    private static int RunWindow(LaunchOptions options, LaunchSettings settings, string dataDir, FolderClaim? claimed, IReadOnlyList<string> madeFolders)
    {
        var missing = DisplayCheck.BeforeWindow();
        if (missing != null || claimed is not { } claim)
        {
            if (claimed?.Lock is { } unused)
            {
                unused.Withdraw(madeFolders);
            }
            else
            {
                GuardedFiles.RemoveMadeFolders(madeFolders);
            }

            Console.Error.WriteLine("Emberstaff cannot open its window: " + (missing ?? "there is no display."));
            Console.Error.WriteLine(DisplayCheck.Advice);
            return Failed;
        }

        // the folder and its save are checked before the game starts: a second copy, or a save that cannot be
        // written, is one line, a window saying it and exit code 1, never a game that plays without saving
        if (claim.InUse is { } inUse)
        {
            return Refuse(StartRefusal.FolderInUse(TextTable.For(PlayerPreferences.LanguageIn(SaveLocation.SavePath(dataDir))), inUse), settings, dataDir);
        }

        if (claim.LockFailure is { } lockFailure)
        {
            Console.Error.WriteLine("Emberstaff stopped: " + lockFailure.Message);
            return Failed;
        }

        if (claim.SaveFailure is SaveStoreReadOnlyException readOnly)
        {
            return Refuse(StartRefusal.SaveReadOnly(TextTable.For(PlayerPreferences.LanguageIn(SaveLocation.SavePath(dataDir))), readOnly), settings, dataDir);
        }

        if (claim.SaveFailure is { } saveFailure)
        {
            // the save, not the display: nothing of the window exists yet
            return Stopped(saveFailure, dataDir);
        }

        var folderLock = claim.Lock!;
        var started = false;
        try
        {
            using var game = new EmberstaffGame(options, settings, folderLock);
            var invisible = DisplayCheck.AfterWindow();
            game.WindowChecked(invisible == null);
            if (invisible != null)
            {
                Console.Error.WriteLine("Emberstaff cannot open its window: " + invisible);
                Console.Error.WriteLine(DisplayCheck.Advice);
                return Failed;
            }

            started = true;
            game.Run();
            return game.ExitCode;
        }
        catch (IOException ex)
        {
            // the data folder or its save, not the display: the folder in use or a save that cannot be written
            Console.Error.WriteLine("Emberstaff stopped: " + ex.Message);
            return Failed;
        }
        catch (Exception ex)
        {
            // before the window is up, a failure is the display's or OpenGL's; after, it is named as it is
            if (!started || ex.GetType().Name.Contains("Graphics", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("Emberstaff cannot open its window: " + ex.Message);
                Console.Error.WriteLine(DisplayCheck.Advice);
                LogDetails(ex, dataDir);
                return Failed;
            }

            return Stopped(ex, dataDir);
        }
        finally
        {
            // a window that never showed wrote nothing: the lock file and the folders made for it go too
            if (started)
            {
                folderLock.Dispose();
            }
            else
            {
                folderLock.Withdraw(madeFolders);
            }
        }
    }

    /// <summary>
    /// A start the window will not play: the line for the terminal and the log, then a window that says the same
    /// to a player who has no terminal, until it is closed. Always exit code 1.
    /// </summary>
    private static int Refuse(StartRefusal refusal, LaunchSettings settings, string dataDir)
    {
        Console.Error.WriteLine(refusal.Line);
        WriteLog(LogLevel.Error, "save", refusal.Line, dataDir);
        try
        {
            using var window = new RefusalWindow(refusal, settings);
            if (DisplayCheck.AfterWindow() is { } invisible)
            {
                Console.Error.WriteLine("Emberstaff cannot open its window: " + invisible);
                Console.Error.WriteLine(DisplayCheck.Advice);
                return Failed;
            }

            window.Run();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // the reason is already on the terminal and in the log; the window was only a courtesy
            WriteLog(LogLevel.Warning, "window", "The window that explains the refusal could not be shown: " + ex.Message, dataDir);
        }

        return Failed;
    }

    // one line for whoever started the game; the details go to the log file, where they help a bug report
    private static int Stopped(Exception ex, string? dataDir)
    {
        var logged = LogDetails(ex, dataDir);
        Console.Error.WriteLine("Emberstaff stopped: " + ex.Message + (logged != null ? " (details in " + logged + ")" : string.Empty));
        return Failed;
    }

    private static string? LogDetails(Exception ex, string? dataDir) => WriteLog(LogLevel.Error, "game", "Emberstaff stopped: " + ex, dataDir);

    // appended to the data folder's log; null when that cannot be written (a write-protected folder, say)
    private static string? WriteLog(LogLevel level, string target, string message, string? dataDir)
    {
        if (dataDir == null)
        {
            return null;
        }

        var path = Path.Combine(Path.GetFullPath(dataDir), GameSession.LogFileName);
        try
        {
            using var file = new FileLogSink(path);
            file.Write(level, target, message);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private sealed record Startup(LaunchSettings? Settings, string? DataDir, string? Refusal, int ExitCode)
    {
        /// <summary>The window's hold on its data folder, taken with the settings.</summary>
        public FolderClaim? Claim { get; init; }

        /// <summary>The data folder and its parents as far as they were made by this start (innermost first).</summary>
        public IReadOnlyList<string> MadeFolders { get; init; } = [];

        public static Startup Refused(string message, int exitCode) => new(null, null, message, exitCode);
    }

    // the data folder's lock and the save's check, made beside the video start; what went wrong is kept for
    // RunWindow to answer, in the order it always has (the display first)
    private sealed record FolderClaim(DataFolderLock? Lock, DataFolderInUseException? InUse, IOException? LockFailure, Exception? SaveFailure)
    {
        public static FolderClaim Take(string dataDir)
        {
            DataFolderLock folderLock;
            try
            {
                folderLock = DataFolderLock.Acquire(dataDir);
            }
            catch (DataFolderInUseException ex)
            {
                return new FolderClaim(null, ex, null, null);
            }
            catch (IOException ex)
            {
                return new FolderClaim(null, null, ex, null);
            }

            try
            {
                SaveStore.RequireWritable(SaveLocation.SavePath(dataDir));
            }
            catch (Exception ex)
            {
                folderLock.Dispose();
                return new FolderClaim(null, null, null, ex);
            }

            return new FolderClaim(folderLock, null, null, null);
        }
    }
}
