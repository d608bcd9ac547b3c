/*
 * Gives CanvasPass.Uncovered an area and a list of covering rectangles, and compares the rectangle
 * it leaves with the expected one. Each case carries a description that appears in the failure
 * message with the actual result.
 */
using Emberstaff.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Emberstaff.Tests.Desktop;

/// <summary>What of an area the interface's solid fills leave to be drawn: only fills that span it from an edge narrow it.</summary>
public sealed class CoverClipTests
{
    private static readonly Rectangle Tall = new(0, 0, 540, 960);

    /// <summary>
    /// Rectangles are x, y, width, height. In the first case the tab bar trims the area to 885,
    /// which puts the panel's lower side on the new edge, so it trims again to 535. In the second
    /// the panel ends at 885 but the band starts at 900, so only the band counts.
    /// </summary>
    public static TheoryData<string, Rectangle[], Rectangle, Rectangle> Cases => new()
    {
        { "the lower panel, at the edge once the tab bar below it is off", [new(0, 535, 540, 350), new(0, 885, 540, 75)], Tall, new(0, 0, 540, 535) },
        { "a gap between two bands: what shows through it is drawn", [new(0, 535, 540, 350), new(0, 900, 540, 60)], Tall, new(0, 0, 540, 900) },
        { "a panel short of the window's width", [new(1, 535, 539, 425)], Tall, Tall },
        { "a band at the top", [new(0, 0, 540, 100)], Tall, new(0, 100, 540, 860) },
        { "the wide layout's side panel beside the battlefield", [new(400, 0, 560, 540)], new(0, 0, 960, 540), new(0, 0, 400, 540) },
        { "a band only partly over the area", [new(0, 500, 540, 460)], new(0, 0, 540, 600), new(0, 0, 540, 500) },
        { "a band outside the area", [new(0, 700, 540, 260)], new(0, 0, 540, 600), new(0, 0, 540, 600) },
        { "a small card in the middle", [new(100, 600, 300, 100)], Tall, Tall },
        { "the whole area under a popup's shade", [new(0, 0, 540, 960)], Tall, new(0, 0, 540, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_no_spanning_fill_hides_is_left(string what, Rectangle[] covers, Rectangle area, Rectangle left)
    {
        var shown = CanvasPass.Uncovered(area, [.. covers]);
        // An empty result may have any position or shape: only the expected rectangle's emptiness
        // is compared then. Otherwise the match must be exact.
        Assert.True(shown.Width <= 0 || shown.Height <= 0 ? left.Width * left.Height == 0 : shown == left, $"{what}: {shown}");
    }
}
