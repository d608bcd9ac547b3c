/*
 * Checks the lifetime counters in GameStatistics and the screen that shows them. Counters are fed
 * either by direct calls or through the wallet and a played battle, then compared after a level
 * reset, a reborn or a second start on the same folder. In the restart tests the first game sits
 * in its own using block, so it is disposed before the second one reads the save. The screen tests
 * cover the time format, the order of the draws and the running clock.
 */
using System.Numerics;
using Emberstaff.Content.Scene;
using Emberstaff.Content.Scene.Features;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.State;

public sealed class StatisticsTests
{
    [Fact]
    public void Counters_follow_the_wallet_and_survive_a_restart_and_a_level_reset()
    {
        using var dir = new TempDir();
        using (var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            // no kill may pay coins while the game steps
            game.QuietBattle();
            game.Run(() =>
            {
                var wallet = GameManager.Instance!;
                // Income and spending are kept apart and never netted: 150 then -50 leaves
                // CoinsEarned at 150, and 300 then -120 gives 300 gems earned and 120 spent.
                wallet.SetCoin(150);
                wallet.SetCoin(-50);
                wallet.SetGem(300);
                wallet.SetGem(-120);
                var stats = GameStatistics.Instance!;
                stats.Kill();
                stats.StageReached(12);
                // A lower stage after a higher one must not pull HighestStage back from 12.
                stats.StageReached(7);
                // The total goes on counting to 60, while the list of recent draws is capped at
                // DrawHistoryLength with the newest, A59, at index 0.
                for (var i = 0; i < 60; i++)
                {
                    stats.ArtifactDrawn("A" + i);
                }

                LevelManager.Instance!.ResetLevel();
            });
            game.Step(2);
        }

        using var again = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        var s = again.Get<GameStatistics>();
        Assert.Equal((150d, 300L, 120L, 1L, 12, 60L), (s.CoinsEarned, s.GemsEarned, s.GemsSpent, s.Kills, s.HighestStage, s.ArtifactDraws));
        Assert.Equal(GameStatistics.DrawHistoryLength, s.RecentDraws.Count);
        Assert.Equal("A59", s.RecentDraws[0]);
        Assert.InRange(s.PlaySeconds, 1.9, 2.5);
    }

    /// <summary>
    /// A balance saved as a float is rewritten at the start. The 500 coins must arrive in the
    /// wallet without passing through the earned counter.
    /// </summary>
    [Fact]
    public void The_one_time_coin_conversion_is_not_counted_as_earned()
    {
        using var dir = new TempDir();
        GameFixtures.SeedSave(dir.Path, store => store.SetFloat("Coin", 500f));

        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        Assert.Equal(0d, game.Get<GameStatistics>().CoinsEarned);
        Assert.Equal(500d, game.Run(() => GameManager.Instance!.GetCoin()));
    }

    [Fact]
    public void The_battle_counts_taps_shots_kills_and_fights_and_they_survive_a_reborn_and_a_restart()
    {
        using var dir = new TempDir();
        void OneKillFromTheBoss(SaveStore s)
        {
            s.SetInt(SaveKeys.StageLevel, 20);
            s.SetInt(SaveKeys.EnemyLevel, 199);
        }

        using (var g = new BattleGame(OneKillFromTheBoss, dataDir: dir))
        {
            g.Game.StopStartupBuff();
            var stats = g.Get<GameStatistics>();
            Assert.Equal(20, stats.HighestStage);
            for (var i = 0; i < 3; i++)
            {
                // The taps are 0.2 seconds apart, so each falls outside the gate that drops a
                // second tap coming too soon.
                g.Tap(new Vector3(0f, 2.5f, 0f));
                g.Step(0.2);
            }

            // a press on a widget is no tap, and neither is a second one inside the gate
            g.Tap(new Vector3(0f, -2.6f, 0f));
            g.Tap(new Vector3(0f, 2.5f, 0f));
            g.Tap(new Vector3(0f, 2.5f, 0f));
            // Three spaced taps plus the first of the quick pair make 4; the press on the widget
            // and the second of the pair add nothing.
            Assert.Equal(4, stats.Taps);
            Assert.True(stats.Shots >= stats.Taps + 1, "the automatic attack shoots too");

            g.ReachBoss();
            Assert.Equal(1, stats.Kills);
            g.KillBoss();
            Assert.Equal(1, stats.BossesWon);
            g.Step(1.05);
            Assert.Equal(21, stats.HighestStage);

            g.ReachBoss();
            // One kill before the first boss and nine in stage 21 make 10, so a beaten boss counts
            // in BossesWon and not in Kills.
            Assert.Equal(10, stats.Kills);
            g.Game.StepUntil("the boss fight is lost", () => stats.BossesLost == 1, gameSeconds: 33);
            g.Step(3.1);
            Assert.Equal((1L, 1L, 21), (stats.BossesWon, stats.BossesLost, stats.HighestStage));

            // a reborn wipes the run and leaves every counter as it was, and counts itself
            g.Run(() =>
            {
                // Assigned directly, without reporting a stage reached, which is why HighestStage
                // is still 21 after the reborn.
                LevelManager.Instance!.StageLevel = 50;
                UIManager.Instance!.OnClick_Reborn();
            });
            Assert.True(g.Game.Click(RebornPopUpBuilder.PathOf("Window/ConfirmBtn")));
            g.Step(8);
            Assert.Equal(1, g.Get<LevelManager>().StageLevel);
            Assert.Equal((1L, 21, 10L), (stats.Reborns, stats.HighestStage, stats.Kills));
        }

        using var again = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        var s = again.Get<GameStatistics>();
        Assert.Equal((4L, 10L, 1L, 1L, 21, 1L), (s.Taps, s.Kills, s.BossesWon, s.BossesLost, s.HighestStage, s.Reborns));
        Assert.True(s.Shots >= 5);
    }

    /// <summary>
    /// Fractions are cut off, not rounded (59.9 gives 59), 3725 is 3600 + 2 × 60 + 5, and hours run
    /// on past a day: 90,000 / 3600 = 25.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0:00:00")]
    [InlineData(59.9, "0:00:59")]
    [InlineData(3725.0, "1:02:05")]
    [InlineData(90_000.0, "25:00:00")]
    public void Play_time_reads_in_hours_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, StatisticsScreen.PlayTimeText(seconds));

    [Fact]
    public void The_statistics_screen_shows_the_counters_and_the_last_draws_newest_first()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.Run(() =>
        {
            var stats = GameStatistics.Instance!;
            stats.ArtifactDrawn("First");
            stats.ArtifactDrawn("Second");
            stats.CoinsChanged(1_234_567);
            PlayerScreens.Instance!.OnClick_Statistics();
        });
        string Text(string path) => game.Find("MainCanvas/Popups/" + StatisticsScreenBuilder.Name + "/Window/" + path)!.GetComponent<UIText>()!.Text;
        Assert.Equal("1. Second", Text("Draw0"));
        Assert.Equal("2. First", Text("Draw1"));
        Assert.Equal(string.Empty, Text("Draw2"));
        Assert.Equal("2", Text("ArtifactDraws/Value"));
        // 1,234,567 is shortened to two decimals with the suffix B, which here marks millions.
        Assert.Equal("1.23B", Text("CoinsEarned/Value"));
        Assert.False(game.Find("MainCanvas/Popups/" + StatisticsScreenBuilder.Name + "/Window/NoDraws")!.ActiveSelf);

        // the clock runs while the screen is open
        var shown = Text("PlayTime/Value");
        // The clock shows whole seconds, so a step of more than one second is sure to change its
        // text.
        game.Step(2.1);
        Assert.NotEqual(shown, Text("PlayTime/Value"));
    }
}
