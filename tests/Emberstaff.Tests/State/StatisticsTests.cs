using Emberstaff.Hosting;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Tests.State;

public sealed class StatisticsTests
{
    [Fact]
    public void Counters_follow_the_wallet_and_survive_a_restart_and_a_level_reset()
    {
        using var dir = new TempDir();
        using (var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            game.Run(() =>
            {
                // no kill may pay coins while the game steps
                Emberstaff.Progression.SkinManager.Instance!.StopAllCoroutines();
                UIManager.Instance!.EnemyManager!.SetActive(false);
                var wallet = GameManager.Instance!;
                wallet.SetCoin(150);
                wallet.SetCoin(-50);
                wallet.SetGem(300);
                wallet.SetGem(-120);
                var stats = GameStatistics.Instance!;
                stats.Kill();
                stats.StageReached(12);
                stats.StageReached(7);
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

    [Fact]
    public void The_one_time_coin_conversion_is_not_counted_as_earned()
    {
        using var dir = new TempDir();
        using (var store = Emberstaff.Platform.SaveStore.Open(Path.Combine(dir.Path, "save.db"), Emberstaff.Platform.Log.Silent))
        {
            store.SetFloat("Coin", 500f);
        }

        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        Assert.Equal(0d, game.Get<GameStatistics>().CoinsEarned);
        Assert.Equal(500d, game.Run(() => GameManager.Instance!.GetCoin()));
    }
}
