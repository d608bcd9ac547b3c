/*
 * Checks that the first-start hint stays through kills the player did not click for, goes after
 * enough taps, and does not return when the game is started again on the same data directory.
 */
using Emberstaff.Hosting;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Tests.Shell;

public sealed class FirstStartHintTests
{
    private const string Hint = "MainCanvas/Hud/FirstStartHint";

    [Fact]
    public void A_new_player_is_told_what_to_do_until_clicks_have_made_the_first_kills_and_never_again()
    {
        using var dir = new TempDir();
        using (var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path }))
        {
            game.StepFrames(2);
            Assert.NotNull(game.Find(Hint));
            // The kill count reaches the threshold here without a single tap, so the hint
            // surviving it shows that kills alone do not dismiss it.
            game.StepUntil("the first monsters fall", () => game.Run(() => GameStatistics.Instance!.Kills) >= FirstStartHint.KillsToLearn, gameSeconds: 600);
            game.StepFrames(2);
            Assert.NotNull(game.Find(Hint));

            // the hint is about clicking: it stays until the player has
            for (var i = 0; i < FirstStartHint.KillsToLearn; i++)
            {
                // The pause after each tap gives it time to count before the next.
                game.TapWorld(0, 0);
                game.Step(0.3);
            }

            game.StepFrames(2);
            Assert.Null(game.Find(Hint));
        }

        // The first game is disposed by now, so this one learns that the hint is done only from
        // what was saved.
        using var again = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        again.StepFrames(2);
        Assert.Null(again.Find(Hint));
    }
}
