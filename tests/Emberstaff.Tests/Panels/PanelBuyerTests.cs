using Emberstaff.Hosting;

namespace Emberstaff.Tests.Panels;

public sealed class PanelBuyerTests
{
    [Fact]
    public void The_buyer_takes_the_cheapest_affordable_offer_through_the_widgets_and_waits_out_an_enchant()
    {
        using var g = PanelGame.Start(coins: 20_000, ints: ("StageLevel", 5));
        var buyer = new PanelBuyer(g.Game);
        Assert.True(buyer.BuyCheapest());
        Assert.Equal("Upgrade/Rows/CriticalDamage/Buy", buyer.LastPurchase);
        Assert.Equal(2, g.Levels.CriticalDamageLv);

        var bought = new List<string>();
        for (var i = 0; i < 400; i++)
        {
            if (buyer.BuyCheapest())
            {
                bought.Add(buyer.LastPurchase!);
            }
            else
            {
                g.Game.Step(0.5);
            }

            Assert.True(g.Coins >= 0);
        }

        // every panel that has an offer this cheap was visited, the staff was enchanted, and what is left buys nothing
        Assert.Contains("Staves/EnchantBtn", bought);
        Assert.Contains("Pet/Rows/FireElemental/Buy", bought);
        Assert.Contains(bought, b => b.StartsWith("Upgrade/", StringComparison.Ordinal));
        Assert.True(g.Levels.StavesLv >= 2);
        var left = g.Coins;
        Assert.DoesNotContain(g.Game.Run(PanelBuyer.Offers), o => Emberstaff.State.Formulas.CanAfford(left, o.Price));
    }
}
