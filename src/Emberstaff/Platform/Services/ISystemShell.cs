namespace Emberstaff.Platform.Services;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface ISystemShell
{
    /// <summary>The app's own version text ("1.3").</summary>
    string AppVersion { get; }

    /// <summary>Opens a link in the system browser; only http and https links are opened.</summary>
    bool OpenUrl(string url);

    void Quit();

    void KeepScreenOn();

    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>The clipboard's text; null when it holds none or this machine has no clipboard.</summary>
    string? ReadClipboard() => null;

    /// <summary>Puts <paramref name="text"/> on the clipboard; false when this machine has no clipboard or it refused.</summary>
    bool WriteClipboard(string text) => false;
}
