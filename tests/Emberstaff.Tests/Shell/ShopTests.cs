/*
 * Tests the shop popup, both the coin packs bought with gems and the coupon field, together with
 * the hash format that hidden coupons are stored in. Each shop test starts a headless game on its
 * own temporary folder, opens the shop and works it by clicks. A public coupon answers at once,
 * while a hidden one is compared in the background and pays later, so tests must wait for the
 * dispatcher to be idle before they read the gems. A message popup must be taken, which also
 * closes it, before the next one is read.
 */
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Tests.Shell;

public sealed class ShopTests
{
    private const string Shop = MetaGame.Popups + "/ShopPopUp/Window";
    private const string Message = MetaGame.Popups + "/FCMPopUp";
    private const string Field = Shop + "/Coupon/InputField";
    private const string Confirm = Shop + "/Coupon/ConfirmButton";

    // slower than the default count, so the derivation surely outlasts the frames a click takes
    private const int SlowIterations = 2_000_000;

    /// <summary>
    /// Settings are given as key and value pairs, with list entries written as the key, a colon and
    /// an index. The tests declare the folder before the game, so the game is disposed first and
    /// the folder is no longer in use when it goes.
    /// </summary>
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

    /// <summary>Types a code and confirms it, then waits until its comparison with the hidden coupons has paid.</summary>
    private static void EnterCoupon(HeadlessGame game, string code)
    {
        PressCoupon(game, code);
        WaitForCouponChecks(game);
    }

    /// <summary>
    /// Presses confirm without waiting, for tests that look at the time while the check is still
    /// running.
    /// </summary>
    private static void PressCoupon(HeadlessGame game, string code)
    {
        // Click reports false for the field since it is not a button, yet the same press must
        // still give it the focus, which the next lines check.
        Assert.False(game.Click(Field));
        var input = game.Find(Field)!.GetComponent<UITextInput>()!;
        Assert.True(input.IsFocused);

        // typed into whatever the field holds, as a player does
        input.Type(code);
        Assert.True(game.Click(Confirm));
    }

    /// <summary>
    /// Waits until no background work is left, which is at once if none was started. The limit is
    /// in real seconds because the derivation takes processor time, however many frames the game
    /// steps.
    /// </summary>
    private static void WaitForCouponChecks(HeadlessGame game) =>
        game.WaitUntil("the hidden coupon checks pay", () => game.Context.Dispatcher.InBackground == 0, realSeconds: 60);

    /// <summary>The text of the newest message popup, which is then closed.</summary>
    private static string TakeMessage(HeadlessGame game)
    {
        var popups = game.Context.Scene.FindAll<FCMPopUp>();
        // Exactly one popup may be open, so a message left over from an earlier step fails here
        // instead of being read as the new one.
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
        // Amounts are shown in units of a thousand marked A: 5000 reads 5A, and 2500 reads 2.50A.
        Assert.Equal("X 5A", game.Text(Shop + "/Pack1/Amount"));
        Assert.Equal("X 25A", game.Text(Shop + "/Pack2/Amount"));
        Assert.Equal("X 60A", game.Text(Shop + "/Pack3/Amount"));
        Assert.Equal("X 50", game.Text(Shop + "/FreeOffers/FreeGem"));
        Assert.Equal("X 2.50A", game.Text(Shop + "/FreeOffers/FreeGold"));
        Assert.Equal(new[] { "50", "250", "500" }, new[] { 1, 2, 3 }.Select(i => game.Text(Shop + "/Pack" + i + "/BuyButton/Price")));
    }

    [Theory]
    [InlineData(1, 50, "5000")]
    [InlineData(2, 250, "25000")]
    [InlineData(3, 500, "60000")]
    public void Each_pack_takes_exactly_its_price_and_grants_its_coins(int pack, int price, string coins)
    {
        using var dir = new TempDir();
        using var game = OpenShop(dir);
        var button = Shop + "/Pack" + pack + "/BuyButton";
        // One gem short must change nothing, and 7 gems too many must leave 7. For pack 2 that is
        // 249, which is refused, and 257, which leaves 7 and gives 25000 coins.
        game.SetGems(price - 1);
        Assert.True(game.Click(button));
        Assert.Equal((price - 1, "0"), (game.Gems(), game.Store.GetString("Coin")));

        game.SetGems(price + 7);
        Assert.True(game.Click(button));
        Assert.Equal((7, coins), (game.Gems(), game.Store.GetString("Coin")));
    }

    [Fact]
    public void A_pack_needs_its_price_in_gems_and_announces_the_coins()
    {
        using var dir = new TempDir();
        using var game = OpenShop(dir);
        game.SetGems(49);
        Assert.True(game.Click(Shop + "/Pack1/BuyButton"));
        // A refused purchase is silent: no popup opens.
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
        // The coins add up over purchases: the 5000 of the first pack and the 60000 of the third
        // make 65A.
        Assert.Equal("65A", game.Get<UIManager>().CoinUiText!.Text);

        Assert.True(game.Click(Shop + "/CloseButton"));
        Assert.Null(game.Find(Shop));
    }

    [Fact]
    public void The_public_coupon_pays_once_and_every_coupon_empties_the_field_back_to_its_prompt()
    {
        using var dir = new TempDir();
        using var game = OpenShop(dir, ("PublicCoupon", "EMBERSTAFFGIFT"));
        var field = game.Find(Field)!.GetComponent<UITextInput>()!;
        // The state of the untouched field, taken once and compared after each coupon, whether it
        // paid or not.
        var fresh = (field.Text, field.Placeholder);
        Assert.Equal((string.Empty, "쿠폰입력"), fresh);

        // a wrong code first: the good one typed next is not spoilt by what the field held
        EnterCoupon(game, "WRONG");
        Assert.Equal("잘못된 쿠폰 입니다.", TakeMessage(game));
        Assert.Equal(fresh, (field.Text, field.Placeholder));
        EnterCoupon(game, "EMBERSTAFFGIFT");
        Assert.Equal("100 크리스탈 획득", TakeMessage(game));
        Assert.Equal(100, game.Gems());
        // The mark of use is stored under the coupon code itself, and it is what lets the next
        // attempt be refused.
        Assert.Equal("사용", game.Store.GetString("EMBERSTAFFGIFT"));
        Assert.Equal(fresh, (field.Text, field.Placeholder));

        EnterCoupon(game, "EMBERSTAFFGIFT");
        Assert.Equal("잘못된 쿠폰 입니다.", TakeMessage(game));
        Assert.Equal(100, game.Gems());

        // Codes are compared with case, so the lower case form is simply a wrong code.
        EnterCoupon(game, "emberstaffgift");
        Assert.Equal("잘못된 쿠폰 입니다.", TakeMessage(game));
        Assert.Equal(fresh, (field.Text, field.Placeholder));
    }

    [Fact]
    public void A_hidden_coupon_known_only_by_its_hash_pays_every_time_and_saturates()
    {
        using var dir = new TempDir();
        // One entry with a chosen salt, one with the default, and one that is not a hash. The last
        // must be skipped with a log line that gives its index, without stopping the two others
        // from working.
        using var game = OpenShop(
            dir,
            ("HiddenCouponHashes:0", CouponHash.Create("Hidden One", "pepper1")),
            ("HiddenCouponHashes:1", CouponHash.Create("HIDDEN-TWO")),
            ("HiddenCouponHashes:2", "not-a-hash"));
        EnterCoupon(game, "HIDDEN-TWO");
        // A hidden coupon gets the same message as a wrong code even when it pays, so only the
        // gems tell the two apart.
        Assert.Equal("잘못된 쿠폰 입니다.", TakeMessage(game));
        Assert.Equal(10_000, game.Gems());
        EnterCoupon(game, "Hidden One");
        TakeMessage(game);
        Assert.Equal(20_000, game.Gems());
        EnterCoupon(game, "hidden one");
        TakeMessage(game);
        Assert.Equal(20_000, game.Gems());

        // Adding 10000 to this balance would pass the largest int and wrap to a negative number,
        // so the sum must stop at the maximum.
        game.SetGems(int.MaxValue - 5);
        EnterCoupon(game, "HIDDEN-TWO");
        TakeMessage(game);
        Assert.Equal(int.MaxValue, game.Gems());
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Message.Contains("HIDDEN-TWO", StringComparison.Ordinal) || l.Message.Contains("Hidden One", StringComparison.Ordinal));
        Assert.True(game.LogLines.Contains("Hidden coupon setting 2 is not"));

        // nor is a redeemed hidden code kept in the save, as a key or as a text
        static bool Holds(string? text) => text != null && (text.Contains("HIDDEN-TWO", StringComparison.OrdinalIgnoreCase) || text.Contains("Hidden One", StringComparison.OrdinalIgnoreCase));
        // Keys are searched whatever they hold, but a value is read as a string only when its kind
        // is text.
        Assert.DoesNotContain(game.Store.Keys, k => Holds(k) || (game.Store.KindOf(k) == StoreValueKind.Text && Holds(game.Store.GetString(k))));
    }

    [Fact]
    public void A_hidden_coupon_is_checked_off_the_frame_and_a_second_press_meanwhile_pays_nothing_more()
    {
        using var dir = new TempDir();
        using var game = OpenShop(dir, ("HiddenCouponHashes:0", CouponHash.Create("HIDDEN-TWO", iterations: SlowIterations)));
        var shop = Assert.Single(game.Context.Scene.FindAll<ShopPopUpController>());
        PressCoupon(game, "HIDDEN-TWO");

        // the message and the reset field come at once; the gems only once the derivation is done
        Assert.True(shop.CouponCheckPending);
        Assert.Equal(0, game.Gems());
        var field = game.Find(Field)!.GetComponent<UITextInput>()!;
        Assert.Equal((string.Empty, "쿠폰입력"), (field.Text, field.Placeholder));
        Assert.Equal("잘못된 쿠폰 입니다.", TakeMessage(game));

        // The first press emptied the field, so this one confirms an empty code while the check is
        // still running. It may neither pay by itself nor start a second payment.
        Assert.True(game.Click(Confirm));
        Assert.Equal("잘못된 쿠폰 입니다.", TakeMessage(game));
        Assert.Equal(0, game.Gems());

        WaitForCouponChecks(game);
        Assert.False(shop.CouponCheckPending);
        Assert.Equal(10_000, game.Gems());
        Assert.Equal("10A", game.Get<UIManager>().GemUiText!.Text);
        // Further frames give a second payment, if one were queued, the time to arrive.
        game.StepFrames(30);
        Assert.Equal(10_000, game.Gems());
    }

    [Fact]
    public void A_save_swapped_in_while_a_hidden_coupon_is_checked_is_not_paid_for_it()
    {
        using var dir = new TempDir();
        using var game = OpenShop(dir, ("HiddenCouponHashes:0", CouponHash.Create("HIDDEN-TWO", iterations: SlowIterations)));
        // The other save has 7 gems, so a reward paid into the wrong save would show as 10007.
        var other = Emberstaff.Tests.Hosting.SaveFixtures.Typical(Path.Combine(dir.Path, "other.db"), gems: 7, keys: 0);
        PressCoupon(game, "HIDDEN-TWO");
        // The import happens while the slow check is still under way, so its result comes back to
        // a game whose save is no longer the one the code was entered in.
        Assert.True(game.Run(() => game.Session.Saves.ImportSave(other)).Replaced);

        WaitForCouponChecks(game);
        Assert.Equal(7, game.Gems());
    }

    /// <summary>
    /// A trailing space, another case and an empty code must each fail, and each row is tried
    /// against both stored forms.
    /// </summary>
    [Theory]
    [InlineData("code", "salt", true)]
    [InlineData("code ", "salt", false)]
    [InlineData("Code", "salt", false)]
    [InlineData("", "salt", false)]
    public void Coupon_hashes_match_the_exact_code_only(string entered, string salt, bool matches)
    {
        // The low count keeps this test quick. It is written into the entry, so Matches reads it
        // from there and does not assume the default.
        var entry = CouponHash.Create("code", salt, iterations: 1000);
        Assert.StartsWith("pbkdf2-sha256:1000:" + salt + ":", entry, StringComparison.Ordinal);
        Assert.Equal(matches, CouponHash.Matches(entry, entered));

        // the older single-hash form, written by hand, is still read
        var legacy = salt + ":" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(salt + "code")));
        Assert.True(CouponHash.IsLegacy(legacy));
        Assert.Equal(matches, CouponHash.Matches(legacy, entered));
    }

    [Fact]
    public void A_new_hash_is_a_slow_derivation_with_its_count_stored_and_a_tampered_entry_fails()
    {
        var entry = CouponHash.Create("code", "salt");
        // Four parts come out: the scheme, the count, the salt and the digest, which is 32 bytes
        // written as 64 hex characters.
        var parts = entry.Split(':');
        Assert.Equal(["pbkdf2-sha256", "600000", "salt"], parts[..3]);
        Assert.False(CouponHash.IsLegacy(entry));

        // the digest is PBKDF2-HMAC-SHA256 of the code under the stored salt and count, not one SHA-256
        var expected = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2("code"u8, "salt"u8, 600_000, System.Security.Cryptography.HashAlgorithmName.SHA256, 32);
        Assert.Equal(Convert.ToHexStringLower(expected), parts[3]);

        // Each entry must give false and not throw. The first is well formed but has another
        // count, so its digest no longer fits. The others have a count of zero, below zero or too
        // large for an int, an empty salt, a digest one character short, and last the older form
        // with a short digest and with letters that are not hex.
        foreach (var bad in new[]
        {
            "pbkdf2-sha256:599999:salt:" + parts[3],
            "pbkdf2-sha256:0:salt:" + parts[3],
            "pbkdf2-sha256:-1:salt:" + parts[3],
            "pbkdf2-sha256:99999999999:salt:" + parts[3],
            "pbkdf2-sha256:600000::" + parts[3],
            "pbkdf2-sha256:600000:salt:" + parts[3][..63],
            "salt:" + new string('0', 63),
            "salt:" + new string('z', 64),
        })
        {
            Assert.False(CouponHash.Matches(bad, "code"), bad);
        }
    }
}
