using System.ComponentModel;
using System.Diagnostics;
using Emberstaff.Launch;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;

namespace Emberstaff.Desktop.Services;

/// <summary>
/// The machine as the window sees it. Links open in the system browser, only http and https, the address handed
/// over as one argument (never through a shell). Keeping the screen on and choosing a resolution mean nothing
/// for a desktop window; the request is noted once.
/// </summary>
/// <param name="lateFailure">
/// Told (from another thread) of a link whose opener started but then reported that it could not open it, as
/// xdg-open does on a machine with no browser.
/// </param>
public sealed class DesktopShell(Log log, Action quit, Action<string>? lateFailure = null) : ISystemShell
{
    private bool keepScreenOnNoted;
    private bool resolutionNoted;

    public string AppVersion => Emberstaff.Launch.AppVersion.Current;

    public bool OpenUrl(string url)
    {
        if (!SafeLink.IsWebLink(url))
        {
            log.Warning("Refused to open a link that is not http or https", "shell");
            return false;
        }

        var info = Launch(url);
        try
        {
            var process = Process.Start(info);
            log.Info("Opened link: " + url, "shell");
            if (process != null)
            {
                WatchOpener(process, url);
            }

            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning("Could not open the link " + url + ": " + ex.Message, "shell");
            return false;
        }
    }

    // the opener hands the link to the browser and ends; a non-zero exit means nothing was opened
    private void WatchOpener(Process process, string url)
    {
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            var code = process.ExitCode;
            process.Dispose();
            if (code != 0)
            {
                log.Warning("The link opener could not open " + url + " (exit code " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", "shell");
                lateFailure?.Invoke(url);
            }
        };
    }

    public string? ReadClipboard() => SdlClipboard.Read(log);

    public bool WriteClipboard(string text) => SdlClipboard.Write(text, log);

    public void Quit()
    {
        log.Info("Quit requested", "shell");
        quit();
    }

    public void KeepScreenOn()
    {
        if (!keepScreenOnNoted)
        {
            keepScreenOnNoted = true;
            log.Info("Keep-screen-on is not needed for a desktop window; ignored", "shell");
        }
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (!resolutionNoted)
        {
            resolutionNoted = true;
            log.Info(FormattableString.Invariant($"The window keeps its own size (asked for {width}x{height}, full screen {fullScreen}); F11 toggles full screen"), "shell");
        }
    }

    private static ProcessStartInfo Launch(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
