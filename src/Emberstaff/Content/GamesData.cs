/*
 * Holds the leaderboard and achievement lists read from JSON and rejects bad ones with a
 * ContentException that names the file. Validate checks the set of board roles first, then each
 * board, then each achievement, and stops at the first fault.
 */
namespace Emberstaff.Content;

/// <summary>The titles of the three leaderboards and of the achievements, in the order the screens list them.</summary>
public sealed class GamesData
{
    public static readonly string[] LeaderboardRoles = ["stage", "damage", "staves"];

    private static readonly string[] Formats = ["plain", "currency", "level"];

    public List<LeaderboardInfo> Leaderboards { get; init; } = new();

    public List<AchievementInfo> Achievements { get; init; } = new();

    internal void Validate(string file)
    {
        var roles = Leaderboards.Select(b => b.Role).ToArray();
        // Both sides are sorted first, so the boards may be listed in any order, while a missing,
        // extra or repeated role breaks the match: damage, stage, stage differs from damage,
        // stage, staves at the third item.
        if (!roles.OrderBy(r => r, StringComparer.Ordinal).SequenceEqual(LeaderboardRoles.OrderBy(r => r, StringComparer.Ordinal), StringComparer.Ordinal))
        {
            throw new ContentException($"{file}: \"leaderboards\" must list the roles {string.Join(", ", LeaderboardRoles)} once each (found {string.Join(", ", roles)})");
        }

        foreach (var board in Leaderboards)
        {
            if (string.IsNullOrWhiteSpace(board.Title))
            {
                throw new ContentException($"{file}: the leaderboard \"{board.Role}\" has no title");
            }

            if (!Formats.Contains(board.Format, StringComparer.Ordinal))
            {
                throw new ContentException($"{file}: the leaderboard \"{board.Role}\" has the format \"{board.Format}\"; use one of {string.Join(", ", Formats)}");
            }
        }

        // Comparison is by exact characters, so roles differing only in case count as two. An
        // empty achievement list passes.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in Achievements)
        {
            if (string.IsNullOrWhiteSpace(a.Role) || string.IsNullOrWhiteSpace(a.Title))
            {
                throw new ContentException($"{file}: every achievement needs a role and a title");
            }

            if (!seen.Add(a.Role))
            {
                throw new ContentException($"{file}: the achievement \"{a.Role}\" is listed twice");
            }
        }
    }
}
