namespace Emberstaff.Desktop.Cli;

/// <summary>What the command line asked for, checked and typed.</summary>
public sealed class LaunchOptions
{
    public LaunchMode Mode { get; set; } = LaunchMode.Window;

    /// <summary>Game seconds to simulate without a window.</summary>
    public double Seconds { get; set; }

    public int? Seed { get; set; }

    public string? DataDir { get; set; }

    public bool Autoplay { get; set; }

    public string? ReportDir { get; set; }

    public string? ArtSheetPath { get; set; }

    /// <summary>Folder to write the application's icon files into.</summary>
    public string? IconDir { get; set; }

    /// <summary>Seconds of running after which the window saves one picture of the logical screen.</summary>
    public double? ScreenshotAfter { get; set; }

    public string? ScreenshotPath { get; set; }

    /// <summary>Seconds of running after which the window closes itself.</summary>
    public double? ExitAfter { get; set; }

    /// <summary>A play journal to run again (headless, or in the window with <see cref="Mode"/> Window).</summary>
    public string? ReplayPath { get; set; }

    /// <summary>The fresh folder a replay in the window plays in (the player's own is never touched).</summary>
    public string? ReplayDataDir { get; set; }

    /// <summary>How many frames of the journal a window frame runs in a replay on screen.</summary>
    public int ReplaySpeed { get; set; } = 1;

    /// <summary>Settings given as --Key=Value, applied over appsettings.json and the environment.</summary>
    public List<KeyValuePair<string, string?>> SettingsOverrides { get; } = new();
}
