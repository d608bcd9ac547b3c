/*
 * Runs the game for a set number of simulated seconds without a window and returns an exit code.
 * Run picks the data folder, hands it to Simulate and removes it afterwards if it was a temporary
 * one. Simulate starts the game, steps it frame by frame, takes a snapshot at each full simulated
 * minute, and ends with a JSON summary and, if asked, a report folder. The game is disposed when
 * Simulate returns, so before its temporary folder is deleted.
 */
using System.Diagnostics;
using System.Globalization;
using Emberstaff.Autoplayer;
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// The window-less simulation for designers and scripts: fixed 1/60 s frames as fast as the machine allows, one
/// progress line per simulated minute on standard output, a JSON summary at the end.
/// </summary>
public static class HeadlessRunner
{
    public const int FramesPerSecond = 60;
    public const float FrameSeconds = 1f / FramesPerSecond;
    private const int FramesPerMinute = 60 * FramesPerSecond;

    /// <summary>
    /// The whole frames of <paramref name="seconds"/>, counted in integers: dividing by the float frame length
    /// loses a frame (and the last minute's line) beyond about 58 hours.
    /// </summary>
    public static long FrameCount(double seconds) => (long)Math.Round(seconds * FramesPerSecond);

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        // Without a given folder the run plays in one of its own, named by a fresh GUID so that
        // parallel runs do not meet; a folder the caller names is kept.
        var temporary = options.DataDir == null;
        var dataDir = temporary
            ? Path.Combine(Path.GetTempPath(), "emberstaff-headless-" + Guid.NewGuid().ToString("N"))
            : Path.GetFullPath(options.DataDir!);
        try
        {
            return Simulate(options, dataDir, output, errors);
        }
        finally
        {
            if (temporary)
            {
                DeleteTemporary(dataDir, errors);
            }
        }
    }

    private static int Simulate(LaunchOptions options, string dataDir, TextWriter output, TextWriter errors)
    {
        var seed = options.Seed ?? 1;
        HeadlessGame started;
        try
        {
            started = HeadlessGame.Start(new HeadlessOptions
            {
                DataDir = dataDir,
                Seed = seed,
                FrameSeconds = FrameSeconds,
                Settings = options.SettingsOverrides,
                WriteLogFile = true,
            });
        }
        catch (IOException e)
        {
            // a folder in use by another game or a save that cannot be written: nothing to simulate on
            errors.WriteLine("ERROR " + e.Message);
            return 1;
        }

        using var game = started;
        // Lines logged during the start came before the console sink below was added, so their
        // warnings are passed on from the stored lines.
        foreach (var line in game.LogLines.Lines)
        {
            if (line.Level >= LogLevel.Warning)
            {
                errors.WriteLine($"{line.Level.ToString().ToUpperInvariant()} [{line.Target}] {line.Message}");
            }
        }

        game.Session.Log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        var autoplay = options.Autoplay ? new Autoplay(game) : null;
        var totalFrames = FrameCount(options.Seconds);
        var progress = new List<HeadlessSnapshot>();
        var clock = Stopwatch.StartNew();
        // Frames count from 1, so the first progress line comes after 3600 stepped frames, not
        // before the first.
        for (long frame = 1; frame <= totalFrames; frame++)
        {
            autoplay?.Frame();
            game.StepFrames(1);
            if (frame % FramesPerMinute == 0)
            {
                var snapshot = HeadlessSnapshot.Take(game, frame);
                progress.Add(snapshot);
                output.WriteLine(snapshot.ProgressLine());
            }
        }

        clock.Stop();
        var final = HeadlessSnapshot.Take(game, totalFrames);
        var summary = HeadlessReport.SummaryJson(game, final, seed, autoplay, clock.Elapsed.TotalSeconds);
        output.WriteLine(summary);
        if (options.ReportDir != null)
        {
            // The report's series must end at the last frame without doubling it: 90 s is 5400
            // frames, so the final snapshot joins the one at 3600; at 120 s the one at 7200 is
            // already there. A run of zero frames reports the final snapshot alone.
            if (progress.Count == 0 || progress[^1].Frames != final.Frames)
            {
                progress.Add(final);
            }

            var written = HeadlessReport.Write(options.ReportDir, summary, progress);
            errors.WriteLine("report: " + written);
        }

        return 0;
    }

    private static void DeleteTemporary(string dataDir, TextWriter errors)
    {
        // Called from a finally block: an exception leaving here would replace the run's exit
        // code, so these failures are only told on the error writer.
        try
        {
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
        catch (IOException ex)
        {
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Could not remove the temporary folder {dataDir}: {ex.Message}"));
        }
        catch (UnauthorizedAccessException ex)
        {
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Could not remove the temporary folder {dataDir}: {ex.Message}"));
        }
    }
}
