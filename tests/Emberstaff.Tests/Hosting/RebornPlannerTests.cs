/*
 * Checks when RebornPlanner gives up a run: after enough lost boss fights at one stage, from stage
 * 50 on, and if the reward beats the gems in hand. LoseBoss plays one lost fight and reports
 * whether the planner reborned during it, so each test calls it once per loss and then reads the
 * planner's counters.
 */
using Emberstaff.Autoplayer;
using Emberstaff.Battle;
using Emberstaff.Tests.Progression;

namespace Emberstaff.Tests.Hosting;

public sealed class RebornPlannerTests
{
    // Brings the boss of the stage in by killing monsters, lets its countdown run out, and asks the planner every
    // game second on the way, as the autoplayer does.
    private static bool LoseBoss(MetaRun run, RebornPlanner planner)
    {
        var reborn = false;
        for (var i = 0; i < 12 && run.Game.Run(() => BossManager.Instance!.CurrentBoss) == null; i++)
        {
            // There may be no monster on the field at this moment; the round then only steps the
            // clock.
            if (run.Monster is { } monster)
            {
                run.Game.Run(() => monster.GetDamage(monster.curHp + 1));
            }

            run.Game.Step(1);
            // The |= operator does not short-circuit, so the planner is asked every second even
            // after it has reborned.
            reborn |= run.Game.Run(planner.TryReborn);
        }

        // Without a boss after twelve rounds there is no fight to lose, and the result would mean
        // nothing.
        Assert.NotNull(run.Game.Run(() => BossManager.Instance!.CurrentBoss));
        // These 36 seconds outlast the boss's countdown, and nothing damages the boss from here.
        for (var t = 0; t < 36; t++)
        {
            run.Game.Step(1);
            reborn |= run.Game.Run(planner.TryReborn);
        }

        return reborn;
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(66, false)]
    public void It_reborns_after_the_second_lost_fight_at_one_stage_when_the_reward_beats_its_gems(int gems, bool reborns)
    {
        using var run = MetaRun.Start(60, gems: gems);
        var planner = new RebornPlanner();
        Assert.Equal(2, planner.StallLosses);
        Assert.False(LoseBoss(run, planner));
        Assert.Equal(1, planner.LossesAtStage);
        Assert.Equal(60, run.Levels.StageLevel);

        // The reward at stage 60 is 66 gems: it beats 10, but only equals 66, and a tie is not
        // enough.
        Assert.Equal(reborns, LoseBoss(run, planner));
        Assert.Equal(reborns ? 1 : 0, run.Store.GetInt("RebornCount"));
        if (reborns)
        {
            var made = Assert.Single(planner.Done);
            Assert.Equal((60, 66), (made.Stage, made.Reward));
            Assert.Equal(1, run.Levels.StageLevel);
        }
    }

    [Fact]
    public void Below_stage_50_no_stall_makes_it_reborn()
    {
        using var run = MetaRun.Start(49);
        // With one loss enough to count as a stall, only the stage, 49, can hold the planner back.
        var planner = new RebornPlanner { StallLosses = 1 };
        Assert.False(LoseBoss(run, planner));
        Assert.False(LoseBoss(run, planner));
        Assert.Equal(2, planner.LossesAtStage);
        Assert.Empty(planner.Done);
    }
}
