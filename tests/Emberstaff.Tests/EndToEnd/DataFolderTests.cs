using System.Diagnostics;
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;
using Emberstaff.Tests.Hosting;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// The real executable against a data folder it must not play on: one already in use by another game, and a save
/// it cannot write.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests
{
    private const int Nobody = 65534;

    [Fact]
    public void A_second_copy_on_a_folder_in_use_stops_at_once_and_the_folder_is_free_again_after_a_kill()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var import = SaveFixtures.Typical(dir.File("import.db"), gems: 40, keys: 1);
        using (var first = DesktopApp.Start(["--headless", "--seconds", "360000", "--data-dir", data]))
        {
            first.WaitForLine("t=1m", TimeSpan.FromMinutes(1));
            var backupsBefore = BackupNames(data);

            var second = DesktopApp.Run("--headless", "--seconds", "5", "--data-dir", data);
            Assert.Equal(1, second.ExitCode);
            var line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(Path.GetFullPath(data), line, StringComparison.Ordinal);
            Assert.DoesNotContain("\"stage\"", second.Output, StringComparison.Ordinal);

            foreach (var verb in new[] { new[] { "save", "import", import }, ["save", "restore", "1"] })
            {
                var refused = DesktopApp.Run([.. verb, "--data-dir", data]);
                Assert.Equal(1, refused.ExitCode);
                Assert.Contains("already using the data folder", refused.Errors, StringComparison.Ordinal);
            }

            // the refused tries wrote no "before-" backup of their own
            Assert.DoesNotContain(BackupNames(data).Except(backupsBefore), n => n.Contains("before-", StringComparison.Ordinal));

            // SIGKILL: no handler of ours runs, only the operating system can let go of the lock
            first.Kill();
        }

        var after = DesktopApp.Run("--headless", "--seconds", "2", "--data-dir", data);
        Assert.True(after.ExitCode == 0, after.Errors);
        var restored = DesktopApp.Run("save", "import", import, "--data-dir", data);
        Assert.True(restored.ExitCode == 0, restored.Errors);
    }

    public static TheoryData<string> WriteProtections => ["file", "folder"];

    [Theory]
    [MemberData(nameof(WriteProtections))]
    public void A_save_that_cannot_be_written_stops_the_game_with_its_path_and_changes_nothing(string protectedPart)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var save = SaveLocation.SavePath(data);
        SaveFixtures.Typical(save, gems: 77, keys: 2);
        var asRoot = Environment.IsPrivilegedProcess;
        if (asRoot)
        {
            // root writes whatever the modes say: the game runs as an unprivileged user, who owns the file
            // ("folder": the folder stays root's) or the file and the folder ("file")
            Chown(save);
            if (protectedPart == "file")
            {
                Chown(data);
            }
        }

        if (protectedPart == "file")
        {
            File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        else
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }

        var before = File.ReadAllBytes(save);
        try
        {
            var (code, output, errors) = RunAs(asRoot, ["--headless", "--seconds", "5", "--data-dir", data]);
            Assert.True(code == 1, $"exit code {code}\n{errors}");
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(protectedPart == "file" ? save : data, line, StringComparison.Ordinal);
            Assert.Contains("cannot be written", line, StringComparison.Ordinal);
            Assert.DoesNotContain("\"stage\"", output, StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllBytes(save));

            if (protectedPart == "file")
            {
                // an export only reads, so a write-protected save is still exported, and left as it was
                var exports = dir.File("exports");
                Directory.CreateDirectory(exports);
                if (asRoot)
                {
                    Chown(exports);
                }

                var exported = RunAs(asRoot, ["save", "export", Path.Combine(exports, "copy.db"), "--data-dir", data]);
                Assert.True(exported.Code == 0, exported.Errors);
                Assert.Equal(before, File.ReadAllBytes(save));
                using var copy = SaveStore.Open(Path.Combine(exports, "copy.db"), Log.Silent);
                Assert.Equal(77, copy.GetInt(SaveKeys.Gem));
            }
        }
        finally
        {
            File.SetUnixFileMode(data, (UnixFileMode)0b111_101_101);
            File.SetUnixFileMode(save, (UnixFileMode)0b110_100_100);
        }
    }

    private static string[] BackupNames(string data) =>
        Directory.GetFiles(Path.Combine(data, SaveBackups.FolderName)).Select(Path.GetFileName).ToArray()!;

    private static void Chown(string path) => Tools.Run("chown", [$"{Nobody}:{Nobody}", path]);

    /// <summary>The executable as this user, or as "nobody" through setpriv when the tests run as root.</summary>
    private static (int Code, string Output, string Errors) RunAs(bool asNobody, string[] args)
    {
        if (!asNobody)
        {
            return DesktopApp.Run(args);
        }

        var setpriv = Tools.Find("setpriv");
        Assert.True(setpriv != null, "setpriv (package util-linux) is needed to run the game as an unprivileged user");
        var info = new ProcessStartInfo(setpriv)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // it keeps the right to read and search every folder (the checkout may sit in a folder only root may
        // enter, as mktemp makes them), never the right to write what it does not own
        string[] prefix = [$"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "--inh-caps=+dac_read_search", "--ambient-caps=+dac_read_search", "env", "HOME=" + Path.GetTempPath(), "DOTNET_CLI_HOME=" + Path.GetTempPath(), Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", DesktopApp.DllPath];
        foreach (var a in prefix.Concat(args))
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game as an unprivileged user did not finish");
        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }
}
