/*
 * Checks the player upgrade panel: the exact price limit of a sale, the texts of its rows, the top
 * level, and the recolouring of prices when coins change. The tests start a PanelGame with chosen
 * coins and levels and use the panel at once, since it is already showing. Setting coins through
 * the helper does not repaint the prices, so a test that changes them calls the panel's refresh
 * itself before reading a colour.
 */
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell.Features;

namespace Emberstaff.Tests.Panels;

public sealed class PlayerUpgradePanelTests
{
    // the first price of each row as it reads; the attack price is the float 5.0000029
    [Theory]
    [InlineData("Attack", 5.0, "5")]
    [InlineData("CriticalDamage", 3.0, "3")]
    [InlineData("CriticalValue", 4.0, "4")]
    [InlineData("AutoAttack", 405.0, "405")]
    public void Exactly_the_price_buys_and_one_coin_short_does_nothing(string row, double price, string shown)
    {
        using (var short1 = PanelGame.Start(coins: price - 1))
        {
            Assert.Equal(shown, short1.Price("Upgrade", row));
            Assert.Equal(Rgba.Red, short1.PriceColor("Upgrade", row));
            // Buy tells whether the tap reached the button, not whether a sale took place. The
            // refusal shows in the unchanged level and coins.
            Assert.True(short1.Buy("Upgrade", row));
            Assert.Equal("Lv. 1", short1.Level("Upgrade", row));
            Assert.Equal(price - 1, short1.Coins);
        }

        // For the attack row, 5 coins must buy although the float price lies slightly above 5, and
        // the balance must end at exactly zero, not just below it.
        using var exact = PanelGame.Start(coins: price);
        Assert.Equal(Rgba.White, exact.PriceColor("Upgrade", row));
        Assert.True(exact.Buy("Upgrade", row));
        Assert.Equal("Lv. 2", exact.Level("Upgrade", row));
        Assert.Equal(0.0, exact.Coins);
        Assert.Equal("0", exact.Game.Store.GetString("Coin"));
        Assert.Equal("0", exact.Widget<UIText>("MainCanvas/Hud/LobbyCoinUI/CoinPill/CoinText").Text);
    }

    [Fact]
    public void Texts_when_shown_follow_the_levels_and_the_skins()
    {
        using var g = PanelGame.Start();
        Assert.Equal("데미지 : 18", g.Effect("Upgrade", "Attack"));
        Assert.Equal("크리데미지 : 5.01배", g.Effect("Upgrade", "CriticalDamage"));
        Assert.Equal("크리확률 : 25.05%", g.Effect("Upgrade", "CriticalValue"));
        Assert.Equal("Lv. 1", g.Level("Upgrade", "CriticalValue"));
        Assert.Equal("공격속도 : 9.95", g.Effect("Upgrade", "AutoAttack"));
    }

    [Fact]
    public void Automatic_attack_reads_attack_time_after_a_purchase_and_attack_speed_when_reopened()
    {
        using var g = PanelGame.Start(coins: 1000);
        g.Buy("Upgrade", "AutoAttack");
        // The same value has two labels: one written by the purchase, the other when the panel is
        // shown. Going from level 1 to 2 takes it from 9.95 to 9.90.
        Assert.Equal("공격시간 : 9.90", g.Effect("Upgrade", "AutoAttack"));
        Assert.Equal("크리확률 : 25.05%", g.Effect("Upgrade", "CriticalValue"));
        g.Tab("Spell");
        g.Tab("Upgrade");
        Assert.Equal("공격속도 : 9.90", g.Effect("Upgrade", "AutoAttack"));
    }

    [Fact]
    public void The_last_level_turns_the_price_into_LV_MAX_and_the_row_then_refuses()
    {
        using var g = PanelGame.Start(coins: 1e9, ints: ("PlayerAtkLv", 99));
        Assert.True(g.Buy("Upgrade", "Attack"));
        Assert.Equal("Lv. 100", g.Level("Upgrade", "Attack"));
        Assert.Equal("LV MAX", g.Price("Upgrade", "Attack"));
        // Taken while coins are plentiful, to compare with after the balance drops to zero. A row
        // at its maximum must be left out of recolouring, and the critical damage row turning red
        // proves that the recolouring did run.
        var color = g.PriceColor("Upgrade", "Attack");
        var coins = g.Coins;

        g.Buy("Upgrade", "Attack");
        Assert.Equal(100, g.Levels.PlayerAtkLv);
        Assert.Equal(coins, g.Coins);
        g.SetCoins(0);
        g.Game.Run(() => Emberstaff.Panels.PlayerUpgradeManager.Instance!.CoinUIInit_PlayerUpgrade());
        Assert.Equal(color, g.PriceColor("Upgrade", "Attack"));
        Assert.Equal(Rgba.Red, g.PriceColor("Upgrade", "CriticalDamage"));

        // the other rows still sell
        g.SetCoins(10);
        Assert.True(g.Buy("Upgrade", "CriticalDamage"));
        Assert.Equal("Lv. 2", g.Level("Upgrade", "CriticalDamage"));
    }

    [Fact]
    public void Coins_arriving_while_shown_recolour_the_prices()
    {
        using var g = PanelGame.Start(coins: 0);
        Assert.Equal(Rgba.Red, g.PriceColor("Upgrade", "Attack"));
        g.SetCoins(5);
        g.Game.Run(() => ((ICoinPanel)Emberstaff.Panels.PlayerUpgradeManager.Instance!).OnCoinsChanged());
        // Five coins meet the attack price of 5 but not the 405 of the automatic attack.
        Assert.Equal(Rgba.White, g.PriceColor("Upgrade", "Attack"));
        Assert.Equal(Rgba.Red, g.PriceColor("Upgrade", "AutoAttack"));
    }
}
