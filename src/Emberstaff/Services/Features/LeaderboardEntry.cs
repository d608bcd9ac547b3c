namespace Emberstaff.Services.Features;

/// <summary>One line of a leaderboard: the rank (1 = best), the profile and its best score.</summary>
public sealed record LeaderboardEntry(int Rank, string Player, long Score, DateTimeOffset When);
