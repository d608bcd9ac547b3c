using Emberstaff.Hosting;
using Emberstaff.Platform;
using Emberstaff.Shell;
using Emberstaff.Shell.Desktop;

namespace Emberstaff.Tests.Shell;

public sealed class ShopTests
{
    private const string Shop = MetaGame.Popups + "/ShopPopUp/Window";
    private const string Message = MetaGame.Popups + "/FCMPopUp";
    private const string Field = Shop + "/Coupon/InputField";

    private static HeadlessGame OpenShop(TempDir dir, params (string Key, string Value)[] settings)
    {
        var game = HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = dir.Path,
            Settings = settings.Select(s => new KeyValuePair<string, string?>(s.Key, s.Value)).ToList(),
        });
        game.Run(() => UIManager.Instance!.OnClick_ShopPopUpOpen());
        return game;
    }

    private static void EnterCoupon(HeadlessGame game, string code)
    {
        Assert.False(game.Click(Field));
        var input = game.Find(Field)!.GetComponent<UITextInput>()!;
        Assert.True(input.IsFocused);
        input.Text = string.Empty;
        input.Type(code);
        Assert.True(game.Click(Shop + "/Coupon/ConfirmButton"));
    }

    /// <summary>The text of the newest message popup, which is then closed.</summary>
    private static string TakeMessage(HeadlessGame game)
    {
        var popups = game.Context.Scene.FindAll<FCMPopUp>();
        var text = Assert.Single(popups).RewardText!.Text;
        Assert.True(game.Click(Message + "/Window/CloseButton"));
        Assert.Empty(game.Context.Scene.FindAll<FCMPopUp>());
        return text;
    }

    [Fact]
    public void Packs_at_attack_level_1_hold_5000_25000_and_60000_coins()
    {
        using var dir = new TempDir();
        using var game = OpenShop(dir);
        Assert.Equal("X 5A", game.Text(Shop + "/Pack1/Amount"));
        Assert.Equal("X 25A", game.Text(Shop + "/Pack2/Amount"));
        Assert.Equal("X 60A", game.Text(Shop + "/Pack3/Amount"));
        Assert.Equal("X 50", game.Text(Shop + "/FreeOffers/FreeGem"));
        Assert.Equal("X 2.50A", game.Text(Shop + "/FreeOffers/FreeGold"));
        Assert.Equal(new[] { "50", "250", "500" }, new[] { 1, 2, 3 }.Select(i => game.Text(Shop + "/Pack" + i + "/BuyButton/Price")));
    }

    [Fact]
    public void A_pack_needs_its_price_in_gems_and_announces_the_coins()
    {
        using var dir = new TempDir();
        using var game = OpenShop(dir);
        game.SetGems(49);
        Assert.True(game.Click(Shop + "/Pack1/BuyButton"));
        Assert.Empty(game.Context.Scene.FindAll<FCMPopUp>());
        Assert.Equal(49, game.Gems());
        Assert.Equal("0", game.Store.GetString("Coin"));

        game.SetGems(50);
        Assert.True(game.Click(Shop + "/Pack1/BuyButton"));
        Assert.Equal(0, game.Gems());
        Assert.Equal("5000", game.Store.GetString("Coin"));
        Assert.Equal("5A골드 \n 구매 완료.", TakeMessage(game));
        Assert.Equal("5A", game.Get<UIManager>().CoinUiText!.Text);

        game.SetGems(500);
        Assert.True(game.Click(Shop + "/Pack3/BuyButton"));
        Assert.Equal(0, game.Gems());
        Assert.Equal("60A골드 \n 구매 완료.", TakeMessage(game));
        Assert.Equal("65A", game.Get<UIManager>().CoinUiText!.Text);

        Assert.True(game.Click(Shop + "/CloseButton"));
        Assert.Null(game.Find(Shop));
    }

    [Fact]
    public void The_public_coupon_pays_once_and_every_coupon_resets_the_field()
    {
        using var dir = new TempDir();
        using var game = OpenShop(dir, ("PublicCoupon", "EMBERSTAFFGIFT"));
        EnterCoupon(game, "EMBERSTAFFGIFT");
        Assert.Equal("100 크리스탈 획득", TakeMessage(game));
        Assert.Equal(100, game.Gems());
        Assert.Equal("사용", game.Store.GetString("EMBERSTAFFGIFT"));
        Assert.Equal("쿠폰입력", game.Find(Field)!.GetComponent<UITextInput>()!.Text);

        EnterCoupon(game, "EMBERSTAFFGIFT");
        Assert.Equal("잘못된 쿠폰 입니다.", TakeMessage(game));
        Assert.Equal(100, game.Gems());

        EnterCoupon(game, "emberstaffgift");
        Assert.Equal("잘못된 쿠폰 입니다.", TakeMessage(game));
        Assert.Equal("쿠폰입력", game.Find(Field)!.GetComponent<UITextInput>()!.Text);
    }

    [Fact]
    public void A_hidden_coupon_known_only_by_its_hash_pays_every_time_and_saturates()
    {
        using var dir = new TempDir();
        using var game = OpenShop(
            dir,
            ("HiddenCouponHashes:0", CouponHash.Create("Hidden One", "pepper1")),
            ("HiddenCouponHashes:1", CouponHash.Create("HIDDEN-TWO")),
            ("HiddenCouponHashes:2", "not-a-hash"));
        EnterCoupon(game, "HIDDEN-TWO");
        Assert.Equal("잘못된 쿠폰 입니다.", TakeMessage(game));
        Assert.Equal(10_000, game.Gems());
        EnterCoupon(game, "Hidden One");
        TakeMessage(game);
        Assert.Equal(20_000, game.Gems());
        EnterCoupon(game, "hidden one");
        TakeMessage(game);
        Assert.Equal(20_000, game.Gems());

        game.SetGems(int.MaxValue - 5);
        EnterCoupon(game, "HIDDEN-TWO");
        TakeMessage(game);
        Assert.Equal(int.MaxValue, game.Gems());
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Message.Contains("HIDDEN-TWO", StringComparison.Ordinal) || l.Message.Contains("Hidden One", StringComparison.Ordinal));
        Assert.True(game.LogLines.Contains("Hidden coupon setting 2 is not"));
    }

    [Theory]
    [InlineData("code", "salt", true)]
    [InlineData("code ", "salt", false)]
    [InlineData("Code", "salt", false)]
    [InlineData("", "salt", false)]
    public void Coupon_hashes_match_the_exact_code_only(string entered, string salt, bool matches)
    {
        var entry = CouponHash.Create("code", salt);
        Assert.StartsWith(salt + ":", entry, StringComparison.Ordinal);
        Assert.DoesNotContain("code", entry[(salt.Length + 1)..], StringComparison.Ordinal);
        Assert.Equal(matches, CouponHash.Matches(entry, entered));
        Assert.False(CouponHash.Matches("salt:" + new string('0', 63), "code"));
    }
}
