using System.Diagnostics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// What the window tells tools and tests on standard output (and the log): "ready" once the first frame has
/// been shown, each scene as it opens, and each switch between foreground and background with both clocks.
/// </summary>
public sealed class WindowAnnouncer(Log log, TextWriter output)
{
    private bool readyAnnounced;
    private string? sceneShown;
    private bool? activeShown;

    /// <summary>Called after every update with what the window shows now.</summary>
    public void Follow(long framesDrawn, string sceneName, bool active, double gameSeconds, double windowSeconds)
    {
        AnnounceScene(sceneName);
        AnnounceActive(active, gameSeconds, windowSeconds);
        if (!readyAnnounced && framesDrawn > 0)
        {
            readyAnnounced = true;
            // the first frame has been shown: tools waiting for the window may look now
            output.WriteLine("ready");
            var sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
            log.Info(FormattableString.Invariant($"First frame shown {sinceStart.TotalMilliseconds:0} ms after the process started"), "window");
        }
    }

    private void AnnounceScene(string name)
    {
        if (string.Equals(name, sceneShown, StringComparison.Ordinal))
        {
            return;
        }

        sceneShown = name;
        output.WriteLine("scene: " + name);
        log.Info("Scene " + name, "window");
    }

    private void AnnounceActive(bool active, double gameSeconds, double windowSeconds)
    {
        if (activeShown == active)
        {
            return;
        }

        activeShown = active;

        // both clocks, so a tool can see the game keep real time while the window is in the background
        output.WriteLine(FormattableString.Invariant(
            $"window: {(active ? "foreground" : "background")} (game {gameSeconds:0.000} s, window {windowSeconds:0.000} s)"));
    }
}
