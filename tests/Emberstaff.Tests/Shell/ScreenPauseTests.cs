/*
 * Checks that screens of the shell hold the battle clock while they are open and release only
 * their own hold when they go. Each test starts a battle, opens screens through the same handlers
 * the buttons use, and closes them by destroying the popup object found by its path. The pause is
 * then read either from the boss timer or from the time object, which stays paused while another
 * owner still holds it.
 */
using Emberstaff.Battle;
using Emberstaff.Content.Scene.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Services;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.Shell;

public sealed class ScreenPauseTests
{
    private const string Popups = "MainCanvas/Popups/";

    public static TheoryData<string, string> Screens => new()
    {
        { "settings", SettingsScreenBuilder.Name },
        { "statistics", StatisticsScreenBuilder.Name },
        { "backups", BackupsScreenBuilder.Name },
        { "help", HelpOverlayBuilder.Name },
        { "leaderboard", ServiceScreens.LeaderboardName },
        { "achievements", ServiceScreens.AchievementsName },
    };

    private static void Open(BattleGame g, string screen) => g.Run(() =>
    {
        var screens = PlayerScreens.Instance!;
        switch (screen)
        {
            case "settings": screens.OnClick_Settings(); break;
            case "statistics": screens.OnClick_Statistics(); break;
            case "backups": screens.OnClick_Backups(); break;
            case "help": screens.ToggleHelp(); break;
            case "leaderboard": GoogleManager.Instance!.OnShowLeaderBoard(); break;
            // The default case opens the achievements, so a new name in the data without a case of
            // its own would open that screen and then fail on the popup lookup.
            default: GoogleManager.Instance!.OnShowAchievement(); break;
        }
    });

    private static float BossClock(BattleGame g) => g.Run(() => Assert.Single(g.Context.Scene.FindAll<BossTimerController>()).Count);

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_boss_clock_stands_still_while_one_of_our_screens_is_open(string screen, string popupName)
    {
        using var g = new BattleGame(s =>
        {
            s.SetInt(SaveKeys.StageLevel, 30);
            s.SetInt(SaveKeys.EnemyLevel, 299);
        });
        g.Game.StopStartupBuff();
        g.ReachBoss();
        g.Step(4);
        var before = BossClock(g);
        // Without this check a clock that had not started would pass the equality below for the
        // wrong reason.
        Assert.True(before > 0.5f, $"the boss clock never ran ({before})");

        Open(g, screen);
        Assert.NotNull(g.Game.Find(Popups + popupName));
        g.Step(40);
        // Exact equality is meant: not even one frame of the 40 may reach the clock.
        Assert.Equal(before, BossClock(g));
        Assert.NotNull(g.Boss);

        // closed, the fight goes on where it stood
        g.Run(() => g.Context.Destroy(g.Game.Find(Popups + popupName)));
        g.Step(1);
        // One step moves the clock by about 1, so a result near 41 would mean the paused time was
        // caught up on closing.
        Assert.InRange(BossClock(g), before + 0.9f, before + 1.1f);
        Assert.False(g.Context.Time.IsPaused);
    }

    [Fact]
    public void Closing_our_screen_leaves_the_pause_of_a_popup_of_the_battle_in_place()
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.StageLevel, 60));
        // A bare object serves as the owner of this pause, and only Resume with the same object
        // gives it up.
        var battlePause = new object();
        g.Run(() => g.Context.Time.Pause(battlePause));
        Open(g, "statistics");
        g.Run(() => g.Context.Destroy(g.Game.Find(Popups + StatisticsScreenBuilder.Name)));
        Assert.True(g.Context.Time.IsPaused);

        g.Run(() => g.Context.Time.Resume(battlePause));
        Open(g, "settings");
        // The second opening must not add a hold that outlives the screen: one close has to leave
        // the time running.
        Open(g, "settings");
        g.Run(() => g.Context.Destroy(g.Game.Find(Popups + SettingsScreenBuilder.Name)));
        Assert.False(g.Context.Time.IsPaused);
    }
}
