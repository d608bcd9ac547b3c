/*
 * Runs the save verbs through SaveCommands.Run with string writers in place of the console, then
 * judges them by exit code, by the two outputs and by what is left on disk. A test builds a data
 * folder under a TempDir, lets SaveFixtures write a good or broken save into it, runs a command
 * and opens the folder's store or backup list to see the effect. Refusal tests also compare the
 * save's bytes from before and after, since a refused command must leave the player's save as it
 * was. Exit code 1 means a well-formed command could not be carried out, and 2 means the command
 * line itself was wrong.
 */
using Emberstaff.Desktop.Cli;
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;
using Emberstaff.Tests.Hosting;

namespace Emberstaff.Tests.Cli;

/// <summary>The "save" verbs run in-process on real data folders: export, import, backups, restore.</summary>
public sealed class SaveCommandsTests
{
    /// <summary>
    /// Calls the overload without an input reader, so it suits commands that take everything from
    /// their arguments. Both writers are read after Run returns, which lets a test check that a
    /// refusal leaves the normal output empty.
    /// </summary>
    private static (int Code, string Output, string Errors) Save(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = SaveCommands.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Hands the given text to the command as its standard input, which is where "import --text"
    /// reads the save text from.
    /// </summary>
    private static (int Code, string Output, string Errors) SaveWithInput(string input, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = SaveCommands.Run(args, new StringReader(input), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Dumps a save as lines so that two stores can be compared whole. Lines of the store_identity
    /// table are dropped, so two saves may differ there and still count as the same. ToArray runs
    /// the filter while the store is still open.
    /// </summary>
    private static IReadOnlyList<string> Content(string dataDir)
    {
        using var store = SaveStore.Open(SaveLocation.SavePath(dataDir), Log.Silent);
        return StoreContent.Of(store).Where(line => !line.StartsWith("table store_identity", StringComparison.Ordinal)).ToArray();
    }

    /// <summary>
    /// Reads the gem count straight from the store on disk, not through a command. A save without
    /// the key reads as 0, the same as a save with no gems.
    /// </summary>
    private static int Gems(string dataDir)
    {
        using var store = SaveStore.Open(SaveLocation.SavePath(dataDir), Log.Silent);
        return store.GetInt(SaveKeys.Gem, 0);
    }

    /// <summary>
    /// Counts what the game's own backup listing finds, so a test sees the same backups the
    /// "backups" verb works from.
    /// </summary>
    private static int BackupCount(string dataDir) => new SaveBackups(dataDir, Log.Silent, SaveKeyTable.Game).List().Count;

    /// <summary>
    /// Follows one file through export, a refused second export, an overwrite and an import. The
    /// source folder is read again at the end to show that it still has its 42 gems.
    /// </summary>
    [Fact]
    public void A_save_exported_from_one_folder_imports_into_a_fresh_one_and_the_replaced_save_is_kept()
    {
        using var dir = new TempDir();
        var from = Path.Combine(dir.Path, "from");
        Directory.CreateDirectory(from);
        SaveFixtures.Typical(SaveLocation.SavePath(from), gems: 42, keys: 3);
        // The space in the name checks that the path goes through as one argument.
        var file = Path.Combine(dir.Path, "my save.db");

        var export = Save("export", file, "--data-dir", from);
        // Errors is passed as the assertion message, so a failing run shows what the command
        // complained about and not just a wrong code.
        Assert.True(export.Code == 0, export.Errors);
        Assert.Contains(file, export.Output, StringComparison.Ordinal);
        Assert.True(SaveBackups.Validate(file, SaveKeyTable.Game).IsValid);

        // The file now exists, so the same command must stop with code 1 and name the option that
        // would let it through. The run after it adds that option and also uses the
        // "--data-dir=value" form.
        var again = Save("export", file, "--data-dir", from);
        Assert.Equal(1, again.Code);
        Assert.Contains("already exists", again.Errors, StringComparison.Ordinal);
        Assert.Contains("--overwrite", again.Errors, StringComparison.Ordinal);
        Assert.Equal(0, Save("export", file, "--overwrite", "--data-dir=" + from).Code);

        // This folder is not created here: import has to make it, along with a fresh save to
        // replace. That fresh save is why one backup exists afterwards, although nobody has played
        // in the folder.
        var to = Path.Combine(dir.Path, "never-played");
        var import = Save("import", file, "--data-dir", to);
        Assert.True(import.Code == 0, import.Errors);
        Assert.Equal(42, Gems(to));
        var backups = new SaveBackups(to, Log.Silent, SaveKeyTable.Game).List();
        Assert.Equal(SaveBackups.ReasonBeforeImport, Assert.Single(backups).Reason);
        // The player must be told where the replaced save went, so the path of the backup has to
        // appear in the output.
        Assert.Contains(backups[0].Path, import.Output, StringComparison.Ordinal);
        Assert.Contains("Command line: save import", File.ReadAllText(Path.Combine(to, "emberstaff.log")), StringComparison.Ordinal);
        Assert.Equal(42, Gems(from));
    }

    [Fact]
    public void A_save_text_piped_into_a_fresh_folder_gives_the_same_save_and_survives_being_wrapped()
    {
        using var dir = new TempDir();
        var from = Path.Combine(dir.Path, "from");
        Directory.CreateDirectory(from);
        SaveFixtures.Typical(SaveLocation.SavePath(from), gems: 42, keys: 30, padding: 200);

        var export = Save("export", "--text", "--data-dir", from);
        Assert.True(export.Code == 0, export.Errors);
        // Cuts off the newline that ends the output, so that the check below for newlines looks at
        // the save text alone, which has to be a single line.
        var text = export.Output.TrimEnd('\n');
        // The header is the prefix, the format number 1 and the game version, parted by colons.
        // The refusal cases further down build on this layout.
        Assert.StartsWith(SaveText.Prefix + ":1:" + Emberstaff.Launch.AppVersion.Current + ":", text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', text);

        // a mail program or a chat breaks long lines; the text still reads
        var wrapped = string.Join("\r\n  ", text.Chunk(76).Select(c => new string(c)));
        var to = Path.Combine(dir.Path, "fresh");
        var import = SaveWithInput(wrapped, "import", "--text", "--data-dir", to);
        Assert.True(import.Code == 0, import.Errors);
        // Compares the stores line by line and not just the gems, so a key lost or changed on the
        // way through the text would show.
        Assert.Equal(Content(from), Content(to));
        Assert.Equal(SaveBackups.ReasonBeforeImport, Assert.Single(new SaveBackups(to, Log.Silent, SaveKeyTable.Game).List()).Reason);
    }

    /// <summary>
    /// Pairs a kind, which the switch in the test turns into a text, with words that must appear in
    /// the error. "empty" has no arm of its own there and takes the default one.
    /// </summary>
    public static TheoryData<string, string> RefusedTexts => new()
    {
        { "damaged", "checksum does not match" },
        { "cut short", "a part of it is missing" },
        { "newer game", "written by version 99.0 of the game, newer than this one" },
        { "newer format", "in format 2, written by a newer version of the game" },
        { "out of range", "StageLevel" },
        { "not a save text", "not an Emberstaff save text" },
        { "empty", "no save text" },
    };

    [Theory]
    [MemberData(nameof(RefusedTexts))]
    public void A_refused_save_text_is_told_in_one_line_and_the_save_is_untouched(string kind, string reason)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        SaveFixtures.Typical(SaveLocation.SavePath(data), gems: 7, keys: 1);
        var good = Save("export", "--text", "--data-dir", data).Output.Trim();
        var version = Emberstaff.Launch.AppVersion.Current;
        // Each text breaks one thing. "damaged" swaps the character at index 40 for a different
        // one, 'A' becoming 'B' and anything else becoming 'A', so the length stays the same. "cut
        // short" drops the last colon and what follows it. "newer format" has a body that is no
        // save at all, so the format number must be judged before the body is read. "out of range"
        // is encoded properly around a StageLevel of 0, so its checksum holds and the check of the
        // values has to catch it.
        var text = kind switch
        {
            "damaged" => good[..40] + (good[40] == 'A' ? 'B' : 'A') + good[41..],
            "cut short" => good[..good.LastIndexOf(':')],
            "newer game" => SaveText.Encode(File.ReadAllBytes(SaveFixtures.Typical(Path.Combine(dir.Path, "n.db"), gems: 1, keys: 0)), "99.0"),
            "newer format" => SaveText.Prefix + ":2:" + version + ":whatever-comes-next",
            "out of range" => SaveText.Encode(File.ReadAllBytes(SaveFixtures.With(Path.Combine(dir.Path, "r.db"), s => s.SetInt(SaveKeys.StageLevel, 0))), version),
            "not a save text" => "Hello, here is my save!",
            _ => "  \n",
        };
        var before = File.ReadAllBytes(SaveLocation.SavePath(data));

        var (code, output, errors) = SaveWithInput(text, "import", "--text", "--data-dir", data);

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, output);
        Assert.StartsWith("The save was not replaced: ", errors, StringComparison.Ordinal);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
        // Empty entries are removed first, so the newline that ends the message does not count as
        // a second line.
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(before, File.ReadAllBytes(SaveLocation.SavePath(data)));
        Assert.Equal(0, BackupCount(data));
        // GetFiles throws if the folder is missing, so the backups folder must exist after the
        // refusal and hold no file, not even a half-written one.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, SaveBackups.FolderName)));
    }

    [Fact]
    public void A_save_text_is_not_imported_while_a_game_holds_the_folder()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        SaveFixtures.Typical(SaveLocation.SavePath(data), gems: 7, keys: 1);
        var text = Save("export", "--text", "--data-dir", data).Output;
        var before = File.ReadAllBytes(SaveLocation.SavePath(data));

        // Takes the folder's lock as a running game would and keeps it until the block ends, so
        // the import inside has to fail.
        using (DataFolderLock.Acquire(data))
        {
            var (code, _, errors) = SaveWithInput(text, "import", "--text", "--data-dir", data);
            Assert.Equal(1, code);
            Assert.StartsWith("The save was not replaced: ", errors, StringComparison.Ordinal);
        }

        Assert.Equal(before, File.ReadAllBytes(SaveLocation.SavePath(data)));
        // The same text goes in once the lock is released, which shows that the lock was the
        // reason for the refusal and not the text.
        Assert.Equal(0, SaveWithInput(text, "import", "--text", "--data-dir", data).Code);
    }

    /// <summary>
    /// Pairs a kind of bad file with words the error must contain, so that the player learns which
    /// of these problems the file has.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "garbage", "not a SQLite database" },
        { "foreign", "not an Emberstaff save" },
        { "truncated", "The file is damaged" },
        { "missing", "There is no file" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_refused_import_says_why_and_changes_nothing(string kind, string reason)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        SaveFixtures.Typical(SaveLocation.SavePath(data), gems: 7, keys: 1);
        var file = Path.Combine(dir.Path, kind + ".db");
        // The fixtures write the bad file at the path. "missing" falls to the last arm, which
        // writes nothing, so the path leads nowhere. The discard is there because a switch
        // expression needs somewhere to put its value.
        _ = kind switch
        {
            "garbage" => SaveFixtures.Garbage(file),
            "foreign" => SaveFixtures.Foreign(file),
            "truncated" => SaveFixtures.Truncated(file),
            _ => file,
        };
        var before = File.ReadAllBytes(SaveLocation.SavePath(data));

        var (code, output, errors) = Save("import", file, "--data-dir", data);

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, output);
        Assert.Contains("The save was not replaced: ", errors, StringComparison.Ordinal);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(SaveLocation.SavePath(data)));
        Assert.Equal(0, BackupCount(data));
    }

    /// <summary>
    /// Walks one folder from no backups to two. The numbers given to restore are positions in the
    /// newest-first list, so they shift whenever a backup is added.
    /// </summary>
    [Fact]
    public void Backups_are_listed_newest_first_and_one_is_restored_over_the_save()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        // The folder does not exist yet. Listing and restoring must cope with that and, as checked
        // below, must not create it.
        Assert.Contains("There are no backups", Save("backups", "--data-dir", data).Output, StringComparison.Ordinal);
        Assert.Equal(1, Save("restore", "1", "--data-dir", data).Code);
        Assert.False(Directory.Exists(data), "a restore with nothing to restore makes no folder");

        // the fresh save (no gems) is backed up by the import of a save with 5 gems
        Assert.Equal(0, Save("import", SaveFixtures.Typical(Path.Combine(dir.Path, "five.db"), gems: 5, keys: 0), "--data-dir", data).Code);
        Assert.Equal(5, Gems(data));

        var list = Save("backups", "--data-dir", data);
        Assert.Equal(0, list.Code);
        var rows = list.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One heading row and one backup; the pattern below therefore looks at the second row for
        // the number, UTC time, reason, size and state.
        Assert.Equal(2, rows.Length);
        Assert.Matches(@"^\s+1  \d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ  before-import\s+[\d,]+ bytes  ok$", rows[1]);

        // The number 2 is well formed but past the end of the list, so this is code 1 and not the
        // 2 that "restore x" gets.
        var missing = Save("restore", "2", "--data-dir", data);
        Assert.Equal(1, missing.Code);
        Assert.Contains("There is no backup 2; the backups are numbered 1 to 1", missing.Errors, StringComparison.Ordinal);

        var restore = Save("restore", "1", "--data-dir", data);
        Assert.True(restore.Code == 0, restore.Errors);
        // Backup 1 is the fresh save set aside by the import, so restoring it takes the gems from
        // 5 back to 0.
        Assert.Equal(0, Gems(data));
        var after = new SaveBackups(data, Log.Silent, SaveKeyTable.Game).List();
        // Restore first sets aside the save it replaces, so the 5-gem save is now backup 1 and the
        // one just restored has moved to number 2.
        Assert.Equal([SaveBackups.ReasonBeforeRestore, SaveBackups.ReasonBeforeImport], after.Select(b => b.Reason).ToArray());
    }

    [Fact]
    public void Exporting_nothing_or_a_damaged_save_is_refused_and_the_damaged_save_stays_where_it_is()
    {
        using var dir = new TempDir();
        var target = Path.Combine(dir.Path, "out.db");
        var none = Save("export", target, "--data-dir", Path.Combine(dir.Path, "empty"));
        Assert.Equal(1, none.Code);
        Assert.Contains("There is no save to export", none.Errors, StringComparison.Ordinal);

        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        var save = SaveFixtures.Garbage(SaveLocation.SavePath(data));
        var damaged = Save("export", target, "--data-dir", data);
        Assert.Equal(1, damaged.Code);
        Assert.Contains("was not exported", damaged.Errors, StringComparison.Ordinal);
        Assert.False(File.Exists(target));
        // The damaged save must be the one file in the folder: a refused export may not move it,
        // nor leave another file beside it.
        Assert.Equal([save], Directory.GetFiles(data));
    }

    /// <summary>
    /// Covers a missing or unknown action, wrong word counts, bad backup numbers and misused
    /// options. "-1" has to be read as a backup number and refused as such, not taken for an
    /// unknown option.
    /// </summary>
    [Theory]
    [InlineData("save needs an action")]
    [InlineData("Unknown save action 'frobnicate'", "frobnicate")]
    [InlineData("save export was given 0 words", "export")]
    [InlineData("save backups was given 1 words", "backups", "extra")]
    [InlineData("not 'x'", "restore", "x")]
    [InlineData("not '0'", "restore", "0")]
    [InlineData("not '-1'", "restore", "-1")]
    [InlineData("--overwrite only goes with save export", "import", "a.db", "--overwrite")]
    [InlineData("Unknown option '--bogus'", "backups", "--bogus")]
    [InlineData("--data-dir needs a value", "backups", "--data-dir")]
    [InlineData("--data-dir is given twice", "backups", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("--overwrite takes no value", "export", "a.db", "--overwrite=yes")]
    [InlineData("--text only goes with save export or save import", "backups", "--text")]
    [InlineData("save import --text takes no file name", "import", "a.db", "--text")]
    [InlineData("--overwrite is for a file", "export", "--text", "--overwrite")]
    public void A_bad_save_command_exits_2_with_the_reason_and_the_usage(string reason, params string[] args)
    {
        var (code, output, errors) = Save(args);
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
        // This text belongs to the usage, which has to follow the reason whichever action was
        // meant.
        Assert.Contains("save restore N", errors, StringComparison.Ordinal);
    }
}
