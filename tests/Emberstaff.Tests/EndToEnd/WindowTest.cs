using System.Numerics;
using Emberstaff.Content.Scene;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;
using Emberstaff.Shell.Features;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// Starts the real game window on a virtual display and looks at it: the logical screen it saves, a click through
/// the intro into the battle, the battlefield and the balances on the X screen, a tooltip brought up by the
/// pointer resting on the coin balance, a clean exit on SIGTERM with the save and the log in the data folder, and
/// sound going to the configured output.
/// </summary>
[Collection(OneAtATime)]
public sealed class WindowTest
{
    /// <summary>Window tests that look at timed pictures share this collection and run one after the other.</summary>
    public const string OneAtATime = "window tests one at a time";

    private const string CoinText = "MainCanvas/Hud/LobbyCoinUI/CoinPill/CoinText";
    private const int QuickTaps = 5;

    // the mage takes a tap only 0.15 s of game time after the last: a gap the taps must leave, not a state to wait for
    private static readonly TimeSpan TapGap = TimeSpan.FromMilliseconds(300);

    // how long a picture may take to show what it should on a loaded machine
    private static readonly TimeSpan ShowsWithin = TimeSpan.FromSeconds(30);

    [WindowFact]
    public void The_window_shows_the_game_answers_the_pointer_and_closes_cleanly()
    {
        Assert.True(Tools.MissingForWindowTest() == null, Tools.MissingForWindowTest());
        using var dir = new TempDir();
        var coin = CanvasCentreOf(CoinText);
        var attackBuy = CanvasCentreOf(PanelsBuilder.PathOf("Upgrade", "Rows/Attack/Buy"));
        var attackLevel = CanvasCentreOf(PanelsBuilder.PathOf("Upgrade", "Rows/Attack/Level"));
        var data = Path.Combine(dir.Path, "data");
        var shot = Path.Combine(dir.Path, "logical.png");
        var wav = Path.Combine(dir.Path, "out.wav");
        var conf = Path.Combine(dir.Path, "alsoft.conf");
        File.WriteAllText(conf, "[general]\ndrivers=wave\n[wave]\nfile=" + wav + "\n");

        // the first achievement is already had: its notice would sit beside the balance the tooltip is looked for at
        Directory.CreateDirectory(data);
        GameFixtures.SeedSave(data, seeded => seeded.SetInt("NewBieMagician", 1));

        using var display = VirtualDisplay.Start();
        using var app = DesktopApp.Start(
            ["--data-dir", data, "--screenshot-after", "2", shot],
            new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["ALSOFT_CONF"] = conf });
        app.WaitForLine("ready", TimeSpan.FromSeconds(120));
        app.WaitForLine("screenshot:", TimeSpan.FromSeconds(60));

        var logical = PngImage.Load(shot);
        Assert.Equal((1080, 1920), (logical.Width, logical.Height));
        AssertLitAndVaried(logical, 0, 0, logical.Width, logical.Height);
        Assert.True(logical.Share(IsAccent) > 0.001, "the title's colour is missing from the saved screen");

        // a tap on the intro, once it is ready for one, enters the battle
        EnterMainScene(display, app);

        var (wx, wy, ww, wh) = display.WindowGeometry();
        var box = Letterbox.Fit(ww, wh);
        var field = (X: wx + box.X, Y: wy + box.Y + (int)(200 * box.Scale), W: box.Width, H: (int)(800 * box.Scale));
        var screen = ShotWhen(display, Path.Combine(dir.Path, "screen.png"), "the battlefield and the balances are drawn", shot =>
            shot.Share((r, g, b) => g > 120 && g > r + 30 && g > b + 30, field.X, field.Y, field.W, field.H) > 0.05
            && shot.Share(IsAccent, wx + box.X, wy + box.Y, box.Width, (int)(150 * box.Scale)) > 0.0005);
        AssertLitAndVaried(screen, wx + box.X, wy + box.Y, box.Width, box.Height);
        var top = screen.Share(IsAccent, wx + box.X, wy + box.Y, box.Width, (int)(150 * box.Scale));
        Assert.True(top > 0.0005, $"the coin balance's colour is missing from the top bar ({top:P3})");
        var sky = screen.Share((r, g, b) => b > 180 && b > r + 30, field.X, field.Y, field.W, field.H);
        var grass = screen.Share((r, g, b) => g > 120 && g > r + 30 && g > b + 30, field.X, field.Y, field.W, field.H);
        Assert.True(sky > 0.1 && grass > 0.05, $"no battlefield in the window (sky {sky:P0}, grass {grass:P0})");

        // the tooltip box appears beside the pointer once it rests on the balance
        var (px, py) = display.ScreenPointOf(coin);
        var before = TooltipBorderPixels(screen, px, py, box.Scale);
        display.MovePointerTo(coin);
        var hovered = ShotWhen(display, Path.Combine(dir.Path, "hover.png"), "a tooltip beside the pointer", shot => TooltipBorderPixels(shot, px, py, box.Scale) > before + 20);
        var after = TooltipBorderPixels(hovered, px, py, box.Scale);
        Assert.True(after > before + 20, $"no tooltip beside the pointer at {px},{py}: {before} accent pixels before, {after} after");

        // a tab and a buy button, clicked on the X screen with clicks shorter than a frame: the pet panel opens,
        // then the upgrade panel, and once the first kills have paid its price the attack row buys a level, which
        // the save keeps
        var panel = (X: wx + box.X, Y: wy + box.Y + (int)(1080 * box.Scale), W: box.Width, H: (int)(600 * box.Scale));
        display.ClickCanvasQuick(CanvasCentreOf(PanelsBuilder.TabPath("Pet")));
        var petShot = ShotWhen(display, Path.Combine(dir.Path, "pet-tab.png"), "the pet panel in place of the upgrade panel", shot => PixelsDiffer(hovered, shot, panel.X, panel.Y, panel.W, panel.H) > 0.05);
        display.ClickCanvasQuick(CanvasCentreOf(PanelsBuilder.TabPath("Upgrade")));
        var upgradeShot = ShotWhen(display, Path.Combine(dir.Path, "upgrade-tab.png"), "the upgrade panel back in place of the pet panel", shot => PixelsDiffer(petShot, shot, panel.X, panel.Y, panel.W, panel.H) > 0.05);
        Assert.True(PixelsDiffer(petShot, upgradeShot, panel.X, panel.Y, panel.W, panel.H) > 0.05, "switching tabs did not change the panel area");
        var buyGreen = upgradeShot.Share((r, g, b) => g > 140 && g > r + 40 && g > b + 40, panel.X, panel.Y, panel.W, panel.H);
        Assert.True(buyGreen > 0.02, $"the upgrade panel's buy buttons are not on screen ({buyGreen:P1})");
        var (bx, by) = display.ScreenPointOf(attackBuy);
        var buttonBox = (X: bx - (int)(60 * box.Scale), Y: by - (int)(20 * box.Scale), W: (int)(120 * box.Scale), H: (int)(40 * box.Scale));
        var paid = ShotWhen(display, Path.Combine(dir.Path, "attack-affordable.png"), "the attack row's button green: the coins pay its price", shot =>
            shot.Share((r, g, b) => g > 140 && g > r + 40 && g > b + 40, buttonBox.X, buttonBox.Y, buttonBox.W, buttonBox.H) > 0.3);
        display.ClickCanvasQuick(attackBuy);
        var (lx, ly) = display.ScreenPointOf(attackLevel);
        var levelBox = (X: lx - (int)(85 * box.Scale), Y: ly - (int)(23 * box.Scale), W: (int)(170 * box.Scale), H: (int)(46 * box.Scale));
        ShotWhen(display, Path.Combine(dir.Path, "attack-bought.png"), "the attack row's level text changed by the purchase", shot =>
            PixelsDiffer(paid, shot, levelBox.X, levelBox.Y, levelBox.W, levelBox.H) > 0.01);

        // quick taps on the battlefield, further apart than the mage's tap gate, each fire a shot
        var battlefield = ScreenSpace.WorldToCanvas(new Vector3(1.9f, 0.6f, 0f));
        for (var i = 0; i < QuickTaps; i++)
        {
            display.ClickCanvasQuick(battlefield);
            Thread.Sleep(TapGap);
        }

        // a polite kill closes the game cleanly: frame line written, save closed
        app.Terminate();
        app.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(app.ExitCode == 0, "exit code " + app.ExitCode + "\n" + app.Errors);
        Assert.Contains("frame-stats:", app.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "save.db")), "no save in the data folder");
        Assert.Contains("Window ", File.ReadAllText(Path.Combine(data, "emberstaff.log")), StringComparison.Ordinal);
        var head = File.ReadAllBytes(wav).AsSpan(0, 4).ToArray();
        Assert.Equal("RIFF"u8.ToArray(), head);
        using var store = SaveStore.Open(SaveLocation.SavePath(data), Log.Silent);
        Assert.Equal(2, store.GetInt("PlayerAtkLv", 1));
        var taps = long.Parse(store.GetString(GameStatistics.KeyPrefix + "taps", "0"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(taps >= QuickTaps, $"{taps} of {QuickTaps} quick taps on the battlefield reached the mage");
    }

    /// <summary>Screenshots the display until one shows what <paramref name="what"/> names, and returns it; fails naming it.</summary>
    private static PngImage ShotWhen(VirtualDisplay display, string path, string what, Func<PngImage, bool> shows)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var shot = display.Screenshot(path);
            if (shows(shot))
            {
                return shot;
            }

            Assert.True(clock.Elapsed < ShowsWithin, $"waited {ShowsWithin.TotalSeconds:0} s for {what}; the last screenshot is {path}");
            Thread.Sleep(100);
        }
    }

    // share of pixels that changed between two screenshots inside a rectangle
    private static double PixelsDiffer(PngImage a, PngImage b, int x, int y, int w, int h)
    {
        var changed = 0;
        for (var j = y; j < y + h; j++)
        {
            for (var i = x; i < x + w; i++)
            {
                var (r1, g1, b1) = a[i, j];
                var (r2, g2, b2) = b[i, j];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30)
                {
                    changed++;
                }
            }
        }

        return changed / (double)(w * h);
    }

    /// <summary>Taps the middle of the intro until the window reports the main scene.</summary>
    public static void EnterMainScene(VirtualDisplay display, DesktopApp app)
    {
        app.WaitForLine("scene: IntroScene", TimeSpan.FromSeconds(30));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!app.Output.Contains("scene: MainScene", StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the intro never led to the main scene\n" + app.Output + app.Errors);
            display.ClickCanvas(Vector2.Zero);
            Thread.Sleep(1000);
        }
    }

    /// <summary>Where a widget of the main scene sits, in canvas units, asked of the same build without a window.</summary>
    public static Vector2 CanvasCentreOf(string path)
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        var rect = game.Find(path)?.GetComponent<UIRect>() ?? throw new InvalidOperationException("No widget at " + path);
        return game.Run(() => rect.CanvasCenter);
    }

    // a real picture, not a black or cleared frame
    private static void AssertLitAndVaried(PngImage image, int x, int y, int w, int h)
    {
        var lit = image.Share((r, g, b) => r + g + b > 24, x, y, w, h);
        Assert.True(lit > 0.9, $"only {lit:P0} of the game area is lit");
        Assert.True(image.DistinctColours() > 40, "the picture is nearly uniform");
    }

    // the balance's and the tooltip border's warm yellow
    private static bool IsAccent(byte r, byte g, byte b) => r > 190 && g > 130 && g < 230 && b < 140;

    // accent pixels in the bands above and below the pointer, right of it, where the tooltip box goes
    private static int TooltipBorderPixels(PngImage image, int px, int py, float scale)
    {
        var n = 0;
        var x0 = px + (int)(14 * scale);
        var x1 = Math.Min(image.Width, px + (int)(100 * scale));
        foreach (var (from, to) in new[] { (py + (int)(26 * scale), py + (int)(120 * scale)), (py - (int)(120 * scale), py - (int)(18 * scale)) })
        {
            for (var y = Math.Max(0, from); y < Math.Min(image.Height, to); y++)
            {
                for (var x = Math.Max(0, x0); x < x1; x++)
                {
                    var (r, g, b) = image[x, y];
                    if (IsAccent(r, g, b))
                    {
                        n++;
                    }
                }
            }
        }

        return n;
    }
}
