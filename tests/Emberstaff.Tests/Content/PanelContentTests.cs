/*
 * Checks limits and colours that the panels depend on. The content tests read the embedded data or
 * build a small faulty object and call Validate on it; the colour test works out from the Layout
 * constants what an opaque bar has to look like.
 */
using Emberstaff.Content;
using Emberstaff.Content.Scene;
using Emberstaff.Shell;

namespace Emberstaff.Tests.Content;

public sealed class PanelContentTests
{
    [Fact]
    public void The_shipped_maxima_let_every_spell_unlock_and_name_every_screen_entry()
    {
        var data = ContentData.LoadEmbedded();
        Assert.True(data.Maxima.MagicMissile >= 10 && data.Maxima.BlueLaser >= 20 && data.Maxima.Lightningbolt >= 50);
        // The comparison is ordered, so moving a board in the shipped list fails as well as
        // dropping one.
        Assert.Equal(["stage", "damage", "staves"], data.Games.Leaderboards.Select(b => b.Role));
        Assert.Equal(9, data.Games.Achievements.Count);
    }

    [Theory]
    [InlineData(9, 20, 50, "\"magicMissile\" must be at least 10 so \"blueLaser\" can unlock")]
    [InlineData(10, 19, 50, "\"blueLaser\" must be at least 20 so \"lightningbolt\" can unlock")]
    [InlineData(10, 20, 49, "\"lightningbolt\" must be at least 50 so \"sunStrike\" can unlock")]
    public void A_spell_maximum_below_the_next_spells_unlock_is_refused(int missile, int laser, int bolt, string message)
    {
        // Each row puts one of the three values a single step below its limit and the other two
        // exactly on theirs, which shows that the limit itself is allowed.
        var maxima = new MaximaData { MagicMissile = missile, BlueLaser = laser, Lightningbolt = bolt, SunStrike = 1, FireElemental = 1, IceElemental = 1, Fox = 1, Melee = 1, Box = 1 };
        var e = Assert.Throws<ContentException>(() => maxima.Validate("maxima.json"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_tab_bars_opaque_fill_is_the_top_bars_colour_as_it_shows_over_the_backdrop()
    {
        // the bar was the translucent top bar colour over the backdrop; opaque, it must keep those pixels
        var top = Layout.Colors.TopBar;
        var back = Layout.Colors.Backdrop;
        static int Byte(float v) => (int)MathF.Round(v * 255f);
        // Ordinary alpha blending, rounded to a byte. With t = 1, b = 0 and an alpha of 0.8 the
        // result is 0.8 * 255 = 204.
        int Over(float t, float b) => Byte((t * top.A) + (b * (1f - top.A)));
        var bar = Layout.Colors.TabBarBack;
        Assert.Equal(
            (Over(top.R, back.R), Over(top.G, back.G), Over(top.B, back.B), 255),
            (Byte(bar.R), Byte(bar.G), Byte(bar.B), Byte(bar.A)));
    }

    [Fact]
    public void A_games_list_without_a_board_role_is_refused()
    {
        // Only "stage" is given, so the "damage" and "staves" boards are absent.
        var games = new GamesData { Leaderboards = [new LeaderboardInfo { Role = "stage", Title = "x" }] };
        Assert.Throws<ContentException>(() => games.Validate("games.json"));
    }
}
