using Emberstaff.Content.Scene;
using Emberstaff.Panels;
using Emberstaff.Panels.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Autoplayer;

/// <summary>
/// The steady player's shopping at the four coin panels: among every purchase they offer right now (a row that is
/// unlocked and below its maximum, or an enchant attempt), it names the cheapest, and buys it the way a player
/// would, by clicking the panel's tab and then the row's button where they are on screen. While the staff is being
/// enchanted the bottom area is guarded and it offers nothing.
/// </summary>
public sealed class PanelBuyer : IAutoplayBuyer
{
    public AutoplayOffer? Cheapest(GameContext context)
    {
        (string Panel, string Button, double Price)? best = null;
        foreach (var offer in Offers())
        {
            if (best == null || offer.Price < best.Value.Price)
            {
                best = offer;
            }
        }

        if (best is not { } chosen)
        {
            return null;
        }

        return new AutoplayOffer(chosen.Panel + "/" + chosen.Button, chosen.Price, () => Buy(context, chosen.Panel, chosen.Button));
    }

    /// <summary>Shows the panel through its tab when it is not shown, then clicks the button; true when both clicks landed.</summary>
    public static bool Buy(GameContext context, string panel, string button)
    {
        var shown = context.Scene.Find("MainCanvas/Panels/" + panel)?.ActiveSelf == true;
        if (!shown && !Click(context, PanelsBuilder.TabPath(panel)))
        {
            return false;
        }

        // a steady player buys one level per press; a panel with a buy-amount switch is set back to x1 first
        var amount = context.Scene.Find("MainCanvas/Panels")?.GetComponent<BuyAmount>();
        var single = PanelsBuilder.PathOf(panel, PanelsBuilder.BuyAmountName + "/" + BuyAmount.Label(1));
        if (amount is { Count: not 1 } && context.Scene.Find(single) != null && !Click(context, single))
        {
            return false;
        }

        return Click(context, PanelsBuilder.PathOf(panel, button));
    }

    /// <summary>Every purchase on offer now: panel, button path inside the panel, price.</summary>
    public static List<(string Panel, string Button, double Price)> Offers()
    {
        var offers = new List<(string, string, double)>();
        var l = LevelManager.Instance;
        var ui = UIManager.Instance;
        if (l == null || ui == null || ui.BottomUIScreenGuard?.ActiveSelf == true)
        {
            return offers;
        }

        // by index: the autoplayer asks every frame, and an enumerator would be garbage each time
        var rows = LevelTable.Rows;
        for (var i = 0; i < rows.Count; i++)
        {
            // priced first, as every row always was, open or not
            var track = rows[i];
            var price = track.Price(l);
            if (track.IsOpen(l) && !track.AtMax(l))
            {
                offers.Add((track.Panel, "Rows/" + track.Row + "/Buy", price));
            }
        }
        if (l.StavesLv < l.MAX_STAVESLV && UIStavesManager.Instance is { isEnchant: false })
        {
            offers.Add(("Staves", "EnchantBtn", UIStavesManager.GetEnchntNeedMoney(l.StavesLv)));
        }

        return offers;
    }

    private static bool Click(GameContext context, string path) =>
        context.Scene.Find(path)?.GetComponent<UIRect>() is { } rect && context.Input.ClickAt(rect.CanvasCenter) != null;
}
