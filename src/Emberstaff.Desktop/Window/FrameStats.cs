using System.Globalization;

namespace Emberstaff.Desktop.Window;

/// <summary>Where the window's frame time goes (update, drawing, presenting), summed for one line at exit.</summary>
public sealed class FrameStats
{
    private const int WarmUpFrames = 120;
    private long updates;
    private long draws;
    private long presents;
    private double updateMs;
    private double drawMs;
    private double presentMs;
    private long drawBytes;
    private long steadyDraws;
    private long partsDrawn;
    private long partsCopied;

    public void AddUpdate(TimeSpan t)
    {
        updates++;
        updateMs += t.TotalMilliseconds;
    }

    /// <param name="allocated">Managed bytes the drawing allocated (ideally none in steady state).</param>
    public void AddDraw(TimeSpan t, long allocated)
    {
        draws++;
        drawMs += t.TotalMilliseconds;

        // the first two seconds fill the glyph atlas and the text layouts; after that drawing should not allocate
        if (draws > WarmUpFrames)
        {
            steadyDraws++;
            drawBytes += allocated;
        }
    }

    /// <summary>Interface parts drawn afresh and parts copied from their cache in one frame.</summary>
    public void AddParts(int drawn, int copied)
    {
        partsDrawn += drawn;
        partsCopied += copied;
    }

    public void AddPresent(TimeSpan t)
    {
        presents++;
        presentMs += t.TotalMilliseconds;
    }

    public string Summary(double seconds) => string.Create(
        CultureInfo.InvariantCulture,
        $"frame-stats: frames={draws} fps={(seconds > 0 ? draws / seconds : 0):0.0} update={Mean(updateMs, updates):0.000}ms draw={Mean(drawMs, draws):0.000}ms present={Mean(presentMs, presents):0.000}ms draw-alloc={Mean(drawBytes, steadyDraws):0}B/frame ui-parts drawn={Mean(partsDrawn, draws):0.0} copied={Mean(partsCopied, draws):0.0}/frame");

    private static double Mean(double total, long count) => count == 0 ? 0 : total / count;
}
