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
        game.Step(1.6);
        Assert.False(ui.Fade_img.Object.ActiveSelf);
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
            UIManager.Instance!.InitCoinUi_Lobby();
        });
        var ui = game.Get<UIManager>();
        Assert.Equal("12.35A", ui.CoinUiText!.Text);
        Assert.Equal("7", ui.GemUiText!.Text);
    }
}
