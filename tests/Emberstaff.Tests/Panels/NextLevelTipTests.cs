/*
 * Checks the tooltips that announce a row's next level by buying that level and comparing the
 * announcement with what the row then shows. A tooltip has the form "label now → next", and the
 * tests split it at the arrow. Pet rows are tested separately because their lines update with a
 * delay, which the test has to step through.
 */
namespace Emberstaff.Tests.Panels;

public sealed class NextLevelTipTests
{
    // rows at the start, mid-way, with an artifact or skin bonus in play, and one level below the maximum
    [Theory]
    [InlineData("Upgrade", "Attack", "PlayerAtkLv", 1)]
    [InlineData("Upgrade", "Attack", "PlayerAtkLv", 60)]
    [InlineData("Upgrade", "CriticalDamage", "CriticalDamageLv", 1)]
    [InlineData("Upgrade", "CriticalValue", "PlayerAtkLv", 1)]
    [InlineData("Upgrade", "AutoAttack", "AutoAtkLv", 89)]
    [InlineData("Spell", "MagicMissile", "MagicMissileLv", 0)]
    [InlineData("Spell", "BlueLaser", "BlueLaserLv", 7)]
    [InlineData("Spell", "Lightningbolt", "LightningboltLv", 3)]
    [InlineData("Spell", "SunStrike", "SunStrikeLv", 99)]
    public void The_next_level_line_is_what_the_row_shows_after_buying(string panel, string row, string key, int level)
    {
        using var g = PanelGame.Start(
            coins: 1e15,
            ints: [(key, level), ("PlayerAtkLv", Math.Max(5, key == "PlayerAtkLv" ? level : 5)), ("MagicMissileLv", Math.Max(10, key == "MagicMissileLv" ? level : 10)),
                ("BlueLaserLv", Math.Max(20, key == "BlueLaserLv" ? level : 20)), ("LightningboltLv", Math.Max(50, key == "LightningboltLv" ? level : 50)),
                ("BlueLaserArtifactLv", 3)]);
        g.Tab(panel);
        // Read before the purchase, since buying replaces it with the tooltip of the following
        // level.
        var tip = g.Text(panel, "Rows/" + row + "/Effect").Tooltip!;
        Assert.Equal(tip, g.Text(panel, "Rows/" + row + "/Level").Tooltip);
        var parts = tip.Split(" → ");
        Assert.Equal(2, parts.Length);
        // Drops the label up to the first space, so "데미지 5" leaves "5".
        var now = parts[0][(parts[0].IndexOf(' ', StringComparison.Ordinal) + 1)..];
        // The row's text is given a space after "의" before the comparison, because the tooltip's
        // wording has one there.
        Assert.Contains(now, g.Effect(panel, row).Replace("의", "의 ", StringComparison.Ordinal), StringComparison.Ordinal);

        Assert.True(g.Buy(panel, row));
        Assert.Contains(parts[1], g.Effect(panel, row), StringComparison.Ordinal);
        var after = g.Text(panel, "Rows/" + row + "/Effect").Tooltip!;
        // The announced value must become the current one under the same label: after "데미지 5 → 6"
        // the new tooltip starts with "데미지 6".
        Assert.StartsWith(parts[0].Split(' ')[0] + " " + parts[1], after, StringComparison.Ordinal);
    }

    [Fact]
    public void A_row_at_its_maximum_shows_only_its_value()
    {
        using var g = PanelGame.Start(ints: ("PlayerAtkLv", 100));
        // The row reads "데미지 : " and then its value. Cutting that prefix leaves the value, which
        // the tooltip repeats with the note for the highest level and without an arrow.
        Assert.Equal("데미지 " + g.Effect("Upgrade", "Attack")["데미지 : ".Length..] + " (최고 레벨)", g.Text("Upgrade", "Rows/Attack/Effect").Tooltip);
    }

    // the stat lines follow 0.1 s after the panel shows and after a purchase
    [Theory]
    [InlineData("FireElemental", "FireElementalLv", 0)]
    [InlineData("IceElemental", "IceElementalLv", 12)]
    [InlineData("Fox", "FoxLv", 10)]
    [InlineData("Melee", "MeleeLv", 3)]
    [InlineData("Box", "BoxLv", 149)]
    public void A_pets_next_level_line_is_what_its_row_shows_after_buying(string row, string key, int level)
    {
        using var g = PanelGame.Start(coins: 1e9, ints: [(key, level), ("StageLevel", 30), ("PlayerAtkLv", 40), ("IceElementalArtifactLv", 2)]);
        g.Tab("Pet");
        // Twice the 0.1 s delay, so the line is up to date when it is read.
        g.Game.Step(0.2);
        var tip = g.Text("Pet", "Rows/" + row + "/Effect").Tooltip!;
        var parts = tip.Split(" → ");
        Assert.Equal(2, parts.Length);
        // Cuts at the last space, unlike the test above, so a label of several words is dropped
        // whole.
        var now = parts[0][(parts[0].LastIndexOf(' ') + 1)..];
        // The unit "초" is trimmed from the tooltip's value, so the match rests on the number
        // alone.
        Assert.Contains(now.TrimEnd('초'), g.Effect("Pet", row), StringComparison.Ordinal);

        Assert.True(g.Buy("Pet", row));
        g.Game.Step(0.2);
        Assert.Contains(parts[1].TrimEnd('초'), g.Effect("Pet", row), StringComparison.Ordinal);
    }
}
