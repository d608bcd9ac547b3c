namespace Emberstaff.Services.Desktop;

/// <summary>The games service's own screens.</summary>
public enum GamesScreen
{
    Leaderboard,
    Achievements,
}
