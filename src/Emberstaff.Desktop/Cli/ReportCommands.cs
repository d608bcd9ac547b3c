using Emberstaff.Hosting.Journal;
using Emberstaff.Launch;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// "report": writes a problem report of a data folder (its newest play journal with the save it starts from, the
/// save, the settings without secrets, the log, the version and system facts) into its reports/ folder.
/// Exit codes: 0 written, 1 failed, 2 usage.
/// </summary>
public static class ReportCommands
{
    public const string Usage =
        """
        report [--data-dir DIR]
            Writes a problem report archive into the data folder's reports/ and says what it holds; it replays
            with: --replay ARCHIVE.
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var parsed = VerbArguments.Parse(args, [], [], [], out var error);
        if (parsed == null || parsed.Words.Count > 0)
        {
            return VerbArguments.UsageError(errors, error ?? $"Unexpected words after report: {string.Join(' ', parsed!.Words)}.", Usage);
        }

        var dataDir = parsed.DataDir();
        if (!Directory.Exists(dataDir))
        {
            errors.WriteLine($"There is no data folder {dataDir} to report on.");
            return 1;
        }

        try
        {
            var (path, entries) = ProblemReport.Write(dataDir, LaunchSettings.Load(AppContext.BaseDirectory), null);
            output.WriteLine("Problem report: " + path);
            output.WriteLine("It holds: " + string.Join(", ", entries) + " (" + string.Join("; ", ProblemReport.Contents) + "; no coupon code, hash or password).");
            output.WriteLine("Replay it with: Emberstaff --replay \"" + path + "\"");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("The problem report could not be written: " + e.Message);
            return 1;
        }
    }
}
