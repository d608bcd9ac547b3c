using System.Globalization;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Services.Features;

/// <summary>
/// The games service of the desktop: a local profile that is signed in at once, with scores and achievements kept
/// in the save database in tables of its own. A leaderboard keeps each profile's best score, as online boards do;
/// an achievement keeps its highest progress and the moment it reached 100 %. The screens are the game's own:
/// asking for one raises <see cref="ScreenRequested"/>, which the scene answers. Calls come from the main thread
/// and complete before they return.
/// </summary>
public sealed class LocalGamesService : IGamesService, ISaveStoreUser
{
    public const int MaxNameLength = 24;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS games_scores (
            leaderboard TEXT    NOT NULL,
            player      TEXT    NOT NULL,
            score       INTEGER NOT NULL,
            reported_at TEXT    NOT NULL,
            PRIMARY KEY (leaderboard, player)
        ) STRICT;
        CREATE TABLE IF NOT EXISTS games_achievements (
            achievement TEXT NOT NULL,
            player      TEXT NOT NULL,
            progress    REAL NOT NULL CHECK (progress BETWEEN 0 AND 100),
            unlocked_at TEXT,
            PRIMARY KEY (achievement, player)
        ) STRICT;
        """;

    private const string ScoreSql = """
        INSERT INTO games_scores (leaderboard, player, score, reported_at) VALUES ($board, $player, $score, $now)
        ON CONFLICT (leaderboard, player) DO UPDATE SET
            reported_at = CASE WHEN excluded.score > score THEN excluded.reported_at ELSE reported_at END,
            score = max(score, excluded.score);
        """;

    private const string ProgressSql = """
        INSERT INTO games_achievements (achievement, player, progress, unlocked_at)
        VALUES ($id, $player, $progress, CASE WHEN $progress >= 100 THEN $now END)
        ON CONFLICT (achievement, player) DO UPDATE SET
            progress = max(progress, excluded.progress),
            unlocked_at = coalesce(unlocked_at, excluded.unlocked_at);
        """;

    private readonly Log log;
    private readonly TimeProvider clock;
    private SaveStore? current;
    private SaveStore? prepared;

    public LocalGamesService(string playerName, Log log, TimeProvider? clock = null)
    {
        PlayerName = ProfileName(playerName);
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>Raised on the main thread when the game asks for the leaderboard or the achievement screen.</summary>
    public event Action<GamesScreen>? ScreenRequested;

    /// <summary>Raised once per achievement, when its first complete report unlocks it, with its id.</summary>
    public event Action<string>? AchievementUnlocked;

    /// <summary>The local profile is signed in as soon as it has the save database to keep its records in.</summary>
    public bool IsSignedIn => Store() != null;

    public string PlayerName { get; }

    /// <summary>
    /// The profile's name: the setting when given, else the user's name on this machine; control characters are
    /// dropped and the length is capped, since the name is drawn on screen.
    /// </summary>
    public static string ProfileName(string? setting)
    {
        var raw = string.IsNullOrWhiteSpace(setting) ? Environment.UserName : setting;
        var clean = new string((raw ?? string.Empty).Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (clean.Length > MaxNameLength)
        {
            clean = clean[..MaxNameLength];
        }

        return clean.Length == 0 ? "Player" : clean;
    }

    public void UseStore(SaveStore store) => current = store;

    public void SignIn(Action<bool> done)
    {
        if (!IsSignedIn)
        {
            log.Warning("The local games profile has no save database to sign in with", "games");
        }

        done(IsSignedIn);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done) =>
        done(Execute(ScoreSql, "score for " + leaderboardId, c =>
        {
            c.Parameters.AddWithValue("$board", leaderboardId);
            c.Parameters.AddWithValue("$score", score);
        }));

    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        if (double.IsNaN(progress))
        {
            log.Warning("Achievement progress that is not a number was refused: " + achievementId, "games");
            done(false);
            return;
        }

        var wasUnlocked = progress >= 100.0 && GetAchievement(achievementId)?.IsUnlocked == true;
        var recorded = Execute(ProgressSql, "progress of " + achievementId, c =>
        {
            c.Parameters.AddWithValue("$id", achievementId);
            c.Parameters.AddWithValue("$progress", Math.Clamp(progress, 0.0, 100.0));
        });
        if (recorded && progress >= 100.0 && !wasUnlocked)
        {
            AchievementUnlocked?.Invoke(achievementId);
        }

        done(recorded);
    }

    public void ShowLeaderboardUI() => ScreenRequested?.Invoke(GamesScreen.Leaderboard);

    public void ShowAchievementsUI() => ScreenRequested?.Invoke(GamesScreen.Achievements);

    /// <summary>The best scores of a leaderboard, best first (ties by who reached it first).</summary>
    public IReadOnlyList<LeaderboardEntry> GetLeaderboard(string leaderboardId, int limit = 10)
    {
        var result = new List<LeaderboardEntry>();
        var store = Store();
        if (store == null)
        {
            return result;
        }

        using var command = store.Connection.CreateCommand();
        command.CommandText = "SELECT player, score, reported_at FROM games_scores WHERE leaderboard = $board ORDER BY score DESC, reported_at, player LIMIT $limit;";
        command.Parameters.AddWithValue("$board", leaderboardId);
        command.Parameters.AddWithValue("$limit", Math.Max(0, limit));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            result.Add(new LeaderboardEntry(result.Count + 1, reader.GetString(0), reader.GetInt64(1), ParseTime(reader.GetString(2))));
        }

        return result;
    }

    /// <summary>This profile's record of an achievement, or nothing when it was never reported.</summary>
    public AchievementRecord? GetAchievement(string achievementId)
    {
        var store = Store();
        if (store == null)
        {
            return null;
        }

        using var command = store.Connection.CreateCommand();
        command.CommandText = "SELECT progress, unlocked_at FROM games_achievements WHERE achievement = $id AND player = $player;";
        command.Parameters.AddWithValue("$id", achievementId);
        command.Parameters.AddWithValue("$player", PlayerName);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        var unlocked = reader.IsDBNull(1) ? (DateTimeOffset?)null : ParseTime(reader.GetString(1));
        return new AchievementRecord(achievementId, reader.GetDouble(0), unlocked);
    }

    /// <summary>
    /// The game's store now, with this service's tables in it: a store seen for the first time (the one the game
    /// opened, or one an import swapped in) gets them made; null when there is none or they cannot be made.
    /// </summary>
    private SaveStore? Store()
    {
        var store = current;
        if (store == null || ReferenceEquals(store, prepared))
        {
            return store;
        }

        try
        {
            using var command = store.Connection.CreateCommand();
            command.CommandText = Schema;
            command.ExecuteNonQuery();
            prepared = store;
            return store;
        }
        catch (SqliteException e)
        {
            log.Error("The games records could not be set up in the save database; the profile stays signed out: " + e.Message, "games");
            return null;
        }
    }

    private static DateTimeOffset ParseTime(string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : DateTimeOffset.MinValue;

    private bool Execute(string sql, string what, Action<SqliteCommand> bind)
    {
        var store = Store();
        if (store == null)
        {
            log.Warning("Not signed in: the " + what + " was not recorded", "games");
            return false;
        }

        try
        {
            using var command = store.Connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$player", PlayerName);
            command.Parameters.AddWithValue("$now", clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture));
            bind(command);
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            // a full disk or a locked file: the report fails like an online one would; the game goes on
            log.Error("The " + what + " could not be recorded: " + e.Message, "games");
            return false;
        }
    }
}
