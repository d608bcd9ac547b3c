using Emberstaff.Platform.Engine;
using Emberstaff.Progression;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Autoplayer;

/// <summary>
/// How the autoplayer spends gems, one purchase per call, through the same operations the buttons call: a skin as
/// soon as its lock has lifted and it can pay for it (bought and put on through the skin panel's buttons, where
/// they are on screen); otherwise it draws artifacts until all eight are owned, then raises the cheapest artifact
/// level, and only when no artifact purchase is left are gems spare, going to the largest coin pack they pay.
/// Cards and popups it opens it closes at once, so the battle never stays paused.
/// </summary>
public sealed class GemBuyer
{
    public int Draws { get; private set; }

    public int LevelUps { get; private set; }

    public int Packs { get; private set; }

    public int Skins { get; private set; }

    /// <summary>Makes at most one purchase in the current game; true when gems were spent. Runs inside the game's context.</summary>
    public bool TryBuy()
    {
        var ctx = GameContext.Current;
        var wallet = GameManager.Instance;
        var artifacts = ArtifactManager.Instance;
        var levels = LevelManager.Instance;
        if (wallet == null || artifacts == null || levels == null)
        {
            return false;
        }

        var gems = wallet.GetGem();
        if (BuySkin(ctx, wallet, gems))
        {
            return true;
        }

        var store = ctx.Store;
        var unowned = SaveKeys.ArtifactNames.Any(n => store.GetString(n) != SaveKeys.Get);
        if (unowned)
        {
            if (gems < ArtifactManager.DrawPrice)
            {
                return false;
            }

            artifacts.OnClick_GhachaArtifact();
            foreach (var card in ctx.Scene.FindAll<ResultArtifactController>())
            {
                card.OnClick_Confirm();
            }

            Draws++;
            return wallet.GetGem() < gems;
        }

        var cheapest = -1;
        var cheapestPrice = float.MaxValue;
        for (var i = 0; i < SaveKeys.ArtifactNames.Length; i++)
        {
            var key = ArtifactPopUpController.LevelKey(i);
            var price = levels.GetNeedArtifactGem(key);
            if (store.GetInt(key, 0) < levels.MAXARTIFACTLV && price < cheapestPrice)
            {
                cheapest = i;
                cheapestPrice = price;
            }
        }

        if (cheapest >= 0)
        {
            return cheapestPrice <= gems && LevelUp(ctx, artifacts, cheapest, wallet, gems);
        }

        return BuyPack(ctx, wallet, gems);
    }

    // the cheapest skin open to it and within its means, clicked as the player would; then it wears the new skin
    private bool BuySkin(GameContext ctx, GameManager wallet, int gems)
    {
        SkinBtnController? cheapest = null;
        foreach (var button in ctx.Scene.FindAll<SkinBtnController>())
        {
            if (!button.IsOwned() && !button.IsLocked() && button.NeedGem <= gems && (cheapest == null || button.NeedGem < cheapest.NeedGem))
            {
                cheapest = button;
            }
        }

        if (cheapest == null)
        {
            return false;
        }

        var card = Content.Scene.SkinPanelBuilder.CardsName + "/" + cheapest.skinId + "/";
        if (!PanelBuyer.Buy(ctx, Content.Scene.SkinPanelBuilder.PanelName, card + "BuyBtn") || wallet.GetGem() >= gems)
        {
            return false;
        }

        Skins++;
        PanelBuyer.Buy(ctx, Content.Scene.SkinPanelBuilder.PanelName, card + "EquipBtn");
        return true;
    }

    private bool LevelUp(GameContext ctx, ArtifactManager artifacts, int index, GameManager wallet, int gems)
    {
        // the info window opens from the icon's tint, which a hidden panel may not have refreshed yet
        artifacts.ArtifactUiReset();
        artifacts.OnClick_InfoPopUP(index);
        var bought = false;
        foreach (var window in ctx.Scene.FindAll<ArtifactPopUpController>())
        {
            window.OnClick_ArtifactLvUp();
            window.OnClick_ClosePopUp();
            bought = wallet.GetGem() < gems;
        }

        if (bought)
        {
            LevelUps++;
        }

        return bought;
    }

    private bool BuyPack(GameContext ctx, GameManager wallet, int gems)
    {
        var ui = UIManager.Instance;
        if (ui == null)
        {
            return false;
        }

        ui.OnClick_ShopPopUpOpen();
        var shopObject = ui.ShopPopUp_Ingame;
        var shop = shopObject?.GetComponent<ShopPopUpController>();
        if (shop == null)
        {
            return false;
        }

        if (gems >= shop.needGem3)
        {
            shop.OnClick_Gold_Lv3();
        }
        else if (gems >= shop.needGem2)
        {
            shop.OnClick_Gold_Lv2();
        }
        else if (gems >= shop.needGem1)
        {
            shop.OnClick_Gold_Lv1();
        }

        foreach (var popup in ctx.Scene.FindAll<FCMPopUp>())
        {
            popup.OnClick_Close();
        }

        shop.OnClick_ClosePopUp();
        var bought = wallet.GetGem() < gems;
        if (bought)
        {
            Packs++;
        }

        return bought;
    }
}
