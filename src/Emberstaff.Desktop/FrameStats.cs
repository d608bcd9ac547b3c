/*
 * Keeps a separate call count and millisecond total for each phase, so each mean divides by its
 * own count even when updates and draws differ in number.
 */
using System.Globalization;

namespace Emberstaff.Desktop;

/// <summary>Where the window's frame time goes (update, drawing, presenting), summed for one line at exit.</summary>
public sealed class FrameStats
{
    private long updates;
    private long draws;
    private long presents;
    private double updateMs;
    private double drawMs;
    private double presentMs;

    public void AddUpdate(TimeSpan t)
    {
        updates++;
        updateMs += t.TotalMilliseconds;
    }

    public void AddDraw(TimeSpan t)
    {
        draws++;
        drawMs += t.TotalMilliseconds;
    }

    public void AddPresent(TimeSpan t)
    {
        presents++;
        presentMs += t.TotalMilliseconds;
    }

    /// <summary>
    /// Frames are counted by draws alone: 120 draws over 2 seconds give fps=60.0, and zero or
    /// negative seconds give 0.0.
    /// </summary>
    public string Summary(double seconds) => string.Create(
        CultureInfo.InvariantCulture,
        $"frame-stats: frames={draws} fps={(seconds > 0 ? draws / seconds : 0):0.0} update={Mean(updateMs, updates):0.000}ms draw={Mean(drawMs, draws):0.000}ms present={Mean(presentMs, presents):0.000}ms");

    /// <summary>
    /// Without the zero check, a phase never timed would print NaN.
    /// </summary>
    private static double Mean(double total, long count) => count == 0 ? 0 : total / count;
}
