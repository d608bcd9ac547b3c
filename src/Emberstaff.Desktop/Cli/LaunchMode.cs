namespace Emberstaff.Desktop.Cli;

public enum LaunchMode
{
    Window,
    Headless,
    Help,
    ArtSheet,
    Icon,
    Replay,
}
