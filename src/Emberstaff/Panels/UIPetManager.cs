/*
 * Fills the five pet rows and handles their purchases. Every OnClick operation hands Buy a set of
 * delegates giving its pet's level, maximum, price and raise, so the order of a purchase is
 * written once. LvTextInit writes levels and locks; GemUIUpdate writes prices and schedules
 * PetStatTextInit, which writes stats and tips 0.1 seconds later. That delay lets OnEnable and Buy
 * run PetInit after GemUIUpdate and still have the new stats shown.
 */
using Emberstaff.Pets;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using static Emberstaff.Panels.PanelKit;

namespace Emberstaff.Panels;

/// <summary>
/// The pet panel: levels of the five pets, bought for coins (the price texts bear gem names, the prices are
/// coins). Each row is locked until the run reaches its stage (5, 10, 15, 20, 25, as <see cref="LevelTable"/> holds
/// them). The first level makes the pet
/// appear. The stat lines are written a tenth of a second after the prices, so they show the stats the pets have
/// after a purchase has recomputed them.
/// </summary>
public sealed class UIPetManager : Singleton<UIPetManager>, ICoinPanel, IAmountView
{
    /// <summary>Spaces between the attack and speed figures of a stat line.</summary>
    public const string StatGap = "             ";

    public UIText? FireElementalLvText;
    public UIText? FireElementalNeedGemText;
    public UIText? FireElementalAtkSpeedText;
    public SceneObject? FireElementalDisable;
    public UIText? IceElementalLvText;
    public UIText? IceElementalNeedGemText;
    public UIText? IceElementalAtkSpeedText;
    public SceneObject? IceElementalDisable;
    public UIText? FoxLvText;
    public UIText? FoxNeedGemText;
    /// <summary>
    /// Unlike the other stat texts this holds a time in seconds, not a pair of attack and speed.
    /// </summary>
    public UIText? FoxSpeedText;
    public SceneObject? FoxDisable;
    public UIText? MeleeLvText;
    public UIText? MeleeNeedGemText;
    public UIText? MeleeAtkSpeedText;
    public SceneObject? MeleeDisable;
    public UIText? BoxLvText;
    public UIText? BoxNeedGemText;
    public UIText? BoxAtkSpeedText;
    public SceneObject? BoxDisable;

    /// <summary>Showing the panel is one of the moments the pets' stats follow the mage's damage.</summary>
    public override void OnEnable()
    {
        LvTextInit();
        GemUIUpdate();
        var pets = PetManager.Instance;
        if (pets == null)
        {
            return;
        }

        // A pet whose object or component is missing is skipped by the ?. chain, and the remaining
        // pets are still recomputed. These calls may follow GemUIUpdate because its delayed write
        // reads their results.
        pets.FireElemental?.GetComponent<FireElementalController>()?.PetInit();
        pets.IceElemental?.GetComponent<IceElementalController>()?.PetInit();
        pets.Fox?.GetComponent<FoxController>()?.PetInit();
        pets.Melee?.GetComponent<MeleeMonsterController>()?.PetInit();
        pets.Box?.GetComponent<ShadowBoxController>()?.PetInit();
    }

    public void OnCoinsChanged() => GemUIInit_PetUpgrade();

    /// <summary>
    /// Writes the stat lines at once instead of waiting for the delay; GemUIUpdate then schedules
    /// them again. Level texts hold no amounts, so they are left alone.
    /// </summary>
    public void RedrawAmounts()
    {
        PetStatTextInit();
        GemUIUpdate();
    }

    public void LvTextInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        SetText(FireElementalLvText, LevelText(levels.FireElementalLv));
        SetText(IceElementalLvText, LevelText(levels.IceElementalLv));
        SetText(FoxLvText, LevelText(levels.FoxLv));
        SetText(MeleeLvText, LevelText(levels.MeleeLv));
        SetText(BoxLvText, LevelText(levels.BoxLv));
        LockIconInit();
    }

    public void LockIconInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        // The locks follow the stage reached, not the coins, so OnCoinsChanged leaves them alone.
        // With stage 9 reached, the fire elemental is uncovered and the ice elemental still
        // covered.
        FireElementalDisable?.SetActive(!LevelTable.FireElemental.IsOpen(levels));
        IceElementalDisable?.SetActive(!LevelTable.IceElemental.IsOpen(levels));
        FoxDisable?.SetActive(!LevelTable.Fox.IsOpen(levels));
        MeleeDisable?.SetActive(!LevelTable.Melee.IsOpen(levels));
        BoxDisable?.SetActive(!LevelTable.Box.IsOpen(levels));
    }

    public void GemUIUpdate()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        var coins = Coins();
        PriceText(FireElementalNeedGemText, levels.FireElementalLv >= levels.MAX_FIRE_ELEMENTAL_LV, levels.GetNeedCoin_FireElemental(levels.FireElementalLv), coins);
        PriceText(IceElementalNeedGemText, levels.IceElementalLv >= levels.MAX_ICE_ELELEMENTAL_LV, levels.GetNeedCoin_IceElemental(levels.IceElementalLv), coins);
        PriceText(FoxNeedGemText, levels.FoxLv >= levels.MAX_FOX_LV, levels.GetNeedCoin_Fox(levels.FoxLv), coins);
        PriceText(MeleeNeedGemText, levels.MeleeLv >= levels.MAX_MELEE_LV, levels.GetNeedCoin_Melee(levels.MeleeLv), coins);
        PriceText(BoxNeedGemText, levels.BoxLv >= levels.MAX_BOX_LV, levels.GetNeedCoin_Box(levels.BoxLv), coins);
        // Stands after the null check, so nothing is scheduled without levels. Coin changes also
        // arrive here, so they refresh the stat lines too.
        Invoke(PetStatTextInit, 0.1f);
    }

    public void GemUIInit_PetUpgrade() => GemUIUpdate();

    public void PetStatTextInit()
    {
        var pets = PetManager.Instance;
        if (pets == null)
        {
            return;
        }

        SetText(FireElementalAtkSpeedText, StatLine(pets.GetFireElemental_AtkDamage(), pets.GetFireElemental_AtkSpeed()));
        SetText(IceElementalAtkSpeedText, StatLine(pets.GetIceElemental_AtkDamage(), pets.GetIceElemental_AtkSpeed()));
        SetText(FoxSpeedText, Texts.Format("pet.fox", "seconds", pets.GetFox_CoinSpeed().ToString("F1", Inv)));
        SetText(MeleeAtkSpeedText, StatLine(pets.GetMelee_AtkDamage(), pets.GetMelee_AtkSpeed()));
        SetText(BoxAtkSpeedText, StatLine(pets.GetBox_AtkDamage(), pets.GetBox_AtkSpeed()));
        // The tips are written here rather than in LvTextInit, which keeps them in step with the
        // stat lines they explain.
        if (LevelManager.Instance is { } levels)
        {
            NextLevelTips(levels);
        }
    }

    /// <summary>Each pet's attack (the fox's payout interval) now and after its next level, from the formulas its stats come from.</summary>
    public void NextLevelTips(LevelManager l)
    {
        // The delegate computes the attack for a given level, so one formula gives both figures:
        // level 3 yields at(l, 3) and at(l, 4). It is called for lv + 1 even at the maximum, where
        // the tip drops that figure.
        void Damage(UIText? stat, UIText? level, int lv, int max, Func<LevelManager, int, double> at) =>
            NextLevelTip(stat, level, Texts["tipLabel.petAttack"], Money(at(l, lv)), Money(at(l, lv + 1)), lv >= max);

        Damage(FireElementalAtkSpeedText, FireElementalLvText, l.FireElementalLv, l.MAX_FIRE_ELEMENTAL_LV, FireElementalController.DamageAt);
        Damage(IceElementalAtkSpeedText, IceElementalLvText, l.IceElementalLv, l.MAX_ICE_ELELEMENTAL_LV, IceElementalController.DamageAt);
        Damage(MeleeAtkSpeedText, MeleeLvText, l.MeleeLv, l.MAX_MELEE_LV, MeleeMonsterController.DamageAt);
        Damage(BoxAtkSpeedText, BoxLvText, l.BoxLv, l.MAX_BOX_LV, ShadowBoxController.DamageAt);

        // a fox not yet bought pays nothing, so its interval starts with the first level
        var fox = l.FoxLv;
        // Level 0 gives "-" without calling FoxInterval(0); the next figure is then
        // FoxInterval(1).
        var now = fox == 0 ? "-" : Texts.Format("pet.seconds", "seconds", Formulas.FoxInterval(fox).ToString("F1", Inv));
        NextLevelTip(FoxSpeedText, FoxLvText, Texts["tipLabel.foxInterval"], now, Texts.Format("pet.seconds", "seconds", Formulas.FoxInterval(fox + 1).ToString("F1", Inv)), fox >= l.MAX_FOX_LV);
    }

    /// <summary>
    /// The delegates take the LevelManager as an argument, so Buy can read the level both before
    /// and after the raise. The last one finds the pet's controller, or null when it is missing.
    /// </summary>
    public void OnClick_FireElementalLvUp() =>
        Buy(l => l.FireElementalLv, l => l.MAX_FIRE_ELEMENTAL_LV, (l, lv) => l.GetNeedCoin_FireElemental(lv), l => l.FireElementalUp(),
            FireElementalLvText, FireElementalNeedGemText, p => p.FireElemental?.GetComponent<FireElementalController>());

    public void OnClick_IceElementalLvUp() =>
        Buy(l => l.IceElementalLv, l => l.MAX_ICE_ELELEMENTAL_LV, (l, lv) => l.GetNeedCoin_IceElemental(lv), l => l.IceElementalUp(),
            IceElementalLvText, IceElementalNeedGemText, p => p.IceElemental?.GetComponent<IceElementalController>());

    public void OnClick_FoxLvUp() =>
        Buy(l => l.FoxLv, l => l.MAX_FOX_LV, (l, lv) => l.GetNeedCoin_Fox(lv), l => l.FoxUp(),
            FoxLvText, FoxNeedGemText, p => p.Fox?.GetComponent<FoxController>());

    public void OnClick_MeleeLvUp() =>
        Buy(l => l.MeleeLv, l => l.MAX_MELEE_LV, (l, lv) => l.GetNeedCoin_Melee(lv), l => l.MeleeUp(),
            MeleeLvText, MeleeNeedGemText, p => p.Melee?.GetComponent<MeleeMonsterController>());

    public void OnClick_BoxLvUp() =>
        Buy(l => l.BoxLv, l => l.MAX_BOX_LV, (l, lv) => l.GetNeedCoin_Box(lv), l => l.BoxUp(),
            BoxLvText, BoxNeedGemText, p => p.Box?.GetComponent<ShadowBoxController>());

    /// <summary>
    /// The damage goes through Money and so follows the currency format; the speed has one decimal
    /// with a point, 2 reading "2.0".
    /// </summary>
    private string StatLine(double damage, float speed) =>
        Texts.Format("pet.stat", "damage", Money(damage), "gap", StatGap, "speed", speed.ToString("F1", Inv));

    private void Buy(
        Func<LevelManager, int> level,
        Func<LevelManager, int> max,
        Func<LevelManager, int, int> price,
        Action<LevelManager> levelUp,
        UIText? lvText,
        UIText? costText,
        Func<PetManager, PetBase?> pet)
    {
        var levels = LevelManager.Instance;
        // Pay comes last since it takes the coins; a pet at its maximum is turned away before
        // that. The price is that of the level held, so going from 2 to 3 charges the price for 2.
        if (levels == null || level(levels) >= max(levels) || !Pay(price(levels, level(levels))))
        {
            return;
        }

        levelUp(levels);
        SetText(lvText, LevelText(level(levels)));
        LockIconInit();
        GemUIUpdate();

        // the bought row takes its colour from the next level's price, even when it now reads "LV MAX"
        if (costText != null)
        {
            // PriceText leaves the colour alone at the maximum, so this line sets it there, and
            // the price delegate must accept the maximum level. Below the maximum it repeats the
            // colour GemUIUpdate has just given. Coins is read after the payment.
            costText.Color = Shell.Features.Palette.Warning(Context, AffordColor(Coins(), price(levels, level(levels))));
        }

        UIManager.Instance?.InitCoinUi_Lobby();
        var pets = PetManager.Instance;
        if (pets == null)
        {
            return;
        }

        // Runs before pet(pets) is evaluated, so the controller is looked up in the state this
        // call leaves; a null result is skipped. Both calls are made within the click, ahead of
        // the delayed stat write.
        pets.PetInit();
        pet(pets)?.PetInit();
    }
}
