namespace Emberstaff.Content;

/// <summary>How the leaderboard screen shows one board: its title and how its scores are written.</summary>
public sealed class LeaderboardInfo
{
    public string Role { get; init; } = string.Empty;

    public string Title { get; init; } = string.Empty;

    /// <summary>"plain" (a whole number), "currency" (the compact amount text) or "level" ("Lv 12").</summary>
    public string Format { get; init; } = "plain";
}
