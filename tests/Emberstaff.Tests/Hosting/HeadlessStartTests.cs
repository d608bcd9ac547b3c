/*
 * Starts headless games on empty data folders and checks what a player first sees, how balances
 * are printed, and how the two waiting helpers behave. StepUntil is limited by game time and
 * WaitUntil by real time; both throw a TimeoutException that names the awaited event.
 */
using Emberstaff.Hosting;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Tests.Hosting;

public sealed class HeadlessStartTests
{
    [Fact]
    public void First_start_shows_both_balances_and_the_cover_fades()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        var ui = game.Get<UIManager>();
        Assert.Equal("0", ui.CoinUiText!.Text);
        Assert.Equal("0", ui.GemUiText!.Text);
        Assert.True(ui.Fade_img!.Object.ActiveSelf);
        // The cover is still active right after the start, so the game clock has to be stepped
        // past the fade before it can be found inactive.
        game.Step(1.6);
        Assert.False(ui.Fade_img.Object.ActiveSelf);
        // The folder was empty, so this entry was written by the game itself during start-up or
        // the steps above.
        Assert.Equal(1, game.Store.GetInt("NewBieMagician"));
    }

    [Fact]
    public void Balances_reprint_in_currency_text_after_a_change()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.Run(() =>
        {
            GameManager.Instance!.SetCoin(12345);
            GameManager.Instance.SetGem(7);
            // The labels are reprinted after both setters, so they show the new balances. 12345 is
            // 12.345 thousands, which rounds to two decimals and prints as 12.35A.
            UIManager.Instance!.InitCoinUi_Lobby();
        });
        var ui = game.Get<UIManager>();
        Assert.Equal("12.35A", ui.CoinUiText!.Text);
        Assert.Equal("7", ui.GemUiText!.Text);
    }

    // a wait that runs out names what it waited for and on which clock; one that holds returns at once
    [Fact]
    public void A_wait_that_runs_out_says_what_did_not_happen_and_a_met_one_steps_no_further()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        var start = game.GameTime;
        var late = Assert.Throws<TimeoutException>(() => game.StepUntil("the clock stops", () => false, gameSeconds: 0.5));
        Assert.Equal("'the clock stops' did not happen within 0.5 s of game time", late.Message);
        // The failed wait still uses up its whole limit of game time; the comparison is to two
        // decimals because the clock advances in steps.
        Assert.Equal(start + 0.5, game.GameTime, 2);

        var stuck = Assert.Throws<TimeoutException>(() => game.WaitUntil("the other thread answers", () => false, realSeconds: 0.05));
        Assert.Equal("'the other thread answers' did not happen within 0.05 s of real time", stuck.Message);

        // Read afresh, because the failed wait above has already moved the clock past start.
        var before = game.GameTime;
        game.StepUntil("at once", () => true, gameSeconds: 10);
        game.WaitUntil("at once", () => true, realSeconds: 10);
        // An exact match shows that a condition already true is tested before any step is taken.
        Assert.Equal(before, game.GameTime);
    }
}
