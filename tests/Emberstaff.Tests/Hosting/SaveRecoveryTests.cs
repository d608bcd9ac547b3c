/*
 * Runs whole headless games on one temp folder to check how backups, restores and imports act on a
 * live session. The recovery tests play once to leave backups, spoil the save after that game has
 * closed, then start again and answer the popup with a click. While the offer stands, game time is
 * paused and no backup is made; either button closes it. The import tests call ImportSave on the
 * running session, which swaps the store, and then look at the scene, the store and the backup of
 * the replaced save.
 */
using Emberstaff.Content.Scene;
using Emberstaff.Content.Scene.Features;
using Emberstaff.Hosting;
using Emberstaff.Hosting.Headless;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;
using Emberstaff.Services.Features;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using Emberstaff.Tests.Services;

namespace Emberstaff.Tests.Hosting;

/// <summary>Backups and imports inside a running game: the schedule, the store swap with its scene rebuild, and the offer after a damaged save.</summary>
public sealed class SaveRecoveryTests : IDisposable
{
    private const string Popup = "MainCanvas/Popups/RecoveryPopup";

    private readonly TempDir dir = new();

    /// <summary>
    /// Directory.GetFiles throws on a missing folder, so tests may list it only after a game has
    /// made a backup there.
    /// </summary>
    private string BackupFolder => Path.Combine(dir.Path, SaveBackups.FolderName);

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_damaged_save_at_start_offers_the_newest_good_backup_and_restores_it()
    {
        string good;
        using (var first = Start())
        {
            // Leaves a whole backup with 42 gems and a newer one with 1 gem that is then cut
            // short, so the search has to pass over the newest file to reach the good one.
            first.Run(() => GameManager.Instance!.SetGem(42));
            good = first.Session.Saves.BackupNow(SaveBackups.ReasonManual)!;
            first.Run(() => GameManager.Instance!.SetGem(1));
            var damaged = first.Session.Saves.BackupNow(SaveBackups.ReasonManual)!;
            // 700 bytes keep the 100-byte SQLite header, so the file still begins like a database
            // although its content is cut off.
            File.WriteAllBytes(damaged, File.ReadAllBytes(damaged)[..700]);
        }

        SaveFixtures.Garbage(SaveLocation.SavePath(dir.Path));
        // Counted before the restart, so a backup taken at that start or during the step below
        // would show up as a difference.
        var backupsBefore = Directory.GetFiles(BackupFolder).Length;

        using var game = Start();

        Assert.Equal(good, game.Session.RecoverableBackup!.Path);
        Assert.True(game.Find(Popup)!.ActiveSelf);
        Assert.Equal(TextTable.Korean[RecoveryPopupBuilder.Title], Text(game, Popup + "/Panel/Title"));
        Assert.StartsWith("가장 최근의 정상 백업: ", Text(game, Popup + "/Panel/Detail"), StringComparison.Ordinal);
        Assert.True(game.Context.Time.IsPaused);
        game.Step(1);
        Assert.Equal(backupsBefore, Directory.GetFiles(BackupFolder).Length);

        Assert.True(game.Click(Popup + "/Panel/RestoreButton"));

        // The click has done the whole restore by the time it returns: store, scene and popup are
        // checked without another step.
        Assert.Equal(42, game.Store.GetInt(SaveKeys.Gem));
        Assert.Equal("42", game.Get<UIManager>().GemUiText!.Text);
        Assert.False(game.Find(Popup)!.ActiveSelf);
        Assert.False(game.Session.Saves.RecoveryPending);
        Assert.False(game.Context.Time.IsPaused);
        // The restore first backs up the store it replaces, and the damaged file that was moved
        // aside at start stays on disk too.
        Assert.Single(Directory.GetFiles(BackupFolder, "*-before-restore.db"));
        Assert.True(File.Exists(game.Session.Saves.MovedAsidePath));
        game.Step(2);
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("emptied")]
    [InlineData("deleted")]
    public void A_lost_save_beside_backups_offers_the_newest_good_one_and_backs_nothing_up_meanwhile(string how)
    {
        string good;
        using (var first = Start())
        {
            first.Store.SetInt(SaveKeys.StageLevel, 20);
            first.Run(() => GameManager.Instance!.SetGem(42));
            good = first.Session.Saves.BackupNow(SaveBackups.ReasonManual)!;
        }

        var save = SaveLocation.SavePath(dir.Path);
        if (how == "emptied")
        {
            // SQLite opens an empty file as a new database, just as it creates a missing one, so
            // neither case fails to open. The loss shows only through the backups beside the save,
            // which is why the popup has the lost title here.
            File.WriteAllBytes(save, []);
        }
        else
        {
            File.Delete(save);
        }

        var backupsBefore = Directory.GetFiles(BackupFolder);
        // Long frames keep the wait below short: two ten-minute periods and 10 seconds are 1210
        // seconds, 2420 frames at half a second against 72600 at the default rate.
        using var game = Start(frameSeconds: 0.5f);

        Assert.Equal(good, game.Session.RecoverableBackup!.Path);
        Assert.True(game.Find(Popup)!.ActiveSelf);
        Assert.Equal(TextTable.Korean[RecoveryPopupBuilder.LostTitle], Text(game, Popup + "/Panel/Title"));
        var warning = Assert.Single(game.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("save restore 1 --data-dir", StringComparison.Ordinal));
        Assert.Contains(good, warning.Message, StringComparison.Ordinal);

        // two backup periods: none of the fresh game's backups may push the good ones out
        game.Step(2 * BackupScheduler.IntervalSeconds + 10);
        // Compares the paths and not just their number, so a new backup that pushed out an old one
        // would be noticed.
        Assert.Equal(backupsBefore, Directory.GetFiles(BackupFolder));

        Assert.True(game.Click(Popup + "/Panel/RestoreButton"));
        Assert.Equal(42, game.Store.GetInt(SaveKeys.Gem));
        Assert.Equal(20, game.Get<LevelManager>().StageLevel);
        Assert.False(game.Find(Popup)!.ActiveSelf);
    }

    [Fact]
    public void Starting_fresh_closes_the_offer_and_backups_resume()
    {
        // One start and close leaves a backup with the reason "start", which gives the next start
        // something to offer.
        Start().Dispose();
        SaveFixtures.Garbage(SaveLocation.SavePath(dir.Path));
        using var game = Start();
        Assert.NotNull(game.Session.RecoverableBackup);
        // While the offer is open even a manual backup is turned down with null; the same call
        // succeeds once the player has chosen.
        Assert.Null(game.Session.Saves.BackupNow(SaveBackups.ReasonManual));

        // with a backup on offer the notice claims no new game: the player has not chosen yet
        var notice = Assert.Single(game.Context.Notices);
        Assert.Contains("백업으로 복원하거나 새로 시작할 수 있습니다", notice, StringComparison.Ordinal);
        Assert.DoesNotContain("새 게임", notice, StringComparison.Ordinal);

        Assert.True(game.Click(Popup + "/Panel/FreshButton"));

        Assert.False(game.Find(Popup)!.ActiveSelf);
        Assert.False(game.Context.Time.IsPaused);
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Gem));
        Assert.NotNull(game.Session.Saves.BackupNow(SaveBackups.ReasonManual));
    }

    [Fact]
    public void With_no_backup_the_screen_says_so_and_offers_only_a_fresh_start()
    {
        // No game has run in this folder, so there is a damaged save but no backup beside it.
        SaveFixtures.Garbage(SaveLocation.SavePath(dir.Path));
        using var game = Start();

        Assert.Null(game.Session.RecoverableBackup);
        Assert.True(game.Find(Popup)!.ActiveSelf);
        Assert.Equal(TextTable.Korean[RecoveryPopupBuilder.NoBackup], Text(game, Popup + "/Panel/Detail"));
        Assert.EndsWith("백업이 없어 새 게임으로 시작합니다.", Assert.Single(game.Context.Notices), StringComparison.Ordinal);
        Assert.False(game.Find(Popup + "/Panel/RestoreButton")!.ActiveSelf);
        Assert.True(game.Click(Popup + "/Panel/FreshButton"));
        Assert.False(game.Find(Popup)!.ActiveSelf);
    }

    [Fact]
    public void A_readable_save_shows_no_offer()
    {
        // The folder is empty: a missing save without backups is a first start, not a lost save,
        // so no popup opens.
        using var game = Start();
        Assert.False(game.Find(Popup)!.ActiveSelf);
        Assert.False(game.Context.Time.IsPaused);
        Assert.Null(game.Session.RecoverableBackup);
    }

    [Fact]
    public void The_save_is_backed_up_at_start_every_ten_minutes_of_real_time_and_before_a_reborn()
    {
        using var game = Start(frameSeconds: 0.1f);
        Assert.Equal(["start"], Reasons());

        // the pause of a popup does not hold the schedule back: it runs on real time
        game.Context.Time.Pause(this);
        // 599 and then 2 seconds put a check on each side of the 600 second mark, with room for
        // the rounding of 0.1 second frames.
        game.Step(599);
        Assert.Equal(["start"], Reasons());
        game.Step(2);
        Assert.Equal(["periodic", "start"], Reasons());

        var reborn = game.Run(() => BackupScheduler.Instance!.BeforeReborn());
        Assert.EndsWith("-reborn.db", reborn, StringComparison.Ordinal);
        Assert.Equal(["reborn", "periodic", "start"], Reasons());
    }

    [Fact]
    public void An_import_in_a_running_game_rebuilds_the_scene_from_the_imported_save()
    {
        using var game = Start();
        game.Run(() => GameManager.Instance!.SetGem(3));
        var oldUi = game.Get<UIManager>();
        // The pause is held by an object of the old scene. If it outlived the rebuild, the new
        // scene would stand still with nobody left to release it.
        game.Context.Time.Pause(oldUi);
        var file = SaveFixtures.Typical(Path.Combine(dir.Path, "friend.db"), gems: 77, keys: 5);
        using (var friend = SaveStore.Open(file, Log.Silent))
        {
            // A preference set in the file shows later, through ReducedMotion, that settings are
            // read again after the swap and not only the wallet.
            friend.SetInt(PlayerPreferences.Prefix + "reducedMotion", 1);
        }

        game.Step(1);
        var result = game.Session.Saves.ImportSave(file);

        Assert.True(result.Replaced, result.Check.Message);
        Assert.Same(result.Store, game.Store);
        Assert.Equal(77, game.Store.GetInt(SaveKeys.Gem));
        Assert.False(oldUi.IsAlive);
        Assert.Equal("77", game.Get<UIManager>().GemUiText!.Text);
        Assert.False(game.Context.Time.IsPaused);
        Assert.True(game.Context.Tweens.ReducedMotion);
        Assert.Equal(3, StoreValue(result.BackupPath!, SaveKeys.Gem));

        // what the old scene wrote as it ended is in the backup of the replaced save, not in the imported one
        Assert.Contains(StoreContent.OfFile(result.BackupPath!), l => l.StartsWith(GameStatistics.KeyPrefix + "playSeconds|", StringComparison.Ordinal));
        // The default "0" lets a missing key pass as well; what matters is that no play time
        // leaked into the imported store.
        Assert.Equal("0", game.Store.GetString(GameStatistics.KeyPrefix + "playSeconds", "0"));
        Assert.Equal(["before-import", "start"], Reasons());
        game.Step(1);
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level == LogLevel.Error);

        // Fetched again because the earlier one died with its scene. It must survive the refused
        // import, which shows that a bad file triggers no rebuild.
        var newUi = game.Get<UIManager>();
        var refused = game.Session.Saves.ImportSave(SaveFixtures.Garbage(Path.Combine(dir.Path, "junk.db")));
        Assert.Equal(SaveProblem.NotSqlite, refused.Check.Problem);
        Assert.True(newUi.IsAlive);
        Assert.Equal(77, game.Store.GetInt(SaveKeys.Gem));
    }

    [Fact]
    public void An_import_in_the_intro_swaps_the_save_and_the_main_scene_it_leads_to_reads_it_and_can_be_rebuilt()
    {
        using var game = HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = dir.Path,
            StartAtIntro = true,
            Services = log => new GameServices
            {
                Audio = new RecordingAudio(ClipLengths.All),
                Shell = new HeadlessShell(log, AppVersion.Current),
                Games = new ScriptedGamesService { IsSignedIn = true },
                RemoteSettings = new LocalRemoteSettings(null, null, log),
            },
        });

        var first = game.Session.Saves.ImportSave(SaveFixtures.Typical(Path.Combine(dir.Path, "a.db"), gems: 11, keys: 2));
        Assert.True(first.Replaced, first.Check.Message);
        // An import here changes the store but does not jump ahead to the main scene.
        Assert.Equal("IntroScene", game.Context.Scene.Name);

        game.WaitUntil("the intro offers to start", () => game.Text("IntroCanvas/LoadingText") == "TOUCH TO START", realSeconds: 30);
        game.TapWorld(0, 0);
        game.Step(1.1);
        Assert.Equal(MainSceneBuilder.SceneName, game.Context.Scene.Name);
        Assert.Equal("11", game.Get<UIManager>().GemUiText!.Text);

        // A second import rebuilds a main scene that was reached through the intro instead of
        // being started directly.
        var second = game.Session.Saves.ImportSave(SaveFixtures.Typical(Path.Combine(dir.Path, "b.db"), gems: 22, keys: 2));
        Assert.True(second.Replaced, second.Check.Message);
        Assert.Equal("22", game.Get<UIManager>().GemUiText!.Text);
    }

    private HeadlessGame Start(float frameSeconds = 1f / 60f) =>
        HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, FrameSeconds = frameSeconds });

    private static string Text(HeadlessGame game, string path) => game.Find(path)!.GetComponent<UIText>()!.Text;

    /// <summary>
    /// A content line has its fields parted by "|" with the value third, so one ending in "|3"
    /// gives 3. The "|" after the key shuts out longer keys, and Single throws if the key is
    /// missing.
    /// </summary>
    private static int StoreValue(string file, string key) =>
        int.Parse(StoreContent.OfFile(file).Single(l => l.StartsWith(key + "|", StringComparison.Ordinal)).Split('|')[2], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The timestamps have a fixed width, so ordinal order is order of time and the reversal puts
    /// the newest first. The pattern text serves only for its length of 25, which leaves for
    /// example "before-import" of the name.
    /// </summary>
    private string[] Reasons() =>
        Directory.GetFiles(BackupFolder, "save-*.db").Order(StringComparer.Ordinal).Reverse()
            .Select(f => Path.GetFileNameWithoutExtension(f)[("save-yyyyMMdd-HHmmss-fff-".Length)..]).ToArray();
}
