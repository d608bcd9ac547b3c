namespace Emberstaff.Desktop.Window;

/// <summary>
/// How the window behaves while it is not the active one (unfocused or minimised): the game keeps running in real
/// time, but the loop wakes only <see cref="WakeSeconds"/> apart and draws only every <see cref="DrawSeconds"/>.
/// </summary>
/// <remarks>
/// Each wake-up steps the real time since the last one in frames no longer than <see cref="SliceSeconds"/>, the
/// window's usual frame: the battle sees the same frame lengths as in the foreground, so what it does with them
/// (movement, contacts, timers) is unchanged, only the frames arrive in bursts. A gap longer than
/// <see cref="MaxCatchUpSeconds"/> (the machine slept, the process was stopped) is not made up beyond that, as a
/// long hitch in the foreground is not either.
/// </remarks>
public sealed class BackgroundPacing
{
    public const double WakeSeconds = 0.05;

    public const double DrawSeconds = 0.5;

    public const double MaxCatchUpSeconds = 1.0;

    public const double SliceSeconds = 1.0 / 60.0;

    private double lastDrawAt = double.NegativeInfinity;

    /// <summary>
    /// The frames that carry <paramref name="elapsed"/> real seconds: <c>Count</c> frames of <c>Seconds</c> each, at most
    /// <see cref="SliceSeconds"/> long, summing to the elapsed time (capped at <see cref="MaxCatchUpSeconds"/>). At least one frame.
    /// </summary>
    public static (int Count, float Seconds) Split(double elapsed)
    {
        var carried = Math.Clamp(double.IsFinite(elapsed) ? elapsed : 0, 0, MaxCatchUpSeconds);

        // the small allowance keeps 0.05 s from becoming four frames through rounding
        var count = Math.Max(1, (int)Math.Ceiling((carried / SliceSeconds) - 1e-6));
        return (count, (float)(carried / count));
    }

    /// <summary>True when the background window should draw at <paramref name="now"/> (seconds of a steady clock); remembers it.</summary>
    public bool DrawDue(double now)
    {
        if (now - lastDrawAt < DrawSeconds)
        {
            return false;
        }

        lastDrawAt = now;
        return true;
    }
}
