namespace Emberstaff.Content;

/// <summary>How the achievement screen shows one achievement.</summary>
public sealed class AchievementInfo
{
    public string Role { get; init; } = string.Empty;

    public string Title { get; init; } = string.Empty;

    public string Description { get; init; } = string.Empty;

    /// <summary>
    /// False for an achievement the service lists but nothing in this game reports; the screen shows it as such and
    /// leaves it out of the count, so the count can reach its total.
    /// </summary>
    public bool Earnable { get; init; } = true;
}
