using System.Globalization;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// The real program on a small filesystem that fills during play and frees again. Needs to mount a tmpfs (root on
/// a machine that allows it); skipped with the reason elsewhere.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FullDiskTest(Xunit.Abstractions.ITestOutputHelper output)
{
    [MountFact]
    public void A_disk_that_fills_during_play_and_frees_again_ends_nothing_and_the_save_catches_up()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        Tools.Run("mount", ["-t", "tmpfs", "-o", "size=16m", "tmpfs", data]);
        try
        {
            // a save of a first start, then the disk filled but for a little room: the game fills the rest as it plays
            Assert.Equal(0, DesktopApp.Run("--headless", "--seconds", "1", "--data-dir", data).ExitCode);
            var filler = Path.Combine(data, "filler");
            var blocks = (new DriveInfo(data).AvailableFreeSpace - (256 * 1024)) / (64 * 1024);
            Tools.Run("sh", ["-c", $"dd if=/dev/zero of='{filler}' bs=64k count={blocks} 2>/dev/null; true"]);

            using var app = DesktopApp.Start(["--headless", "--seconds", "36000", "--autoplay", "--data-dir", data]);
            var before = app.WaitForLine("t=1m ", TimeSpan.FromMinutes(2));
            var atFull = app.WaitForLine("t=30m ", TimeSpan.FromMinutes(2));
            File.Delete(filler);
            app.WaitForExit(TimeSpan.FromMinutes(3));

            Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}\n{app.Errors}");
            Assert.Contains("\"stage\"", app.Output, StringComparison.Ordinal);
            var log = File.ReadAllText(Path.Combine(data, "emberstaff.log"));
            Assert.Contains("The save could not be written", log, StringComparison.Ordinal);
            Assert.Contains("The save caught up", log, StringComparison.Ordinal);
            Assert.Contains("log lines were dropped", log, StringComparison.Ordinal);

            // the save on disk holds the last stage the run reached, written after space returned
            var summaryStage = int.Parse(System.Text.RegularExpressions.Regex.Match(app.Output, "\"stage\": (\\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
            using var store = SaveStore.Open(SaveLocation.SavePath(data), Log.Silent);
            Assert.Equal(summaryStage, store.GetInt(SaveKeys.StageLevel, 1));
            output.WriteLine($"full-disk run: at [{before}] the disk was full, freed at [{atFull}], ended at stage {summaryStage}, saved stage {store.GetInt(SaveKeys.StageLevel, 1)}");
        }
        finally
        {
            Tools.Run("umount", ["-l", data]);
        }
    }

    private static int Minute(string output) =>
        output.Split('\n').Where(l => l.StartsWith("t=", StringComparison.Ordinal)).Select(l => int.Parse(l[2..l.IndexOf('m', StringComparison.Ordinal)], CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
}

/// <summary>A test that mounts a small tmpfs: skipped, with the reason, where this process may not mount one.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MountFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Refusal = new(Probe);

    public MountFactAttribute()
    {
        if (Refusal.Value is { } reason)
        {
            Skip = reason;
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "mounting a tmpfs is a Linux test";
        }

        var probe = Path.Combine(Path.GetTempPath(), "emberstaff-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            Tools.Run("mount", ["-t", "tmpfs", "-o", "size=1m", "tmpfs", probe]);
            Tools.Run("umount", [probe]);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return "this process may not mount a tmpfs: " + e.Message;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }
}
