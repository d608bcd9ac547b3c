/*
 * Checks staff enchanting from the tap to the end of the result animation. A tap takes the coins
 * at once, starts the charge and raises a guard over the panels; the outcome comes about 1.5
 * seconds later, floats for a second, and then the guard goes and the button is judged again. The
 * tests step game time to just before and just after those moments and read the widgets of
 * UIStavesManager. They open the panel with Open first, and allow about 2.6 seconds for an attempt
 * to finish.
 */
using Emberstaff.Content.Scene;
using Emberstaff.Panels;
using Emberstaff.Platform.Engine;
using Emberstaff.Shell.Features;

namespace Emberstaff.Tests.Panels;

public sealed class StaffEnchantTests
{
    private const string Panel = "Staves";

    [Fact]
    public void A_success_from_level_1_with_exactly_100_coins_plays_out_and_raises_the_staff()
    {
        using var g = PanelGame.Start(coins: 100);
        Open(g);
        var m = g.Game.Get<UIStavesManager>();
        Assert.True(m.EnchantBtn!.Interactable);
        Assert.Equal(Rgba.White, m.NeedEnchantMoney!.Color);
        Assert.Equal("확률 : 100 %", m.EnchantValueText!.Text);
        Assert.Equal(("Lv 1", "Lv 2", "ATK + 0%", "ATK + 10%"), (m.LeftLvText!.Text, m.RightLvText!.Text, m.LeftAtkText!.Text, m.RightAtkText!.Text));

        Assert.True(g.Game.Click(PanelsBuilder.PathOf(Panel, "EnchantBtn")));
        // The coins go before the outcome is known, so a failure costs as much as a success.
        Assert.Equal(0.0, g.Coins);
        Assert.False(m.EnchantBtn.Interactable);
        Assert.True(m.ChargeEff!.ActiveSelf);
        Assert.True(g.Shown("MainCanvas/Panels/" + PanelsBuilder.GuardName));
        Assert.Equal("enchantStart", g.Game.Audio!.Played[^1].Clip);

        // Stops just before the outcome; the next step brings the total to 1.55 seconds, just past
        // it.
        g.Game.Step(1.45);
        Assert.False(m.ResultText!.Object.ActiveSelf);
        Assert.False(m.EnchantBtn.Interactable);
        g.Game.Step(0.1);
        Assert.True(m.ResultText.Object.ActiveSelf);
        Assert.Equal("강화성공!", m.ResultText.Text);
        Assert.Equal(UIStavesManager.SuccessColor, m.ResultText.Color);
        Assert.False(m.ChargeEff.ActiveSelf);
        Assert.True(m.ExEff!.ActiveSelf);
        Assert.Equal("enchantSuccess", g.Game.Audio.Played[^1].Clip);
        // The new level is saved as soon as the result appears, not when the animation ends.
        Assert.Equal(2, g.Game.Store.GetInt("StavesLv"));
        Assert.Equal(("staff_2", "staff_3"), (m.StavesImage!.Sprite, m.NextStavesImage!.Sprite));
        Assert.Equal(("Lv 2", "ATK + 10%"), (m.LeftLvText.Text, m.LeftAtkText.Text));
        Assert.False(m.EnchantBtn.Interactable);

        // the result floats up to world y −1 over a second, then is put away and the panel is free again
        g.SetCoins(2000);
        g.Game.Step(0.5);
        Assert.True(m.ResultText.Object.Position.Y > -2.5f);
        Assert.False(m.EnchantBtn.Interactable);
        g.Game.Step(0.55);
        Assert.False(m.ResultText.Object.ActiveSelf);
        // The text must be back at its rest position, or the next result would start its float
        // from where this one ended.
        Assert.Equal(UIStavesManager.ResultRest, m.ResultText.AnchoredPosition);
        Assert.False(g.Shown("MainCanvas/Panels/" + PanelsBuilder.GuardName));
        Assert.True(m.EnchantBtn.Interactable);
        Assert.Equal("2A", m.NeedEnchantMoney.Text);
    }

    [Fact]
    public void A_failure_keeps_the_level_pictures_and_chance_and_spends_the_coins()
    {
        // The coins are exactly the price at level 14. With a chance of 0.1 % the test relies on
        // the default seed giving a failure, which about 999 draws in 1000 do.
        using var g = PanelGame.Start(coins: 204_000_000, ints: ("StavesLv", 14));
        Open(g);
        var m = g.Game.Get<UIStavesManager>();
        Assert.Equal("확률 : 0.1 %", m.EnchantValueText!.Text);
        g.Game.Click(PanelsBuilder.PathOf(Panel, "EnchantBtn"));
        g.Game.Step(1.55);
        Assert.Equal("강화실패!", m.ResultText!.Text);
        Assert.Equal(Rgba.Red, m.ResultText.Color);
        Assert.Equal("enchantFail", g.Game.Audio!.Played[^1].Clip);
        Assert.Equal(14, g.Game.Store.GetInt("StavesLv"));
        Assert.Equal(("staff_14", "staff_15", "Lv 14", "확률 : 0.1 %"), (m.StavesImage!.Sprite, m.NextStavesImage!.Sprite, m.LeftLvText!.Text, m.EnchantValueText.Text));
        Assert.Equal(0.0, g.Coins);
        g.Game.Step(1.1);
        // Now 2.65 seconds in, the attempt is over, so the button is off because the balance is
        // zero.
        Assert.False(m.EnchantBtn!.Interactable);
        Assert.Equal(Rgba.Red, m.NeedEnchantMoney!.Color);
    }

    // the chance shown is the real one: a hundred attempts at 100 % never fail, whatever the seed
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_chance_of_100_always_succeeds(int seed)
    {
        using var g = PanelGame.Start(coins: 0, seed: seed);
        Open(g);
        var m = g.Game.Get<UIStavesManager>();
        for (var i = 0; i < 100; i++)
        {
            g.Game.Run(() =>
            {
                // A success raises both the saved and the live level, so both go back to 1, the
                // level whose chance is 100 %. The coins are set to the price again as well.
                g.Game.Store.SetInt("StavesLv", 1);
                Emberstaff.State.LevelManager.Instance!.StavesLv = 1;
                Emberstaff.State.GameManager.Instance!.SetCoin(100);
                m.OnClick_StaveEnchant();
            });
            // Covers the 1.5 seconds of charging and the second of floating, so the next round
            // does not begin during this one.
            g.Game.Step(2.6);
            Assert.Equal(2, g.Game.Store.GetInt("StavesLv"));
        }
    }

    [Fact]
    public void The_guard_keeps_the_tab_bar_from_answering_during_an_attempt()
    {
        using var g = PanelGame.Start(coins: 100);
        Open(g);
        g.Game.Click(PanelsBuilder.PathOf(Panel, "EnchantBtn"));
        g.Game.Step(0.5);
        // Tab returns false when the guard takes the tap, and the staff panel stays in view.
        Assert.False(g.Tab("Spell"));
        Assert.True(g.Shown("MainCanvas/Panels/Staves"));
        Assert.False(g.Shown("MainCanvas/Panels/Spell"));
        g.Game.Step(2.1);
        Assert.True(g.Tab("Spell"));
        Assert.True(g.Shown("MainCanvas/Panels/Spell"));
        Assert.False(g.Game.Get<UIStavesManager>().ChargeEff!.ActiveSelf);
    }

    [Fact]
    public void An_attempt_checks_the_balance_again_and_refuses_silently()
    {
        using var g = PanelGame.Start(coins: 100);
        Open(g);
        var m = g.Game.Get<UIStavesManager>();
        Assert.True(m.EnchantBtn!.Interactable);

        // coins left without the panel hearing of it
        g.SetCoins(99);
        var sounds = g.Game.Audio!.Played.Count;
        // The tap does land, since the button was last judged at 100 coins. The handler must
        // compare the balance with the price again, and here it stops without sound, guard or
        // payment and turns the button off.
        Assert.True(g.Game.Click(PanelsBuilder.PathOf(Panel, "EnchantBtn")));
        Assert.Equal(99.0, g.Coins);
        Assert.False(m.isEnchant);
        Assert.Equal(sounds, g.Game.Audio.Played.Count);
        Assert.False(g.Shown("MainCanvas/Panels/" + PanelsBuilder.GuardName));
        Assert.False(m.EnchantBtn.Interactable);
    }

    [Fact]
    public void Coins_that_arrive_during_an_attempt_do_not_turn_the_button_on()
    {
        using var g = PanelGame.Start(coins: 100);
        Open(g);
        var m = g.Game.Get<UIStavesManager>();
        g.Game.Click(PanelsBuilder.PathOf(Panel, "EnchantBtn"));
        g.SetCoins(1e6);
        g.Game.Run(((ICoinPanel)m).OnCoinsChanged);
        // A coin notice during an attempt must leave the button off and the price red, however
        // large the balance; otherwise a second attempt could start on top of the first.
        Assert.False(m.EnchantBtn!.Interactable);
        Assert.Equal(Rgba.Red, m.NeedEnchantMoney!.Color);

        // once the attempt has played out, the same coins turn it on
        g.Game.StepUntil("the attempt plays out", () => !m.isEnchant, gameSeconds: 10);
        g.SetCoins(1e6);
        g.Game.Run(((ICoinPanel)m).OnCoinsChanged);
        Assert.True(m.EnchantBtn.Interactable);
        Assert.Equal(Rgba.White, m.NeedEnchantMoney.Color);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(20, 15)]
    public void A_damaged_staff_level_is_clamped_when_it_loads(int stored, int loaded)
    {
        using var g = PanelGame.Start(coins: 1e9, ints: ("StavesLv", stored));
        Assert.Equal(loaded, g.Levels.StavesLv);
        // The corrected level is also written back to the store, so 20 becomes 15 there too and
        // not only in memory.
        Assert.Equal(loaded, g.Game.Store.GetInt("StavesLv"));
        Open(g);
        var m = g.Game.Get<UIStavesManager>();
        Assert.Equal("staff_" + loaded, m.StavesImage!.Sprite);
        // Level 15 has no further step to pay for, so its price reads "0".
        Assert.Equal(loaded < 15 ? "100" : "0", m.NeedEnchantMoney!.Text);
    }

    [Fact]
    public void At_the_top_level_the_button_reads_LV_MAX_and_an_attempt_does_nothing()
    {
        using var g = PanelGame.Start(coins: 1e9, ints: ("StavesLv", 15));
        Open(g);
        var m = g.Game.Get<UIStavesManager>();
        Assert.Equal(("Lv 15", "Lv 15", "LV MAX", "ATK + 1000%", "ATK + 1000%", "0"),
            (m.LeftLvText!.Text, m.RightLvText!.Text, m.BtnText!.Text, m.LeftAtkText!.Text, m.RightAtkText!.Text, m.NeedEnchantMoney!.Text));
        // With a price of 0 and a full purse, only the level check can refuse this attempt.
        g.Game.Click(PanelsBuilder.PathOf(Panel, "EnchantBtn"));
        Assert.False(m.isEnchant);
        Assert.Equal(1e9, g.Coins);
        Assert.Equal(("staff_15", "staff_15"), (m.StavesImage!.Sprite, m.NextStavesImage!.Sprite));
    }

    private static void Open(PanelGame g)
    {
        // Asserted so that a tab that fails to open is reported here, not later as a wrong text.
        // One frame then passes before the widgets are read.
        Assert.True(g.Tab(Panel));
        g.Game.StepFrames(1);
    }
}
