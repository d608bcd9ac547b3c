namespace Emberstaff.Content;

/// <summary>How the achievement screen shows one achievement.</summary>
public sealed class AchievementInfo
{
    public string Role { get; init; } = string.Empty;

    public string Title { get; init; } = string.Empty;

    public string Description { get; init; } = string.Empty;
}
