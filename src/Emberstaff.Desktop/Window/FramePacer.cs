using System.Diagnostics;

namespace Emberstaff.Desktop;

/// <summary>
/// Keeps the window near 60 frames a second where vertical sync does not hold it back (a virtual display, a
/// driver that ignores it) by sleeping off the rest of an early frame, so an idle game does not spin a core.
/// </summary>
public sealed class FramePacer(double frameSeconds)
{
    private long last = Stopwatch.GetTimestamp();

    public void Wait() => Wait(frameSeconds);

    /// <summary>Sleeps until <paramref name="seconds"/> have passed since the last wait (the window in the background wakes less often).</summary>
    public void Wait(double seconds)
    {
        var elapsed = Stopwatch.GetElapsedTime(last).TotalSeconds;
        var spare = seconds - elapsed;
        if (spare > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(spare - 0.001));
        }

        last = Stopwatch.GetTimestamp();
    }
}
