using System.Text.RegularExpressions;
using Emberstaff.Content.Scene;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Progression;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Tests.Shell;

public sealed partial class NumberStyleTests
{
    private const double Coins = 123_456_789_012_345_678_901d;
    private const int Gems = 1_234_567;

    // an amount of 1000 or more in the units style: digits, two decimals at most, and a unit of one or two capitals
    [GeneratedRegex(@"(?<![\w.])\d{1,4}(\.\d{1,2})?[A-Z]{1,2}(?!\w)")]
    private static partial Regex UnitsAmount();

    [Theory]
    [InlineData("Engineering", 2, "12.35e6")]
    [InlineData("Logarithm", 3, "e7.09")]
    public void The_engineering_and_logarithm_choices_rewrite_the_balances_and_are_kept(string style, int kept, string gems)
    {
        using var dir = new TempDir();
        GameFixtures.SeedSave(dir.Path, store => store.SetInt(SaveKeys.Gem, 12_345_678));
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.Step(0.3);
        game.Run(() => PlayerScreens.Instance!.OnClick_Settings());

        // the choice's own label is the sample amount in its style
        Assert.Equal(gems, game.Find("MainCanvas/Popups/SettingsPopup/Window/NumberStyle" + style + "/Label")!.GetComponent<UIText>()!.Text);
        Assert.True(game.Click("MainCanvas/Popups/SettingsPopup/Window/NumberStyle" + style));
        Assert.Equal(gems, game.Get<UIManager>().GemUiText!.Text);
        Assert.Equal(kept, game.Store.GetInt(PlayerPreferences.Prefix + "numberStyle"));
    }

    [Fact]
    public void Switching_to_scientific_rewrites_every_amount_on_screen_at_once_and_back()
    {
        using var dir = new TempDir();
        GameFixtures.SeedSave(dir.Path, store =>
        {
            store.SetString(SaveKeys.Coin, GameManager.FormatCoin(Coins));
            store.SetInt(SaveKeys.Gem, Gems);
            foreach (var (key, value) in new[]
            {
                (SaveKeys.PlayerAtkLv, 90), (SaveKeys.CriticalDamageLv, 60), (SaveKeys.AutoAtkLv, 60), (SaveKeys.StageLevel, 30),
                (SaveKeys.EnemyLevel, 291), (SaveKeys.MagicMissileLv, 40), (SaveKeys.BlueLaserLv, 40), (SaveKeys.LightningboltLv, 40),
                (SaveKeys.SunStrikeLv, 40), (SaveKeys.FireElementalLv, 40), (SaveKeys.IceElementalLv, 40), (SaveKeys.FoxLv, 40),
                (SaveKeys.MeleeLv, 40), (SaveKeys.BoxLv, 40), (SaveKeys.StavesLv, 9),
            })
            {
                store.SetInt(key, value);
            }

            store.SetString(SaveKeys.ArtifactNames[0], SaveKeys.Get);
        });

        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.Step(0.3);

        // every kind of label with an amount shown at once: balances, the shown panel, floating numbers, the shop,
        // its message after a purchase, an artifact's info window with a level-up price over 1000 gems
        game.PressKey("D5");
        game.Run(() =>
        {
            // a level past the game's own maximum, which loading a save would bring back down to it
            LevelManager.Instance!.MAXARTIFACTLV = 100;
            game.Store.SetInt(SaveKeys.ArtifactNames[0] + "Lv", 15);
            ArtifactManager.Instance!.OnClick_InfoPopUP(0);
            UIManager.Instance!.OnClick_ShopPopUpOpen();
        });
        Assert.True(game.Click("MainCanvas/Popups/ShopPopUp/Window/Pack1/BuyButton"));
        game.PressKey("D1");
        Assert.NotEmpty(FloatingNumbers(game));
        Assert.Contains(Texts(game), t => UnitsAmount().IsMatch(t));

        game.Run(() => PlayerScreens.Instance!.OnClick_Settings());
        Assert.True(game.Click("MainCanvas/Popups/SettingsPopup/Window/NumberStyleScientific"));

        // the settings window shows both styles as its choices; everything under it must already have changed
        game.Run(() => Assert.True(PopupCloser.CloseTop(game.Context)));
        Assert.Null(game.Find("MainCanvas/Popups/SettingsPopup"));
        foreach (var open in new[] { "ShopPopUp", "FCMPopUp", "ArtifactInfo" })
        {
            Assert.NotNull(game.Find("MainCanvas/Popups/" + open));
        }

        Assert.DoesNotContain(Texts(game), t => UnitsAmount().IsMatch(t));
        var ui = game.Get<UIManager>();
        Assert.Equal(CurrencyText.ToScientificString(game.Run(() => GameManager.Instance!.Coin)), ui.CoinUiText!.Text);
        Assert.Equal("1.23e6", ui.GemUiText!.Text);
        Assert.Equal("1.50e3", game.Find("MainCanvas/Popups/ArtifactInfo/Window/ConfirmBtn/CoinText")!.GetComponent<UIText>()!.Text);
        Assert.Contains(FloatingNumbers(game), t => t.Contains('e', StringComparison.Ordinal));

        // a panel shown later writes its amounts in the new style too, and the choice is kept for the next start;
        // the popups cover the tab bar until they are closed, the top one first
        game.PressKey("D2");
        Assert.False(game.Find(PanelsBuilder.PathOf("Spell", ""))!.ActiveSelf);
        foreach (var open in new[] { "FCMPopUp", "ShopPopUp", "ArtifactInfo" })
        {
            game.PressKey("Escape");
            Assert.Null(game.Find("MainCanvas/Popups/" + open));
        }

        game.PressKey("D2");
        Assert.Matches(@"^\d(\.\d\d)?e\d+$", game.Find(PanelsBuilder.PathOf("Spell", "Rows/SunStrike/Buy/Price"))!.GetComponent<UIText>()!.Text);
        Assert.Equal(1, game.Store.GetInt(PlayerPreferences.Prefix + "numberStyle"));

        // and back, with the skin prices shown this time
        game.PressKey("D6");
        var skinPrice = game.Find(PanelsBuilder.PathOf("Skin", SkinPanelBuilder.CardsName + "/DogKing/BuyBtn/NeedGemText"))!.GetComponent<UIText>()!;
        Assert.Equal("1.20e3", skinPrice.Text);
        game.Run(() => game.Context.Feature<PlayerPreferences>()!.NumberStyle = NumberStyle.Units);
        Assert.Equal(CurrencyText.ToCurrencyString(game.Run(() => GameManager.Instance!.Coin)), ui.CoinUiText.Text);
        Assert.Equal("1.20A", skinPrice.Text);
        Assert.Equal("1,200", skinPrice.Tooltip);
    }

    [Fact]
    public void Prices_and_balances_carry_their_full_digits_for_the_hover()
    {
        using var g = Tests.Panels.PanelGame.Start(coins: 1_234_567_890, ints: (SaveKeys.PlayerAtkLv, 90));
        var price = g.Text("Upgrade", "Rows/Attack/Buy/Price");
        var expected = g.Game.Run(() => LevelManager.Instance!.GetNeedCoin(90));
        Assert.Equal(CurrencyText.ToFullDigits(expected), price.Tooltip);
        Assert.Equal("1,234,567,890", g.Game.Get<UIManager>().CoinUiText!.Tooltip);

        g.Game.Run(() => UIManager.Instance!.OnClick_ShopPopUpOpen());
        var shop = g.Widget<ShopPopUpController>("MainCanvas/Popups/ShopPopUp");
        Assert.Equal(CurrencyText.ToFullDigits(shop.curCoin * 5f), g.Widget<UIText>("MainCanvas/Popups/ShopPopUp/Window/Pack2/Amount").Tooltip);
        Assert.Equal("250", g.Widget<UIText>("MainCanvas/Popups/ShopPopUp/Window/Pack2/BuyButton/Price").Tooltip);
    }

    private static List<string> FloatingNumbers(HeadlessGame game) => game.Run(() =>
        game.Context.Scene.FindAll<WorldText>().Where(t => t.Object.ActiveInHierarchy && t.Text.Length > 0).Select(t => t.Text).ToList());

    // every text shown on the canvases and in the battlefield
    private static List<string> Texts(HeadlessGame game) => game.Run(() =>
    {
        var scene = game.Context.Scene;
        var shown = scene.FindAll<UIText>().Where(t => t.Object.ActiveInHierarchy).Select(t => t.Text);
        return shown.Concat(FloatingNumbers(game)).ToList();
    });
}
