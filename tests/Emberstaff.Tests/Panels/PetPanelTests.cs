/*
 * Checks the pet panel from outside: how its rows unlock by stage, and what price, level and
 * effect text they show before and after a purchase. A test starts a PanelGame with seeded coins
 * and saved levels, opens the "Pet" tab, and then reads widgets or taps a row through that helper.
 * Seeds must be given at the start, and the tab opened before a row is bought, because the panel
 * brings its rows and the pets up to date when shown.
 */
using Emberstaff.Pets;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Panels;

public sealed class PetPanelTests
{
    /// <summary>
    /// The order is the unlock order, so index i is open when i is below the open count. At stage
    /// 10 the count is 2, and Rows[2], "Fox", is the first locked row.
    /// </summary>
    private static readonly string[] Rows = ["FireElemental", "IceElemental", "Fox", "Melee", "Box"];

    // how many rows are open at a stage: one more every five stages
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(10, 2)]
    [InlineData(15, 3)]
    [InlineData(19, 3)]
    [InlineData(20, 4)]
    [InlineData(25, 5)]
    public void Rows_unlock_at_stages_5_10_15_20_25(int stage, int open)
    {
        using var g = PanelGame.Start(coins: 1e9, ints: ("StageLevel", stage));
        g.Tab("Pet");
        for (var i = 0; i < Rows.Length; i++)
        {
            Assert.Equal(i >= open, g.Locked("Pet", Rows[i]));
        }

        // a locked row's button cannot be reached
        if (open < Rows.Length)
        {
            Assert.False(g.Buy("Pet", Rows[open]));
            Assert.Equal(1e9, g.Coins);
        }
    }

    [Fact]
    public void The_first_fire_elemental_bought_with_exactly_its_price_appears_and_its_stats_follow_a_tenth_later()
    {
        using var g = PanelGame.Start(coins: 100, ints: ("StageLevel", 5));
        g.Tab("Pet");
        g.Game.Step(0.2);
        Assert.Equal("공격력 : 0             공격속도 : 0.0", g.Effect("Pet", "FireElemental"));
        Assert.Equal("0.0초 마다 코인 획득", g.Effect("Pet", "Fox"));
        Assert.Null(g.Game.Get<PetManager>().FireElemental);

        Assert.True(g.Buy("Pet", "FireElemental"));
        Assert.Equal(0.0, g.Coins);
        Assert.Equal("Lv. 1", g.Level("Pet", "FireElemental"));
        var pet = g.Game.Get<PetManager>().FireElemental;
        Assert.NotNull(pet);
        Assert.Equal("Battlefield/Pets/FireElemental", pet!.PathFromRoot());
        // The pet already exists here but the text still shows zeros, because the stat line is
        // refreshed a tenth of a second after the sale.
        Assert.Equal("공격력 : 0             공격속도 : 0.0", g.Effect("Pet", "FireElemental"));

        g.Game.Step(0.1);
        Assert.Equal("공격력 : 3             공격속도 : 3.0", g.Effect("Pet", "FireElemental"));
        Assert.Equal(Rgba.Red, g.PriceColor("Pet", "FireElemental"));
        Assert.Equal("430", g.Price("Pet", "FireElemental"));
    }

    [Fact]
    public void Showing_the_panel_brings_the_pets_up_to_the_mages_damage()
    {
        using var g = PanelGame.Start(coins: 1e6, ints: [("StageLevel", 5), ("FireElementalLv", 10)]);
        var fire = g.Game.Get<PetManager>().FireElemental!.GetComponent<FireElementalController>()!;
        var before = fire.AttackDamage;
        // The upgrade panel is the one showing at the start, so the attack can be raised without
        // the pet panel hearing of it.
        g.Buy("Upgrade", "Attack");
        Assert.Equal(before, fire.AttackDamage);

        g.Tab("Pet");
        Assert.True(fire.AttackDamage > before);
        // Level 10 at 0.1 a level gives a factor of 1. The product is taken in single precision
        // and then widened; in double precision it would be about 1.0000000149, which nine
        // decimals would tell apart.
        Assert.Equal(g.Game.Run(() => Emberstaff.State.LevelManager.Instance!.GetDamage()) * (double)(10 * 0.1f), fire.AttackDamage, 9);
    }

    [Fact]
    public void The_last_level_reads_LV_MAX_coloured_by_the_next_levels_price()
    {
        // fox maximum 50; level 49 costs 49 × 59 × 20 + 2500 = 60320, a level 50 would cost 62500
        using var g = PanelGame.Start(coins: 60_320 + 62_000, ints: [("StageLevel", 15), ("FoxLv", 49)]);
        g.Tab("Pet");
        Assert.Equal("60.32A", g.Price("Pet", "Fox"));
        Assert.True(g.Buy("Pet", "Fox"));
        Assert.Equal("LV MAX", g.Price("Pet", "Fox"));
        // The sale leaves 62000 coins, 500 less than the 62500 of a level 50, so the label is red.
        Assert.Equal(Rgba.Red, g.PriceColor("Pet", "Fox"));
        Assert.Equal(62_000.0, g.Coins);

        g.Buy("Pet", "Fox");
        Assert.Equal(50, g.Levels.FoxLv);
        Assert.Equal(62_000.0, g.Coins);
    }

    // each row shows its own saved level and the price of that level: L × (L + a) × b + c
    [Theory]
    [InlineData("FireElemental", 3, "1.27A")]
    [InlineData("IceElemental", 3, "1.67A")]
    [InlineData("Fox", 3, "3.28A")]
    [InlineData("Melee", 7, "8.32A")]
    [InlineData("Box", 9, "14.45A")]
    public void Opening_the_panel_shows_each_rows_saved_level_and_its_price(string row, int level, string price)
    {
        // Stage 30 is past the last lock at 25. For the fox at level 3 the price is 3 × 13 × 20 +
        // 2500 = 3280, shown as "3.28A".
        using var g = PanelGame.Start(coins: 1e9, ints: [("StageLevel", 30), (row + "Lv", level)]);
        g.Tab("Pet");
        Assert.Equal(("Lv. " + level, price), (g.Level("Pet", row), g.Price("Pet", row)));
    }
}
