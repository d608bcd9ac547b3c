/*
 * Checks that the game's texts exist in Korean and English and that the chosen language reaches
 * the screen, the save and the start refusals. Some tests compare the two tables or scan the
 * source for keys; others start a headless game on a temporary folder, switch or preset the stored
 * language and read the scene back. Shown gathers the scene's texts as pairs of path and text, and
 * Hangul tells whether one is Korean. Where a folder is used twice, the first game or store is
 * disposed before the next one opens it.
 */
using System.Text.RegularExpressions;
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
using Emberstaff.Progression;
using Emberstaff.Saves;
using Emberstaff.Services;
using Emberstaff.Services.Features;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using Emberstaff.Tests.Hosting;
using Emberstaff.Tests.Panels;
using Emberstaff.Tests.Services;

namespace Emberstaff.Tests.Shell;

public sealed partial class LanguageTests
{
    /// <summary>
    /// Ends with a slash, so a child's name is appended directly, as in Settings + "Title".
    /// </summary>
    private const string Settings = "MainCanvas/Popups/SettingsPopup/Window/";

    /// <summary>
    /// Covers the Hangul letters and the composed syllables. One such character anywhere is a
    /// match, so "강화" counts as Korean while "Lv. 1" belongs to either language.
    /// </summary>
    [GeneratedRegex("[\\u1100-\\u11FF\\u3130-\\u318F\\uAC00-\\uD7A3]")]
    private static partial Regex Hangul();

    /// <summary>
    /// Captures the name between a pair of braces: "{stage}" gives "stage". Braces inside the name
    /// are not accepted.
    /// </summary>
    [GeneratedRegex("\\{([^{}]*)\\}")]
    private static partial Regex Hole();

    [Fact]
    public void Both_tables_hold_the_same_keys_and_each_template_the_same_holes()
    {
        var korean = TextTable.Korean;
        var english = TextTable.English;
        // Except finds only what the second list lacks, so both directions are needed to prove the
        // key sets equal.
        Assert.Empty(korean.Keys.Except(english.Keys, StringComparer.Ordinal));
        Assert.Empty(english.Keys.Except(korean.Keys, StringComparer.Ordinal));
        foreach (var key in korean.Keys)
        {
            // The names are sorted before they are compared, because word order differs between
            // the languages. Repeats are kept, so a hole used twice in one table must be used
            // twice in the other.
            var holes = Holes(korean[key]);
            Assert.True(holes.SequenceEqual(Holes(english[key])), "the holes of \"" + key + "\" differ between the tables");
            Assert.True(english[key].Length > 0 && !Hangul().IsMatch(english[key]), "the English text of \"" + key + "\" is empty or not English");
        }

        static string[] Holes(string text) => Hole().Matches(text).Select(m => m.Groups[1].Value).Order(StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void Every_verdict_on_a_save_is_said_in_both_languages()
    {
        // The enum itself supplies the cases, so a newly added problem is tested without a change
        // here and fails until both tables can describe it.
        foreach (var problem in Enum.GetValues<SaveProblem>())
        {
            // The detail is plain English, so the Hangul expected below can only come from the
            // Korean table.
            var check = new SaveCheck(problem, "detail for the log");
            Assert.Matches(Hangul(), check.Describe(TextTable.Korean));
            Assert.DoesNotMatch(Hangul(), check.Describe(TextTable.English));
        }
    }

    /// <summary>
    /// Finds a literal key after an indexer, Format or Contains on a text table, or as the second
    /// argument of T. For Texts["lock.needsStage"] the group holds lock.needsStage. A literal
    /// followed by a plus sign is skipped, because it is only the beginning of a key put together
    /// at run time.
    /// </summary>
    [GeneratedRegex("(?:(?:Texts|texts|Korean|English)(?:\\[|\\.Format\\(|\\.Contains\\()|\\bT\\(\\w+, )\\s*\"([a-zA-Z][a-zA-Z0-9.\\-]*)\"(?!\\s*\\+)")]
    private static partial Regex KeyUse();

    [Fact]
    public void Every_text_key_the_code_names_is_in_the_tables()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test's output folder to the one that holds the solution.
        // GetDirectoryName returns null above the drive's root, and the throw then ends a search
        // that would otherwise have no end.
        while (!File.Exists(Path.Combine(root, "Emberstaff.sln")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
        }

        var missing = new List<string>();
        var named = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Emberstaff"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match use in KeyUse().Matches(File.ReadAllText(file)))
            {
                // Counts uses, not distinct keys: a key named in two places adds two.
                named++;
                var key = use.Groups[1].Value;
                // Looking in one table is enough, since the first test holds both to the same
                // keys.
                if (!TextTable.Korean.Contains(key))
                {
                    missing.Add(Path.GetFileName(file) + ": " + key);
                }
            }
        }

        // Guards the scan itself. If the pattern stopped matching the way the code is written, the
        // missing list would stay empty and the next assertion would pass without having checked
        // anything.
        Assert.True(named > 100, "the scan found only " + named.ToString(System.Globalization.CultureInfo.InvariantCulture) + " text keys: it no longer reads the code");
        Assert.True(missing.Count == 0, "keys named in the code but in no table:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void A_template_is_filled_whole_and_a_hole_nothing_fills_is_refused_with_its_name()
    {
        Assert.Equal("Needs stage 25", TextTable.English.Format("lock.needsStage", "stage", "25"));
        Assert.Equal("스테이지 25 이상 필요", TextTable.Korean.Format("lock.needsStage", "stage", "25"));
        // The pairs are given as next, label, now, while the text uses label, now, next: values
        // are matched to holes by name and not by position.
        Assert.Equal("공격력 1.00A → 2.00A", TextTable.Korean.Format("tip.next", "next", "2.00A", "label", "공격력", "now", "1.00A"));
        // A value of 300 characters must come through uncut.
        var huge = new string('9', 300);
        Assert.Equal("Needs stage " + huge, TextTable.English.Format("lock.needsStage", "stage", huge));
        // An empty value still fills its hole, which leaves the template's space at the end. Only
        // a hole without a pair of its name is refused.
        Assert.Equal("Needs stage ", TextTable.English.Format("lock.needsStage", "stage", ""));
        // The pair is named level but the template's hole is stage, so the call throws and its
        // message shows the unfilled hole in braces.
        var wrong = Assert.Throws<FormatException>(() => TextTable.English.Format("lock.needsStage", "level", "25"));
        Assert.Contains("{stage}", wrong.Message, StringComparison.Ordinal);
        var missing = Assert.Throws<KeyNotFoundException>(() => TextTable.English["no.such.text"]);
        Assert.Contains("no.such.text", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_starts_in_Korean_and_the_setting_switches_it_keeps_it_and_reopens_the_settings()
    {
        using var dir = new TempDir();
        // The inner block disposes this game before the second start below, which reads the same
        // folder.
        using (var g = PanelGame.Start(coins: 100, dataDir: dir.Path))
        {
            var game = g.Game;
            Assert.Equal("강화", game.Text(PanelsBuilder.TabPath("Upgrade") + "/Label"));
            Assert.Equal("Lv. 1", game.Text(PanelsBuilder.PathOf("Upgrade", "Rows/Attack/Level")));
            game.Run(() => PlayerScreens.Instance!.OnClick_Settings());
            Assert.Equal("설정", game.Text(Settings + "Title"));

            Assert.True(game.Click(Settings + "LanguageEnglish"));
            // The texts are read two frames after the click, when the settings window must be open
            // again under the same path.
            game.StepFrames(2);
            Assert.Equal(Language.English, game.Context.Language);
            Assert.Equal("Upgrade", game.Text(PanelsBuilder.TabPath("Upgrade") + "/Label"));
            Assert.Equal("Settings", game.Text(Settings + "Title"));
            Assert.Equal(SettingsScreen.ChosenColor, game.Find(Settings + "LanguageEnglish")!.GetComponent<UIImage>()!.Color);

            // the rules' numbers are untouched by the language: the same level and coins as before the switch
            Assert.Equal("Lv. 1", game.Text(PanelsBuilder.PathOf("Upgrade", "Rows/Attack/Level")));
            Assert.Equal(100, g.Coins);
        }

        // No language is passed to this start, so English can only come from what the first game
        // saved.
        using (var again = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Seed = 1 }))
        {
            Assert.Equal(Language.English, again.Context.Language);
            Assert.Equal("Mage Upgrades", again.Text("MainCanvas/Panels/Upgrade/TitleBar/Title"));
        }
    }

    [Fact]
    public void In_English_no_screen_or_popup_shows_a_Hangul_character()
    {
        // The save is seeded before the start. The coins and gems pay for the purchases and draws
        // below, stage 60 is past the 50 from which the reborn entry shows, and the language is
        // stored as the enum's number, so the screens start out in English instead of being
        // switched to it.
        using var g = PanelGame.Start(
            coins: 1e40,
            ints: [(SaveKeys.StageLevel, 60), (SaveKeys.EnemyLevel, 595), (SaveKeys.Gem, 100_000), (PlayerPreferences.Prefix + "language", (int)Language.English)]);
        var game = g.Game;
        var found = new List<string>();
        // Looks at the current scene and only collects what it finds. The assertion comes at the
        // end, so one run lists the Korean texts of the whole tour, each with the step at which it
        // was first seen.
        void Look(string where)
        {
            // A frame passes first, so that labels refreshed by the last action are read in their
            // new state.
            game.StepFrames(1);
            foreach (var line in Shown(game))
            {
                // Each entry ends with its text, so EndsWith recognises a text already reported
                // elsewhere. It also drops a text that is merely the tail of a longer reported
                // one.
                if (Hangul().IsMatch(line.Text) && !found.Any(f => f.EndsWith(line.Text, StringComparison.Ordinal)))
                {
                    found.Add(where + " · " + line.Path + ": " + line.Text);
                }
            }
        }

        Look("battle");
        foreach (var panel in PanelsBuilder.PanelNames)
        {
            Assert.True(g.Tab(panel));
            Look(panel + " tab");
        }

        // buy a level of each kind, so the effect lines and their next-level tips are the refreshed ones
        Assert.True(g.Tab("Upgrade"));
        g.Buy("Upgrade", "Attack");
        Assert.True(g.Tab("Spell"));
        game.Run(() => game.Store.SetInt(SaveKeys.PlayerAtkLv, 10));
        Look("spell tab after a purchase");
        Assert.True(g.Tab("Staves"));
        Assert.True(game.Click("MainCanvas/Panels/Staves/EnchantBtn"));
        // Short enough to catch the enchant result; the longer step after the look lets it run out
        // before the tab changes.
        game.Step(1.6);
        Look("staff enchant result");
        game.Step(3);

        Assert.True(g.Tab("Artifact"));
        game.Run(() => ArtifactManager.Instance!.OnClick_GhachaArtifact());
        Look("artifact draw");
        game.Run(() => game.Context.Scene.FindFirst<ResultArtifactController>()!.OnClick_End());
        game.Step(3);
        Look("artifact draw opened");
        // The null-conditional call lets the tour go on if the result window is no longer in the
        // scene.
        game.Run(() => game.Context.Scene.FindFirst<ResultArtifactController>()?.OnClick_Confirm());
        // The draw is repeated because an artifact drawn again can be told in other words than a
        // first one.
        game.Run(() => ArtifactManager.Instance!.OnClick_GhachaArtifact());
        game.Run(() => game.Context.Scene.FindFirst<ResultArtifactController>()!.OnClick_End());
        game.Step(3);
        Look("an artifact drawn twice");
        game.Run(() => game.Context.Scene.FindFirst<ResultArtifactController>()?.OnClick_Confirm());
        game.Run(() => ArtifactManager.Instance!.OnClick_InfoPopUP(0));
        Look("artifact info");

        var ui = game.Get<UIManager>();
        game.Run(ui.OnClick_SideBarOpen);
        Look("side bar");
        game.Run(ui.OnClick_ShopPopUpOpen);
        Look("shop");
        game.Run(() =>
        {
            var shop = game.Context.Scene.FindFirst<ShopPopUpController>()!;
            shop.inputField!.Text = "NOT-A-CODE";
            shop.UseOpenCoupon();
            shop.OnClick_Gold_Lv1();
        });
        Look("shop after a coupon and a purchase");

        var screens = game.Get<PlayerScreens>();
        game.Run(screens.OnClick_Settings);
        Look("settings");
        // The first click only arms the import, which changes the texts of the window, so this
        // state is looked at on its own.
        Assert.True(game.Click(Settings + "ImportButton"));
        Look("settings, import armed");
        // The path names a file that does not exist, so the import has to end in its refusal
        // message and the running save is not replaced.
        game.Run(() => game.Find(Settings + "ImportPath")!.GetComponent<UITextInput>()!.Text = "no/such/file.db");
        Assert.True(game.Click(Settings + "ImportButton"));
        Assert.True(game.Click(Settings + "ImportButton"));
        Look("settings, import refused");
        Assert.True(game.Click(Settings + "BackupNowButton"));
        Look("settings, backed up");
        game.Run(screens.OnClick_Statistics);
        Look("statistics");
        game.Run(screens.OnClick_Backups);
        Look("backups");
        game.Run(screens.ToggleHelp);
        Look("help");
        game.Run(() => GoogleManager.Instance!.OnShowLeaderBoard());
        Look("leaderboard");
        game.Run(() => GoogleManager.Instance!.OnShowAchievement());
        Look("achievements");
        game.Run(ui.OnClick_Reborn);
        Look("reborn");

        // the push rewards' popups, alone and gathered
        Assert.DoesNotMatch(Hangul(), FCM.Chest(TextTable.English, FCM.GemKey, "100")!);
        Assert.DoesNotMatch(Hangul(), FCM.Total(TextTable.English, FCM.CoinKey, 300, 3));

        Assert.True(found.Count == 0, "Hangul left on screen in English:\n" + string.Join("\n", found));
    }

    [Fact]
    public void In_English_the_intro_and_its_update_popup_show_no_Hangul()
    {
        using var dir = new TempDir();
        // The language is written straight into the save, because the intro runs before a player
        // could choose it. The store must be closed before the game opens the same file.
        using (var store = SaveStore.Open(SaveLocation.SavePath(dir.Path), Log.Silent))
        {
            store.SetInt(PlayerPreferences.Prefix + "language", (int)Language.English);
        }

        // The shell reports version 1.3 while the remote settings ask for 9, which makes the intro
        // show its update popup.
        using var game = HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = dir.Path,
            StartAtIntro = true,
            Services = log => new GameServices
            {
                Audio = new RecordingAudio(ClipLengths.All),
                Shell = new HeadlessShell(log, "1.3"),
                Games = new ScriptedGamesService { IsSignedIn = true },
                RemoteSettings = new LocalRemoteSettings(null, null, log, () => "{\"GameVersion\": 9}"),
            },
        });
        game.Step(4);
        // Without this check the test would also pass on an intro that never opened the popup
        // whose texts it is meant to read.
        Assert.NotNull(game.Find("IntroCanvas/VersionPopUp"));
        var hangul = Shown(game).Where(l => Hangul().IsMatch(l.Text)).Select(l => l.Path + ": " + l.Text).ToList();
        Assert.True(hangul.Count == 0, string.Join("\n", hangul));
    }

    [Fact]
    public void A_failed_export_is_told_in_the_game_language_and_the_system_message_goes_to_the_log()
    {
        using var g = PanelGame.Start(coins: 100);
        var game = g.Game;
        // A plain file takes the name that the export path uses as a folder, so writing
        // a-file/save.db has to fail in the file system.
        var blocker = Path.Combine(game.Session.DataDir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        game.Run(() => PlayerScreens.Instance!.OnClick_Settings());
        game.Run(() => game.Find(Settings + "ExportPath")!.GetComponent<UITextInput>()!.Text = "a-file/save.db");
        Assert.True(game.Click(Settings + "ExportButton"));
        Assert.Equal("내보내지 못했습니다: 파일을 읽거나 쓰지 못했습니다 (자세한 내용은 기록에).", game.Text(Settings + "Status"));
        // The screen gives the player a translated reason, and the log line carries the failure
        // for whoever looks into it.
        Assert.Contains(game.LogLines.Lines, l => l.Message.StartsWith("The save was not exported to ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_refusing_a_folder_speaks_the_language_of_the_save_it_could_not_open()
    {
        using var dir = new TempDir();
        var save = SaveLocation.SavePath(dir.Path);
        // With no save in the folder yet, the language read is Korean, the default.
        Assert.Equal(Language.Korean, PlayerPreferences.LanguageIn(save));
        using (var store = SaveStore.Open(save, Log.Silent))
        {
            store.SetInt(PlayerPreferences.Prefix + "language", (int)Language.English);
        }

        // read while another copy holds the folder: nothing is written beside the save
        var before = Directory.GetFiles(dir.Path).Order(StringComparer.Ordinal).ToArray();
        var language = PlayerPreferences.LanguageIn(save);
        Assert.Equal(Language.English, language);
        // Comparing the sorted file names shows that reading the language left no extra file, such
        // as a lock or journal, in the folder.
        Assert.Equal(before, Directory.GetFiles(dir.Path).Order(StringComparer.Ordinal).ToArray());

        var inUse = Emberstaff.Desktop.Window.StartRefusal.FolderInUse(TextTable.For(language), new DataFolderInUseException(dir.Path));
        var readOnly = Emberstaff.Desktop.Window.StartRefusal.SaveReadOnly(TextTable.For(language), new SaveStoreReadOnlyException(save));
        foreach (var refusal in new[] { inUse, readOnly })
        {
            // The parts shown in the window are joined so that one match covers them. Line is left
            // out and only its opening is checked below.
            Assert.DoesNotMatch(Hangul(), string.Join("\n", refusal.Title, refusal.Problem, refusal.PathLabel, refusal.Advice, refusal.CloseHint));
            Assert.StartsWith("Emberstaff stopped: ", refusal.Line, StringComparison.Ordinal);
        }

        // An unreadable save must not throw here: the answer falls back to Korean although English
        // was stored before.
        SaveFixtures.Garbage(save);
        Assert.Equal(Language.Korean, PlayerPreferences.LanguageIn(save));
    }

    [Fact]
    public void A_save_lost_in_English_is_told_in_English_from_its_backup_and_the_fresh_game_stays_English()
    {
        using var dir = new TempDir();
        using (var first = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Seed = 1 }))
        {
            first.Run(() => first.Context.Feature<PlayerPreferences>()!.Language = Language.English);
            // The backup is made after the switch, so it holds English. It is the one source of
            // the language once the save is overwritten below.
            Assert.NotNull(first.Session.Saves.BackupNow(SaveBackups.ReasonManual));
        }

        SaveFixtures.Garbage(SaveLocation.SavePath(dir.Path));
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Seed = 1 });
        Assert.Equal(TextTable.English[RecoveryPopupBuilder.Title], game.Text("MainCanvas/Popups/RecoveryPopup/Panel/Title"));
        // Single also demands exactly one notice, so a loss that is told twice or not at all
        // fails.
        Assert.DoesNotMatch(Hangul(), Assert.Single(game.Context.Notices));
        Assert.DoesNotMatch(Hangul(), string.Join("\n", Shown(game).Select(l => l.Text)));

        Assert.True(game.Click("MainCanvas/Popups/RecoveryPopup/Panel/FreshButton"));
        // Starting afresh drops the lost progress but must keep the language taken from the
        // backup.
        Assert.Equal(Language.English, game.Context.Feature<PlayerPreferences>()!.Language);
    }

    // every text of the scene a player could see: labels, their hover tips, fields and their placeholders, world
    // texts and the window's notices; each language's name on its own switch is the one Hangul allowed
    private static IEnumerable<(string Path, string Text)> Shown(HeadlessGame game)
    {
        // The scene is read lazily while the caller enumerates, so read the result to its end
        // before stepping the game again. Objects are not filtered by whether they are active.
        var scene = game.Context.Scene;
        foreach (var text in scene.FindAll<UIText>())
        {
            // Enum names form the object's name, here LanguageKorean. The label is its child, so
            // the parent is what has to be compared.
            if (text.Object.Parent?.Name == "Language" + Language.Korean)
            {
                continue;
            }

            yield return (PathOf(text.Object), text.Text);
            if (text.Tooltip != null)
            {
                yield return (PathOf(text.Object) + " (tip)", text.Tooltip);
            }
        }

        foreach (var input in scene.FindAll<UITextInput>())
        {
            yield return (PathOf(input.Object), input.Text);
            yield return (PathOf(input.Object) + " (placeholder)", input.Placeholder);
        }

        foreach (var text in scene.FindAll<WorldText>())
        {
            yield return (PathOf(text.Object), text.Text);
        }

        foreach (var notice in game.Context.Notices)
        {
            yield return ("notice", notice);
        }
    }

    /// <summary>
    /// Walks up to the root and joins the names on the way back, which gives the same form of path
    /// that Find and Click take.
    /// </summary>
    private static string PathOf(SceneObject obj) => obj.Parent == null ? obj.Name : PathOf(obj.Parent) + "/" + obj.Name;
}
