/*
 * Names the ways the program can start; LaunchOptions defaults to Window.
 */
namespace Emberstaff.Desktop.Cli;

public enum LaunchMode
{
    Window,
    Headless,
    Help,
    Version,
    ArtSheet,
    Icon,
    Replay,
}
