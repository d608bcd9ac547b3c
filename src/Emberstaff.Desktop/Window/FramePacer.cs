using System.Diagnostics;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// Holds the window to a frame rate where vertical sync does not (the 30 and 60 caps, a virtual display, a
/// driver that ignores it) by sleeping off the rest of each frame, so an idle game does not spin a core.
/// </summary>
/// <remarks>
/// Frames are due on a fixed schedule (each deadline one period after the last), not one period after the
/// previous wait returned: a sleep that wakes late shortens the next frame instead of slowing the rate, so the
/// mean rate is the one asked for. A frame that falls more than a period behind (a hitch, a slow draw) starts a
/// new schedule rather than rushing frames to catch up.
/// </remarks>
public sealed class FramePacer
{
    private readonly Func<long> now;
    private readonly Action<TimeSpan> sleep;
    private long deadline;
    private double period = double.NaN;

    public FramePacer()
        : this(Stopwatch.GetTimestamp, Thread.Sleep)
    {
    }

    /// <param name="now">A steady clock in <see cref="Stopwatch"/> ticks.</param>
    /// <param name="sleep">Blocks for about the given time (it may wake late).</param>
    public FramePacer(Func<long> now, Action<TimeSpan> sleep)
    {
        this.now = now ?? throw new ArgumentNullException(nameof(now));
        this.sleep = sleep ?? throw new ArgumentNullException(nameof(sleep));
        deadline = now();
    }

    /// <summary>Sleeps until the next frame of a <paramref name="seconds"/>-long period is due; 0 (or less) paces nothing.</summary>
    public void Wait(double seconds)
    {
        var t = now();
        if (!(seconds > 0) || !double.IsFinite(seconds))
        {
            period = double.NaN;
            deadline = t;
            return;
        }

        var ticks = (long)(seconds * Stopwatch.Frequency);
        if (seconds != period)
        {
            // a new rate (or the first frame) starts its own schedule, with this frame due now: the very first
            // frame, and the first after a switch to or from the background, wait for nothing
            period = seconds;
            deadline = t - ticks;
        }

        deadline += ticks;
        if (t >= deadline)
        {
            // late: this frame runs at once; behind by more than a frame, the schedule starts again from now
            if (t - deadline > ticks)
            {
                deadline = t;
            }

            return;
        }

        sleep(TimeSpan.FromSeconds((deadline - t) / (double)Stopwatch.Frequency));
    }
}
