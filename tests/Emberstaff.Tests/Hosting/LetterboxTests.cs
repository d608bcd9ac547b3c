/*
 * Checks how Letterbox.Fit places the 1080 by 1920 logical screen in a window, and how the
 * resulting box converts between window pixels and canvas units. Canvas units have their origin in
 * the middle with y pointing up, so the box's top left corner is (-540, 960).
 */
using System.Numerics;
using Emberstaff.Hosting;

namespace Emberstaff.Tests.Hosting;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // exact portrait
    [InlineData(1280, 960, 370, 0, 540, 960)] // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // too tall: bars top and bottom
    [InlineData(1013, 1800, 0, 0, 1012, 1800)] // 1012.5 wide: rounded, the odd pixel left as a bar
    [InlineData(0, 0, 0, 0, 1, 1)] // a minimised window still gives a usable box
    public void The_logical_screen_fits_the_window_with_one_scale(int w, int h, int x, int y, int bw, int bh)
    {
        // The smaller of the two ratios sets the scale: for 1280 by 960 it is 960 / 1920 = 0.5,
        // giving a 540 by 960 box with (1280 - 540) / 2 = 370 pixels on each side.
        var box = Letterbox.Fit(w, h);
        Assert.Equal((x, y, bw, bh), (box.X, box.Y, box.Width, box.Height));
        Assert.True(box.Width <= Math.Max(w, 1) && box.Height <= Math.Max(h, 1));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 960)]
    [InlineData(700, 2000)]
    public void Window_pixels_and_canvas_units_convert_both_ways(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        // Box sizes are whole pixels: at 700 by 2000 the height 1244.4 is cut to 1244, which
        // shifts the middle by a fraction of a unit, hence the wider tolerance.
        Assert.Equal(new Vector2(0, 0), box.WindowToCanvas(box.X + (box.Width / 2f), box.Y + (box.Height / 2f)), new ToleranceComparer(0.6f));
        Assert.Equal(new Vector2(-540, 960), box.WindowToCanvas(box.X, box.Y), new ToleranceComparer(0.01f));
        var point = new Vector2(-270.5f, 812f);
        Assert.Equal(point, box.WindowToCanvas(box.CanvasToWindow(point).X, box.CanvasToWindow(point).Y), new ToleranceComparer(0.01f));
        Assert.False(box.Contains(box.X - 1, box.Y));
        Assert.True(box.Contains(box.X, box.Y));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
