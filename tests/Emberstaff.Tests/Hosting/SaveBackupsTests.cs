/*
 * Tests SaveBackups end to end against real SQLite save files in a temporary folder: backing up,
 * listing, pruning, restoring, exporting, importing and clearing leftovers. Tests put known values
 * in the open store, act through `backups`, then compare StoreContent snapshots, file names or
 * single keys. A successful import or restore hands back the store to go on with, so tests assign
 * `result.Store` to the `store` field before touching the save again. Time moves only when a test
 * moves the clock, which is why exact file names can be asserted. `Make` builds the bad files that
 * the refusal theory looks up by name.
 */
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;
using Emberstaff.Tests.Platform;

namespace Emberstaff.Tests.Hosting;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so every case starts with its own
/// folder, clock and fresh save, and cases cannot see each other's files.
/// </summary>
public sealed class SaveBackupsTests : IDisposable
{
    private readonly TempDir folder = new();
    /// <summary>
    /// Backup names carry this time down to the millisecond: 09:26:53.120 on 14 March 2025 becomes
    /// `20250314-092653-120`. Changing the start value breaks the names and times asserted in
    /// several tests.
    /// </summary>
    private readonly SteppingClock clock = new(new DateTimeOffset(2025, 3, 14, 9, 26, 53, 120, TimeSpan.Zero));
    private readonly SaveBackups backups;
    /// <summary>
    /// Not readonly, because an import or restore yields a store that has to take its place.
    /// Whatever this field holds at the end of a test is what Dispose closes.
    /// </summary>
    private SaveStore store;

    public SaveBackupsTests()
    {
        backups = new SaveBackups(folder.Path, Log.Silent, SaveKeyTable.Game, clock);
        store = SaveStore.Open(SaveLocation.SavePath(folder.Path), Log.Silent);
    }

    /// <summary>
    /// The store closes before its folder goes, since an open database file can block deletion on
    /// some systems. Stores that tests open with `using` are already closed by then, as xUnit calls
    /// this after the test method has returned.
    /// </summary>
    public void Dispose()
    {
        store.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Rows carry a name instead of a path because this member is static, while the folder belongs
    /// to one test instance. Each name needs an arm in `Make`, or the row fails with
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, SaveProblem> RefusedFiles => new()
    {
        { "missing", SaveProblem.NoFile },
        { "empty", SaveProblem.NotSqlite },
        { "garbage", SaveProblem.NotSqlite },
        { "foreign", SaveProblem.NotASave },
        { "truncated", SaveProblem.Damaged },
        { "gem as text", SaveProblem.WrongType },
        { "critical chance as int", SaveProblem.WrongType },
        { "coin as float after its conversion", SaveProblem.WrongType },
        { "skin as int", SaveProblem.WrongType },
        { "trigger on the values", SaveProblem.NotASave },
        { "the live save", SaveProblem.LiveSave },
        { "stage 0", SaveProblem.OutOfRange },
        { "boss index -3", SaveProblem.OutOfRange },
        { "infinite coins", SaveProblem.OutOfRange },
    };

    [Fact]
    public void A_backup_restores_every_value_and_table_and_keeps_the_replaced_save()
    {
        SaveFixtures.Typical(folder.File("played.db"), gems: 40, keys: 60);
        store = backups.Import(store, folder.File("played.db")).Store;
        var played = StoreContent.Of(store);

        // Ten minutes after 09:26:53.120 gives the 09:36:53.120 seen in the expected name.
        clock.Advance(TimeSpan.FromMinutes(10));
        var path = backups.BackupNow(store, SaveBackups.ReasonPeriodic);
        Assert.Equal(Path.Combine(folder.Path, "backups", "save-20250314-093653-120-periodic.db"), path);

        // The live save has to differ from the backup, or the comparisons below could pass without
        // a restore. `played` is what must come back, and `changed` is what the backup taken just
        // before the restore must hold.
        store.SetInt(SaveKeys.Gem, 0);
        store.SetString("메모3", "바뀜");
        var changed = StoreContent.Of(store);

        clock.Advance(TimeSpan.FromSeconds(1));
        // Number 1 is the newest backup at the time of the call, here the periodic one. The
        // before-restore backup that this call makes does not shift the choice.
        var restored = backups.Restore(store, 1);

        Assert.True(restored.Replaced, restored.Check.Message);
        store = restored.Store;
        Assert.Equal(played, StoreContent.Of(store));
        Assert.Equal(changed, StoreContent.OfFile(restored.BackupPath!));
        Assert.Contains("before-restore", restored.BackupPath, StringComparison.Ordinal);

        // the restored store is live: it takes writes and keeps them
        store.SetInt(SaveKeys.Gem, 9);
        store.Dispose();
        store = SaveStore.Open(SaveLocation.SavePath(folder.Path), Log.Silent);
        Assert.Equal(9, store.GetInt(SaveKeys.Gem));
    }

    [Fact]
    public void The_list_shows_each_backup_newest_first_with_its_check()
    {
        store.SetInt(SaveKeys.Gem, 1);
        backups.BackupNow(store, SaveBackups.ReasonStart);
        clock.Advance(TimeSpan.FromMinutes(10));
        var periodic = backups.BackupNow(store, SaveBackups.ReasonPeriodic);
        clock.Advance(TimeSpan.FromMinutes(1));
        var damaged = backups.BackupNow(store, SaveBackups.ReasonReborn);
        // Cutting the file to its first 600 bytes leaves it under a proper backup name but no
        // longer a valid save. It must still be listed, as number 1 with a failed check, and not
        // be hidden.
        File.WriteAllBytes(damaged, File.ReadAllBytes(damaged)[..600]);

        var list = backups.List();

        Assert.Equal([1, 2, 3], list.Select(b => b.Number));
        Assert.Equal(["reborn", "periodic", "start"], list.Select(b => b.Reason));
        Assert.Equal(new DateTimeOffset(2025, 3, 14, 9, 36, 53, 120, TimeSpan.Zero), list[1].TakenAt);
        Assert.Equal(new FileInfo(periodic).Length, list[1].Size);
        Assert.Equal([false, true, true], list.Select(b => b.Check.IsValid));
        // The newest backup is the damaged one, so NewestValid must pass over it. The periodic
        // backup it returns keeps its place in the full list, number 2, which is the number
        // Restore expects.
        Assert.Equal(periodic, backups.NewestValid()!.Path);
        Assert.Equal(2, backups.NewestValid()!.Number);
    }

    /// <summary>
    /// Twelve days of three backups make 36 files, of which 13 survive: the newest ten, plus one
    /// each for 6, 7 and 8 March. The seven days run from 6 to 12 March, and the last four already
    /// have their newest backup among the ten.
    /// </summary>
    [Fact]
    public void Pruning_keeps_the_newest_ten_and_the_newest_of_each_of_the_last_seven_days()
    {
        // three backups a day, at 08:00, 12:00 and 20:00, for twelve days
        var start = new DateTimeOffset(2025, 3, 1, 8, 0, 0, TimeSpan.Zero);
        var made = new List<string>();
        for (var day = 0; day < 12; day++)
        {
            foreach (var hour in new[] { 0, 4, 12 })
            {
                clock.Set(start.AddDays(day).AddHours(hour));
                made.Add(Path.GetFileName(backups.BackupNow(store, SaveBackups.ReasonPeriodic)));
            }
        }

        // The names start with a fixed-width timestamp, so ordinal order is also time order. Both
        // sides are sorted the same way because GetFiles promises no order.
        var kept = Directory.GetFiles(backups.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();

        // the newest ten cover days 9 to 12 (Mar 9 20:00 onwards); the last 20:00 of each day back to Mar 6 adds the rest
        var expected = made.TakeLast(SaveBackups.KeepNewest)
            .Concat(["save-20250306-200000-000-periodic.db", "save-20250307-200000-000-periodic.db", "save-20250308-200000-000-periodic.db"])
            .Order(StringComparer.Ordinal);
        Assert.Equal(expected, kept);
    }

    [Fact]
    public void The_last_backup_of_a_save_further_on_is_kept_apart_instead_of_rotated_out_until_a_restore()
    {
        // The stage is what sets this save ahead of the fresh one opened later, and it is the
        // value checked after the restore.
        store.SetInt(SaveKeys.StageLevel, 30);
        var played = new List<string>();
        for (var i = 0; i < SaveBackups.KeepNewest; i++)
        {
            clock.Advance(TimeSpan.FromMinutes(10));
            played.Add(backups.BackupNow(store, SaveBackups.ReasonPeriodic));
        }

        // a link planted under the name the kept backup will take: removed, never written through
        using var outside = new TempDir();
        File.WriteAllText(outside.File("target"), "outside");
        // The link takes the name of the newest of the ten played backups, as that is the one to
        // be kept. The folder already exists because backups were made in it. On Windows, creating
        // a symbolic link needs developer mode or a special privilege.
        File.CreateSymbolicLink(Path.Combine(backups.Folder, "kept-" + Path.GetFileName(played[^1])), outside.File("target"));

        // the save is lost and a fresh game goes on backing itself up
        store.Dispose();
        File.Delete(store.Path);
        store = SaveStore.Open(store.Path, Log.Silent);
        // Fifteen fresh backups are enough to push all ten played ones out of the newest ten. The
        // 25 backups span about four hours of one day, so the daily rule does not save a played
        // one either.
        for (var i = 0; i < SaveBackups.KeepNewest + 5; i++)
        {
            clock.Advance(TimeSpan.FromMinutes(10));
            backups.BackupNow(store, SaveBackups.ReasonPeriodic);
        }

        var list = backups.List();
        var kept = Assert.Single(list, b => b.Kept);
        Assert.Equal("kept-" + Path.GetFileName(played[^1]), Path.GetFileName(kept.Path));
        Assert.True(kept.Check.IsValid);
        // Ten fresh backups plus the kept one: a kept backup is listed with a number like the
        // others but does not use up one of the ten places.
        Assert.Equal(SaveBackups.KeepNewest + 1, list.Count);
        Assert.Equal("outside", File.ReadAllText(outside.File("target")));
        Assert.Null(new FileInfo(kept.Path).LinkTarget);

        var restored = backups.Restore(store, kept.Number);
        Assert.True(restored.Replaced, restored.Check.Message);
        store = restored.Store;
        Assert.Equal(30, store.GetInt(SaveKeys.StageLevel));
        // A restore ends the special keeping: the `kept-` name is gone and the same backup is back
        // under its plain `save-` name, where it rotates like the rest.
        Assert.Empty(Directory.GetFiles(backups.Folder, "kept-*"));
        Assert.Contains(Path.GetFileName(played[^1]), Directory.GetFiles(backups.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Backups_in_the_same_millisecond_get_their_own_names()
    {
        var first = backups.BackupNow(store, SaveBackups.ReasonManual);
        // The clock has not moved, so the second name would be the same as the first. It takes the
        // next free millisecond, 121 after 120, and leaves the first file alone.
        var second = backups.BackupNow(store, SaveBackups.ReasonManual);

        Assert.EndsWith("save-20250314-092653-120-manual.db", first, StringComparison.Ordinal);
        Assert.EndsWith("save-20250314-092653-121-manual.db", second, StringComparison.Ordinal);
        Assert.Equal(["manual", "manual"], backups.List().Select(b => b.Reason));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Upper")]
    [InlineData("../escape")]
    [InlineData("-leading")]
    [InlineData("a-reason-that-is-far-too-long-for-a-file-name")]
    public void A_reason_that_would_not_make_a_plain_file_name_is_refused(string reason)
    {
        Assert.Throws<ArgumentException>(() => backups.BackupNow(store, reason));
        // A refused reason must leave nothing behind. Both a missing folder and an empty one pass,
        // so the check does not depend on when the folder is created.
        Assert.False(Directory.Exists(backups.Folder) && Directory.EnumerateFileSystemEntries(backups.Folder).Any());
    }

    [Fact]
    public void An_export_imports_back_and_never_replaces_a_file_unasked()
    {
        store.SetString(SaveKeys.Coin, "12.5");
        store.SetFloat(SaveKeys.CriticalValueLv, 4f);
        var exported = StoreContent.Of(store);
        var target = folder.File("export.db");

        Assert.Equal(target, backups.Export(store, target));
        // Changing the coins first makes a wrongly repeated export visible: if the refused call
        // below still wrote, the file would hold "0" and no longer match `exported`.
        store.SetString(SaveKeys.Coin, "0");
        Assert.Throws<IOException>(() => backups.Export(store, target));
        Assert.Throws<ArgumentException>(() => backups.Export(store, store.Path));
        // Assert.Throws wants the exact type. DirectoryNotFoundException derives from IOException,
        // so a missing folder is told apart from a file that already exists.
        Assert.Throws<DirectoryNotFoundException>(() => backups.Export(store, folder.File("missing/export.db")));
        Assert.Equal(exported, StoreContent.OfFile(target));
        Assert.Equal(SaveCheck.Ok, SaveBackups.Validate(target, SaveKeyTable.Game));

        // one file, no journal beside it, and no scratch file left in the folder
        Assert.Equal(["export.db"], Directory.GetFiles(folder.Path, "*export*").Select(Path.GetFileName));

        var result = backups.Import(store, target);
        Assert.True(result.Replaced, result.Check.Message);
        store = result.Store;
        Assert.Equal(exported, StoreContent.Of(store));

        backups.Export(store, target, overwrite: true);
        Assert.Equal(exported, StoreContent.OfFile(target));
    }

    /// <summary>
    /// Runs one row per kind of bad file. The snapshots are taken before the import and cover the
    /// values, the raw bytes of the save file and the list of backups, so even a backup made ahead
    /// of a refusal would fail the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_refused_file_changes_nothing_and_says_why(string kind, SaveProblem problem)
    {
        store.SetInt(SaveKeys.Gem, 12);
        store.SetString("Knight", SaveKeys.Unlock);
        backups.BackupNow(store, SaveBackups.ReasonStart);
        var before = StoreContent.Of(store);
        var saveBytes = File.ReadAllBytes(store.Path);
        var backupFiles = Directory.GetFiles(backups.Folder);
        var file = Make(kind);

        // the live save itself is a good save; only putting it over itself is refused
        Assert.Equal(problem == SaveProblem.LiveSave ? SaveProblem.None : problem, SaveBackups.Validate(file, SaveKeyTable.Game).Problem);
        var result = backups.Import(store, file);

        Assert.False(result.Replaced);
        Assert.Equal(problem, result.Check.Problem);
        Assert.False(string.IsNullOrWhiteSpace(result.Check.Message));
        // On a refusal the caller gets its own store back, still open. The write at the end of the
        // test proves that it was not closed on the way.
        Assert.Same(store, result.Store);
        Assert.Null(result.BackupPath);
        Assert.Equal(before, StoreContent.Of(store));
        Assert.Equal(saveBytes, File.ReadAllBytes(store.Path));
        Assert.Equal(backupFiles, Directory.GetFiles(backups.Folder));
        Assert.False(File.Exists(store.Path + ".importing"));
        store.SetInt(SaveKeys.Gem, 13);
        Assert.Equal(13, store.GetInt(SaveKeys.Gem));
    }

    /// <summary>
    /// The counterpart of the refusals: a float coin passes here because the file lacks the
    /// conversion mark, while the same type with the mark is refused as WrongType. Unknown keys are
    /// not checked for type.
    /// </summary>
    [Theory]
    [InlineData("a coin still in its older float form")]
    [InlineData("keys the game does not know, of any type")]
    public void A_save_the_game_can_read_is_taken(string kind)
    {
        var file = kind.StartsWith("a coin", StringComparison.Ordinal)
            ? SaveFixtures.With(folder.File("old.db"), s => s.SetFloat(SaveKeys.Coin, 1234.5f))
            : SaveFixtures.With(folder.File("extra.db"), s =>
            {
                s.SetInt("Coin.unreadable.20250314", 3);
                s.SetString("EMBERSTAFFGIFT", "사용");
                s.SetFloat("SomeSetting", 0.5f);
            });

        Assert.True(SaveBackups.Validate(file, SaveKeyTable.Game).IsValid);
        var result = backups.Import(store, file);
        Assert.True(result.Replaced, result.Check.Message);
        store = result.Store;
        // Gems are not set in this test's store or in either case above, so the 5 can only have
        // come with the imported file built by SaveFixtures.
        Assert.Equal(5, store.GetInt(SaveKeys.Gem));
    }

    [Fact]
    public void An_import_of_a_save_still_open_in_another_game_takes_its_last_writes()
    {
        var elsewhere = Path.Combine(folder.Path, "other", "save.db");
        using var other = SaveStore.Open(elsewhere, Log.Silent);
        other.SetInt(SaveKeys.Gem, 55);
        // Guards the premise: if the write had already moved into the main file, copying that file
        // alone would be enough and the test would prove nothing about the journal.
        Assert.True(new FileInfo(elsewhere + "-wal").Length > 0, "the write should still sit in the journal");

        var result = backups.Import(store, elsewhere);

        Assert.True(result.Replaced, result.Check.Message);
        store = result.Store;
        Assert.Equal(55, store.GetInt(SaveKeys.Gem));
        Assert.False(File.Exists(store.Path + ".importing-wal"));
        // Writing to the source afterwards shows that the import made a separate copy: the other
        // save goes to 56 while this one stays at 55.
        other.SetInt(SaveKeys.Gem, 56);
        Assert.Equal(55, store.GetInt(SaveKeys.Gem));
    }

    [Fact]
    public void An_import_refuses_while_another_game_holds_the_save_open()
    {
        store.SetInt(SaveKeys.Gem, 12);
        var file = SaveFixtures.Typical(folder.File("other.db"), gems: 99, keys: 3);
        // A second store on the same path stands for another running game. Replacing the file
        // beneath it would cut it off from the save, so the import must report InUse, and both
        // stores must go on working.
        using var otherGame = SaveStore.Open(store.Path, Log.Silent);
        Assert.Equal(12, otherGame.GetInt(SaveKeys.Gem));

        var result = backups.Import(store, file);

        Assert.Equal(SaveProblem.InUse, result.Check.Problem);
        // The returned store is taken even though the import was refused. Unlike the refusal
        // theory, this test does not require it to be the same instance.
        store = result.Store;
        Assert.Equal(12, store.GetInt(SaveKeys.Gem));
        otherGame.SetInt(SaveKeys.Gem, 13);
        Assert.Equal(13, otherGame.GetInt(SaveKeys.Gem));
    }

    [Fact]
    public void Restoring_a_backup_number_that_does_not_exist_says_so()
    {
        Assert.Equal("There are no backups.", backups.Restore(store, 1).Check.Message);
        backups.BackupNow(store, SaveBackups.ReasonStart);
        var result = backups.Restore(store, 2);
        Assert.Equal(SaveProblem.NoFile, result.Check.Problem);
        // With one backup the valid numbers are "1 to 1", so both 2 and 0 fall outside and give
        // NoFile.
        Assert.Contains("1 to 1", result.Check.Message, StringComparison.Ordinal);
        Assert.Equal(SaveProblem.NoFile, backups.Restore(store, 0).Check.Problem);
    }

    [Fact]
    public void Leftovers_of_interrupted_work_are_removed_and_nothing_else()
    {
        // Besides giving a file that must survive, this creates the backup folder, which the
        // scratch files below need because WriteAllText does not create folders.
        var kept = backups.BackupNow(store, SaveBackups.ReasonStart);
        var scratch = Path.Combine(backups.Folder, "tmp-" + Guid.NewGuid().ToString("N") + ".db");
        string[] leftovers = [scratch, scratch + "-journal", store.Path + ".importing", store.Path + ".importing-wal"];
        foreach (var file in leftovers)
        {
            File.WriteAllText(file, "half");
        }

        // This shares the `tmp-` prefix but has neither the GUID nor the `.db` ending of a scratch
        // file, so cleaning by prefix alone would delete it and fail the test.
        var mine = Path.Combine(backups.Folder, "tmp-notes.txt");
        File.WriteAllText(mine, "the player's");

        // The count is the four entries of `leftovers`: the scratch file, its journal, the
        // half-imported save and that file's own journal.
        Assert.Equal(4, backups.CleanLeftovers());
        Assert.All(leftovers, f => Assert.False(File.Exists(f)));
        Assert.True(File.Exists(kept));
        Assert.True(File.Exists(mine));
        Assert.True(File.Exists(store.Path));
    }

    [Fact]
    public void A_backup_put_back_by_hand_beside_the_journal_of_a_killed_game_is_not_overlaid()
    {
        store.SetInt(SaveKeys.Gem, 40);
        var backup = backups.BackupNow(store, SaveBackups.ReasonPeriodic);
        // The 99 is written after the backup and sits only in the journal. If that journal were
        // replayed over the restored file, the reopened save could show 99 or be damaged instead
        // of showing 40.
        store.SetInt(SaveKeys.Gem, 99);

        // the game killed now leaves its last write in the journal; the player copies the backup over the save
        var killed = Path.Combine(folder.Path, "killed", "save.db");
        Directory.CreateDirectory(Path.GetDirectoryName(killed)!);
        // The files are copied while the store is still open, since a clean close would normally
        // fold the journal into the save and remove it. The `-wal-owner` file goes along so that
        // the copy has everything a killed game leaves.
        foreach (var suffix in new[] { "", "-wal", "-wal-owner" })
        {
            File.Copy(store.Path + suffix, killed + suffix);
        }

        Assert.True(new FileInfo(killed + "-wal").Length > 0, "the last write should still sit in the journal");
        File.Copy(backup, killed, overwrite: true);

        using var reopened = SaveStore.Open(killed, Log.Silent);
        // The journal that does not belong to the restored file is moved aside, not deleted, and
        // its new path is reported.
        Assert.NotNull(reopened.MovedAsideJournalPath);
        Assert.Equal(40, reopened.GetInt(SaveKeys.Gem));
    }

    /// <summary>
    /// Returns the path of a file of the given kind, made afresh in the test's folder. Two kinds
    /// create nothing: "missing" names a file that does not exist, and "the live save" is the path
    /// of the open store.
    /// </summary>
    private string Make(string kind) => kind switch
    {
        "missing" => folder.File("nothing-here.db"),
        "empty" => WriteBytes(folder.File("empty.db"), []),
        "garbage" => SaveFixtures.Garbage(folder.File("garbage.db")),
        "foreign" => SaveFixtures.Foreign(folder.File("foreign.db")),
        "truncated" => SaveFixtures.Truncated(folder.File("truncated.db")),
        "gem as text" => SaveFixtures.With(folder.File("typed.db"), s => s.SetString(SaveKeys.Gem, "lots")),
        "critical chance as int" => SaveFixtures.With(folder.File("typed.db"), s => s.SetInt(SaveKeys.CriticalValueLv, 3)),
        "coin as float after its conversion" => SaveFixtures.With(folder.File("typed.db"), s =>
        {
            // The mark says that the coins have been converted to text, and this is what makes the
            // float on the next line a wrong type. Without it the file would be accepted.
            s.SetString(SaveKeys.CoinConverted, SaveKeys.CoinConvertedMark);
            s.SetFloat(SaveKeys.Coin, 10f);
        }),
        "skin as int" => SaveFixtures.With(folder.File("typed.db"), s => s.SetInt("DogKing", 1)),
        "trigger on the values" => SaveFixtures.With(folder.File("trigger.db"), s =>
        {
            using var command = s.Connection.CreateCommand();
            // The values themselves are fine here, but the trigger would abort every update of the
            // `kv` table, so the file must be refused for its structure.
            command.CommandText = "CREATE TRIGGER keep_gems BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'no'); END;";
            command.ExecuteNonQuery();
        }),
        "the live save" => store.Path,
        "stage 0" => SaveFixtures.With(folder.File("range.db"), s => s.SetInt(SaveKeys.StageLevel, 0)),
        "boss index -3" => SaveFixtures.With(folder.File("range.db"), s => s.SetInt(SaveKeys.BossIndex, -3)),
        "infinite coins" => SaveFixtures.With(folder.File("range.db"), s => s.SetString(SaveKeys.Coin, "1e400")),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    private static string WriteBytes(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
