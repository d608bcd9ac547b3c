/*
 * Subscribes to the rule events of a battle one kill short of the boss of stage 3 and checks the
 * order in which they arrive.
 */
using Emberstaff.State;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.State;

public sealed class RuleEventsTests
{
    [Fact]
    public void A_follower_hears_a_kill_its_coins_and_the_boss_won_in_the_order_the_rules_ran_them()
    {
        using var g = new BattleGame(s =>
        {
            s.SetInt(SaveKeys.StageLevel, 3);
            s.SetInt(SaveKeys.EnemyLevel, 29);
        });
        g.Game.StopStartupBuff();
        var heard = new List<string>();
        var events = g.Context.RuleEvents;
        events.MonsterKilled += () => heard.Add("kill");
        events.CoinsChanged += c => heard.Add(c > 0 ? "coins" : "paid");
        events.BossWon += () => heard.Add("boss won");
        events.StageReached += s => heard.Add("stage " + s);

        g.ReachBoss();
        Assert.Equal(["kill", "coins"], heard);
        heard.Clear();
        g.KillBoss();
        g.Step(1.2);
        // Ordinary kills are filtered out, leaving the boss's own sequence: the win, its coins,
        // then stage 3 + 1.
        Assert.Equal(["boss won", "coins", "stage 4"], heard.Where(h => h != "kill").Take(3));
    }
}
