using System.Globalization;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Shell;

/// <summary>
/// The shop popup: three coin packs for gems sized by the attack level, two free offers it only labels, and the
/// coupon field. Every result is announced in a message popup.
/// </summary>
public sealed class ShopPopUpController : Behaviour, IAmountView
{
    public const string CouponUsed = "사용";
    public const string CouponPrompt = "shop.couponPrompt";
    public const string InvalidCoupon = "shop.invalidCoupon";
    public const string PublicCouponReward = "shop.publicCouponReward";
    public const string PurchaseDone = "shop.purchaseDone";
    public const int PublicCouponGems = 100;
    public const int HiddenCouponGems = 10000;

    public UIText? goldProduct1;
    public UIText? goldProduct2;
    public UIText? goldProduct3;
    public UIText? freeGemProduct;
    public UIText? freeGoldProduct;
    public UIText? needGemText1;
    public UIText? needGemText2;
    public UIText? needGemText3;
    public int needGem1 = 50;
    public int needGem2 = 250;
    public int needGem3 = 500;
    public Template? PopUp;
    public UITextInput? inputField;
    public double goldOneTmp;
    public float curCoin;

    private int pendingChecks;

    public override void OnEnable() => ProductInit();

    public void RedrawAmounts() => ProductInit();

    public void ProductInit()
    {
        var level = LevelManager.Instance?.PlayerAtkLv ?? 1;
        goldOneTmp = Formulas.ShopBaseCoin(level);
        curCoin = Formulas.ShopBaseCoin(level);

        SetAmount(goldProduct1, goldOneTmp);
        SetAmount(goldProduct2, curCoin * 5f);
        SetAmount(goldProduct3, curCoin * 12f);
        SetText(freeGemProduct, "X 50");
        SetAmount(freeGoldProduct, curCoin * 0.5f);
        SetPrice(needGemText1, needGem1);
        SetPrice(needGemText2, needGem2);
        SetPrice(needGemText3, needGem3);
    }

    public void OnClick_Gold_Lv1() => BuyGold(needGem1, goldOneTmp);

    public void OnClick_Gold_Lv2() => BuyGold(needGem2, goldOneTmp * 5);

    public void OnClick_Gold_Lv3() => BuyGold(needGem3, goldOneTmp * 12);

    public void UseOpenCoupon()
    {
        var wallet = GameManager.Instance;
        var ui = UIManager.Instance;
        if (wallet == null || inputField == null)
        {
            return;
        }

        var settings = Context.Settings;
        var text = inputField.Text;
        var code = settings.PublicCoupon;
        string message;
        // the code typed is compared live; a replay of the play knows only the answer, never the code
        if (Context.Ask("coupon.public", () => code.Length > 0 && string.Equals(text, code, StringComparison.Ordinal)) && Store.GetString(code) != CouponUsed)
        {
            // the redemption mark and its gems are one commit: never paid twice, never marked without paying
            WalletCommit.Apply(wallet, PublicCouponGems, 0, writer => writer.SetString(code, CouponUsed));
            message = Texts[PublicCouponReward];
        }
        else
        {
            message = Texts[InvalidCoupon];
        }

        ShowMessage(() => message);
        ui?.InitCoinUi_Lobby();

        var entries = new List<string>();
        for (var i = 0; i < settings.HiddenCouponHashes.Count; i++)
        {
            var entry = settings.HiddenCouponHashes[i];
            if (!CouponHash.IsWellFormed(entry))
            {
                Log.Warning($"Hidden coupon setting {i} is not \"pbkdf2-sha256:N:salt:hex\" (nor the older \"salt:sha256hex\"); it is ignored", "shop");
                continue;
            }

            entries.Add(entry);
        }

        // whether there are hidden coupons is this installation's setting: a replay elsewhere follows the play's
        if (Context.Ask("coupon.hidden", () => entries.Count > 0))
        {
            CheckHiddenCoupons(wallet, entries, text);
        }

        // emptied, with the prompt as its placeholder as in a fresh shop: the prompt as text would sit in front of
        // the next code typed and spoil it
        inputField.Text = string.Empty;
        inputField.Placeholder = Texts[CouponPrompt];
    }

    /// <summary>True while an entered code is still being compared with the hidden coupons' hashes.</summary>
    public bool CouponCheckPending => pendingChecks > 0;

    public void OnClick_ClosePopUp() => Context.Destroy(GameObject);

    // Each hash is a slow derivation (about 0.2 s), so the comparison runs off the frame and pays when it is done.
    // Every press checks its own text once, and the gems go to the wallet of that press only: a save swapped in
    // meanwhile is not paid for a code entered into the one before.
    private void CheckHiddenCoupons(GameManager wallet, List<string> entries, string text)
    {
        pendingChecks++;
        Context.Dispatcher.RunInBackground(
            () => entries.Count(entry => CouponHash.Matches(entry, text)),
            matches =>
            {
                pendingChecks--;
                if (GameManager.Instance != wallet)
                {
                    return;
                }

                for (var i = 0; i < matches; i++)
                {
                    wallet.SetGem(HiddenCouponGems);
                    UIManager.Instance?.InitCoinUi_Lobby();
                }
            });
    }

    private void BuyGold(int price, double coins)
    {
        var wallet = GameManager.Instance;
        var ui = UIManager.Instance;
        if (wallet == null || wallet.GetGem() < price)
        {
            return;
        }

        WalletCommit.Apply(wallet, -price, coins);
        ui?.InitCoinUi_Lobby();
        var texts = Texts;
        ShowMessage(() => texts.Format(PurchaseDone, "coins", Currency(coins)));
        ui?.InitCoinUi_Lobby();
    }

    private void ShowMessage(Func<string> text)
    {
        var canvas = UIManager.Instance?.MainCanvas;
        if (PopUp == null || canvas == null)
        {
            return;
        }

        var popup = Context.Instantiate(PopUp, canvas);
        popup.GetComponent<FCMPopUp>()?.Init(text);
    }

    private static string Currency(double amount) =>
        UIManager.Instance?.ToCurrencyString(amount, CurrencyType.Default) ?? CurrencyText.ToCurrencyString(amount);

    // a pack's coins: "X " and the amount, its full digits on hover
    private static void SetAmount(UIText? label, double amount)
    {
        SetText(label, "X " + Currency(amount));
        if (label != null)
        {
            label.Tooltip = CurrencyText.ToFullDigits(amount);
        }
    }

    private static void SetPrice(UIText? label, int gems)
    {
        SetText(label, gems.ToString(CultureInfo.InvariantCulture));
        if (label != null)
        {
            label.Tooltip = CurrencyText.ToFullDigits(gems);
        }
    }

    private static void SetText(UIText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
