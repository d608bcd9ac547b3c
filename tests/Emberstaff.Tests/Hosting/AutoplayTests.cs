/*
 * Runs the autoplayer against a real battle with its buying held back, to see what tapping alone
 * achieves and how often buyers are consulted. Both tests start a BattleGame, set Gems to null and
 * clear the buyers, then call RunFor and read the autoplayer's counters. The second puts
 * CountingBuyer in the empty list, so the calls it counts can come from nowhere else.
 */
using Emberstaff.Autoplayer;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.Hosting;

public sealed class AutoplayTests
{
    private sealed class CountingBuyer : IAutoplayBuyer
    {
        public int Asked;

        public AutoplayOffer? Cheapest(GameContext context)
        {
            Asked++;
            // The price is out of reach and the purchase callback throws, so a purchase made by
            // mistake fails the test loudly.
            return new AutoplayOffer("nothing", double.MaxValue, () => throw new InvalidOperationException("never affordable"));
        }
    }

    [Fact]
    public void Tapping_alone_passes_the_early_bosses_then_keeps_retrying_the_one_it_cannot_beat()
    {
        using var g = new BattleGame();
        var auto = new Autoplay(g.Game) { Gems = null };
        auto.Buyers.Clear();
        var minutes = new List<AutoplayProgress>();
        auto.RunFor(20 * 60, minutes.Add);

        Assert.Equal(20, minutes.Count);
        // Six taps a second for 20 minutes make 7200; 5 % either way allows 6840 to 7560.
        Assert.InRange(auto.Taps, 20 * 60 * 6 * 0.95, 20 * 60 * 6 * 1.05);
        Assert.True(minutes[^1].StageLevel >= 4, minutes[^1].ToString());

        // the last minutes still kill monsters (the enemy counter moves) and the battle is not held paused
        var lastFive = minutes.Skip(15).Select(m => m.EnemyLevel).ToList();
        Assert.True(lastFive.Distinct().Count() > 1, string.Join(",", lastFive));
        // More than 50 game seconds must pass in the last minute of play, which a battle stuck in
        // a pause would not reach.
        Assert.True(minutes[^1].GameSeconds > minutes[^2].GameSeconds + 50);
        Assert.DoesNotContain(g.Game.LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Buyers_are_asked_once_a_game_second_and_an_unaffordable_offer_is_not_bought()
    {
        using var g = new BattleGame();
        var auto = new Autoplay(g.Game) { Gems = null };
        auto.Buyers.Clear();
        var buyer = new CountingBuyer();
        auto.Buyers.Add(buyer);
        auto.RunFor(10);
        Assert.InRange(buyer.Asked, 9, 10);
        Assert.Equal(0, auto.Purchases);
    }
}
