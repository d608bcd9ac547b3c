/*
 * Fills the four rows of the player upgrade panel and handles their purchases. Each OnClick
 * operation reads the current level from LevelManager, pays that level's price through Pay, raises
 * the level, rewrites the row's own level and effect texts and ends in AfterPurchase, which renews
 * tips and prices. LvTextInit covers levels, effects and tips, while CoinUIInit_PlayerUpgrade
 * covers prices, so a full redraw needs both. Without a LevelManager instance these paths return
 * and leave the texts as they stand.
 */
using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using static Emberstaff.Panels.PanelKit;

namespace Emberstaff.Panels;

/// <summary>
/// The player upgrade panel: attack, critical damage, critical chance and automatic attack, bought for coins one
/// level at a time. It keeps no state: every text is rebuilt from the level table and the wallet when the panel
/// is shown, after a purchase and (prices only) after coins arrive while it is shown.
/// </summary>
public sealed class PlayerUpgradeManager : Singleton<PlayerUpgradeManager>, ICoinPanel, IAmountView
{
    /// <summary>
    /// Unset text fields are tolerated: SetText, PriceText and NextLevelTip skip a null, so a row
    /// with a missing text still sells its level.
    /// </summary>
    public UIText? PlayerAtkLvText;
    public UIText? PlayerAtkCoinText;
    public UIText? PlayerAtkDamageText;
    public UIText? CriticalDamageLvText;
    public UIText? CriticalDamageCoinText;
    public UIText? CriticalDamageText;
    public UIText? CriticalValueLvText;
    public UIText? CriticalValueCoinText;
    public UIText? CriticalValueText;
    public UIText? AutoAtkLvText;
    public UIText? AutoAtkCoinText;
    public UIText? AutoAtkText;

    public override void OnEnable()
    {
        LvTextInit();
        CoinUIInit_PlayerUpgrade();
    }

    // The panel first shows while the scene loads, before the always-owned skins add their critical bonus at
    // their start; writing the texts again at the first frame keeps the critical lines true from the start.
    public override void Start()
    {
        LvTextInit();
        CoinUIInit_PlayerUpgrade();
    }

    /// <summary>
    /// Coins change only what is affordable, so levels, effects and tips are left alone.
    /// </summary>
    public void OnCoinsChanged() => CoinUIInit_PlayerUpgrade();

    public void RedrawAmounts()
    {
        LvTextInit();
        CoinUIInit_PlayerUpgrade();
    }

    public void LvTextInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        SetText(PlayerAtkLvText, LevelText(levels.PlayerAtkLv));
        SetText(CriticalDamageLvText, LevelText(levels.CriticalDamageLv));
        // This level is a floating-point value, so it bypasses LevelText, which takes an int; G7
        // keeps up to seven significant digits, 12.5 reading "Lv. 12.5".
        SetText(CriticalValueLvText, "Lv. " + levels.CriticalValueLv.ToString("G7", Inv));
        SetText(AutoAtkLvText, LevelText(levels.AutoAtkLv));
        SetText(PlayerAtkDamageText, AttackText(levels));
        SetText(CriticalDamageText, CriticalDamageLine(levels));
        SetText(CriticalValueText, CriticalValueLine(levels));
        SetText(AutoAtkText, Texts.Format("upgrade.attackSpeed", "value", levels.GetAutoAtkTime().ToString("F2", Inv)));
        NextLevelTips(levels);
    }

    /// <summary>Each row's effect now and after its next level, from the formulas the purchase raises.</summary>
    public void NextLevelTips(LevelManager levels)
    {
        // The next value is computed even at the maximum, where NextLevelTip drops it, so these
        // formulas must accept the maximum level plus one.
        var atk = levels.PlayerAtkLv;
        NextLevelTip(PlayerAtkDamageText, PlayerAtkLvText, Texts["tipLabel.damage"], Money(Formulas.BaseAttack(atk)), Money(Formulas.BaseAttack(atk + 1)), atk >= levels.MAX_PLAYERATKLV);
        var cd = levels.CriticalDamageLv;
        NextLevelTip(CriticalDamageText, CriticalDamageLvText, Texts["tipLabel.criticalDamage"], Times(levels.CirticalValueAt(cd)), Times(levels.CirticalValueAt(cd + 1)), cd >= levels.MAX_CRITICALDAMAGELV);
        // The tip counts one purchase as a whole 1 on this level: from 12.5 it compares the
        // chances at 12.5 and 13.5.
        var cv = levels.CriticalValueLv;
        NextLevelTip(CriticalValueText, CriticalValueLvText, Texts["tipLabel.criticalValue"], Chance(levels.CriticalActiveValueAt(cv)), Chance(levels.CriticalActiveValueAt(cv + 1f)), cv >= levels.MAX_CRITICALVALUELV);
        var auto = levels.AutoAtkLv;
        NextLevelTip(AutoAtkText, AutoAtkLvText, Texts["tipLabel.attackTime"], Formulas.AutoAtkTime(auto).ToString("F2", Inv), Formulas.AutoAtkTime(auto + 1).ToString("F2", Inv), auto >= levels.MAX_AUTOATKLV);
    }

    public void CoinUIInit_PlayerUpgrade()
    {
        var levels = LevelManager.Instance;
        var wallet = GameManager.Instance;
        if (levels == null || wallet == null)
        {
            return;
        }

        var coins = wallet.GetCoin();
        // The price argument is evaluated before PriceText looks at atMax, so GetNeedCoin is also
        // called with the maximum level, though the text then reads "LV MAX".
        PriceText(PlayerAtkCoinText, levels.PlayerAtkLv >= levels.MAX_PLAYERATKLV, levels.GetNeedCoin(levels.PlayerAtkLv), coins);
        PriceText(CriticalDamageCoinText, levels.CriticalDamageLv >= levels.MAX_CRITICALDAMAGELV, levels.GetNeedCoin_CriValue(levels.CriticalDamageLv), coins);
        // The cast drops the fraction, so level 12.5 is priced as level 12;
        // OnClick_CriticalValueLvUp casts the same way, which keeps the price shown equal to the
        // price charged.
        PriceText(CriticalValueCoinText, levels.CriticalValueLv >= levels.MAX_CRITICALVALUELV, levels.GetNeedCoin_CriPer((int)levels.CriticalValueLv), coins);
        PriceText(AutoAtkCoinText, levels.AutoAtkLv >= levels.MAX_AUTOATKLV, levels.GetNeedCoin_AutoAtk(levels.AutoAtkLv), coins);
    }

    /// <summary>Writes the attack price of <paramref name="level"/> into <paramref name="text"/>, coloured by the wallet.</summary>
    public void CoinUIUpdate(UIText text, int level)
    {
        var levels = LevelManager.Instance;
        var wallet = GameManager.Instance;
        if (levels == null || wallet == null)
        {
            return;
        }

        // Passing false for atMax means this text shows a price for any level, even the maximum.
        PriceText(text, false, levels.GetNeedCoin(level), wallet.GetCoin());
    }

    public void OnClick_PlayerAtkLvUp()
    {
        var levels = LevelManager.Instance;
        // Pay stands last because it takes the coins: with || it runs only after the instance and
        // maximum checks have passed, so a refused purchase costs nothing.
        if (levels == null || levels.PlayerAtkLv >= levels.MAX_PLAYERATKLV || !Pay(levels.GetNeedCoin(levels.PlayerAtkLv)))
        {
            return;
        }

        // The price belongs to the level held before the raise, so paying comes first: going from
        // level 4 to 5 charges GetNeedCoin(4).
        levels.PlayerAtkLvUp();
        SetText(PlayerAtkLvText, LevelText(levels.PlayerAtkLv));
        SetText(PlayerAtkDamageText, AttackText(levels));
        AfterPurchase();
    }

    public void OnClick_CriticalDamageLvUp()
    {
        var levels = LevelManager.Instance;
        if (levels == null || levels.CriticalDamageLv >= levels.MAX_CRITICALDAMAGELV || !Pay(levels.GetNeedCoin_CriValue(levels.CriticalDamageLv)))
        {
            return;
        }

        levels.CriticalDamageUp();
        SetText(CriticalDamageLvText, LevelText(levels.CriticalDamageLv));
        SetText(CriticalDamageText, CriticalDamageLine(levels));
        AfterPurchase();
    }

    public void OnClick_CriticalValueLvUp()
    {
        var levels = LevelManager.Instance;
        if (levels == null || levels.CriticalValueLv >= levels.MAX_CRITICALVALUELV || !Pay(levels.GetNeedCoin_CriPer((int)levels.CriticalValueLv)))
        {
            return;
        }

        levels.CriticalValueUp();
        SetText(CriticalValueLvText, "Lv. " + levels.CriticalValueLv.ToString("G7", Inv));
        SetText(CriticalValueText, CriticalValueLine(levels));
        AfterPurchase();
    }

    public void OnClick_AutoAtkLvUp()
    {
        var levels = LevelManager.Instance;
        if (levels == null || levels.AutoAtkLv >= levels.MAX_AUTOATKLV || !Pay(levels.GetNeedCoin_AutoAtk(levels.AutoAtkLv)))
        {
            return;
        }

        levels.AutoAtkUp();
        SetText(AutoAtkLvText, LevelText(levels.AutoAtkLv));
        SetText(AutoAtkText, Texts.Format("upgrade.attackTime", "value", levels.GetAutoAtkTime().ToString("F2", Inv)));
        AfterPurchase();
    }

    private string AttackText(LevelManager levels) =>
        Texts.Format("upgrade.damage", "value", Money(Formulas.BaseAttack(levels.PlayerAtkLv)));

    private string CriticalDamageLine(LevelManager levels) => Texts.Format("upgrade.criticalDamage", "value", Times(levels.GetCirticalValue()));

    private string CriticalValueLine(LevelManager levels) => Texts.Format("upgrade.criticalValue", "value", Chance(levels.GetCriticalActiveValue()));

    /// <summary>
    /// Two decimals with a point whatever the system's culture, 1.5 giving "1.50", which the
    /// upgrade.times text then wraps.
    /// </summary>
    private string Times(float value) => Texts.Format("upgrade.times", "value", value.ToString("F2", Inv));

    /// <summary>
    /// The value is already in percent, so it is not multiplied by 100: 12.5 gives "12.50%".
    /// </summary>
    private static string Chance(float value) => value.ToString("F2", Inv) + "%";

    private void AfterPurchase()
    {
        // The tips name the next level, so they go stale as soon as a level rises; the prices
        // follow because the payment may turn other rows red as well.
        if (LevelManager.Instance is { } levels)
        {
            NextLevelTips(levels);
        }

        CoinUIInit_PlayerUpgrade();
        UIManager.Instance?.InitCoinUi_Lobby();
    }
}
