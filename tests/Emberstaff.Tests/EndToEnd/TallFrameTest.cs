using System.Security.Cryptography;
using Emberstaff.Platform.Engine;
using Emberstaff.Shell.Features;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// A tall window draws its frame exactly as the game drew it before it had a wide layout. The intro at rest (reduced
/// motion: nothing moves) is the one frame that is the same in every run, and it goes through all of the drawing
/// that the portrait and the wide layouts share; its pixels are held to those the build before the wide layout
/// drew (the digest below, taken from that build's screenshot on the build machines' software renderer).
/// </summary>
[Collection(WindowTest.OneAtATime)]
public sealed class TallFrameTest
{
    private const string BeforeTheWideLayout = "F8B6CE12456BE7867331A8F6389CD66BB25C86C90736B1C519807B16B29F96E5";

    [WindowFact]
    public void A_tall_window_draws_the_frame_it_drew_before_the_wide_layout_to_the_pixel()
    {
        Assert.True(Tools.MissingForWindowTest() == null, Tools.MissingForWindowTest());
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var shot = Path.Combine(dir.Path, "intro.png");
        Directory.CreateDirectory(data);
        GameFixtures.SeedSave(data, s => s.SetInt(PlayerPreferences.Prefix + "reducedMotion", 1));
        using var display = VirtualDisplay.Start();
        using var app = DesktopApp.Start(["--data-dir", data, "--WindowHeight=960", "--screenshot-after", "4", shot], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        app.WaitForLine("screenshot:", TimeSpan.FromSeconds(120));
        app.Terminate();
        app.WaitForExit(TimeSpan.FromSeconds(60));
        var image = PngImage.Load(shot);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        var digest = Convert.ToHexString(SHA256.HashData(image.Rgba));
        Assert.True(digest == BeforeTheWideLayout, "the tall frame is not the one drawn before the wide layout: " + digest);
    }
}
