namespace Emberstaff.Platform.Services;

/// <summary>The games service: sign-in, leaderboards, achievements and their screens.</summary>
public interface IGamesService
{
    bool IsSignedIn { get; }

    string PlayerName { get; }

    /// <summary>Starts a sign-in; <paramref name="done"/> runs on the main thread with the outcome.</summary>
    void SignIn(Action<bool> done);

    void ReportScore(long score, string leaderboardId, Action<bool> done);

    void ReportProgress(string achievementId, double progress, Action<bool> done);

    void ShowLeaderboardUI();

    void ShowAchievementsUI();
}
