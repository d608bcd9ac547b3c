/*
 * Starts headless games and save commands on a data folder prepared with planted links, pipes,
 * open permissions, missing files or damaged bytes, and checks what is left on disk. The link
 * tests take a Snapshot of the outside folder before the game starts and compare it after the game
 * has closed, so writes made while closing count too. The lock tests use DataFolderLock directly,
 * without a game. The recovery tests run several games in turn on one folder, each disposed before
 * the next starts, because the state under test is what one run leaves for the next.
 */
using System.Security.Cryptography;
using Emberstaff.Desktop.Cli;
using Emberstaff.Hosting;
using Emberstaff.Hosting.Headless;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;
using Emberstaff.Services;
using Emberstaff.Services.Features;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Tests.Hosting;

/// <summary>A data folder others have tampered with: links planted where the game writes, a damaged header, a deleted lock, an offer left unanswered.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileFilesTests : IDisposable
{
    private const string Popup = "MainCanvas/Popups/RecoveryPopup";

    /// <summary>
    /// One folder is the game's data, the other stands for everything it must leave alone. xUnit
    /// makes a new instance of the class for each test, so both start empty every time.
    /// </summary>
    private readonly TempDir dir = new();
    private readonly TempDir outside = new();

    public void Dispose()
    {
        dir.Dispose();
        outside.Dispose();
    }

    [Fact]
    public void Links_planted_at_every_path_the_game_writes_leave_everything_outside_the_data_folder_as_it_was()
    {
        var d = dir.Path;
        var files = new[] { "save.db", "emberstaff.lock", "emberstaff.log", "emberstaff.log.1", "save.db-wal", "save.db-shm", "save.db-wal-owner", "save.db.importing", RecoveryOffer.FileName };
        // Each link points to an existing file with known text, so a write, truncation or deletion
        // that went through the link would show in the snapshot.
        foreach (var name in files)
        {
            File.WriteAllText(outside.File(name), "outside " + name);
            File.CreateSymbolicLink(Path.Combine(d, name), outside.File(name));
        }

        // These folders are filled before they are linked, so that a clean-up running through a
        // link would have old files to remove and the snapshot would miss them.
        foreach (var (folder, count) in new[] { ("rejected", 300), ("backups", 5), ("exports-pending", 3) })
        {
            Directory.CreateDirectory(outside.File(folder));
            for (var i = 0; i < count; i++)
            {
                File.WriteAllText(Path.Combine(outside.File(folder), $"{i:D3}.json"), "kept " + i);
            }
        }

        File.CreateSymbolicLink(Path.Combine(d, SaveBackups.FolderName), outside.File("backups"));
        var inbox = PushInbox.InboxDir(d);
        // The inbox itself has to be a real folder here; only the rejected folder inside it is a
        // link. The linked inbox has its own test below.
        Directory.CreateDirectory(inbox);
        File.CreateSymbolicLink(Path.Combine(inbox, InboxPushClient.RejectedFolder), outside.File("rejected"));
        // Taken once the outside files and folders are all in place and before the game runs;
        // anything added outside after this line would make the comparison fail.
        var before = Snapshot(outside.Path);

        using (var game = StartWithInbox(out var client))
        {
            game.Session.Saves.BackupNow(SaveBackups.ReasonManual);
            // This link can only be planted after the first backup has put a real folder in place
            // of the backups link. Created earlier, it would land in the outside folder and change
            // the snapshot.
            File.CreateSymbolicLink(Path.Combine(d, SaveBackups.FolderName, "exports-pending"), outside.File("exports-pending"));
            game.Session.Saves.Export(dir.File("export.db"));
            game.Session.Saves.BackupNow(SaveBackups.ReasonManual);
            File.WriteAllText(Path.Combine(inbox, "bad.json"), "{nope");
            // The file is dated one second further back than SettleTime, so the poll can take it
            // at once instead of leaving it as one that may still be being written.
            File.SetLastWriteTimeUtc(Path.Combine(inbox, "bad.json"), DateTime.UtcNow - InboxPushClient.SettleTime - TimeSpan.FromSeconds(1));
            game.Run(client.Poll);
            game.StepFrames(2);
            game.WaitUntil("the bad message is rejected", () => File.Exists(Path.Combine(inbox, "rejected", "bad.json")), realSeconds: 30);
            game.Step(2);
            Assert.Contains(game.LogLines.Lines, l => l.Message.Contains("links are never followed", StringComparison.Ordinal));
        }

        // Compared after the game is disposed, so the writes it makes on closing are covered as
        // well. The kinds checked below show that the links were replaced by real folders and
        // files, not merely avoided.
        Assert.Equal(before, Snapshot(outside.Path));
        foreach (var folder in new[] { Path.Combine(d, SaveBackups.FolderName), Path.Combine(d, SaveBackups.FolderName, "exports-pending"), Path.Combine(inbox, "rejected") })
        {
            Assert.Equal(GuardedFiles.EntryKind.Folder, GuardedFiles.KindOf(folder));
        }

        Assert.Equal(GuardedFiles.EntryKind.File, GuardedFiles.KindOf(Path.Combine(d, DataFolderLock.FileName)));
        Assert.Equal(GuardedFiles.EntryKind.File, GuardedFiles.KindOf(Path.Combine(d, GameSession.LogFileName)));
    }

    [Fact]
    public void An_inbox_that_is_a_link_is_replaced_and_the_messages_where_it_points_are_neither_read_nor_removed()
    {
        // WriteMessage returns the path of the message, and its parent is the inbox that the link
        // will point to. The message is a valid one for five gems from the default sender, so it
        // would pay if the game read it through the link.
        var target = PushInbox.WriteMessage(outside.Path, "emberstaff-ops", [new("Gem", "5")]);
        var folder = Path.GetDirectoryName(target)!;
        File.WriteAllText(Path.Combine(folder, "bad.json"), "{nope");
        File.CreateSymbolicLink(PushInbox.InboxDir(dir.Path), folder);
        var before = Snapshot(outside.Path);

        using (var game = StartWithInbox(out var client))
        {
            var gems = game.Store.GetInt(SaveKeys.Gem);
            game.Run(client.Poll);
            game.StepFrames(2);
            game.Step(1);
            // An unchanged gem count shows the message was not read; the snapshot after closing
            // shows it was not removed either.
            Assert.Equal(gems, game.Store.GetInt(SaveKeys.Gem));
            Assert.Equal(GuardedFiles.EntryKind.Folder, GuardedFiles.KindOf(PushInbox.InboxDir(dir.Path)));
        }

        Assert.Equal(before, Snapshot(outside.Path));
    }

    [Fact]
    public void An_import_of_a_named_pipe_is_refused_without_waiting_and_one_through_a_link_to_a_save_is_taken()
    {
        var pipe = outside.File("pipe.db");
        // Nothing ever writes to this pipe, so opening it for reading would block for good. The
        // command has to look at the kind of the file before it opens it.
        Emberstaff.Tests.EndToEnd.Tools.Run("mkfifo", [pipe]);
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(1, SaveCommands.Run(["import", pipe, "--data-dir", dir.Path], output, errors));
        Assert.Contains("named pipe", errors.ToString(), StringComparison.Ordinal);

        var real = SaveFixtures.Typical(outside.File("real.db"), gems: 9, keys: 0);
        File.CreateSymbolicLink(outside.File("link.db"), real);
        // A link is accepted here because the user named it as the source of an import, unlike
        // links found at the game's own paths. The exit code is compared inside Assert.True so
        // that a failure prints the command's error text.
        Assert.True(SaveCommands.Run(["import", outside.File("link.db"), "--data-dir", dir.Path], output, errors) == 0, errors.ToString());
        using var store = SaveStore.Open(SaveLocation.SavePath(dir.Path), Log.Silent);
        Assert.Equal(9, store.GetInt(SaveKeys.Gem));
    }

    [Fact]
    public void An_inbox_others_can_write_into_is_closed_to_them_at_start()
    {
        var inbox = PushInbox.InboxDir(dir.Path);
        Directory.CreateDirectory(inbox);
        // The nine bits give read, write and enter rights to the owner, the group and everyone
        // else (octal 777). They are set separately because the mode given when a folder is
        // created is narrowed by the process's umask.
        File.SetUnixFileMode(inbox, (UnixFileMode)0b111_111_111);

        using var game = StartWithInbox(out _);

        Assert.Equal(GuardedFiles.FolderMode, File.GetUnixFileMode(inbox));
        Assert.Contains(game.LogLines.Lines, l => l.Message == inbox + " could be written by other users; it was made the owner's only.");
    }

    [Fact]
    public void A_deleted_lock_file_does_not_let_a_second_game_onto_the_folder()
    {
        using var first = DataFolderLock.Acquire(dir.Path);
        File.Delete(Path.Combine(dir.Path, DataFolderLock.FileName));
        // On Unix the first holder keeps its open file after the name is deleted, and a new file
        // of that name would be a different one. A lock resting on that file alone would therefore
        // let this second call through.
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(dir.Path));
        // Released by hand so the folder can be taken again on the next line; the using disposes
        // it a second time at the end, so Dispose has to bear being called twice.
        first.Dispose();
        DataFolderLock.Acquire(dir.Path).Dispose();
    }

    [Fact]
    public void A_withdrawn_lock_takes_back_what_it_made_and_nothing_it_found()
    {
        // made from nothing: the lock file and both folders go, and the folder is free again
        var made = Path.Combine(dir.Path, "new", "data");
        var held = DataFolderLock.Acquire(made);
        // The refused attempt must leave the holder's files alone, and what it does must not stop
        // the withdrawal below from removing both folders.
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(made));
        held.Withdraw();
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "new")));
        // Taking the folder again proves the lock was let go, and withdrawing at once leaves
        // nothing behind for the next case.
        DataFolderLock.Acquire(made).Withdraw();

        // something put into a folder it made keeps that folder and those above it
        held = DataFolderLock.Acquire(made);
        File.WriteAllText(Path.Combine(made, "kept.txt"), "kept");
        held.Withdraw();
        // The lock file is gone while the other file stays: a folder is removed only when nothing
        // else is in it.
        Assert.Equal(["kept.txt"], Directory.GetFileSystemEntries(made).Select(Path.GetFileName));

        // a folder found with an earlier game's lock file keeps the file and its text; a link in the place of a
        // folder it made stays, and what it points to is not touched
        var found = Path.Combine(dir.Path, "found");
        Directory.CreateDirectory(found);
        File.WriteAllText(Path.Combine(found, DataFolderLock.FileName), "4242\n");
        DataFolderLock.Acquire(found).Withdraw();
        Assert.Equal("4242\n", File.ReadAllText(Path.Combine(found, DataFolderLock.FileName)));

        var linked = Path.Combine(dir.Path, "linked", "data");
        held = DataFolderLock.Acquire(linked);
        // The lock file goes first because Directory.Delete without the recursive flag refuses a
        // folder that is not empty. The link then takes the folder's place while the lock is still
        // held, so Withdraw meets something it did not make.
        File.Delete(Path.Combine(linked, DataFolderLock.FileName));
        Directory.Delete(linked);
        File.CreateSymbolicLink(linked, outside.Path);
        held.Withdraw();
        Assert.Equal(GuardedFiles.EntryKind.Link, GuardedFiles.KindOf(linked));
        Assert.True(Directory.Exists(outside.Path));
    }

    [Fact]
    public void A_damaged_header_byte_is_called_damaged_offers_the_backups_and_the_backup_restores_from_the_command_line()
    {
        using (var first = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            first.Run(() => GameManager.Instance!.SetGem(42));
            first.Session.Saves.BackupNow(SaveBackups.ReasonManual);
        }

        var save = SaveLocation.SavePath(dir.Path);
        var bytes = File.ReadAllBytes(save);
        // Flipping all eight bits is sure to change the byte whatever it held; 0x01, for instance,
        // becomes 0xFE. The first game is closed by now, so nothing writes the header afresh.
        bytes[18] ^= 0xFF;
        File.WriteAllBytes(save, bytes);

        var check = SaveBackups.Validate(save, SaveKeyTable.Game);
        Assert.Equal(SaveProblem.Damaged, check.Problem);
        // There is no assertion because the check is that this call does not throw: the damage
        // must not be mistaken for a file that cannot be written.
        SaveStore.RequireWritable(save);

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.True(SaveCommands.Run(["restore", "1", "--data-dir", dir.Path], output, errors) == 0, errors.ToString());
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        Assert.Equal(42, game.Store.GetInt(SaveKeys.Gem));
        // The restore keeps the damaged file under a new name, and exactly one such file may be
        // there.
        Assert.Single(Directory.GetFiles(dir.Path, "save.db.corrupt-*"));
    }

    [Fact]
    public void A_damaged_header_at_start_is_set_aside_as_damaged_and_the_backup_is_offered()
    {
        using (var first = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            first.Session.Saves.BackupNow(SaveBackups.ReasonManual);
        }

        var save = SaveLocation.SavePath(dir.Path);
        var bytes = File.ReadAllBytes(save);
        bytes[18] ^= 0xFF;
        File.WriteAllBytes(save, bytes);

        // Here the game itself meets the damaged save, with no command run in between, so it must
        // move the file aside and find the backup during its start.
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        Assert.NotNull(game.Session.Saves.MovedAsidePath);
        Assert.NotNull(game.Session.RecoverableBackup);
        Assert.Contains(game.LogLines.Lines, l => l.Message.Contains("The file is damaged: its header", StringComparison.Ordinal));
    }

    [Fact]
    public void An_offer_left_unanswered_by_a_closed_game_comes_back_and_a_backup_damaged_meanwhile_gives_way_to_the_next_good_one()
    {
        string older;
        string newer;
        using (var first = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            first.Run(() => GameManager.Instance!.SetGem(7));
            older = first.Session.Saves.BackupNow(SaveBackups.ReasonManual)!;
            first.Run(() => GameManager.Instance!.SetGem(42));
            newer = first.Session.Saves.BackupNow(SaveBackups.ReasonManual)!;
        }

        // An empty save makes the next start look for a backup. The two backups hold 7 and 42
        // gems, so the gem count later tells which one was restored.
        File.WriteAllBytes(SaveLocation.SavePath(dir.Path), []);
        var backups = Directory.GetFiles(Path.Combine(dir.Path, SaveBackups.FolderName), "*.db").Length;

        // ended three times while the popup showed: each start offers the same backup, and none is taken meanwhile
        for (var run = 0; run < 3; run++)
        {
            // Disposed at the end of each round with the popup unanswered, which is how the game
            // ends without a choice. The offer therefore has to be kept on disk to come back in
            // the next round.
            using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
            Assert.True(game.Session.Saves.RecoveryPending, "run " + run);
            Assert.Equal(newer, game.Session.RecoverableBackup!.Path);
            Assert.True(game.Find(Popup)!.ActiveSelf);
            game.Step(2);
        }

        // The three unanswered runs must add no backups of their own, since those would hold the
        // state without the player's save and could push out the good ones.
        Assert.Equal(backups, Directory.GetFiles(Path.Combine(dir.Path, SaveBackups.FolderName), "*.db").Length);

        using (var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            // The backup is cut to its first 700 bytes after the popup has offered it, so the
            // check made at start no longer holds and the click has to check again.
            File.WriteAllBytes(newer, File.ReadAllBytes(newer)[..700]);
            Assert.True(game.Click(Popup + "/Panel/RestoreButton"));
            // The first click restores nothing: the offer stays open and moves on to the older
            // backup, and the popup's text has to follow. The second click then takes it, giving 7
            // gems.
            Assert.True(game.Session.Saves.RecoveryPending);
            Assert.Equal(older, game.Session.RecoverableBackup!.Path);
            Assert.Equal(RecoveryPopup.DetailText(game.Context.Texts, game.Session.RecoverableBackup), game.Find(Popup + "/Panel/Detail")!.GetComponent<UIText>()!.Text);

            Assert.True(game.Click(Popup + "/Panel/RestoreButton"));
            Assert.False(game.Session.Saves.RecoveryPending);
            Assert.Equal(7, game.Store.GetInt(SaveKeys.Gem));
        }

        Assert.False(File.Exists(RecoveryOffer.PathIn(dir.Path)));
        using var answered = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        Assert.False(answered.Session.Saves.RecoveryPending);
        Assert.Equal(7, answered.Store.GetInt(SaveKeys.Gem));
    }

    [Fact]
    public void A_restore_from_the_command_line_answers_an_open_offer()
    {
        using (var first = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            first.Run(() => GameManager.Instance!.SetGem(5));
            first.Session.Saves.BackupNow(SaveBackups.ReasonManual);
        }

        File.Delete(SaveLocation.SavePath(dir.Path));
        // Starting and closing at once is enough to record the offer; nobody answers it, so the
        // file checked below remains.
        HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }).Dispose();
        Assert.True(File.Exists(RecoveryOffer.PathIn(dir.Path)));

        Assert.Equal(0, SaveCommands.Run(["restore", "1", "--data-dir", dir.Path], new StringWriter(), new StringWriter()));
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        Assert.False(game.Session.Saves.RecoveryPending);
        Assert.Equal(5, game.Store.GetInt(SaveKeys.Gem));
    }

    [Fact]
    public void A_fresh_start_answers_the_offer_for_good()
    {
        using (var first = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            first.Session.Saves.BackupNow(SaveBackups.ReasonManual);
        }

        File.Delete(SaveLocation.SavePath(dir.Path));
        using (var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            Assert.True(game.Click(Popup + "/Panel/FreshButton"));
        }

        // The fresh start left a save of its own and a recorded answer, so this start must not ask
        // again although the backup still exists.
        using var again = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        Assert.False(again.Session.Saves.RecoveryPending);
    }

    /// <summary>
    /// Starts a game with a log file and a push client on the real inbox folder, and returns once
    /// the client reports itself available. The infinite interval keeps the client from polling by
    /// timer, so tests call Poll themselves and know when the inbox is read.
    /// </summary>
    private HeadlessGame StartWithInbox(out InboxPushClient client)
    {
        // A lambda cannot assign an out parameter, so the client goes through this local, which
        // the service factory fills while the game starts.
        InboxPushClient? made = null;
        var game = HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = dir.Path,
            WriteLogFile = true,
            Services = log => new GameServices
            {
                Audio = new RecordingAudio(ClipLengths.All),
                Shell = new HeadlessShell(log, AppVersion.Current),
                Push = made = new InboxPushClient(PushInbox.InboxDir(dir.Path), log, Timeout.InfiniteTimeSpan),
            },
        });
        client = made!;
        game.Step(0.3);
        game.WaitUntil("the push client reports itself available", () => game.Get<FCM>().app == PushDependencyStatus.Available, realSeconds: 30);
        return game;
    }

    // every entry below the folder with its kind and content, links not followed
    private static string Snapshot(string root) => string.Join("\n", Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p => Path.GetRelativePath(root, p) + " " + GuardedFiles.KindOf(p) + " " + (GuardedFiles.KindOf(p) == GuardedFiles.EntryKind.File ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))) : "")));
}
