using Emberstaff.Desktop.Input;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.Shell.Features;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// A gamepad plugged into the real window while it runs, pressed and pulled out again: a pad SDL makes up itself,
/// which MonoGame reads as it reads a real one, so the whole way from the pad to the battle is played.
/// </summary>
[Collection(WindowTest.OneAtATime)]
public sealed class GamePadWindowTest
{
    private const int Presses = 3;

    [WindowFact]
    public void A_pad_plugged_in_while_the_game_runs_taps_the_battle_and_pulling_it_out_is_noticed()
    {
        Assert.True(Tools.MissingForWindowTest() == null, Tools.MissingForWindowTest());
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var script = "wait@2 attach wait@1 " + string.Concat(Enumerable.Repeat("A wait@0.2 -A wait@0.4 ", Presses)) + "wait@0.5 detach";
        using var display = VirtualDisplay.Start();
        using var app = DesktopApp.Start(["--data-dir", data], new Dictionary<string, string> { ["DISPLAY"] = display.Name, [VirtualGamePad.Variable] = script });
        app.WaitForLine("ready", TimeSpan.FromSeconds(120));
        WindowTest.EnterMainScene(display, app);

        var log = Path.Combine(data, "emberstaff.log");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline && !(File.Exists(log) && File.ReadAllText(log).Contains("Gamepad disconnected", StringComparison.Ordinal)))
        {
            Thread.Sleep(200);
        }

        app.Terminate();
        app.WaitForExit(TimeSpan.FromSeconds(60));
        var text = File.ReadAllText(log);
        var connected = text.IndexOf("Gamepad connected: ", StringComparison.Ordinal);
        Assert.True(connected >= 0, "the pad was never seen\n" + text);
        Assert.True(text.IndexOf("Gamepad disconnected", connected, StringComparison.Ordinal) > connected, "pulling the pad out went unnoticed\n" + text);
        using var store = SaveStore.Open(SaveLocation.SavePath(data), Log.Silent);
        var taps = long.Parse(store.GetString(GameStatistics.KeyPrefix + "taps", "0"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(taps >= Presses, $"{taps} of {Presses} presses of A tapped the battle");
    }
}
