/*
 * Checks the spell panel: the chain of locks from one spell to the next, the hint, effect and
 * price texts, the maximum levels, and the achievements reported once. Most tests seed the level
 * that a lock depends on, open the "Spell" tab and tap a row through PanelGame. Locks are worked
 * out again when the panel is shown and after a purchase in it, so a level raised in another panel
 * counts only on return. The achievement test runs two games over one data directory to see what
 * survives a restart.
 */
using Emberstaff.Platform.Engine;
using Emberstaff.Services.Features;

namespace Emberstaff.Tests.Panels;

public sealed class SpellPanelTests
{
    // each spell row opens when the step before it reaches its level; a locked row's lock takes the tap
    [Theory]
    [InlineData("MagicMissile", "PlayerAtkLv", 5, "MagicMissileLv")]
    [InlineData("BlueLaser", "MagicMissileLv", 10, "BlueLaserLv")]
    [InlineData("Lightningbolt", "BlueLaserLv", 20, "LightningboltLv")]
    [InlineData("SunStrike", "LightningboltLv", 50, "SunStrikeLv")]
    public void A_row_stays_locked_until_the_step_before_reaches_its_level(string row, string before, int threshold, string key)
    {
        using (var locked = PanelGame.Start(coins: 1e9, ints: (before, threshold - 1)))
        {
            // One level short is the edge that matters: the row must still be locked, the tap must
            // not get through, and neither the saved level nor the coins may change.
            locked.Tab("Spell");
            Assert.True(locked.Locked("Spell", row));
            Assert.False(locked.Buy("Spell", row));
            Assert.Equal(0, locked.Game.Store.GetInt(key));
            Assert.Equal(1e9, locked.Coins);
        }

        // Only the step directly before is seeded. The laser thus opens at missile level 10 even
        // though the attack is still at its starting level, which would keep the missile row
        // itself locked.
        using var open = PanelGame.Start(coins: 1e9, ints: (before, threshold));
        open.Tab("Spell");
        Assert.False(open.Locked("Spell", row));
        Assert.True(open.Buy("Spell", row));
        Assert.Equal(1, open.Game.Store.GetInt(key));
    }

    // the hints are built from the lock constants; a changed constant must show in its hint, and the words stay these
    [Fact]
    public void Every_lock_hint_reads_the_level_or_stage_its_lock_tests()
    {
        using var g = PanelGame.Start();
        var hints = new (string Panel, string Row, string Text)[]
        {
            ("Spell", "MagicMissile", "공격력 Lv. 5 이상 필요"),
            ("Spell", "BlueLaser", "매직 미사일 Lv. 10 이상 필요"),
            ("Spell", "Lightningbolt", "블루 레이저 Lv. 20 이상 필요"),
            ("Spell", "SunStrike", "라이트닝 볼트 Lv. 50 이상 필요"),
            ("Pet", "FireElemental", "스테이지 5 이상 필요"),
            ("Pet", "IceElemental", "스테이지 10 이상 필요"),
            ("Pet", "Fox", "스테이지 15 이상 필요"),
            ("Pet", "Melee", "스테이지 20 이상 필요"),
            ("Pet", "Box", "스테이지 25 이상 필요"),
        };
        // Neither panel is opened first, so the hints must be in place from the start, not filled
        // in when a panel is shown.
        foreach (var (panel, row, text) in hints)
        {
            Assert.Equal(text, g.Text(panel, "Rows/" + row + "/Lock/Hint").Text);
        }
    }

    [Fact]
    public void Raising_the_attack_elsewhere_opens_the_missile_row_when_the_panel_is_shown_again()
    {
        using var g = PanelGame.Start(coins: 1e6, ints: ("PlayerAtkLv", 4));
        g.Tab("Spell");
        Assert.True(g.Locked("Spell", "MagicMissile"));
        g.Tab("Upgrade");
        // The attack goes from 4 to 5, the missile's threshold. The upgrade tab has to be open for
        // the tap to reach its button.
        g.Buy("Upgrade", "Attack");
        g.Tab("Spell");
        Assert.False(g.Locked("Spell", "MagicMissile"));
    }

    [Fact]
    public void The_tenth_missile_lifts_the_laser_lock_in_the_same_refresh()
    {
        using var g = PanelGame.Start(coins: 1e6, ints: [("PlayerAtkLv", 5), ("MagicMissileLv", 9)]);
        g.Tab("Spell");
        Assert.True(g.Locked("Spell", "BlueLaser"));
        g.Buy("Spell", "MagicMissile");
        Assert.Equal("Lv. 10", g.Level("Spell", "MagicMissile"));
        // Read without leaving the tab, so the purchase itself must refresh the row after the one
        // bought.
        Assert.False(g.Locked("Spell", "BlueLaser"));
    }

    [Fact]
    public void Effect_lines_print_the_spell_value_as_a_single_precision_percentage()
    {
        using var g = PanelGame.Start(coins: 100, ints: ("PlayerAtkLv", 5));
        g.Tab("Spell");
        Assert.Equal("기본공격의70%X4", g.Effect("Spell", "MagicMissile"));
        Assert.Equal("기본공격의 +150%X4", g.Effect("Spell", "BlueLaser"));
        Assert.Equal("기본공격의 +300%X5", g.Effect("Spell", "Lightningbolt"));
        Assert.Equal("기본공격의 +700%X10", g.Effect("Spell", "SunStrike"));
        Assert.Equal("100", g.Price("Spell", "MagicMissile"));
        Assert.Equal(Rgba.White, g.PriceColor("Spell", "MagicMissile"));
        // The laser is still locked here, yet its effect text and price colour are filled in like
        // those of an open row.
        Assert.Equal(Rgba.Red, g.PriceColor("Spell", "BlueLaser"));

        Assert.True(g.Buy("Spell", "MagicMissile"));
        Assert.Equal(0.0, g.Coins);
        // One level lifts 70 to 73 percent, but the single precision result falls just under 73
        // and is printed with its digits, not rounded. Changing the arithmetic to double would
        // change this text.
        Assert.Equal("기본공격의72.99999%X4", g.Effect("Spell", "MagicMissile"));
        Assert.Equal("Lv. 1", g.Level("Spell", "MagicMissile"));

        // one coin short of the next price (1 + 50) does nothing
        g.SetCoins(50);
        g.Buy("Spell", "MagicMissile");
        Assert.Equal(1, g.Levels.MagicMissileLv);
        Assert.Equal(50.0, g.Coins);
    }

    [Theory]
    [InlineData("MagicMissile", "PlayerAtkLv", 5, 300)]
    [InlineData("BlueLaser", "MagicMissileLv", 10, 250)]
    [InlineData("Lightningbolt", "BlueLaserLv", 20, 200)]
    [InlineData("SunStrike", "LightningboltLv", 50, 100)]
    public void A_spell_at_its_maximum_reads_LV_MAX_and_refuses(string row, string before, int threshold, int max)
    {
        var key = row + "Lv";
        using var g = PanelGame.Start(coins: 1e9, ints: [(before, threshold), (key, max)]);
        g.Tab("Spell");
        // Level and price are compared as one pair, so a failure shows both. The full balance
        // rules out a lack of coins as the reason for the refusal that follows.
        Assert.Equal(("LV MAX", "Lv. " + max), (g.Price("Spell", row), g.Level("Spell", row)));
        g.Buy("Spell", row);
        Assert.Equal(max, g.Game.Store.GetInt(key));
        Assert.Equal(1e9, g.Coins);
    }

    [Fact]
    public void The_first_purchase_of_a_spell_and_the_opening_fade_report_once_even_across_restarts()
    {
        using var dir = new TempDir();
        using (var first = PanelGame.Start(coins: 1e6, dataDir: dir.Path, ints: ("PlayerAtkLv", 5)))
        {
            first.Game.Step(2);
            // The opening fade makes the first report within these two seconds, which is why the
            // missile brings the count to 2 and not to 1.
            Assert.Equal(1, Successes(first));
            first.Tab("Spell");
            first.Buy("Spell", "MagicMissile");
            first.Buy("Spell", "MagicMissile");
            // This saved flag marks the first purchase as done; the second purchase just above
            // adds no report.
            Assert.Equal(1, first.Game.Store.GetInt("FirstMagicMissile"));
            Assert.Equal(2, Successes(first));
        }

        // The first game is disposed before this one opens the same directory. No levels are
        // seeded, so the two missile levels and the attack level that opens the row must come from
        // disk; one more purchase then makes 3.
        using var second = PanelGame.Start(coins: 1e6, dataDir: dir.Path);
        second.Game.Step(2);
        second.Tab("Spell");
        second.Buy("Spell", "MagicMissile");
        Assert.Equal(3, second.Levels.MagicMissileLv);
        Assert.Equal(0, Successes(second));
        var games = (LocalGamesService)second.Game.Context.Services.Games!;
        Assert.True(games.GetAchievement("achievement.first_magic_missile")!.IsUnlocked);
        Assert.True(games.GetAchievement("achievement.newbie_magician")!.IsUnlocked);
        Assert.Null(games.GetAchievement("achievement.first_blue_laser"));
    }

    /// <summary>
    /// Counts successful reports by their exact log message, within the log of the given game only.
    /// A second game therefore starts from zero.
    /// </summary>
    private static int Successes(PanelGame g) => g.Game.LogLines.Lines.Count(l => l.Message == "AddAchievement Success");
}
