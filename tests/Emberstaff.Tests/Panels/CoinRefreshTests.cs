/*
 * Shows that a monster's death refreshes the affordability marks of the open panel. Each test
 * opens a panel with no coins, raises the balance through SetCoins, which refreshes nothing, and
 * then calls Kill. The state is asserted before and after the kill, so the change can only come
 * from the payout's refresh.
 */
using Emberstaff.Battle;
using Emberstaff.Panels;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Panels;

/// <summary>A kill's payout re-colours the prices of the panel shown, whichever panel it is.</summary>
public sealed class CoinRefreshTests
{
    [Theory]
    [InlineData("Spell", "MagicMissile", 100)]
    [InlineData("Pet", "FireElemental", 100)]
    public void A_payout_recolours_the_prices_of_the_shown_panel(string panel, string row, double price)
    {
        using var g = PanelGame.Start(coins: 0, battle: true, ints: [("PlayerAtkLv", 5), ("StageLevel", 5)]);
        Assert.True(g.Tab(panel));
        g.Game.Step(0.5);
        Assert.Equal(Rgba.Red, g.PriceColor(panel, row));

        // the balance changes behind the panel's back; only the kill's refresh shows it
        g.SetCoins(price);
        Assert.Equal(Rgba.Red, g.PriceColor(panel, row));
        Kill(g);
        Assert.Equal(Rgba.White, g.PriceColor(panel, row));
    }

    [Fact]
    public void A_payout_turns_the_staff_enchant_on_when_it_becomes_affordable()
    {
        using var g = PanelGame.Start(coins: 0, battle: true);
        Assert.True(g.Tab("Staves"));
        g.Game.Step(0.5);
        var m = g.Game.Get<UIStavesManager>();
        Assert.False(m.EnchantBtn!.Interactable);
        g.SetCoins(100);
        Assert.False(m.EnchantBtn.Interactable);
        Kill(g);
        Assert.True(m.EnchantBtn.Interactable);
        Assert.Equal(Rgba.White, m.NeedEnchantMoney!.Color);
    }

    /// <summary>
    /// Needs a game started with battle on, since otherwise no monster stands and this throws. One
    /// point more than the monster's current health makes a single hit fatal.
    /// </summary>
    private static void Kill(PanelGame g)
    {
        var monster = g.Game.Run(() => EnemyManager.Instance!.StandingMonster()) ?? throw new InvalidOperationException("No monster stands");
        g.Game.Run(() => monster.GetDamage(monster.curHp + 1));
    }
}
