namespace Emberstaff.Services.Features;

/// <summary>How far a profile got with an achievement; <see cref="UnlockedAt"/> is set once it reached 100 %.</summary>
public sealed record AchievementRecord(string Id, double Progress, DateTimeOffset? UnlockedAt)
{
    public bool IsUnlocked => UnlockedAt != null;
}
