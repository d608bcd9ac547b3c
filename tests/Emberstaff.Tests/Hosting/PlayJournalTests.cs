/*
 * Records one long scripted play and checks that its journal is enough to repeat it. Play builds a
 * session, begins the journal before the main scene loads, drives the game through Player and
 * returns once everything is closed. The tests then replay that journal directly or pack it into a
 * problem report and replay the archive through the desktop program. Settings has to be the same
 * for playing and for direct replaying, since the hidden coupon is known by its hash there.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Emberstaff.Content.Scene;
using Emberstaff.Content.Scene.Features;
using Emberstaff.Hosting;
using Emberstaff.Hosting.Journal;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;
using Emberstaff.Services.Features;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.EndToEnd;

namespace Emberstaff.Tests.Hosting;

/// <summary>
/// A play journalled as the window journals it (uneven frame steps, input handed over between frames, coupons, a
/// push message from the inbox, a write of the host's), then replayed: the same save key by key; a replay that
/// drops one frame's step is caught; a journal of another version is refused.
/// </summary>
public sealed class PlayJournalTests
{
    private const string Hidden = "HIDDEN-TWO";
    private const string Shop = MetaGame.Popups + "/ShopPopUp/Window";
    /// <summary>
    /// Pointer positions are given in canvas coordinates, so the spot in the world is converted
    /// once here.
    /// </summary>
    private static readonly Vector2 Battlefield = ScreenSpace.WorldToCanvas(new Vector3(1.9f, 0.6f, 0f));

    // steps as a window measures them: never quite the same twice
    private static readonly float[] Steps = [1f / 60, 0.0171f, 0.0158f, 1f / 60, 0.0333f, 0.0166f, 0.0169f, 0.05f];

    [Fact]
    public void A_journalled_play_replays_into_the_same_save_and_a_dropped_frame_is_caught()
    {
        using var dir = new TempDir();
        var (journal, playedSave, battleFrame) = Play(dir);

        var bytes = File.ReadAllBytes(journal);
        // The coupon code and the folder's path are looked for in the raw bytes read as UTF-8.
        // Bytes that are not valid text turn into replacement characters and do not disturb the
        // search.
        foreach (var secret in new[] { Hidden, dir.Path })
        {
            Assert.True(Encoding.UTF8.GetString(bytes).IndexOf(secret, StringComparison.Ordinal) < 0, $"the journal holds '{secret}'");
        }

        using (var replay = PlayReplay.Open(journal, Path.Combine(dir.Path, "replay"), Settings()))
        {
            // Step does all the work and returns false at the end of the journal, so the body
            // stays empty.
            while (replay.Step())
            {
            }

            Assert.Null(replay.Parted);
            Assert.True(replay.HasEnd, replay.Ending);
            Assert.Empty(replay.Differences());
            // Guards against an empty comparison, which would also report no differences.
            Assert.True(replay.EndKeys > 20, $"{replay.EndKeys} keys");
        }

        // the files too, once both games have closed and written what they keep at the end
        Assert.Equal(Keys(playedSave), Keys(SaveLocation.SavePath(Path.Combine(dir.Path, "replay"))));

        // a frame of the battle, where every step moves the clock (a frame dropped while a popup holds the battle
        // still changes nothing the rules see), on a frame that carries a check
        var drop = (battleFrame / PlayJournalFormat.CheckEvery + 1) * PlayJournalFormat.CheckEvery;
        // Whole-number division picks the first check frame after battleFrame, even when
        // battleFrame is one itself. With a check every 60 frames, 1230 gives (20 + 1) * 60 =
        // 1260. Play goes on for 300 battle frames after that point, which leaves room for the
        // drop.
        using var dropped = PlayReplay.Open(journal, Path.Combine(dir.Path, "dropped"), Settings(), dropFrame: drop);
        while (dropped.Step())
        {
        }

        // caught where it parted, not only at the end
        Assert.StartsWith(string.Create(CultureInfo.InvariantCulture, $"by the end of frame {drop} "), dropped.Parted, StringComparison.Ordinal);
    }

    [Fact]
    public void A_problem_report_holds_the_play_without_secrets_and_replays_with_one_command()
    {
        using var dir = new TempDir();
        var (journal, _, _) = Play(dir);
        var data = Path.Combine(dir.Path, "play");
        // The log is written by hand because the list of entries below expects one in the archive.
        File.WriteAllText(Path.Combine(data, "emberstaff.log"), "a line of the log\n");

        var (code, output, errors) = DesktopApp.Run("report", "--data-dir", data);
        Assert.True(code == 0, output + errors);
        var archive = Assert.Single(Directory.GetFiles(Path.Combine(data, ProblemReport.FolderName), "*.zip"));
        Assert.Contains("Problem report: " + archive, output, StringComparison.Ordinal);
        using (var zip = System.IO.Compression.ZipFile.OpenRead(archive))
        {
            // The sequences are compared in order, so the order of the entries in the archive is
            // checked along with their names.
            Assert.Equal(
                ["journal/" + Path.GetFileName(journal), "journal/" + Path.GetFileName(journal).Replace(".journal", ".start.db", StringComparison.Ordinal), "journal/" + Path.GetFileName(PlayJournalFormat.SaveCopy(journal, 0)), "save.db", "settings.json", "emberstaff.log", "about.txt"],
                zip.Entries.Select(e => e.FullName));
            // These two are the readable texts written for the report; neither coupon code, nor
            // the hash of the hidden one, nor the path of the user's folder may stand in them.
            foreach (var entry in zip.Entries.Where(e => e.Name is "settings.json" or "about.txt"))
            {
                using var text = new StreamReader(entry.Open());
                var content = text.ReadToEnd();
                Assert.DoesNotContain(Hidden, content, StringComparison.Ordinal);
                Assert.DoesNotContain("EMBERSTAFFGIFT", content, StringComparison.Ordinal);
                Assert.DoesNotContain("pbkdf2", content, StringComparison.Ordinal);
                Assert.DoesNotContain(dir.Path, content, StringComparison.Ordinal);
            }
        }

        var replayed = DesktopApp.Run("--replay", archive);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Errors);
        Assert.Contains("The replayed save is the play's, key by key", replayed.Output, StringComparison.Ordinal);

        // The same path now holds plain text, so the failure must come back as a message and exit
        // code 1.
        File.WriteAllText(archive, "not a zip");
        var broken = DesktopApp.Run("--replay", archive);
        Assert.Equal(1, broken.ExitCode);
        Assert.StartsWith($"The problem report {archive} cannot be replayed", broken.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_journal_of_another_version_is_refused_in_one_line()
    {
        using var dir = new TempDir();
        var journal = Path.Combine(dir.Path, "play-old.journal");
        // A well-formed header of version 0.9 with no frames after it, so the refusal can only
        // come from the header. The block closes the file before the program opens it.
        using (var file = new BinaryWriter(File.Create(journal)))
        {
            new PlayJournalHeader("0.9", 1, SceneNames.Intro, "play-old.start.db", "-", "2026-01-01T00:00:00Z", [], false).Write(file);
        }

        File.WriteAllText(Path.Combine(dir.Path, "play-old.start.db"), string.Empty);
        var (code, output, errors) = DesktopApp.Run("--replay", journal);
        Assert.Equal(1, code);
        // Comparing the whole trimmed text, not a part of it, is what proves that one line is
        // printed and no stack trace follows.
        Assert.Equal($"The play journal {journal} was written by Emberstaff 0.9; this is {AppVersion.Current}, whose rules may differ, so it cannot be replayed here.", errors.Trim());
        Assert.Empty(output);

        File.WriteAllText(journal, "not a journal");
        Assert.Contains("is not a play journal", DesktopApp.Run("--replay", journal).Errors, StringComparison.Ordinal);
    }

    private static LaunchSettings Settings() =>
        LaunchSettings.Load(AppContext.BaseDirectory, [new KeyValuePair<string, string?>("HiddenCouponHashes:0", CouponHash.Create(Hidden, iterations: 1000))]);

    // a play as the window makes one; returns the journal, the played save and a frame of the battle after the boss
    private static (string Journal, string Save, long BattleFrame) Play(TempDir dir)
    {
        var data = Path.Combine(dir.Path, "play");
        var settings = Settings();
        // The number 77 is given to the session here and to the journal writer below; change the
        // two together, or the journal describes a different session from the one played.
        var session = GameSession.Create(data, settings, 77, log =>
        {
            // Audio, shell, games and video come from the headless defaults, while remote settings
            // and push are wrapped in journalled versions, because what they deliver comes from
            // outside and a replay has to get it from the journal.
            var plain = HeadlessGame.DefaultServices(log, settings);
            return new GameServices
            {
                Audio = plain.Audio,
                Shell = plain.Shell,
                Games = plain.Games,
                RewardedVideo = plain.RewardedVideo,
                RemoteSettings = new JournalledRemoteSettings(new LocalRemoteSettings(null, data, log)),
                Push = new JournalledPush(new InboxPushClient(PushInbox.InboxDir(data), log)),
            };
        });
        string journal;
        long battleFrame;
        using (session)
        {
            // The journal begins before the main scene loads and before the first frame, so
            // nothing the rules do goes unrecorded.
            var writer = PlayJournalWriter.Begin(session, 77, SceneNames.Main);
            journal = writer.Path;
            session.LoadMainScene();
            var game = HeadlessGame.Attach(session);
            var player = new Player(game);

            // Each round takes 13 frames, four in Press and nine after it, so the twelve taps
            // spread over 156 frames.
            for (var i = 0; i < 12; i++)
            {
                player.Press(Battlefield);
                player.Frames(9);
            }

            player.Key("D3");
            player.Key("D1");
            player.Frames(600);
            player.Press(player.Centre(PanelsBuilder.PathOf("Upgrade", "Rows/Attack/Buy")));

            // the shop's coupons: the public one answered at once, a hidden one in the background
            player.Press(player.Centre("MainCanvas/Hud/" + SideBarBuilder.MenuName));
            player.Frames(60);
            player.Press(player.Centre("MainCanvas/Hud/" + SideBarBuilder.SideBarName + "/Shop"));
            player.Frames(30);
            foreach (var code in new[] { "EMBERSTAFFGIFT", Hidden })
            {
                player.Press(player.Centre(Shop + "/Coupon/InputField"));
                game.Context.Input.Type(code);
                player.Press(player.Centre(Shop + "/Coupon/ConfirmButton"));
                player.Frames(20);
                player.Press(player.Centre(MetaGame.Popups + "/FCMPopUp/Window/CloseButton"));
                // The hidden code is checked in the background, so the play waits for that work to
                // finish before it goes on to the next step.
                player.FramesUntil("the hidden coupon check is done", () => game.Context.Dispatcher.InBackground == 0);
            }

            player.Press(player.Centre(Shop + "/CloseButton"));
            // Read before the message is written, so the wait can look for exactly five more, and
            // the later check of 10,100 gems counts the coupons without the message.
            var gems = game.Store.GetInt("Gem");
            PushInbox.WriteMessage(data, settings.TrustedSenders[0], [new("Gem", "5")], "gift", "five gems");
            player.FramesUntil("the push message pays", () => game.Store.GetInt("Gem") == gems + 5);
            player.Frames(10);
            player.Press(player.Centre(MetaGame.Popups + "/FCMPopUp/Window/CloseButton"));
            Assert.True(gems >= 10_100, $"{gems} gems: the coupons did not pay");

            // the host remembers a window size between frames, as the window does
            game.Store.SetInt(PlayerPreferences.Prefix + "windowHeight", 900);
            player.FramesUntil("the boss fight of stage 1 is won", () => game.Store.GetInt("StageLevel") >= 2, holdTap: true);
            // Read straight after the win, so it marks a point from which the battle runs on
            // without a popup being opened by the script.
            battleFrame = writer.Frames;
            player.Frames(300);

            // a save imported on the settings screen: the rules go on with it, and so does the journal
            var other = SaveFixtures.Typical(Path.Combine(dir.Path, "other.db"), gems: 7, keys: 0);
            // The side bar at its base position is shut, and then the menu button opens it. If it
            // is still open from the shop, another press would close it and hide the settings
            // button.
            if (game.Run(() => game.Get<UIManager>().SideBar!.Position == game.Get<UIManager>().BasePos))
            {
                player.Press(player.Centre("MainCanvas/Hud/" + SideBarBuilder.MenuName));
                player.Frames(60);
            }

            player.Press(player.Centre("MainCanvas/Hud/" + SideBarBuilder.SideBarName + "/Settings"));
            player.Frames(30);
            const string settingsWindow = MetaGame.Popups + "/" + SettingsScreenBuilder.Name + "/Window/";
            player.Press(player.Centre(settingsWindow + "ImportPath"));
            var field = game.Run(() => game.Find(settingsWindow + "ImportPath")!.GetComponent<UITextInput>()!);
            // One backspace for each character already in the field clears it before the path is
            // typed; otherwise the path would be added to the old text.
            game.Context.Input.Type(new string('\b', field.Text.Length) + other);
            player.Press(player.Centre(settingsWindow + "ImportButton"));
            player.Press(player.Centre(settingsWindow + "ImportButton"));
            player.FramesUntil("the imported save is in play", () => game.Store.GetInt("Gem") == 7);
            player.Frames(600, holdTap: true);
            // The end is written while the session still lives and from inside its context.
            // Without it the replay would have no final state to compare, and HasEnd would be
            // false.
            using (game.Context.Enter())
            {
                writer.End();
            }
        }

        // Returned only after the session is disposed, so the save holds what the game writes on
        // closing and can be opened by others.
        return (journal, SaveLocation.SavePath(data), battleFrame);
    }

    /// <summary>
    /// Turns each saved value into a key=value string, so two saves compare as plain arrays and a
    /// failure names the key that differs.
    /// </summary>
    private static string[] Keys(string save)
    {
        using var store = SaveStore.Open(save, Log.Silent);
        return SavedValue.All(store).Select(v => v.Key + "=" + v).ToArray();
    }

    // input handed over between frames, as the window hands it
    private sealed class Player(HeadlessGame game)
    {
        /// <summary>
        /// Runs on from one call of Frames to the next, so short calls do not keep repeating the
        /// first few steps.
        /// </summary>
        private int step;

        public Vector2 Centre(string path) => game.Run(() => (game.Find(path) ?? throw new ArgumentException("nothing at " + path)).GetComponent<UIRect>()!.CanvasCenter);

        /// <summary>
        /// Two frames down and two frames up let the game see both the press and the release;
        /// pointer changes made between the same two frames could hide the press.
        /// </summary>
        public void Press(Vector2 at)
        {
            game.Context.Input.SetPointer(true, at);
            Frames(2);
            game.Context.Input.SetPointer(false, at);
            Frames(2);
        }

        public void Key(string key)
        {
            game.Context.Input.SetKey(key, true);
            Frames(1);
            game.Context.Input.SetKey(key, false);
            Frames(3);
        }

        public void Frames(int count, bool holdTap = false)
        {
            for (var i = 0; i < count; i++)
            {
                // The pointer changes every 20 frames: down at 0, up at 20, down at 40. A count of
                // 600 has its last change at 580, which is up; a count such as 50 would leave the
                // pointer held down.
                if (holdTap && i % 20 == 0)
                {
                    game.Context.Input.SetPointer(i % 40 == 0, Battlefield);
                }

                game.Session.Loop.Frame(Steps[step++ % Steps.Length]);
            }
        }

        public void FramesUntil(string what, Func<bool> done, bool holdTap = false)
        {
            // The limit is in real time because some of what is awaited runs on background
            // threads, not on the game's clock. The short sleep in the loop gives those threads a
            // chance to run.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!game.Run(done))
            {
                Assert.True(DateTime.UtcNow < deadline, $"'{what}' did not happen within 60 s of real time");
                if (holdTap)
                {
                    Press(Battlefield);
                }

                Frames(5);
                Thread.Sleep(1);
            }
        }
    }
}
