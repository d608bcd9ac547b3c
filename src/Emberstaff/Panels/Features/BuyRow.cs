using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.State;

namespace Emberstaff.Panels.Features;

/// <summary>
/// The buy button of one level row: what the row's level, maximum and price are, so the button can buy several
/// levels in one press (each through the row's own single purchase) and show their total; and the parts of the
/// button that give a maxed or unaffordable row its own look.
/// </summary>
public sealed class BuyRow : Component
{
    public static readonly Rgba Affordable = Rgba.FromBytes(76, 175, 80, 255);
    public static readonly Rgba Unaffordable = Rgba.FromBytes(62, 70, 66, 255);
    public static readonly Rgba Maxed = Rgba.FromBytes(92, 74, 140, 255);

    public BuyAmount? Amount { get; set; }

    public Func<int> Level { get; set; } = () => 0;

    public Func<int> MaxLevel { get; set; } = () => 0;

    /// <summary>The price of the level after the given one, as the row's purchase computes it.</summary>
    public Func<int, double> PriceAt { get; set; } = _ => 0;

    /// <summary>The row's single purchase, exactly what the button did on its own.</summary>
    public Action BuyOne { get; set; } = () => { };

    public UIImage? Back { get; set; }

    public UIImage? Coin { get; set; }

    public UIText? Count { get; set; }

    public int Wanted => Amount?.Count ?? 1;

    /// <summary>
    /// Up to <paramref name="wanted"/> levels bought one after another from <paramref name="coins"/>: how many the
    /// coins pay before the first they cannot (or the maximum), and their total. The balance after each is what
    /// the wallet keeps of it, so the plan matches the purchases level for level.
    /// </summary>
    public static (int Count, double Total) Plan(double coins, int level, int maxLevel, Func<int, double> priceAt, int wanted)
    {
        var count = 0;
        var total = 0.0;
        while (count < wanted && level + count < maxLevel)
        {
            var price = priceAt(level + count);
            if (!Formulas.CanAfford(coins, price))
            {
                break;
            }

            var charge = Formulas.Charge(coins, price);
            total += charge;
            GameManager.TryParseCoin(GameManager.FormatCoin(coins - charge), out coins);
            count++;
        }

        return (count, total);
    }

    /// <summary>Buys up to the chosen number of levels; stops at the first purchase that did not raise the level.</summary>
    public int Buy()
    {
        var wanted = Wanted;
        var bought = 0;
        while (bought < wanted)
        {
            var before = Level();
            BuyOne();
            if (Level() == before)
            {
                break;
            }

            bought++;
        }

        return bought;
    }

    /// <summary>Writes the row's price, or the total of the levels the chosen amount buys, and the button's look.</summary>
    internal void Show(UIText text, bool atMax, double price, double coins)
    {
        ShowCount(text, 0);

        if (atMax)
        {
            SetLook(Maxed, coin: false);
            return;
        }

        if (Wanted > 1)
        {
            var (count, total) = Plan(coins, Level(), MaxLevel(), PriceAt, Wanted);
            if (count > 0)
            {
                text.Text = PanelKit.Money(total);
                text.Tooltip = CurrencyText.ToFullDigits(total);
                text.Color = Rgba.White;
                ShowCount(text, count);

                SetLook(Affordable, coin: true);
                return;
            }
        }

        SetLook(Formulas.CanAfford(coins, price) ? Affordable : Unaffordable, coin: true);
    }

    // with a count the price moves up and the count takes the line under it; alone the price sits in the middle
    private void ShowCount(UIText price, int count)
    {
        if (Count == null)
        {
            return;
        }

        Count.Text = count > 0 ? BuyAmount.Times(Count.Context.Texts, count) : string.Empty;
        var at = price.Object.LocalPosition;
        price.Object.LocalPosition = at with { Y = count > 0 ? PriceRaised : 0f };
    }

    /// <summary>How far the price moves up to make room for the count under it.</summary>
    public const float PriceRaised = 14f;

    private void SetLook(Rgba back, bool coin)
    {
        if (Back != null)
        {
            Back.Color = back == Affordable ? Shell.Features.Palette.Go(Context, back) : back;
        }

        Coin?.Object.SetActive(coin);
    }
}
