/*
 * Runs the real program headless on data folders prepared to trip it: names replaced by links, a
 * save emptied before repeated kills, a lock file deleted under a running copy. Each test builds
 * its own temporary folder, lets a child process work on it, then judges by exit code, messages
 * and what is on disk. Snapshot reduces a folder to one string, so comparing before and after is a
 * plain equality. The kill test also starts games inside the test process, to make the backup and
 * to read the pending offer.
 */
using System.Security.Cryptography;
using Emberstaff.Hosting;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>The real program on a data folder others have tampered with, or that it was killed in.</summary>
public sealed class HostileFolderTest
{
    [Fact]
    public void Links_planted_where_the_program_writes_leave_the_files_they_point_to_as_they_were()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var outside = dir.File("outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(Path.Combine(outside, "backups"));
        for (var i = 0; i < 20; i++)
        {
            File.WriteAllText(Path.Combine(outside, "backups", $"save-2020010{i % 9}-000000-000-start.db"), "kept " + i);
        }

        foreach (var name in new[] { "emberstaff.lock", "emberstaff.log", "save.db-wal", "save.db-shm" })
        {
            // The target gets known content before it is linked, so a write going through the link
            // would change its hash in the snapshot.
            File.WriteAllText(Path.Combine(outside, name), "outside " + name);
            File.CreateSymbolicLink(Path.Combine(data, name), Path.Combine(outside, name));
        }

        File.CreateSymbolicLink(Path.Combine(data, SaveBackups.FolderName), Path.Combine(outside, "backups"));
        var before = Snapshot(outside);

        var (code, _, errors) = DesktopApp.Run("--headless", "--seconds", "600", "--autoplay", "--data-dir", data);

        Assert.True(code == 0, errors);
        Assert.Equal(before, Snapshot(outside));
        // The outside files were just found unchanged and none holds this sentence, so the log
        // read here is no longer a planted link's target.
        Assert.Contains("links are never followed", File.ReadAllText(Path.Combine(data, GameSession.LogFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void An_offer_of_a_backup_survives_every_kill_of_the_program_before_it_is_answered()
    {
        const int Kills = 5;
        using var dir = new TempDir();
        var data = dir.File("data");
        string good;
        using (var first = HeadlessGame.Start(new HeadlessOptions { DataDir = data }))
        {
            first.Run(() => GameManager.Instance!.SetGem(42));
            good = first.Session.Saves.BackupNow(SaveBackups.ReasonManual)!;
        }

        // The first game is disposed by now, so it cannot write the save again after it is
        // emptied.
        File.WriteAllBytes(SaveLocation.SavePath(data), []);
        var backups = Directory.GetFiles(Path.Combine(data, SaveBackups.FolderName)).Length;
        for (var kill = 0; kill < Kills; kill++)
        {
            // 36000 seconds keep the child busy until the kill, and waiting for the one-minute
            // line puts the kill after startup.
            using var app = DesktopApp.Start(["--headless", "--seconds", "36000", "--autoplay", "--data-dir", data]);
            app.WaitForLine("t=1m ", TimeSpan.FromMinutes(1));
            app.Kill();
        }

        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = data });
        Assert.True(game.Session.Saves.RecoveryPending, "the offer stood after " + Kills + " kills");
        Assert.Equal(good, game.Session.RecoverableBackup!.Path);
        Assert.Equal(backups, Directory.GetFiles(Path.Combine(data, SaveBackups.FolderName)).Length);
    }

    [Fact]
    public void A_lock_file_deleted_under_a_running_program_does_not_let_a_second_copy_in()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        using var first = DesktopApp.Start(["--headless", "--seconds", "36000", "--autoplay", "--data-dir", data]);
        first.WaitForLine("t=1m ", TimeSpan.FromMinutes(1));
        // On Unix this removes the name while the first copy's open file lives on, so the second
        // copy finds no lock file at the path to stop it.
        File.Delete(Path.Combine(data, DataFolderLock.FileName));

        var (code, output, errors) = DesktopApp.Run("--headless", "--seconds", "5", "--data-dir", data);

        Assert.True(code == 1, $"exit code {code}\n{errors}");
        Assert.Contains("Another copy of Emberstaff is already using the data folder", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("\"stage\"", output, StringComparison.Ordinal);
        first.Kill();
    }

    /// <summary>
    /// Sorted by path, since enumeration order is not guaranteed. Regular files alone are read and
    /// hashed; other kinds add just name and kind.
    /// </summary>
    private static string Snapshot(string root) => string.Join("\n", Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p => Path.GetRelativePath(root, p) + " " + GuardedFiles.KindOf(p) + " " + (GuardedFiles.KindOf(p) == GuardedFiles.EntryKind.File ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))) : "")));
}
