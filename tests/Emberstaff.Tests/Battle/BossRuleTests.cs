/*
 * Checks the timing and odds of boss fights against fixed numbers. Most tests skip the banner by
 * calling SpawnBoss directly, at stage 50 so that the boss outlives the measurement, and then step
 * the game and read what the boss or its timer shows. The banner test takes the normal way through
 * a kill and counts frames. Gem odds are measured by calling GemInit many times on one living boss
 * with a fixed seed.
 */
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Storage;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Tests.Battle;

/// <summary>The bosses' own numbers: action periods, gem odds, the countdown's text and the banner's blinks.</summary>
public sealed class BossRuleTests
{
    // bosses of stage 50 survive a quiet fight of half a minute
    private static void ToughBosses(SaveStore s) => s.SetInt(SaveKeys.StageLevel, 50);

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 3)]
    [InlineData(8, 3)]
    [InlineData(9, 3)]
    public void Each_kind_acts_one_period_after_its_show_and_every_period_after(int index, int actionsInTenSeconds)
    {
        using var g = new BattleGame(ToughBosses);
        g.Game.StopStartupBuff();
        g.Run(() => BossManager.Instance!.SpawnBoss(index));
        var animator = g.Boss!.BossAnimator!;

        // 3 s kinds first act at 3 s, the knight at 10 s, the rest never
        g.Step(2.95);
        Assert.Equal(0, animator.TriggerCount);
        // The total is 10.55 s: a period of 3 s has come round at 3, 6 and 9 s, and one of 10 s
        // has come round once.
        g.Step(7.6);
        Assert.Equal(actionsInTenSeconds, animator.TriggerCount);
        if (actionsInTenSeconds > 0)
        {
            Assert.Equal("Action", animator.LastTrigger);
        }
    }

    [Fact]
    public void About_one_boss_death_in_ten_pays_one_to_three_gems()
    {
        // A fixed seed makes the rolls repeat from run to run, so the ranges below cannot fail by
        // chance.
        using var g = new BattleGame(ToughBosses, seed: 3);
        g.Game.StopStartupBuff();
        g.Run(() => BossManager.Instance!.SpawnBoss(0));
        var boss = g.Boss!;
        // Slots 0 to 3 count the deaths that paid that many gems; slot 4 gathers payments of four
        // or more and has to stay empty.
        var counts = new int[5];
        const int Deaths = 3000;
        g.Run(() =>
        {
            for (var i = 0; i < Deaths; i++)
            {
                var before = GameManager.Instance!.Gem;
                boss.GemInit();
                counts[Math.Min(GameManager.Instance.Gem - before, 4)]++;
            }
        });

        // 10 in 100: 300 expected, σ ≈ 16; 1, 2 and 3 alike and nothing else
        Assert.InRange(Deaths - counts[0], 240, 360);
        Assert.Equal(0, counts[4]);
        for (var n = 1; n <= 3; n++)
        {
            // A tenth of 3000 split three ways is 100 each with σ ≈ 10, so the range is four σ
            // wide on both sides.
            Assert.InRange(counts[n], 60, 140);
        }
    }

    [Fact]
    public void The_countdown_shows_the_seconds_left_with_one_decimal_and_stands_still_in_a_pause()
    {
        using var g = new BattleGame(ToughBosses);
        g.Game.StopStartupBuff();
        g.Run(() => BossManager.Instance!.SpawnBoss(0));
        // Single also demands that just one timer is active while the boss is out.
        var timer = g.Run(() => g.Context.Scene.FindAll<BossTimerController>().Single(t => t.Object.ActiveInHierarchy));
        g.Step(0.5);
        Assert.Equal("29.5", timer.TimerText!.Text);
        var owner = new object();
        g.Run(() => g.Context.Time.Pause(owner));
        g.Step(1.0);
        Assert.Equal("29.5", timer.TimerText.Text);
        g.Run(() => g.Context.Time.Resume(owner));
        // Counted time is 0.5 + 2.25 = 2.75 s, which leaves 27.25 s, shown as 27.3. Had the paused
        // second counted, the text would be about a second lower.
        g.Step(2.25);
        Assert.Equal("27.3", timer.TimerText.Text);
    }

    [Fact]
    public void The_banner_blinks_three_times_and_is_gone_after_three_point_four_seconds()
    {
        using var g = new BattleGame(s =>
        {
            s.SetInt(SaveKeys.StageLevel, 50);
            // Position 9 of stage 50, so the single kill below reaches slot 500 and raises the
            // banner.
            s.SetInt(SaveKeys.EnemyLevel, 499);
        });
        g.Game.StopStartupBuff();
        g.Step(0.5);
        g.KillMonster();
        g.Game.StepUntil("the boss warning shows", () => UIManager.Instance!.BannerLayer!.Find("BossWarning") != null, gameSeconds: 2);
        var banner = g.Run(() => UIManager.Instance!.BannerLayer!.Find("BossWarning")!.GetComponent<BossWarningController>()!);

        var blinks = 0;
        var faded = false;
        var frames = 0;
        // The limit of 600 frames, ten seconds, ends the loop should the banner stay.
        while (g.Run(() => banner.IsAlive) && frames < 600)
        {
            var alpha = banner.WarningText!.Color.A;
            Assert.Equal(alpha, banner.BossText!.Color.A, 3);
            // Counts only the step from visible to faded, so a blink that stays dark for several
            // frames counts once.
            if (!faded && alpha < 0.05f)
            {
                blinks++;
            }

            faded = alpha < 0.05f;
            g.Game.StepFrames(1);
            frames++;
        }

        Assert.Equal(3, blinks);
        // The game runs 60 frames a second, so 3.4 s is about 204 frames.
        Assert.InRange(frames / 60.0, 3.3, 3.5);
    }
}
