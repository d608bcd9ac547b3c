/*
 * Runs the desktop game on a virtual display, driving its window with xdotool and reading what it
 * did from its printed "window:" lines and its save. One data folder serves three starts in turn:
 * the first loses and regains the focus and is resized, and the next two only report the height
 * they open at. Each start must have exited before the save is opened or the game starts again,
 * since each step relies on what the one before left in that folder.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// The real window on a virtual display losing and regaining the focus, and its height kept in the save: it
/// reopens as the player left it, unless the setting WindowHeight says otherwise.
/// </summary>
public sealed partial class WindowStateTest
{
    private const string HeightKey = "settings.windowHeight";

    [WindowFact]
    public void The_game_keeps_real_time_in_the_background_and_the_window_reopens_at_the_height_it_was_left()
    {
        // Under CI the attribute does not skip the test, so missing tools fail here with their
        // reason.
        Assert.True(Tools.MissingForWindowTest() == null, Tools.MissingForWindowTest());
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        using var display = VirtualDisplay.Start();
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Name };

        using (var app = DesktopApp.Start(["--data-dir", data], environment))
        {
            app.WaitForLine("ready", TimeSpan.FromSeconds(120));
            var window = WindowId(display);

            // with no window manager the focus goes where it is sent: to the screen itself, then back
            var root = Tools.Run("xdotool", ["search", "--maxdepth", "0", "--name", string.Empty], display.Name).Trim();
            Tools.Run("xdotool", ["windowfocus", root], display.Name);
            // Counts run from the start of the output: one "window:" line comes before the focus
            // changes, so the loss is the second and the return the third.
            var background = WaitForActivity(app, 2);
            Thread.Sleep(3000);
            Tools.Run("xdotool", ["windowfocus", window], display.Name);
            var foreground = WaitForActivity(app, 3);
            Assert.Equal(("background", "foreground"), (background.State, foreground.State));
            // Both clocks are running totals, so only differences count: readings of 5.0 and 8.1 s
            // give 3.1 s in the background, above the 2.5 s that the sleep of 3 s should ensure.
            var wall = foreground.Window - background.Window;
            var game = foreground.Game - background.Game;
            Assert.True(wall > 2.5, $"the window was in the background for only {wall:0.00} s");
            Assert.True(Math.Abs(game - wall) < 0.3, $"in the background the game's clock went {game:0.00} s while {wall:0.00} s passed");

            Tools.Run("xdotool", ["windowsize", "--sync", window, "450", "800"], display.Name);
            // Gives the running game time to notice its new size before it is told to close.
            Thread.Sleep(1000);
            app.Terminate();
            app.WaitForExit(TimeSpan.FromSeconds(60));
            Assert.True(app.ExitCode == 0, app.Errors);
        }

        using (var store = SaveStore.Open(SaveLocation.SavePath(data), Log.Silent))
        {
            Assert.Equal(800, store.GetInt(HeightKey, 0));
            Assert.Equal(450, store.GetInt("settings.windowWidth", 0));
        }

        // The plain start goes first, so it can only find the height left by the resize, not
        // anything the 600 start might store.
        Assert.Equal(800, HeightAtStart(display, environment, data));
        Assert.Equal(600, HeightAtStart(display, environment, data, "--WindowHeight=600"));
    }

    private static int HeightAtStart(VirtualDisplay display, Dictionary<string, string> environment, string data, params string[] more)
    {
        using var app = DesktopApp.Start(["--data-dir", data, .. more], environment);
        app.WaitForLine("ready", TimeSpan.FromSeconds(120));
        var height = display.WindowGeometry().Height;
        app.Terminate();
        app.WaitForExit(TimeSpan.FromSeconds(60));
        return height;
    }

    private static string WindowId(VirtualDisplay display) =>
        Tools.Run("xdotool", ["search", "--sync", "--name", "Emberstaff"], display.Name, TimeSpan.FromSeconds(30))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    /// <summary>Waits for the <paramref name="count"/>-th "window:" line and reads it.</summary>
    private static (string State, double Game, double Window) WaitForActivity(DesktopApp app, int count)
    {
        // Polls the whole output so far, so a line printed before the call is found too; after 20
        // s it throws with both streams for diagnosis.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            var lines = app.Output.Split('\n').Where(l => l.StartsWith("window: ", StringComparison.Ordinal)).ToArray();
            if (lines.Length >= count)
            {
                // For example, "window: background (game 5.02 s, window 5.00 s)" gives
                // ("background", 5.02, 5.00).
                var m = ActivityLine().Match(lines[count - 1]);
                Assert.True(m.Success, lines[count - 1]);
                return (m.Groups[1].Value, Seconds(m.Groups[2].Value), Seconds(m.Groups[3].Value));
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"No window line {count} from the game.\nstdout:\n{app.Output}\nstderr:\n{app.Errors}");
    }

    private static double Seconds(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^window: (\w+) \(game ([\d.]+) s, window ([\d.]+) s\)")]
    private static partial Regex ActivityLine();
}
