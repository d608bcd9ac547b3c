/*
 * Plays a timed script of clicks and keys in the window, then uses the journal of that play as
 * input: two headless replays through the executable, one replay on screen, and one inside the
 * test process with a frame dropped. The window must have exited before the save and journal are
 * read, so its block closes first. Keys turns a save into comparable text, and WithoutWallTime
 * does the same for a printed summary. Centre asks a separate headless game where a widget lies,
 * because the running window cannot be asked.
 */
using System.Numerics;
using System.Text.Json;
using Emberstaff.Content.Scene;
using Emberstaff.Hosting;
using Emberstaff.Hosting.Journal;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;
using Emberstaff.Services.Features;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// A game played in the real window on a virtual display (clicks, keys, a purchase, tab switches, both kinds of
/// coupon, a push message, a boss fight), then its journal replayed headless: the same save key by key and the
/// same summary twice; a replay with one frame's step left out is caught.
/// </summary>
[Collection(WindowTest.OneAtATime)]
public sealed class JournalWindowTest
{
    /// <summary>
    /// Typed into the game in plain, while the command line carries a hash of it; the journal is
    /// checked below for not holding this text.
    /// </summary>
    private const string Hidden = "HIDDEN-TWO";
    private const string Shop = MetaGame.Popups + "/ShopPopUp/Window";

    [WindowFact]
    public void A_game_played_in_the_window_replays_headless_into_the_same_save()
    {
        Assert.True(Tools.MissingForWindowTest() == null, Tools.MissingForWindowTest());
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        GameFixtures.SeedSave(data, seeded => seeded.SetInt("NewBieMagician", 1));
        var battlefield = ScreenSpace.WorldToCanvas(new Vector3(1.9f, 0.6f, 0f));

        using var display = VirtualDisplay.Start();
        // The hash goes in as entry 0 of HiddenCouponHashes, so the code typed later has something
        // to match. The using block ends before the save is opened for comparison.
        using (var app = DesktopApp.Start(
            ["--data-dir", data, "--HiddenCouponHashes:0=" + CouponHash.Create(Hidden, iterations: 1000)],
            new Dictionary<string, string> { ["DISPLAY"] = display.Name }))
        {
            app.WaitForLine("ready", TimeSpan.FromSeconds(120));
            WindowTest.EnterMainScene(display, app);
            for (var i = 0; i < 6; i++)
            {
                display.ClickCanvasQuick(battlefield);
                Thread.Sleep(250);
            }

            Tools.Run("xdotool", ["key", "3"], display.Name);
            Thread.Sleep(400);
            display.ClickCanvasQuick(WindowTest.CanvasCentreOf(PanelsBuilder.TabPath("Pet")));
            Thread.Sleep(400);
            Tools.Run("xdotool", ["key", "1"], display.Name);
            Thread.Sleep(1500);
            display.ClickCanvasQuick(WindowTest.CanvasCentreOf(PanelsBuilder.PathOf("Upgrade", "Rows/Attack/Buy")));
            Thread.Sleep(400);

            // Both positions come from headless games of their own, started here before the side
            // bar is opened, so that work does not fall between the clicks on the shop.
            var field = Centre(Shop + "/Coupon/InputField", ui => ui.OnClick_ShopPopUpOpen());
            var confirm = Centre(Shop + "/Coupon/ConfirmButton", ui => ui.OnClick_ShopPopUpOpen());
            display.ClickCanvas(WindowTest.CanvasCentreOf("MainCanvas/Hud/" + SideBarBuilder.MenuName));
            Thread.Sleep(1000);
            display.ClickCanvas(Centre("MainCanvas/Hud/" + SideBarBuilder.SideBarName + "/Shop", ui => ui.OnClick_SideBarOpen()));
            Thread.Sleep(1000);
            foreach (var code in new[] { "EMBERSTAFFGIFT", Hidden })
            {
                display.ClickCanvas(field);
                Thread.Sleep(300);
                Tools.Run("xdotool", ["type", "--delay", "30", code], display.Name);
                Thread.Sleep(300);
                display.ClickCanvas(confirm);
                Thread.Sleep(1200);

                // Esc closes the message on top
                Tools.Run("xdotool", ["key", "Escape"], display.Name);
                Thread.Sleep(500);
            }

            Tools.Run("xdotool", ["key", "Escape"], display.Name);
            Thread.Sleep(500);
            // Written into the folder from outside while the game runs. The sender is taken from
            // the loaded settings, so it is one the settings trust, and the sleep leaves time for
            // the message to be picked up.
            PushInbox.WriteMessage(data, LaunchSettings.Load(AppContext.BaseDirectory).TrustedSenders[0], [new("Gem", "5")], "gift", "five gems");
            Thread.Sleep(2500);

            // the first boss comes after nine monsters; taps and the mage's own shots beat it
            for (var i = 0; i < 80; i++)
            {
                // Eighty rounds with 220 ms between them give at least 17.6 seconds of tapping.
                display.ClickCanvasQuick(battlefield);
                Thread.Sleep(220);
            }

            app.Terminate();
            app.WaitForExit(TimeSpan.FromSeconds(60));
            // Checked before the files are read: a game that ended badly is reported with its own
            // errors, not as a puzzling difference between saves.
            Assert.True(app.ExitCode == 0, "exit code " + app.ExitCode + "\n" + app.Errors);
        }

        var played = Keys(SaveLocation.SavePath(data));
        // The 5 gems pushed above are part of the 10,105, which leaves 10,100 to come from
        // elsewhere, such as the two coupons.
        Assert.True(played["Gem"] is var gems && int.Parse(gems, System.Globalization.CultureInfo.InvariantCulture) >= 10_105, $"the coupons and the push message did not all pay: {gems} gems");
        Assert.True(int.Parse(played["StageLevel"], System.Globalization.CultureInfo.InvariantCulture) >= 2, "no boss was beaten: stage " + played["StageLevel"]);
        Assert.Equal("2", played["PlayerAtkLv"]);
        // One play must leave exactly one journal; none or two would fail here.
        var journal = Assert.Single(Directory.GetFiles(Path.Combine(data, PlayJournalFormat.FolderName), "*" + PlayJournalFormat.Extension));
        Assert.DoesNotContain(Hidden, File.ReadAllText(journal), StringComparison.Ordinal);

        var summaries = new List<string>();
        foreach (var name in new[] { "replay1", "replay2" })
        {
            // Each replay writes to a folder of its own, so the second cannot lean on what the
            // first left.
            var replayed = Path.Combine(dir.Path, name);
            var (code, output, errors) = DesktopApp.Run("--replay", journal, "--data-dir", replayed);
            Assert.True(code == 0, output + errors);
            Assert.Contains("The replayed save is the play's, key by key", output, StringComparison.Ordinal);
            Assert.Equal(played, Keys(SaveLocation.SavePath(replayed)));
            // The summary is cut from the first brace to the end of the output, so lines printed
            // before it do not reach the JSON parser.
            summaries.Add(WithoutWallTime(output[output.IndexOf('{', StringComparison.Ordinal)..]));
        }

        Assert.Equal(summaries[0], summaries[1]);
        // The line break closes the number: stage 2 must not be found in "stage=21". It also ties
        // the summary to the played save, where the equality above compares just the replays with
        // each other.
        Assert.Contains("stage=" + played["StageLevel"] + "\n", summaries[0], StringComparison.Ordinal);

        // and on screen, twenty of the play's frames to a window frame
        using (var onScreen = DesktopApp.Start(["--replay", journal, "--window", "--speed", "20", "--exit-after", "12"], new Dictionary<string, string> { ["DISPLAY"] = display.Name }))
        {
            onScreen.WaitForExit(TimeSpan.FromSeconds(120));
            Assert.True(onScreen.ExitCode == 0, onScreen.Output + onScreen.Errors);
            Assert.Contains("The replayed save is the play's, key by key.", onScreen.Output, StringComparison.Ordinal);
        }

        // Leaving out frame 600 proves that the comparison can fail. The empty loop below does its
        // work in the Step call, until that returns false.
        using var dropped = PlayReplay.Open(journal, Path.Combine(dir.Path, "dropped"), LaunchSettings.Load(AppContext.BaseDirectory), dropFrame: 600);
        while (dropped.Step())
        {
        }

        // caught where it parted, not only at the end
        Assert.StartsWith("by the end of frame 600 ", dropped.Parted, StringComparison.Ordinal);
    }

    // where a widget sits once the side bar or the shop is open, asked of the same build without a window
    private static Vector2 Centre(string path, Action<UIManager> open)
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.Run(() => open(UIManager.Instance!));
        // Two steps run between opening and measuring, so the position is read after the game has
        // handled the opening.
        game.Step(2);
        var rect = game.Find(path)?.GetComponent<UIRect>() ?? throw new InvalidOperationException("No widget at " + path);
        return game.Run(() => rect.CanvasCenter);
    }

    /// <summary>
    /// Text values are taken as they are and other kinds through ToString, so numbers compare as
    /// strings, as in the check of PlayerAtkLv against "2".
    /// </summary>
    private static Dictionary<string, string> Keys(string save)
    {
        using var store = SaveStore.Open(save, Log.Silent);
        return SavedValue.All(store).ToDictionary(v => v.Key, v => v.Kind == StoreValueKind.Text ? v.Text! : v.ToString(), StringComparer.Ordinal);
    }

    /// <summary>
    /// Drops the two fields that depend on how fast the machine ran, which differ between equal
    /// replays. The rest become lines of name and raw JSON, such as stage=2.
    /// </summary>
    private static string WithoutWallTime(string summary)
    {
        using var doc = JsonDocument.Parse(summary);
        return string.Join('\n', doc.RootElement.EnumerateObject().Where(p => p.Name is not ("wallSeconds" or "gameSecondsPerWallSecond")).Select(p => p.Name + "=" + p.Value.GetRawText()));
    }
}
