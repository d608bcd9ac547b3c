namespace Emberstaff.Services.Features;

/// <summary>The games service's own screens.</summary>
public enum GamesScreen
{
    Leaderboard,
    Achievements,
}
