/*
 * Starts the window twice on one virtual display, without and with a thread count in the
 * environment, and compares what the log says about graphics. GraphicsLine does one whole start,
 * waits for the exit and hands back the single matching log line.
 */
using Emberstaff.Desktop.Window;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// The window asks Mesa's software renderer for a few raster threads rather than one per core, and leaves a count
/// the environment gives alone; the log's graphics line says which.
/// </summary>
[Collection(WindowTest.OneAtATime)]
public sealed class RasterThreadsTest
{
    [WindowFact]
    public void The_window_chooses_the_raster_threads_unless_the_environment_gives_them()
    {
        Assert.True(Tools.MissingForWindowTest() == null, Tools.MissingForWindowTest());
        using var display = VirtualDisplay.Start();

        var chosen = GraphicsLine(display, threads: null);
        Assert.Contains("llvmpipe", chosen, StringComparison.Ordinal);
        // The expected count comes from the same function and this machine's processor count, so
        // the test holds on any number of cores.
        Assert.EndsWith(FormattableString.Invariant($"{SoftwareRaster.ThreadsFor(Environment.ProcessorCount)} raster threads, chosen by the game (LP_NUM_THREADS sets another count)"), chosen, StringComparison.Ordinal);

        var given = GraphicsLine(display, threads: "3");
        Assert.Contains("llvmpipe", given, StringComparison.Ordinal);
        Assert.DoesNotContain("raster threads", given, StringComparison.Ordinal);
    }

    private static string GraphicsLine(VirtualDisplay display, string? threads)
    {
        // A new folder for each start keeps the other start's graphics line out of this log, which
        // Single relies on.
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        if (threads != null)
        {
            environment[SoftwareRaster.Variable] = threads;
        }

        // With no count given, the variable is removed from the child's environment, or one set on
        // the test machine would be inherited and count as given.
        using (var app = DesktopApp.Start(["--data-dir", data, "--exit-after", "1"], environment, unset: threads == null ? [SoftwareRaster.Variable] : []))
        {
            app.WaitForExit(TimeSpan.FromMinutes(2));
            Assert.True(app.ExitCode == 0, app.Errors);
        }

        var lines = File.ReadAllLines(Path.Combine(data, "emberstaff.log"));
        return Assert.Single(lines, l => l.Contains("[window] Graphics: ", StringComparison.Ordinal));
    }
}
