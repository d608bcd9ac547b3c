using System.Globalization;
using System.Text.RegularExpressions;
using Emberstaff.State;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// The interface copied from its cache against the same frame drawn afresh, in the battle: the real window draws
/// both into its screenshot and says how many pixels differ. It takes its turn with the other window test, so
/// two software-rendered windows do not slow each other past that test's waits.
/// </summary>
[Collection(WindowTest.OneAtATime)]
public sealed partial class InterfaceCacheTest
{
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cached_interface_gives_the_picture_drawn_afresh(bool wide)
    {
        Assert.True(Tools.MissingForWindowTest() == null, Tools.MissingForWindowTest());
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "cached.png");
        using var display = VirtualDisplay.Start();
        using var app = DesktopApp.Start(
            ["--data-dir", Path.Combine(dir.Path, "data"), "--screenshot-after", "14", shot],
            new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        app.WaitForLine("ready", TimeSpan.FromSeconds(120));
        WindowTest.EnterMainScene(display, app);
        if (wide)
        {
            // the battlefield beside the panel, switched to as the window takes a wide shape
            display.ResizeWindow(960, 540);
        }

        app.WaitForLine("screenshot:", TimeSpan.FromSeconds(60));

        var line = Report().Match(app.Output);
        Assert.True(line.Success, "no screenshot line\n" + app.Output);
        int Number(string name) => int.Parse(line.Groups[name].Value, CultureInfo.InvariantCulture);

        // the upgrade panel stood still between the two drawings, so it came from the cache, and to the pixel;
        // the map drawn unblended (and at half size point-sampled), and the battlefield left undrawn under the solid
        // panels, give the plain way's pixels too
        Assert.True(Number("copied") >= 1, line.Value);
        Assert.True(Number("differ") == 0, line.Value);
        Assert.True(Number("halfDiffer") == 0, line.Value);

        // and in the window's own frame, whose parts come from targets drawn the other way up
        Assert.True(Number("windowDiffer") == 0, line.Value);
        Assert.Equal(wide ? "wide" : "tall", line.Groups["layout"].Value);
        Assert.True(wide ? Number("width") > Number("height") : (Number("width"), Number("height")) == (1080, 1920), line.Value);
        app.Terminate();
        app.WaitForExit(TimeSpan.FromSeconds(60));
    }

    [WindowFact]
    public void The_boss_stages_tint_copied_from_its_picture_gives_the_picture_drawn_afresh()
    {
        Assert.True(Tools.MissingForWindowTest() == null, Tools.MissingForWindowTest());
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var shot = Path.Combine(dir.Path, "boss.png");
        Directory.CreateDirectory(data);

        // the last monster of an early stage: the new mage fells it in a few seconds, and its boss holds out longer
        GameFixtures.SeedSave(data, s =>
        {
            s.SetInt(SaveKeys.StageLevel, 3);
            s.SetInt(SaveKeys.EnemyLevel, 29);
        });
        using var display = VirtualDisplay.Start();
        using var app = DesktopApp.Start(
            ["--data-dir", data, "--WindowHeight=960", "--screenshot-after", "12", shot],
            new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        app.WaitForLine("ready", TimeSpan.FromSeconds(120));
        WindowTest.EnterMainScene(display, app);
        app.WaitForLine("screenshot:", TimeSpan.FromSeconds(60));

        var line = Report().Match(app.Output);
        Assert.True(line.Success, "no screenshot line\n" + app.Output);
        int Number(string name) => int.Parse(line.Groups[name].Value, CultureInfo.InvariantCulture);

        // the map and the tint from one picture, both drawn again only about the fighters, give the same pixels
        var tint = Tint().Match(app.Output);
        Assert.True(tint.Success && tint.Groups["where"].Value == "from its picture", tint.Success ? tint.Value : app.Output);
        Assert.True(Number("differ") == 0, line.Value);
        Assert.True(Number("halfDiffer") == 0, line.Value);
        Assert.True(Number("windowDiffer") == 0, line.Value);
        app.Terminate();
        app.WaitForExit(TimeSpan.FromSeconds(60));
    }

    [GeneratedRegex(@"in the window (?<where>from its picture|whole or none)")]
    private static partial Regex Tint();

    [GeneratedRegex(@"interface parts copied (?<copied>\d+), drawn (?<drawn>\d+); pixels differing from a fresh drawing: (?<differ>\d+), by at most (?<most>\d+); at half size: (?<halfDiffer>\d+), by at most (?<halfMost>\d+); in the window: (?<windowDiffer>\d+), by at most (?<windowMost>\d+); layout (?<layout>\w+) (?<width>\d+)x(?<height>\d+)")]
    private static partial Regex Report();
}
