namespace Emberstaff.Services;

/// <summary>The games service's own screens.</summary>
public enum GamesScreen
{
    Leaderboard,
    Achievements,
}
