/*
 * Tests the autoplayer's shopping, both directly through PanelBuyer and over long runs of
 * Autoplay. PanelBuyer lists what the panels offer, picks the cheapest and buys it through the
 * panel's button; Autoplay repeats this as game time passes and records the names in Bought. Those
 * names are widget paths starting with the panel, which the assertions rely on.
 */
using Emberstaff.Autoplayer;
using Emberstaff.State;

namespace Emberstaff.Tests.Panels;

public sealed class PanelBuyerTests
{
    [Fact]
    public void The_autoplayer_buys_the_cheapest_offer_through_the_widgets_and_waits_out_an_enchant()
    {
        using var g = PanelGame.Start(coins: 20_000, ints: ("StageLevel", 5));
        var autoplay = new Autoplay(g.Game);
        Assert.Contains(autoplay.Buyers, b => b is PanelBuyer);
        // A separate buyer only looks up the first offer, so the autoplayer still has the full
        // balance when its run begins.
        var buyer = new PanelBuyer();
        var first = g.Game.Run(() => buyer.Cheapest(g.Game.Context))!;
        Assert.Equal("Upgrade/Rows/CriticalDamage/Buy", first.Name);
        Assert.Equal(3.0, first.Price, 1e-5);

        // the autoplayer shops once a game second; its taps land on an empty battlefield here
        autoplay.RunFor(300);
        Assert.Equal("Upgrade/Rows/CriticalDamage/Buy", autoplay.Bought[0]);
        Assert.Contains("Staves/EnchantBtn", autoplay.Bought);
        Assert.Contains("Pet/Rows/FireElemental/Buy", autoplay.Bought);
        Assert.True(g.Levels.StavesLv >= 2);
        Assert.Equal(autoplay.Purchases, autoplay.Bought.Count);

        // every purchase went through a button, and what is left pays for nothing on offer
        var left = g.Coins;
        Assert.True(left >= 0);
        Assert.DoesNotContain(g.Game.Run(PanelBuyer.Offers), o => Formulas.CanAfford(left, o.Price));
    }

    [Fact]
    public void Buying_from_the_panels_carries_the_steady_player_far_past_tapping_alone()
    {
        // The game starts with no coins and the battle on, so what the player spends in these ten
        // game minutes has to be earned during the run.
        using var g = PanelGame.Start(battle: true);
        var autoplay = new Autoplay(g.Game);
        autoplay.RunFor(10 * 60);
        Assert.True(g.Levels.StageLevel >= 30, "stage " + g.Levels.StageLevel);
        foreach (var panel in new[] { "Upgrade/", "Spell/", "Pet/", "Staves/" })
        {
            Assert.Contains(autoplay.Bought, b => b.StartsWith(panel, StringComparison.Ordinal));
        }

        Assert.True(g.Game.Store.GetInt("FirstBlueLaser") == 1 && g.Levels.FireElementalLv > 0);
        Assert.DoesNotContain(g.Game.LogLines.Lines, l => l.Level == Emberstaff.Platform.Logging.LogLevel.Error);
    }

    [Fact]
    public void During_an_enchant_attempt_nothing_is_offered()
    {
        using var g = PanelGame.Start(coins: 100);
        var buyer = new PanelBuyer();
        // The 100 coins pay for the first enchant, which leaves isEnchant set while the attempt
        // runs. Cheapest must return null during that time and find an offer again after 2.6 s.
        g.Game.Run(() => PanelBuyer.Buy(g.Game.Context, "Staves", "EnchantBtn"));
        Assert.True(g.Game.Get<Emberstaff.Panels.UIStavesManager>().isEnchant);
        Assert.Null(g.Game.Run(() => buyer.Cheapest(g.Game.Context)));
        g.Game.Step(2.6);
        Assert.NotNull(g.Game.Run(() => buyer.Cheapest(g.Game.Context)));
    }

    [Fact]
    public void The_autoplayer_buys_one_level_per_purchase_even_after_the_player_chose_more()
    {
        using var g = PanelGame.Start(coins: 1e6);
        Assert.True(g.Game.Click(Emberstaff.Content.Scene.PanelsBuilder.PathOf("Upgrade", "BuyAmount/MAX")));
        var offer = g.Game.Run(() => new PanelBuyer().Cheapest(g.Game.Context))!;
        var before = g.Game.Run(() => g.Levels.CriticalDamageLv);

        // With MAX chosen and a million coins, a plain press would buy many levels. The offer's
        // purchase must raise the level by exactly one, and it leaves the shared amount at 1,
        // replacing the player's choice.
        g.Game.Run(offer.Buy);
        Assert.Equal("Upgrade/Rows/CriticalDamage/Buy", offer.Name);
        Assert.Equal(before + 1, g.Levels.CriticalDamageLv);
        Assert.Equal(1, g.Game.Run(() => g.Widget<Emberstaff.Panels.Features.BuyAmount>("MainCanvas/Panels").Count));
    }
}
