using System.Diagnostics;

namespace Emberstaff.Desktop;

/// <summary>
/// Keeps the window near its frame rate where vertical sync does not hold it back (a virtual display, a
/// driver that ignores it) by sleeping off the rest of an early frame, so an idle game does not spin a core.
/// </summary>
public sealed class FramePacer(double frameSeconds)
{
    private long last = Stopwatch.GetTimestamp();

    /// <summary>The shortest frame; 0 or less paces nothing.</summary>
    public double FrameSeconds { get; set; } = frameSeconds;

    public void Wait()
    {
        if (FrameSeconds <= 0)
        {
            last = Stopwatch.GetTimestamp();
            return;
        }

        var frameSeconds = FrameSeconds;
        var elapsed = Stopwatch.GetElapsedTime(last).TotalSeconds;
        var spare = frameSeconds - elapsed;
        if (spare > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(spare - 0.001));
        }

        last = Stopwatch.GetTimestamp();
    }
}
