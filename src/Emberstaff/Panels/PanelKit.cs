using System.Globalization;
using Emberstaff.Panels.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Panels;

/// <summary>What the four coin panels share: paying a price, the price line with its colour, level and amount texts.</summary>
internal static class PanelKit
{
    public static CultureInfo Inv => CultureInfo.InvariantCulture;

    public static string LevelText(int level) => "Lv. " + level.ToString(Inv);

    public static string Money(double amount) =>
        UIManager.Instance?.ToCurrencyString(amount, CurrencyType.Default) ?? CurrencyText.ToCurrencyString(amount);

    /// <summary>
    /// Takes a price from the wallet when the balance pays it, and false with nothing taken otherwise. Float prices
    /// sit a hair above the figure shown, so the balance is compared allowing for that, and never more than the
    /// balance is taken.
    /// </summary>
    public static bool Pay(double price)
    {
        var wallet = GameManager.Instance;
        if (wallet == null)
        {
            return false;
        }

        var coins = wallet.GetCoin();
        if (!Formulas.CanAfford(coins, price))
        {
            return false;
        }

        wallet.SetCoin(-Formulas.Charge(coins, price));
        return true;
    }

    public static double Coins() => GameManager.Instance?.GetCoin() ?? 0;

    /// <summary>A price, or "LV MAX" at the maximum (its colour kept); red when the coins do not pay it, white when they do.</summary>
    public static void PriceText(UIText? text, bool atMax, double price, double coins)
    {
        if (text == null)
        {
            return;
        }

        var row = text.Object.Parent?.GetComponent<BuyRow>();
        if (atMax)
        {
            text.Text = "LV MAX";
            text.Tooltip = null;
            row?.Show(text, atMax, price, coins);
            return;
        }

        text.Text = Money(price);
        text.Tooltip = CurrencyText.ToFullDigits(price);
        text.Color = Shell.Features.Palette.Warning(text.Context, AffordColor(coins, price));
        row?.Show(text, atMax, price, coins);
    }

    public static Rgba AffordColor(double coins, double price) => Formulas.CanAfford(coins, price) ? Rgba.White : Rgba.Red;

    public static void SetText(UIText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    /// <summary>The "now → after the next level" line that hovering a row shows; at the maximum only the value now.</summary>
    public static void NextLevelTip(UIText? effect, UIText? level, string label, string now, string next, bool atMax)
    {
        var texts = (effect ?? level)?.Object.Context.Texts;
        if (texts == null)
        {
            return;
        }

        var tip = atMax ? texts.Format("tip.max", "label", label, "now", now) : texts.Format("tip.next", "label", label, "now", now, "next", next);
        if (effect != null)
        {
            effect.Tooltip = tip;
        }

        if (level != null)
        {
            level.Tooltip = tip;
        }
    }
}
