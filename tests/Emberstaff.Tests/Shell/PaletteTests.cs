/*
 * Plays one battle with the safe palette off and once more with it on, reading colours and texts
 * from the live widgets. The steps build on each other: no coins for the warning price, then coins
 * for the affordable one, then a critical number and the boss clock.
 */
using Emberstaff.Battle;
using Emberstaff.Panels.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.Panels;

namespace Emberstaff.Tests.Shell;

/// <summary>The colour-blind-safe palette: blue and orange, and marks, wherever the rules' red and green alone told.</summary>
public sealed class PaletteTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Prices_buy_buttons_critical_hits_and_the_boss_clocks_last_seconds_follow_the_palette(bool safe)
    {
        using var g = PanelGame.Start(coins: 0, battle: true, ints: [("PlayerAtkLv", 5), ("StageLevel", 5)]);
        var game = g.Game;
        game.StopStartupBuff();
        game.Run(() => game.Context.Feature<PlayerPreferences>()!.SafePalette = safe);
        Assert.True(g.Tab("Spell"));
        game.Step(0.5);
        Assert.Equal(safe ? Palette.SafeWarning : Rgba.Red, g.PriceColor("Spell", "MagicMissile"));

        g.SetCoins(1000);
        var monster = game.Run(() => EnemyManager.Instance!.StandingMonster())!;
        // One point more than the remaining health is sure to kill the monster.
        game.Run(() => monster.GetDamage(monster.curHp + 1));
        Assert.Equal(Rgba.White, g.PriceColor("Spell", "MagicMissile"));
        Assert.Equal(safe ? Palette.SafeGo : BuyRow.Affordable, game.Run(() => g.Widget<BuyRow>(Emberstaff.Content.Scene.PanelsBuilder.PathOf("Spell", "Rows/MagicMissile/Buy")).Back!.Color));

        // Time must pass before another monster stands in the killed one's place.
        game.Step(1);
        var standing = game.Run(() => EnemyManager.Instance!.StandingMonster())!;
        game.Run(() => standing.PopUpText("1234", Rgba.Red, 1.3f, 1.3f, 1.3f));
        // The last active child is the number that has just popped up. 1234 reads 1.23A, and the
        // safe palette adds an exclamation mark, so the hit is not told by colour alone.
        var critical = game.Run(() => UIManager.Instance!.PopUpTextParent!.Children.Last(c => c.ActiveSelf)).GetComponent<WorldText>()!;
        Assert.Equal((safe ? "1.23A!" : "1.23A", safe ? Palette.SafeWarning : Rgba.Red), (critical.Text, critical.Color));

        // the boss clock, shown on its own, counts down; its last seconds are marked only in the safe palette
        var clock = game.Run(() =>
        {
            var stage = UIManager.Instance!.BossStageObj!;
            stage.SetActive(true);
            return stage.Find("Timer")!.GetComponent<UIText>()!;
        });
        // After 15 the clock keeps its normal colour in both palettes; after 21 in all it is in
        // its last seconds, and only the safe palette changes it.
        game.Step(15);
        Assert.Equal(Rgba.FromBytes(255, 236, 170), clock.Color);
        game.Step(6);
        Assert.Equal(safe ? Palette.SafeWarning : Rgba.FromBytes(255, 236, 170), clock.Color);
        Assert.Equal(safe, clock.Text.StartsWith(Palette.Mark + " ", StringComparison.Ordinal));
    }
}
