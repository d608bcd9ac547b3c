using Emberstaff.Launch;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;

namespace Emberstaff.Hosting.Headless;

/// <summary>Without a window, links become log lines, quitting only raises a flag and the clipboard is a field.</summary>
public sealed class HeadlessShell(Log log, string appVersion) : ISystemShell
{
    private readonly List<string> opened = new();

    public string AppVersion { get; set; } = appVersion;

    public IReadOnlyList<string> OpenedLinks => opened;

    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!SafeLink.IsWebLink(url))
        {
            log.Warning("Refused to open a link that is not http or https", "shell");
            return false;
        }

        opened.Add(url);
        log.Info("Open link: " + url, "shell");
        return true;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>What the game last put on the clipboard, or what a test put there for it to read.</summary>
    public string? Clipboard { get; set; }

    public string? ReadClipboard() => Clipboard;

    public bool WriteClipboard(string text)
    {
        Clipboard = text;
        return true;
    }

    public void KeepScreenOn()
    {
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
    }
}
