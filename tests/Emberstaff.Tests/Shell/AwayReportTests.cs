/*
 * Checks the card shown when the player returns from the background, which sums up what the battle
 * did meanwhile. The main test takes the statistics before and after an absence, builds the
 * expected text from their differences and compares it with the card, then checks that the wallet
 * got nothing extra. The others cover the cases that show no card and the wording of the duration.
 */
using System.Globalization;
using Emberstaff.Hosting;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Tests.Shell;

public sealed class AwayReportTests
{
    private const string Card = "MainCanvas/Popups/NoticeCard/Window/";

    /// <summary>
    /// Reads all the figures in one game.Run call, so they belong to the same moment of the battle.
    /// </summary>
    private static (long Kills, long Won, long Lost, double Coins, long Gems, int Stage) Figures(HeadlessGame game) => game.Run(() =>
    {
        var s = GameStatistics.Instance!;
        return (s.Kills, s.BossesWon, s.BossesLost, s.CoinsEarned, s.GemsEarned, LevelManager.Instance!.StageLevel);
    });

    [Fact]
    public void Coming_back_after_minutes_in_the_background_shows_the_statistics_moved_by_meanwhile_and_adds_nothing()
    {
        using var dir = new TempDir();

        // a strong mage clears stages and bosses while nobody watches
        GameFixtures.SeedSave(dir.Path, store =>
        {
            store.SetInt(SaveKeys.PlayerAtkLv, 300);
            store.SetInt(SaveKeys.AutoAtkLv, 150);
        });
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        // Lets the battle get going first, so the figures at departure need not be zero and the
        // card has to report differences, not totals.
        game.Step(5);
        var before = Figures(game);
        var coinsBefore = game.Run(() => GameManager.Instance!.Coin);

        game.Context.InBackground = true;
        game.Step(150);
        // The card must wait for the return; it does not open while the game is in the background.
        Assert.Null(game.Find("MainCanvas/Popups/NoticeCard"));
        var after = Figures(game);
        var coinsAfter = game.Run(() => GameManager.Instance!.Coin);
        game.Context.InBackground = false;
        game.StepFrames(1);

        Assert.True(after.Kills > before.Kills && after.Won > before.Won, "the battle went on while away");
        var inv = CultureInfo.InvariantCulture;
        // Counts and sums are differences, while the stage is given as the two levels themselves.
        // The 150 seconds away are 2.5 minutes, which the text cuts to 2 whole minutes.
        var expected = TextTable.Korean.Format(
            "away.body",
            ("time", "2분"),
            ("kills", (after.Kills - before.Kills).ToString(inv)),
            ("won", (after.Won - before.Won).ToString(inv)),
            ("lost", (after.Lost - before.Lost).ToString(inv)),
            ("from", before.Stage.ToString(inv)),
            ("to", after.Stage.ToString(inv)),
            ("coins", CurrencyText.ToCurrencyString(after.Coins - before.Coins)),
            ("gems", CurrencyText.ToCurrencyString(after.Gems - before.Gems)));
        Assert.Equal(expected, game.Text(Card + "RewardText"));
        Assert.Equal(TextTable.Korean["away.title"], game.Text(Card + "Title"));

        // telling is all it does: the wallet grew by what the battle paid, not a coin more
        var paid = Figures(game).Coins - before.Coins;
        // Both sides are read again here because the battle also ran during the frame after the
        // return. Six decimals are compared since the amounts are doubles.
        Assert.Equal(paid, game.Run(() => GameManager.Instance!.Coin) - coinsBefore, 6);
        Assert.True(coinsAfter > coinsBefore);
        Assert.True(game.Click(Card + "CloseButton"));
        Assert.Null(game.Find("MainCanvas/Popups/NoticeCard"));
    }

    /// <summary>
    /// Each row has one reason to stay silent: 59 seconds falls just short of a minute with the
    /// report on, and 120 seconds would be long enough but the report is off.
    /// </summary>
    [Theory]
    [InlineData(59, true)]
    [InlineData(120, false)]
    public void A_short_absence_or_a_report_turned_off_shows_nothing(double seconds, bool reportOn)
    {
        using var g = Emberstaff.Tests.Panels.PanelGame.Start();
        var game = g.Game;
        game.Run(() => game.Context.Feature<PlayerPreferences>()!.AwayReport = reportOn);
        game.Context.InBackground = true;
        game.Step(seconds);
        game.Context.InBackground = false;
        game.StepFrames(2);
        Assert.Null(game.Find("MainCanvas/Popups/NoticeCard"));
    }

    /// <summary>
    /// Leftover seconds are dropped, not rounded: 3599 is 59 minutes and 59 seconds and reads as 59
    /// min. From an hour on both units appear, so 3900 seconds read as 1 h 5 min.
    /// </summary>
    [Theory]
    [InlineData(60, "1분", "1 min")]
    [InlineData(3599, "59분", "59 min")]
    [InlineData(3600 + 300, "1시간 5분", "1 h 5 min")]
    public void The_time_away_reads_in_minutes_then_hours(double seconds, string korean, string english) =>
        Assert.Equal((korean, english), (AwayReport.Duration(TextTable.Korean, seconds), AwayReport.Duration(TextTable.English, seconds)));
}
