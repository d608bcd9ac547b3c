using System.Numerics;
using Emberstaff.Hosting;
using Emberstaff.Saves;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// The window on a data folder another game holds: instead of stopping before it opens (which a player who
/// started it from a menu never sees), it shows why, with the folder, and closes on Esc or a click with exit code 1.
/// </summary>
public sealed class RefusalWindowTest
{
    [WindowFact]
    public void A_folder_in_use_is_said_in_the_window_which_closes_on_Esc_or_a_click()
    {
        Assert.True(Tools.MissingForWindowTest() == null, Tools.MissingForWindowTest());
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");

        // the lock is an OS lock, so this test process holding it is "another copy" to the child
        using var held = DataFolderLock.Acquire(data);
        using var display = VirtualDisplay.Start();
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Name };

        using (var app = DesktopApp.Start(["--data-dir", data], environment))
        {
            app.WaitForLine("refused: folder-in-use", TimeSpan.FromSeconds(120));
            Thread.Sleep(500);
            var (wx, wy, ww, wh) = display.WindowGeometry();
            var box = Letterbox.Fit(ww, wh);
            var screen = display.Screenshot(Path.Combine(dir.Path, "refusal.png"));
            var (x, y, w, h) = (wx + box.X, wy + box.Y, box.Width, box.Height);

            // the message panel, its amber title and its light text, and no battlefield behind it
            var panel = screen.Share((r, g, b) => Math.Abs(r - 36) < 8 && Math.Abs(g - 30) < 8 && Math.Abs(b - 58) < 8, x, y, w, h);
            var title = screen.Share((r, g, b) => r > 200 && g > 150 && b < 140, x, y, w, h);
            var text = screen.Share((r, g, b) => r > 200 && g > 200 && b > 200, x, y, w, h);
            var grass = screen.Share((r, g, b) => g > 120 && g > r + 30 && g > b + 30, x, y, w, h);
            Assert.True(panel > 0.2 && title > 0.001 && text > 0.002 && grass < 0.001, $"no refusal message on screen (panel {panel:P1}, title {title:P2}, text {text:P2}, grass {grass:P2})");

            var line = Assert.Single(app.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Emberstaff stopped:", StringComparison.Ordinal));
            Assert.Contains(Path.GetFullPath(data), line, StringComparison.Ordinal);
            Assert.Contains(line, File.ReadAllText(Path.Combine(data, GameSession.LogFileName)), StringComparison.Ordinal);

            var window = Tools.Run("xdotool", ["search", "--name", "Emberstaff"], display.Name).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            Tools.Run("xdotool", ["windowfocus", window], display.Name);
            Thread.Sleep(200);
            Tools.Run("xdotool", ["key", "Escape"], display.Name);
            app.WaitForExit(TimeSpan.FromSeconds(20));
            Assert.Equal(1, app.ExitCode);
            Assert.False(File.Exists(SaveLocation.SavePath(data)), "the refused start made a save");
        }

        using (var app = DesktopApp.Start(["--data-dir", data], environment))
        {
            app.WaitForLine("refused: folder-in-use", TimeSpan.FromSeconds(120));
            Thread.Sleep(300);
            display.ClickCanvas(Vector2.Zero);
            app.WaitForExit(TimeSpan.FromSeconds(20));
            Assert.Equal(1, app.ExitCode);
        }
    }
}
