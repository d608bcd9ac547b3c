/*
 * Checks that the current version has notes in both languages and that the notice card appears
 * once, for returning players only, by seeding a save and starting the game on it twice.
 */
using Emberstaff.Hosting;
using Emberstaff.Launch;
using Emberstaff.Platform.Texts;
using Emberstaff.Shell.Features;

namespace Emberstaff.Tests.Shell;

public sealed class WhatsNewTests
{
    private const string Card = "MainCanvas/Popups/NoticeCard";

    [Fact]
    public void The_notes_of_this_version_are_there_in_both_languages()
    {
        foreach (var language in new[] { Language.Korean, Language.English })
        {
            Assert.NotEmpty(WhatsNew.Notes(AppVersion.Current, language) ?? []);
        }
    }

    /// <summary>
    /// The kill count tells a returning player from a new one: an empty seen version with 5 kills
    /// still gets the card, while "1.2" with 0 kills does not.
    /// </summary>
    [Theory]
    [InlineData("1.2", "5", true)]
    [InlineData("", "5", true)]
    [InlineData("1.2", "0", false)]
    public void A_player_from_another_version_is_told_what_is_new_once_and_a_new_player_is_not(string seen, string kills, bool told)
    {
        using var dir = new TempDir();
        GameFixtures.SeedSave(dir.Path, store =>
        {
            store.SetString(WhatsNew.SeenKey, seen);
            store.SetString(GameStatistics.KeyPrefix + "kills", kills);
        });
        // The block closes the first game before the second starts on the same directory.
        using (var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            game.StepFrames(2);
            Assert.Equal(told, game.Find(Card) != null);
            if (told)
            {
                Assert.Equal(TextTable.Korean.Format("whatsNew.title", "version", AppVersion.Current), game.Text(Card + "/Window/Title"));
                Assert.StartsWith("· " + WhatsNew.Notes(AppVersion.Current, Language.Korean)![0], game.Text(Card + "/Window/RewardText"), StringComparison.Ordinal);
            }

            // The version is recorded even when no card was shown, so a new player is not told on
            // the next start either.
            Assert.Equal(AppVersion.Current, game.Store.GetString(WhatsNew.SeenKey));
        }

        using var again = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        again.StepFrames(2);
        Assert.Null(again.Find(Card));
    }
}
