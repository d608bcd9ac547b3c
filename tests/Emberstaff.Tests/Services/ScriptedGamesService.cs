/*
 * Keeps the callback of a sign-in until a test calls Complete, while score and achievement reports
 * succeed at once.
 */
using Emberstaff.Platform.Services;

namespace Emberstaff.Tests.Services;

/// <summary>A games service whose sign-in answers only when the test says so (or never).</summary>
public sealed class ScriptedGamesService : IGamesService
{
    private Action<bool>? pending;

    public bool IsSignedIn { get; set; }

    public string PlayerName { get; set; } = "Tester";

    public int SignInCalls { get; private set; }

    public void SignIn(Action<bool> done)
    {
        SignInCalls++;
        // Only the newest callback is kept: a second SignIn before Complete leaves the first one
        // unanswered.
        pending = done;
    }

    public void Complete(bool ok)
    {
        IsSignedIn = ok;
        var done = pending;
        // Cleared before the call, so a callback is answered at most once, and one that signs in
        // again keeps its new entry.
        pending = null;
        done?.Invoke(ok);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done) => done(true);

    /// <summary>Every achievement reported, in order.</summary>
    public List<string> Reported { get; } = new();

    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        Reported.Add(achievementId);
        done(true);
    }

    public void ShowLeaderboardUI()
    {
    }

    public void ShowAchievementsUI()
    {
    }
}
