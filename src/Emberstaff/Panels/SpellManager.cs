/*
 * Fills the four spell rows and handles their purchases. Each OnClick operation tests the level
 * and the price, calls the matching First method on GoogleManager, pays, raises the level and
 * rewrites the row's level and damage texts. AfterPurchase then renews the tips, locks and prices
 * of all rows, because one purchase can open the next spell and lowers the coins for the others.
 * LvTextInit writes levels, shares, locks and tips but no prices, and CoinUIUpdate writes only
 * prices, so a full redraw calls both.
 */
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.Services;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using static Emberstaff.Panels.PanelKit;

namespace Emberstaff.Panels;

/// <summary>
/// The spell panel: magic missile, blue laser, lightning bolt and sun strike, bought for coins one level at a
/// time. The spells form a chain: each row is covered by its lock until the step before it reaches a level
/// (attack 5, missile 10, laser 20, bolt 50, as <see cref="LevelTable"/> holds them); the lock takes the tap, the
/// buy operations do not test it.
/// </summary>
public sealed class SpellManager : Singleton<SpellManager>, ICoinPanel, IAmountView
{
    public UIText? MagicMissileLvText;
    public UIText? MagicMissileNeedCoinText;
    public UIText? MagicMissileDamageText;
    /// <summary>
    /// Active means the row is covered; LockIconInit sets it to the opposite of IsOpen and skips a
    /// null.
    /// </summary>
    public SceneObject? MagicMissileDisable;
    public UIText? BlueLaserLvText;
    public UIText? BlueLaserNeedCoinText;
    public UIText? BlueLaserDamageText;
    public SceneObject? BlueLaserDisable;
    public UIText? LightningboltLvText;
    public UIText? LightningboltNeedCoinText;
    public UIText? LightningboltDamageText;
    public SceneObject? LightningboltDisable;
    public UIText? SunStrikeLvText;
    public UIText? SunStrikeNeedCoinText;
    public UIText? SunStrikeDamageText;
    public SceneObject? SunStrikeDisable;

    /// <summary>
    /// The attack level that opens the missile row is bought in another panel, so showing this one
    /// has to read the locks again, which LvTextInit does.
    /// </summary>
    public override void OnEnable()
    {
        LvTextInit();
        CoinUIUpdate();
    }

    /// <summary>
    /// Reaches CoinUIUpdate through GemUIInit_SkillUpgrade; the locks are left out because they
    /// depend on levels, not on coins.
    /// </summary>
    public void OnCoinsChanged() => GemUIInit_SkillUpgrade();

    public void RedrawAmounts()
    {
        LvTextInit();
        CoinUIUpdate();
    }

    public void LvTextInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        SetText(MagicMissileLvText, LevelText(levels.MagicMissileLv));
        SetText(BlueLaserLvText, LevelText(levels.BlueLaserLv));
        SetText(LightningboltLvText, LevelText(levels.LightningboltLv));
        SetText(SunStrikeLvText, LevelText(levels.SunStrikeLv));
        SetText(MagicMissileDamageText, MissileLine(levels));
        SetText(BlueLaserDamageText, LaserLine(levels));
        SetText(LightningboltDamageText, BoltLine(levels));
        SetText(SunStrikeDamageText, SunLine(levels));
        LockIconInit();
        NextLevelTips(levels);
    }

    /// <summary>Each spell's share of the basic attack now and after its next level, from the formulas the purchase raises.</summary>
    public void NextLevelTips(LevelManager levels)
    {
        var label = Texts["tipLabel.spellShare"];
        int m = levels.MagicMissileLv, b = levels.BlueLaserLv, l = levels.LightningboltLv, s = levels.SunStrikeLv;
        // The missile's share is written without a sign and the other three with a plus; the % is
        // added here because Percent returns the bare number.
        NextLevelTip(MagicMissileDamageText, MagicMissileLvText, label, Percent(Formulas.MagicMissileValue(m)) + "%", Percent(Formulas.MagicMissileValue(m + 1)) + "%", m >= levels.MAX_MAGICMISSLE_LV);
        NextLevelTip(BlueLaserDamageText, BlueLaserLvText, label, "+" + Percent(levels.BlueLaserValueAt(b)) + "%", "+" + Percent(levels.BlueLaserValueAt(b + 1)) + "%", b >= levels.MAX_BLUELASER_LV);
        NextLevelTip(LightningboltDamageText, LightningboltLvText, label, "+" + Percent(levels.LightningboltValueAt(l)) + "%", "+" + Percent(levels.LightningboltValueAt(l + 1)) + "%", l >= levels.MAX_LIGHTNINGBOLT_LV);
        NextLevelTip(SunStrikeDamageText, SunStrikeLvText, label, "+" + Percent(levels.SunStrikeValueAt(s)) + "%", "+" + Percent(levels.SunStrikeValueAt(s + 1)) + "%", s >= levels.MAX_SUNSTRIKE_LV);
    }

    public void LockIconInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        // SetActive takes the negation, so an open spell hides its cover. With the missile at 9
        // the laser row stays covered, and the purchase that brings it to 10 uncovers it.
        MagicMissileDisable?.SetActive(!LevelTable.MagicMissile.IsOpen(levels));
        BlueLaserDisable?.SetActive(!LevelTable.BlueLaser.IsOpen(levels));
        LightningboltDisable?.SetActive(!LevelTable.Lightningbolt.IsOpen(levels));
        SunStrikeDisable?.SetActive(!LevelTable.SunStrike.IsOpen(levels));
    }

    public void CoinUIUpdate()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        // Coins gives 0 when there is no wallet, so the prices are still written, coloured as for
        // an empty purse.
        var coins = Coins();
        PriceText(MagicMissileNeedCoinText, levels.MagicMissileLv >= levels.MAX_MAGICMISSLE_LV, levels.GetNeedCoin_MagicMissle(levels.MagicMissileLv), coins);
        PriceText(BlueLaserNeedCoinText, levels.BlueLaserLv >= levels.MAX_BLUELASER_LV, levels.GetNeedCoin_BlueLaser(levels.BlueLaserLv), coins);
        PriceText(LightningboltNeedCoinText, levels.LightningboltLv >= levels.MAX_LIGHTNINGBOLT_LV, levels.GetNeedCoin_Lightningbolt(levels.LightningboltLv), coins);
        PriceText(SunStrikeNeedCoinText, levels.SunStrikeLv >= levels.MAX_SUNSTRIKE_LV, levels.GetNeedCoin_SunStrike(levels.SunStrikeLv), coins);
    }

    public void GemUIInit_SkillUpgrade() => CoinUIUpdate();

    public void OnClick_MagicMissileLvUp()
    {
        var levels = LevelManager.Instance;
        // CanPay only tests; the coins are taken further down, so the First call in between runs
        // before the wallet and the level change.
        if (levels == null || levels.MagicMissileLv >= levels.MAX_MAGICMISSLE_LV || !CanPay(levels.GetNeedCoin_MagicMissle(levels.MagicMissileLv)))
        {
            return;
        }

        // Runs on each purchase, not just the first, while the level still has its old value;
        // moving it below the level-up would change the level it can observe.
        GoogleManager.Instance?.FirstMagicMissile();
        // Has to come before the level-up, since the price is looked up from the current level.
        // The result is not read, as CanPay has tested the same price.
        Pay(levels.GetNeedCoin_MagicMissle(levels.MagicMissileLv));
        levels.MagicMissileUp();
        SetText(MagicMissileLvText, LevelText(levels.MagicMissileLv));
        SetText(MagicMissileDamageText, MissileLine(levels));
        AfterPurchase();
    }

    public void OnClick_BlueLaserLvUp()
    {
        var levels = LevelManager.Instance;
        if (levels == null || levels.BlueLaserLv >= levels.MAX_BLUELASER_LV || !CanPay(levels.GetNeedCoin_BlueLaser(levels.BlueLaserLv)))
        {
            return;
        }

        GoogleManager.Instance?.FirstBlueLaser();
        // The price is looked up a second time here; it matches the tested one as long as the
        // level has not moved.
        Pay(levels.GetNeedCoin_BlueLaser(levels.BlueLaserLv));
        levels.BlueLaserUp();
        SetText(BlueLaserLvText, LevelText(levels.BlueLaserLv));
        SetText(BlueLaserDamageText, LaserLine(levels));
        AfterPurchase();
    }

    public void OnClick_LightningLvUp()
    {
        var levels = LevelManager.Instance;
        if (levels == null || levels.LightningboltLv >= levels.MAX_LIGHTNINGBOLT_LV || !CanPay(levels.GetNeedCoin_Lightningbolt(levels.LightningboltLv)))
        {
            return;
        }

        GoogleManager.Instance?.FirstLightningbolt();
        Pay(levels.GetNeedCoin_Lightningbolt(levels.LightningboltLv));
        // Raising this level can open the sun strike row, which AfterPurchase shows by way of
        // LockIconInit.
        levels.LightningUp();
        SetText(LightningboltLvText, LevelText(levels.LightningboltLv));
        SetText(LightningboltDamageText, BoltLine(levels));
        AfterPurchase();
    }

    public void OnClick_SunStrikeLvUp()
    {
        var levels = LevelManager.Instance;
        if (levels == null || levels.SunStrikeLv >= levels.MAX_SUNSTRIKE_LV || !CanPay(levels.GetNeedCoin_SunStrike(levels.SunStrikeLv)))
        {
            return;
        }

        GoogleManager.Instance?.FirstSunStrike();
        Pay(levels.GetNeedCoin_SunStrike(levels.SunStrikeLv));
        // Sun strike ends the chain, so this level opens no further spell row; AfterPurchase is
        // still needed for the tips and prices.
        levels.SunStrikeUp();
        SetText(SunStrikeLvText, LevelText(levels.SunStrikeLv));
        SetText(SunStrikeDamageText, SunLine(levels));
        AfterPurchase();
    }

    // the spell value × 100 in single precision, as shown: missile level 1 reads 72.99999
    // the Korean line keeps the rules' seven digits (72.99999); the English one is ours, rounded to two decimals (73)
    private string Percent(float value) =>
        Texts.Language == Language.English ? Math.Round(value * 100.0, 2, MidpointRounding.AwayFromZero).ToString("0.##", Inv) : (value * 100f).ToString("G7", Inv);

    private string MissileLine(LevelManager levels) => Texts.Format("spell.missile", "percent", Percent(levels.GetMagicMissileValue()));

    private string LaserLine(LevelManager levels) => Texts.Format("spell.laser", "percent", Percent(levels.GetBlueLaserValue()));

    private string BoltLine(LevelManager levels) => Texts.Format("spell.bolt", "percent", Percent(levels.GetLightningboltValue()));

    private string SunLine(LevelManager levels) => Texts.Format("spell.sun", "percent", Percent(levels.GetSunStrikeValue()));

    /// <summary>
    /// Uses the same CanAfford test as Pay, so a price that passes here is not refused there for
    /// the same balance.
    /// </summary>
    private static bool CanPay(double price) => Formulas.CanAfford(Coins(), price);

    private void AfterPurchase()
    {
        if (LevelManager.Instance is { } levels)
        {
            NextLevelTips(levels);
        }

        LockIconInit();
        // Runs after the payment so that the rows are coloured by the remaining coins: with 100
        // left, a price of 150 turns red.
        CoinUIUpdate();
        UIManager.Instance?.InitCoinUi_Lobby();
    }
}
