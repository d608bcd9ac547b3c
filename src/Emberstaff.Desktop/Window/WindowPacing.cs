using System.Diagnostics;
using Emberstaff.Hosting;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// How often the window runs a frame of the game: in the foreground as the player's frame cap asks
/// (<see cref="WindowPreferences"/>), in the background quietly (<see cref="BackgroundPacing"/>).
/// </summary>
public sealed class WindowPacing
{
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly FramePacer pacer = new();
    private readonly BackgroundPacing background = new();
    private readonly Stopwatch clock;
    private double lastUpdateAt;

    /// <param name="clock">The window's steady clock, started when the first frame runs.</param>
    public WindowPacing(Stopwatch clock) => this.clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>The player's frame cap, once the save is open; without it the window paces at 60 Hz.</summary>
    public WindowPreferences? Preferences { get; set; }

    /// <summary>Waits out the rest of the frame's time; call first thing in the update.</summary>
    public void Wait(bool inBackground) =>
        pacer.Wait(inBackground ? BackgroundPacing.WakeSeconds : Preferences?.PaceSeconds ?? FrameSeconds);

    /// <summary>
    /// Runs the game for the time that passed: one frame of <paramref name="foregroundSeconds"/> in the
    /// foreground, or the real time since the last update in frames of the usual length in the background.
    /// </summary>
    /// <returns>False when this update should not be drawn (the background draws only now and then).</returns>
    public bool Run(FrameLoop loop, bool inBackground, double foregroundSeconds)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var now = clock.Elapsed.TotalSeconds;
        var elapsed = now - lastUpdateAt;
        lastUpdateAt = now;
        if (!inBackground)
        {
            loop.Frame((float)foregroundSeconds);
            return true;
        }

        // real time goes on in frames of the usual length; a picture now and then is enough
        var (count, seconds) = BackgroundPacing.Split(elapsed);
        for (var i = 0; i < count; i++)
        {
            loop.Frame(seconds);
        }

        return background.DrawDue(now);
    }
}
