/*
 * Replays a recorded journal without a window and turns the comparison with the recorded play into
 * an exit code. The public Run resolves the path to a journal, asks Refusal whether it can be
 * replayed, and calls the private Run, which picks the data folder and settings for Replay. Replay
 * steps to the end, then reports differences and the summary. Two temporary folders may exist, one
 * for an unpacked report and one for the replayed data; both are removed in finally blocks.
 */
using System.Diagnostics;
using System.Globalization;
using Emberstaff.Hosting;
using Emberstaff.Hosting.Journal;
using Emberstaff.Launch;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// "--replay JOURNAL": the play of a journal run again without a window, as fast as the machine allows; says
/// whether it ended in the play's own save, key by key, and prints the summary a headless run prints. Exit codes:
/// 0 the same, 1 parted from the play (or the journal cannot be replayed here).
/// </summary>
public static class ReplayRunner
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        // On null, unpacked carries the reason and not a folder, so it is printed and nothing is
        // left to remove.
        if (Resolve(options.ReplayPath!, out var unpacked) is not { } journal)
        {
            errors.WriteLine(unpacked);
            return 1;
        }

        try
        {
            if (Refusal(journal) is { } refused)
            {
                errors.WriteLine(refused);
                return 1;
            }

            // Refusal has already read this header and caught its format errors; a warning is
            // printed but does not stop the replay.
            if (PlayReplay.BuildWarning(PlayReplay.Inspect(journal)) is { } warning)
            {
                errors.WriteLine(warning);
            }

            return Run(options, journal, output, errors);
        }
        finally
        {
            RemoveUnpacked(journal, unpacked);
        }
    }

    /// <summary>
    /// The journal to replay: the file given, or, for a problem report (a .zip), its journal unpacked into a
    /// temporary folder (named in <paramref name="unpacked"/>, to remove afterwards). Null when a report cannot be
    /// unpacked; <paramref name="unpacked"/> then holds the reason.
    /// </summary>
    public static string? Resolve(string path, out string? unpacked)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        unpacked = null;
        if (!full.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
        {
            return full;
        }

        var folder = Path.Combine(Path.GetTempPath(), "emberstaff-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            var journal = ProblemReport.UnpackJournal(full, folder);
            // Set only once unpacking has worked, so a caller who gets a journal from a report
            // also gets the folder to pass to RemoveUnpacked.
            unpacked = folder;
            return journal;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A failed unpacking may leave part of the folder behind, and the caller is not told
            // its path, so it is removed here.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }

            unpacked = $"The problem report {full} cannot be replayed: {e.Message}";
            return null;
        }
    }

    public static void RemoveUnpacked(string journal, string? unpacked)
    {
        // Deletes only a folder that the journal's path starts with. For a plain journal file
        // unpacked is null and nothing happens, so the user's own file stays.
        if (unpacked != null && Directory.Exists(unpacked) && journal.StartsWith(unpacked, StringComparison.Ordinal))
        {
            Directory.Delete(unpacked, recursive: true);
        }
    }

    private static int Run(LaunchOptions options, string journal, TextWriter output, TextWriter errors)
    {
        var temporary = options.DataDir == null;
        var dataDir = temporary
            ? Path.Combine(Path.GetTempPath(), "emberstaff-replay-" + Guid.NewGuid().ToString("N"))
            : Path.GetFullPath(options.DataDir!);
        try
        {
            var settings = LaunchSettings.Load(AppContext.BaseDirectory, options.SettingsOverrides);
            return Replay(journal, dataDir, settings, output, errors);
        }
        finally
        {
            if (temporary && Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    /// <summary>The one line that says why a journal cannot be replayed here; null when it can.</summary>
    public static string? Refusal(string journal)
    {
        if (!File.Exists(journal))
        {
            return $"There is no play journal {journal}.";
        }

        // A malformed header or unreadable file becomes the refusal's text instead of an
        // exception. The version is judged first; the start save is looked for only when that
        // passes.
        try
        {
            var header = PlayReplay.Inspect(journal);
            if (PlayReplay.VersionProblem(header, journal) is { } problem)
            {
                return problem;
            }

            var start = PlayReplay.StartSaveOf(journal, header);
            return File.Exists(start) ? null : $"The save the journal {journal} starts from, {start}, is missing.";
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static int Replay(string journal, string dataDir, LaunchSettings settings, TextWriter output, TextWriter errors)
    {
        PlayReplay replay;
        try
        {
            replay = PlayReplay.Open(journal, dataDir, settings);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(e.Message);
            return 1;
        }

        // Disposed on leaving, before the private Run deletes a temporary data folder.
        using (replay)
        {
            var clock = Stopwatch.StartNew();
            try
            {
                // Step does the work and tells whether to go on, so the body is empty; a
                // FormatException midway ends the run with code 1 and no summary.
                while (replay.Step())
                {
                }
            }
            catch (FormatException e)
            {
                errors.WriteLine(e.Message);
                return 1;
            }

            clock.Stop();
            var game = HeadlessGame.Attach(replay.Session);
            var played = game.Context.Time.RealTime;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: {replay.Frames} frames, {played:0.00} s of play (seed {replay.Header.Seed}, started {replay.Header.StartedUtc}) in {clock.Elapsed.TotalSeconds:0.00} s; {replay.Ending}"));
            var differences = replay.Differences();
            // Two checks can raise this to 1: parting during the play and differences in the final
            // save. Both are reported when both occur.
            var code = 0;
            if (replay.Parted != null)
            {
                output.WriteLine("The replay parted from the play: " + replay.Parted + ".");
                code = 1;
            }

            if (differences.Count > 0)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The replayed save differs from the play's in {differences.Count} of {replay.EndKeys} keys:"));
                // The line above gives the full count while the list stops at 20: with 35
                // differences it says 35 and 20 lines follow.
                foreach (var line in differences.Take(20))
                {
                    output.WriteLine("  " + line);
                }

                code = 1;
            }
            else if (replay.HasEnd)
            {
                // Said only when the journal has an end to compare with; without one, the code
                // stays as the first check left it.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The replayed save is the play's, key by key ({replay.EndKeys} keys)."));
            }

            var final = HeadlessSnapshot.Take(game, replay.Frames);
            output.WriteLine(HeadlessReport.SummaryJson(game, final, replay.Header.Seed, null, clock.Elapsed.TotalSeconds));
            // Logged errors are shown but leave the exit code alone.
            foreach (var line in game.LogLines.Lines.Where(l => l.Level >= LogLevel.Error))
            {
                errors.WriteLine($"{line.Level.ToString().ToUpperInvariant()} [{line.Target}] {line.Message}");
            }

            return code;
        }
    }
}
