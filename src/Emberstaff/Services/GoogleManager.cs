using System.Globalization;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.State;

namespace Emberstaff.Services;

/// <summary>
/// Reports to the games service: three leaderboards when the leaderboard screen is opened, and achievements.
/// A once-only achievement is marked in the store before its report, so it is never reported twice.
/// </summary>
public sealed class GoogleManager : Singleton<GoogleManager>
{
    private LaunchSettings Settings => Context.Settings;

    public void OnShowLeaderBoard()
    {
        var games = Context.Services.Games;
        var levels = LevelManager.Instance;
        if (games == null || levels == null)
        {
            return;
        }

        var stage = levels.EnemyLevel;
        games.ReportScore(stage, Settings.LeaderboardStage, ok => ReportLog(ok, stage.ToString(CultureInfo.InvariantCulture) + "Stage등록"));

        var damage = Truncate(levels.GetDamage());
        games.ReportScore(damage, Settings.LeaderboardDamage, ok =>
            ReportLog(ok, Truncate(LevelManager.Instance?.GetDamage() ?? 0).ToString(CultureInfo.InvariantCulture) + "데미지등록"));

        var staves = levels.StavesLv;
        games.ReportScore(staves, Settings.LeaderboardStaves, ok => ReportLog(ok, staves.ToString(CultureInfo.InvariantCulture) + "지팡이등록"));

        games.ShowLeaderboardUI();
    }

    public void OnShowAchievement() => Context.Services.Games?.ShowAchievementsUI();

    public void OnAddAchievement(string achievmentId)
    {
        Context.Services.Games?.ReportProgress(achievmentId, 100.0, ok => Log.Info(ok ? "AddAchievement Success" : "AddAchievement Fall", "games"));
    }

    public void NewBieMagician() => Once("NewBieMagician");

    public void BasicMagician() => Once("BasicMagician");

    public void DarkMagician() => Once("DarkMagician");

    public void FirstMagicMissile() => Once("FirstMagicMissile");

    public void FirstBlueLaser() => Once("FirstBlueLaser");

    public void FirstLightningbolt() => Once("FirstLightningbolt");

    public void FirstSunStrike() => Once("FirstSunStrike");

    /// <summary>The achievement id of a role ("Knight", "FirstSunStrike"); ids are settings.</summary>
    public string AchievementId(string role) => Settings.Achievements.TryGetValue(role, out var id) ? id : role;

    private void Once(string key)
    {
        if (Store.GetInt(key, 0) != 0)
        {
            return;
        }

        Store.SetInt(key, 1);
        OnAddAchievement(AchievementId(key));
    }

    /// <summary>The damage cut toward zero to a 64-bit score; one beyond that range reports the largest score, never a wrapped one.</summary>
    public static long Truncate(double damage)
    {
        if (double.IsNaN(damage))
        {
            return 0;
        }

        if (damage >= long.MaxValue)
        {
            return long.MaxValue;
        }

        return damage <= long.MinValue ? long.MinValue : (long)damage;
    }

    private void ReportLog(bool ok, string line)
    {
        if (!ok)
        {
            Log.Info("ReportLeaderBoard Fall", "games");
            return;
        }

        Log.Info(line, "games");
        Log.Info("ReportLeaderBoard Success", "games");
    }
}
