/*
 * Drives the settings screen and the two lists opened from it, the save files and the backups, by
 * clicking widgets at their scene paths and reading labels, the store and the coins. Replacing the
 * save takes two presses: the first asks for confirmation and the second rebuilds the scene. The
 * tests set the coins to a different amount after the save was copied, so the balance tells which
 * save is live. They compare the UIManager instance before and after to tell whether the scene was
 * rebuilt, in which case the result is shown in a popup of the new scene.
 */
using Emberstaff.Content.Scene.Features;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using Emberstaff.Tests.Panels;

namespace Emberstaff.Tests.Shell;

public sealed class SettingsScreenTests
{
    private const string Window = "MainCanvas/Popups/" + SettingsScreenBuilder.Name + "/Window/";

    private static string Label(HeadlessGame game, string button) => game.Find(Window + button + "/Label")!.GetComponent<UIText>()!.Text;

    /// <summary>
    /// The settings window must be open: after a rebuild the path finds nothing, and the test has
    /// to look for the message popup instead.
    /// </summary>
    private static string Status(HeadlessGame game) => game.Find(Window + "Status")!.GetComponent<UIText>()!.Text;

    /// <summary>
    /// Starts a game with the given coins and the settings screen already open. The caller owns the
    /// result and must dispose it.
    /// </summary>
    private static PanelGame Open(double coins = 0)
    {
        var g = PanelGame.Start(coins: coins);
        g.Game.Run(() => PlayerScreens.Instance!.OnClick_Settings());
        return g;
    }

    [Fact]
    public void The_switches_write_the_games_own_keys_and_the_players_and_show_what_they_read_back()
    {
        using var g = Open();
        var game = g.Game;
        var preferences = game.Context.Feature<PlayerPreferences>()!;
        Assert.Equal(TextTable.Korean[SettingsScreen.On], Label(game, "SoundToggle"));
        Assert.True(game.Click(Window + "SoundToggle"));
        // Each toggle is checked twice, in the store and on its label, so a label that changes
        // without the value being saved is caught.
        Assert.Equal((SoundManager.MUTED, TextTable.Korean[SettingsScreen.Off]), (game.Store.GetInt(SaveKeys.MutePreference), Label(game, "SoundToggle")));
        Assert.True(game.Click(Window + "MusicToggle"));
        Assert.Equal((SoundManager.MUSIC_OFF, TextTable.Korean[SettingsScreen.Off]), (game.Store.GetInt(SaveKeys.MusicPreference), Label(game, "MusicToggle")));

        game.Click(Window + "VolumeDown");
        game.Click(Window + "VolumeDown");
        // Compared to four decimals, since repeated float steps need not land exactly on 0.8.
        Assert.Equal(0.8f, preferences.EffectsVolume, 4);
        Assert.Equal("80%", game.Find(Window + "VolumeText")!.GetComponent<UIText>()!.Text);
        for (var i = 0; i < 12; i++)
        {
            game.Click(Window + "VolumeUp");
        }

        // Twelve presses are more than the way up needs, so this holds only if the volume stops at
        // 1. Here the value must be exact.
        Assert.Equal(1f, preferences.EffectsVolume);

        game.Click(Window + "MotionToggle");
        Assert.True(preferences.ReducedMotion);
        // The preference alone is not enough: the running tweens object has to have taken it over
        // as well.
        Assert.True(game.Context.Tweens.ReducedMotion);
        game.Click(Window + "FrameCap30");
        Assert.Equal(FrameCap.Fps30, preferences.FrameCap);
        game.Click(Window + "FullScreenToggle");
        Assert.True(preferences.FullScreen);
        Assert.Equal(SettingsScreen.ChosenColor, game.Find(Window + "FrameCap30")!.GetComponent<UIImage>()!.Color);
        Assert.Equal(SettingsScreen.UnchosenColor, game.Find(Window + "FrameCapDisplay")!.GetComponent<UIImage>()!.Color);

        // a switch thrown elsewhere shows at once
        game.PressKey(Hotkeys.MuteKey);
        // The sound was switched off by the first click of this test, so the key turns it back on,
        // and the open screen must follow without a click of its own.
        Assert.Equal(TextTable.Korean[SettingsScreen.On], Label(game, "SoundToggle"));
    }

    [Fact]
    public void An_export_imports_back_after_a_second_press_and_the_rebuilt_scene_says_so()
    {
        using var g = Open(coins: 500);
        var game = g.Game;
        Assert.True(game.Click(Window + "ExportButton"));
        var exports = Directory.GetFiles(Path.Combine(game.Session.DataDir, "exports"));
        Assert.Single(exports);
        Assert.Matches(@"emberstaff-save-\d{4}-\d\d-\d\d-\d{4}\.db$", exports[0]);
        // The written file is opened and validated as a save, so a file with merely the right name
        // does not pass.
        Assert.True(SaveBackups.Validate(exports[0], SaveKeyTable.Game).IsValid);
        Assert.Contains(exports[0], Status(game), StringComparison.Ordinal);

        // The export holds 500, so 9000 after the first press and 500 after the second show
        // exactly when the save was replaced.
        g.SetCoins(9000);
        var before = game.Get<UIManager>();
        Assert.True(game.Click(Window + "ImportButton"));
        Assert.Equal(TextTable.Korean[SettingsScreen.ConfirmImport], Status(game));
        Assert.Equal(9000, g.Coins);
        Assert.Same(before, game.Get<UIManager>());

        Assert.True(game.Click(Window + "ImportButton"));
        Assert.NotSame(before, game.Get<UIManager>());
        Assert.Equal(500, g.Coins);
        Assert.Equal(TextTable.Korean[SettingsScreen.ImportDone], game.Find("MainCanvas/Popups/FCMPopUp/Window/RewardText")!.GetComponent<UIText>()!.Text);
        // The settings screen went away with the old scene, which is why the outcome is read from
        // the popup above.
        Assert.Null(game.Find(Window + "Status"));
    }

    [Fact]
    public void A_save_copied_as_text_pastes_back_after_a_second_press_and_a_bad_clipboard_is_refused_at_once()
    {
        using var g = Open(coins: 500);
        var game = g.Game;
        var shell = game.Shell!;
        Assert.True(game.Click(Window + "CopyTextButton"));
        Assert.StartsWith(SaveText.Prefix + ":", shell.Clipboard, StringComparison.Ordinal);
        Assert.Contains(shell.Clipboard!.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), Status(game), StringComparison.Ordinal);
        var copied = shell.Clipboard;

        g.SetCoins(9000);
        // Three refusals, each with its own message: an empty clipboard, text without the save
        // prefix, and a real copy short of its last character, which is recognised but damaged.
        // Both presses must be refused, so a bad clipboard never gets as far as the confirmation.
        foreach (var (clipboard, said) in new[] { (string.Empty, TextTable.Korean["settings.clipboardEmpty"]), ("my save", "붙여넣지 못했습니다: " + TextTable.Korean["save.problem.NotASave"]), (copied[..^1], "붙여넣지 못했습니다: " + TextTable.Korean["save.problem.Damaged"]) })
        {
            shell.Clipboard = clipboard;
            game.Click(Window + "PasteTextButton");
            game.Click(Window + "PasteTextButton");
            Assert.Equal(said, Status(game));
            Assert.Equal(9000, g.Coins);
        }

        shell.Clipboard = copied;
        var before = game.Get<UIManager>();
        Assert.True(game.Click(Window + "PasteTextButton"));
        Assert.Equal(TextTable.Korean["settings.confirmPaste"], Status(game));
        Assert.Equal(TextTable.Korean["common.ok"], Label(game, "PasteTextButton"));
        Assert.Same(before, game.Get<UIManager>());
        Assert.True(game.Click(Window + "PasteTextButton"));
        Assert.Equal(500, g.Coins);
        Assert.Equal(TextTable.Korean[SettingsScreen.ImportDone], game.Find("MainCanvas/Popups/FCMPopUp/Window/RewardText")!.GetComponent<UIText>()!.Text);
        // The save that was replaced is itself kept as a backup, at the head of the list.
        Assert.Equal(SaveBackups.ReasonBeforeImport, game.Session.Saves.ListBackups()[0].Reason);
    }

    [Fact]
    public void The_export_folders_list_shows_each_export_newest_first_and_imports_one_on_a_second_press()
    {
        using var g = Open(coins: 300);
        var game = g.Game;
        const string files = "MainCanvas/Popups/" + SaveFilesScreenBuilder.Name + "/Window/";
        var exports = Path.Combine(game.Session.DataDir, SaveFilesScreen.FolderName);
        Directory.CreateDirectory(exports);
        var older = Path.Combine(exports, "older.db");
        // This export is made while the balance is still 300. The live save moves to 800 before
        // the second export, so importing the right file is visible in the coins.
        game.Run(() => game.Session.Saves.Export(older));
        // Set back by a day so that the two exports cannot share a time, which would leave their
        // order open.
        File.SetLastWriteTimeUtc(older, DateTime.UtcNow.AddDays(-1));
        File.WriteAllText(Path.Combine(exports, "notes.txt"), "not a save");

        game.Click(Window + "SaveFilesButton");
        g.SetCoins(800);
        Assert.True(game.Click(files + "ExportHereButton"));
        Assert.Equal("older.db", game.Find(files + "List/File1/Name")!.GetComponent<UIText>()!.Text);
        Assert.Matches(@"^emberstaff-save-.*\.db$", game.Find(files + "List/File0/Name")!.GetComponent<UIText>()!.Text);
        // Two exports fill rows 0 and 1. A third row would mean that notes.txt was listed as a
        // save.
        Assert.Null(game.Find(files + "List/File2"));

        Assert.True(game.Click(files + "List/File1/Import"));
        Assert.Equal(800, g.Coins);
        Assert.True(game.Click(files + "List/File1/Import"));
        Assert.Equal(300, g.Coins);
    }

    /// <summary>
    /// The first case names a file in a folder that does not exist, the second a file that is there
    /// but holds plain text. Both are typed relative to the data folder.
    /// </summary>
    [Theory]
    [InlineData("nowhere/missing.db", false)]
    [InlineData("not-a-save.db", true)]
    public void A_file_that_is_not_a_save_is_refused_and_changes_nothing(string typed, bool write)
    {
        using var g = Open(coins: 700);
        var game = g.Game;
        if (write)
        {
            File.WriteAllText(Path.Combine(game.Session.DataDir, typed), "hello");
        }

        var before = game.Get<UIManager>();
        game.Run(() => game.Find(Window + "ImportPath")!.GetComponent<UITextInput>()!.Text = typed);
        game.Click(Window + "ImportButton");
        // The second press proves that the first did not arm a confirmation for a file that cannot
        // be imported.
        game.Click(Window + "ImportButton");
        Assert.StartsWith("가져오지 못했습니다", Status(game), StringComparison.Ordinal);
        // The refusal comes before the scene is touched, so the same manager is still there and
        // the status line can carry the message.
        Assert.Same(before, game.Get<UIManager>());
        Assert.Equal(700, g.Coins);
    }

    [Fact]
    public void An_import_refused_after_the_scene_went_is_told_in_the_rebuilt_scene()
    {
        using var g = Open(coins: 400);
        var game = g.Game;
        var file = Path.Combine(game.Session.DataDir, "friend.db");
        game.Run(() => game.Session.Saves.Export(file));
        game.Run(() => game.Find(Window + "ImportPath")!.GetComponent<UITextInput>()!.Text = "friend.db");

        // another copy of the game holding the save open is only found once the old scene has gone
        using (var otherGame = SaveStore.Open(game.Store.Path, Log.Silent))
        {
            game.Click(Window + "ImportButton");
            game.Click(Window + "ImportButton");
        }

        // Unlike a file refused at once, this import had already taken the old scene down. The
        // status line is gone and the rebuilt scene has to tell the reason, with the old balance
        // of 400 intact.
        Assert.Null(game.Find(Window + "Status"));
        Assert.StartsWith("가져오지 못했습니다: 다른 곳에서 실행 중인 게임이 저장을 쓰고 있습니다", game.Find("MainCanvas/Popups/FCMPopUp/Window/RewardText")!.GetComponent<UIText>()!.Text, StringComparison.Ordinal);
        Assert.Equal(400, g.Coins);
    }

    [Fact]
    public void The_backup_list_shows_every_backup_and_puts_one_back_after_a_second_press()
    {
        using var g = Open(coins: 300);
        var game = g.Game;
        Assert.True(game.Click(Window + "BackupNowButton"));
        var backups = game.Session.Saves.ListBackups();
        Assert.Contains(backups, b => b.Reason == SaveBackups.ReasonManual);

        game.Click(Window + "BackupsButton");
        game.StepFrames(1);
        const string list = "MainCanvas/Popups/" + BackupsScreenBuilder.Name + "/Window/List";
        // One child for each backup and nothing else, so the list holds no heading or spare row
        // among its children.
        Assert.Equal(backups.Count, game.Find(list)!.ChildCount);
        // Rows here count from 1: Backup1 is entry 0 of ListBackups, whereas the rows of the save
        // files start at File0.
        Assert.Contains("직접", game.Find(list + "/Backup1/About")!.GetComponent<UIText>()!.Text, StringComparison.Ordinal);
        Assert.Equal("스테이지 1 · 코인 300", game.Find(list + "/Backup1/Summary")!.GetComponent<UIText>()!.Text);

        g.SetCoins(5000);
        game.Click(list + "/Backup1/Restore");
        // The first press only turns the button into its own confirmation, with no change to the
        // save.
        Assert.Equal(5000, g.Coins);
        Assert.Equal("확인", game.Find(list + "/Backup1/Restore/Label")!.GetComponent<UIText>()!.Text);
        game.Click(list + "/Backup1/Restore");
        Assert.Equal(300, g.Coins);
        Assert.Equal(TextTable.Korean[BackupsScreen.RestoreDone], game.Find("MainCanvas/Popups/FCMPopUp/Window/RewardText")!.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void A_damaged_backup_says_so_in_its_row_and_cannot_be_put_back()
    {
        using var g = Open(coins: 300);
        var game = g.Game;
        Assert.True(game.Click(Window + "BackupNowButton"));
        var newest = game.Session.Saves.ListBackups()[0];
        // Overwritten in place, so the backup is still listed and the damage shows only when its
        // content is read.
        File.WriteAllText(newest.Path, "not a save");

        game.Click(Window + "BackupsButton");
        game.StepFrames(1);
        const string row = "MainCanvas/Popups/" + BackupsScreenBuilder.Name + "/Window/List/Backup1";
        Assert.Equal(TextTable.Korean[BackupsScreen.DamagedBackup], game.Find(row + "/Summary")!.GetComponent<UIText>()!.Text);
        // The button is disabled up front, so the player is not led through a confirmation that
        // must fail.
        Assert.False(game.Find(row + "/Restore")!.GetComponent<UIButton>()!.Interactable);
    }
}
