/*
 * Checks the choice of how many levels one press buys, and the repeat while a buy button is held.
 * The theory plays the same save in two games, one buying in bulk and one by single presses, and
 * requires equal coins, levels and texts. It also holds the bulk button's label and price to what
 * the press really bought. The other tests cover the choice shared between panels and the timing
 * of a hold.
 */
using Emberstaff.Content.Scene;
using Emberstaff.Panels.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Tests.Panels;

public sealed class BuyAmountTests
{
    private static readonly string[] LevelKeys =
    [
        "PlayerAtkLv", "CriticalDamageLv", "AutoAtkLv", "MagicMissileLv", "BlueLaserLv", "LightningboltLv",
        "SunStrikeLv", "FireElementalLv", "IceElementalLv", "FoxLv", "MeleeLv", "BoxLv",
    ];

    // one row per guard: coins that run out part-way, a maximum reached part-way, the first level of a spell and of
    // a pet, a locked row (its overlay takes the press), and a balance that pays nothing
    public static TheoryData<string, string, int, double, (string, int)[]> Cases => new()
    {
        { "Upgrade", "Attack", 10, 200, [] },
        { "Upgrade", "Attack", BuyAmount.Max, 1e12, [("PlayerAtkLv", 90)] },
        { "Upgrade", "AutoAttack", 100, 1e7, [("AutoAtkLv", 30)] },
        { "Upgrade", "CriticalDamage", BuyAmount.Max, 1e9, [] },
        { "Spell", "MagicMissile", 10, 2500, [("PlayerAtkLv", 5)] },
        { "Spell", "BlueLaser", BuyAmount.Max, 1e6, [("PlayerAtkLv", 5), ("MagicMissileLv", 10)] },
        { "Spell", "BlueLaser", 10, 1e6, [("PlayerAtkLv", 5), ("MagicMissileLv", 9)] },
        { "Pet", "FireElemental", 100, 1e6, [("StageLevel", 5)] },
        { "Pet", "Fox", BuyAmount.Max, 1e8, [("StageLevel", 15), ("FoxLv", 40)] },
        { "Upgrade", "Attack", 10, 4, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_press_buys_what_as_many_single_presses_buy(string panel, string row, int amount, double coins, (string, int)[] save)
    {
        // Both games start from the same save and seed with the battle quiet, so the way of
        // pressing is the only difference that can show up in the results.
        using var single = PanelGame.Start(coins: coins, ints: save);
        using var bulk = PanelGame.Start(coins: coins, ints: save);
        single.Tab(panel);
        bulk.Tab(panel);
        Choose(bulk, panel, amount);
        // The labels are read before the press, because buying changes the level and with it what
        // the button offers next.
        var shownTotal = bulk.Price(panel, row);
        var shownCount = Count(bulk, panel, row);

        bulk.Buy(panel, row);
        // For Max the single game presses 1000 times. That has to be at least as many levels as
        // Max can buy, or the single game would stop short; surplus presses must buy nothing.
        var presses = amount == BuyAmount.Max ? 1000 : amount;
        for (var i = 0; i < presses; i++)
        {
            single.Buy(panel, row);
        }

        Assert.Equal(single.Game.Store.GetString("Coin"), bulk.Game.Store.GetString("Coin"));
        foreach (var key in LevelKeys)
        {
            // A key that is absent reads as -1, which tells a level that was not stored from one
            // stored as 0. The key is part of the compared pair so that a failure names it.
            Assert.Equal((key, single.Game.Store.GetInt(key, -1)), (key, bulk.Game.Store.GetInt(key, -1)));
        }

        Assert.Equal(single.Game.Store.GetFloat("CriticalValueLv", 1f), bulk.Game.Store.GetFloat("CriticalValueLv", 1f));
        Assert.Equal(single.Level(panel, row), bulk.Level(panel, row));
        Assert.Equal(single.Effect(panel, row), bulk.Effect(panel, row));

        // the button promised exactly what the press then bought
        var gained = bulk.Game.Run(() => bulk.Widget<BuyRow>(PanelsBuilder.PathOf(panel, "Rows/" + row + "/Buy")).Level()) - Start(save, panel, row);
        // With 4 coins against a first attack price of 5, nothing is gained and the count must be
        // blank. A locked row that gains nothing skips the label check.
        if (gained > 0)
        {
            Assert.Equal(gained + "회", shownCount);
            Assert.Equal(CurrencyText.ToCurrencyString(coins - bulk.Coins), shownTotal);
        }
        else if (!bulk.Locked(panel, row))
        {
            Assert.Equal(string.Empty, shownCount);
        }
    }

    [Fact]
    public void The_default_is_one_level_and_the_choice_is_shared_by_the_panels()
    {
        using var g = PanelGame.Start(coins: 1000);
        Assert.Equal(1, g.Game.Run(() => g.Widget<BuyAmount>("MainCanvas/Panels").Count));
        Assert.Equal("5", g.Price("Upgrade", "Attack"));
        Assert.Equal(string.Empty, Count(g, "Upgrade", "Attack"));

        Choose(g, "Upgrade", 10);
        Assert.Equal("10회", Count(g, "Upgrade", "Attack"));
        g.Tab("Spell");
        Assert.Equal(10, g.Game.Run(() => g.Widget<BuyAmount>("MainCanvas/Panels").Count));
        // The choice was made in the Upgrade panel, so the highlighted button in the Spell panel
        // shows that it carried over.
        Assert.Equal(Layout.Colors.Accent, g.Widget<UIImage>(PanelsBuilder.PathOf("Spell", "BuyAmount/x10")).Color);
    }

    [Fact]
    public void Holding_a_buy_button_repeats_after_the_delay_and_letting_go_adds_nothing()
    {
        using var g = PanelGame.Start(coins: 1e9);
        var at = g.Game.Run(() => g.Widget<UIRect>(PanelsBuilder.PathOf("Upgrade", "Rows/CriticalDamage/Buy")).CanvasCenter);
        int Level() => g.Levels.CriticalDamageLv;

        g.Game.Context.Input.SetPointer(true, at);
        // At 0.3 s the level is still 1, so pressing down buys nothing by itself. At 0.5 s one
        // repeat has happened, and the next full second must bring the level from 2 to between 8
        // and 12.
        g.Game.Step(0.3);
        Assert.Equal(1, Level());
        g.Game.Step(0.2);
        Assert.Equal(2, Level());
        g.Game.Step(1.0);
        var held = Level();
        Assert.InRange(held, 8, 12);
        g.Game.Context.Input.SetPointer(false, at);
        g.Game.StepFrames(2);
        // Once a hold has repeated, its release must not count as a click as well, or the player
        // would get one level too many.
        Assert.Equal(held, Level());

        // a short press still buys once, on release
        g.Game.Context.Input.SetPointer(true, at);
        g.Game.Step(0.1);
        g.Game.Context.Input.SetPointer(false, at);
        g.Game.StepFrames(2);
        Assert.Equal(held + 1, Level());
    }

    /// <summary>
    /// Asserting the click matters: if it missed, the amount would stay at one and later
    /// comparisons would mislead.
    /// </summary>
    private static void Choose(PanelGame g, string panel, int amount) =>
        Assert.True(g.Game.Click(PanelsBuilder.PathOf(panel, "BuyAmount/" + BuyAmount.Label(amount))));

    private static string Count(PanelGame g, string panel, string row) => g.Text(panel, "Rows/" + row + "/Buy/Count").Text;

    /// <summary>
    /// Gives the level a row had before buying. AutoAttack with AutoAtkLv 30 in the save gives 30;
    /// BlueLaser without an entry gives 0, while an Upgrade row without one gives 1.
    /// </summary>
    private static int Start((string Key, int Value)[] save, string panel, string row)
    {
        var key = panel == "Upgrade" && row == "Attack" ? "PlayerAtkLv" : panel == "Upgrade" && row == "AutoAttack" ? "AutoAtkLv" : panel == "Upgrade" ? "CriticalDamageLv" : row + "Lv";
        // When no entry matches, Array.Find returns a default tuple whose Key is null, so a
        // missing entry is not mistaken for a seeded level of 0.
        var start = Array.Find(save, s => s.Key == key);
        return start.Key == null ? (panel == "Upgrade" ? 1 : 0) : start.Value;
    }
}
