/*
 * Checks SceneRenderer's split of the shown battlefield into a band around the drawn boxes and the
 * rest. Each case runs Disjoint, which turns the list of boxes into the band in place and returns
 * its pixel count, and then Complement, which fills the rest from that band. Mark paints both
 * lists into per-pixel counters, and the test compares those counters with the boxes it started
 * from.
 */
using Emberstaff.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Emberstaff.Tests.Desktop;

/// <summary>
/// The band the boss stage's tint is drawn again in, and the rest its picture is copied over: the band's boxes must
/// not overlap (a pixel in two would be tinted twice), must cover every pixel a box of what is drawn may touch, and
/// with the rest must cover the shown battlefield exactly once.
/// </summary>
public sealed class UnderlayBoxTests
{
    /// <summary>
    /// Small enough to check pixel by pixel: 54 × 53 is 2862 pixels.
    /// </summary>
    private static readonly Rectangle Shown = new(0, 0, 54, 53);

    public static TheoryData<string, Rectangle[]> Cases => new()
    {
        { "nothing on the map", [] },
        { "one fighter", [new(5, 20, 10, 15)] },
        { "the mage and the boss joined by a shot", [new(2, 20, 15, 20), new(35, 18, 16, 22), new(14, 27, 24, 3)] },
        { "a box inside another", [new(10, 10, 30, 30), new(15, 15, 5, 5)] },
        { "boxes meeting edge to edge", [new(0, 0, 10, 10), new(10, 0, 10, 10), new(0, 10, 20, 5)] },
        { "a label past the shown edge", [new(-5, 48, 20, 20), new(50, -3, 10, 10)] },
        { "a box wholly outside", [new(60, 60, 5, 5), new(20, 20, 3, 3)] },
        { "the whole battlefield", [new(-1, -1, 60, 60)] },
        { "many scattered numbers, merged past a few", Scattered(40) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_band_and_the_rest_cover_the_shown_battlefield_once(string what, Rectangle[] ink)
    {
        // A copy, because Disjoint rewrites the list and the untouched ink is needed for the
        // coverage check below.
        var band = ink.ToList();
        var pixels = SceneRenderer.Disjoint(band, Shown, new List<Rectangle>(), new List<int>());
        var rest = new List<Rectangle>();
        SceneRenderer.Complement(band, Shown, rest, new List<int>());

        var inBand = new int[Shown.Width, Shown.Height];
        var inRest = new int[Shown.Width, Shown.Height];
        Mark(band, inBand, what);
        Mark(rest, inRest, what);
        // Forty scattered boxes must therefore be merged. Merging may take in pixels nothing is
        // drawn on, so the check below asks only that inked pixels lie in the band, not the
        // reverse.
        Assert.True(band.Count <= 16, $"{what}: {band.Count} boxes in the band");
        Assert.Equal(band.Sum(b => (long)b.Width * b.Height), pixels);
        for (var x = 0; x < Shown.Width; x++)
        {
            for (var y = 0; y < Shown.Height; y++)
            {
                Assert.True(inBand[x, y] <= 1, $"{what}: ({x}, {y}) is in two boxes of the band");
                Assert.True(inBand[x, y] + inRest[x, y] == 1, $"{what}: ({x}, {y}) is covered {inBand[x, y]} + {inRest[x, y]} times");
                // Contains leaves out the right and bottom edges, as the loops in Mark do, so
                // boxes that meet edge to edge share no pixel.
                var inked = ink.Any(r => r.Contains(x, y));
                Assert.True(!inked || inBand[x, y] == 1, $"{what}: ({x}, {y}) is drawn on but not in the band");
            }
        }
    }

    private static void Mark(List<Rectangle> boxes, int[,] grid, string what)
    {
        foreach (var b in boxes)
        {
            // Also keeps the indexes below within the grid, which is only as large as Shown.
            Assert.True(Rectangle.Intersect(b, Shown) == b && b.Width > 0 && b.Height > 0, $"{what}: {b} is empty or reaches past the battlefield");
            for (var x = b.Left; x < b.Right; x++)
            {
                for (var y = b.Top; y < b.Bottom; y++)
                {
                    grid[x, y]++;
                }
            }
        }
    }

    private static Rectangle[] Scattered(int count)
    {
        // The fixed seed gives the same boxes on each run. Upper bounds are exclusive, so x runs
        // from -4 to 53 and width from 1 to 7, which lets boxes cross the edges or miss the
        // battlefield altogether.
        var rnd = new Random(7);
        return Enumerable.Range(0, count).Select(_ => new Rectangle(rnd.Next(-4, 54), rnd.Next(-4, 53), rnd.Next(1, 8), rnd.Next(1, 6))).ToArray();
    }
}
