using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Storage;
using Emberstaff.Progression;

namespace Emberstaff.State;

/// <summary>
/// Every progress counter of a run and the maxima the panels enforce, loaded when the main scene wakes, raised by
/// a type number when something is bought and reset by a reborn. What each bought level is (its key, start,
/// maximum, price and row) is a row of <see cref="LevelTable"/>; the formulas themselves are in <see cref="Formulas"/>,
/// and the operations here that name them are their front doors with today's levels and bonuses.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public int PlayerAtkLv { get; set; }

    public int CriticalDamageLv { get; set; }

    /// <summary>
    /// A float, unlike the other levels: SaveKeyTypes expects a float under this key, so storing it
    /// as an int would make the save checks refuse it.
    /// </summary>
    public float CriticalValueLv { get; set; }

    public int AutoAtkLv { get; set; }

    /// <summary>
    /// Also an input of the staff factor, so changing it changes damage and not just the limit.
    /// </summary>
    public int MAX_STAVESLV = 15;
    public int MAX_PLAYERATKLV = 100;
    public int MAX_CRITICALDAMAGELV = 50;
    public int MAX_CRITICALVALUELV = 95;
    public int MAX_AUTOATKLV = 90;
    /// <summary>
    /// This and the other maxima without a value are 0 until set from outside this class.
    /// MaximaBySaveKey would then report 0, and SaveRanges.Mend would bring a saved level 7 down to
    /// 0, so set them before mending.
    /// </summary>
    public int MAX_MAGICMISSLE_LV;
    public int MAX_BLUELASER_LV;
    public int MAX_LIGHTNINGBOLT_LV;
    public int MAX_SUNSTRIKE_LV;
    public int MAX_FIRE_ELEMENTAL_LV;
    public int MAX_ICE_ELELEMENTAL_LV;
    public int MAX_FOX_LV;
    public int MAX_MELEE_LV;
    public int MAX_BOX_LV;
    /// <summary>
    /// Shared by every name in SaveKeys.ArtifactNames. At 5 an artifact gives a bonus of 0.5.
    /// </summary>
    public int MAXARTIFACTLV = 5;

    /// <summary>
    /// Tied to the stage: SaveRanges allows 21 to 31 at stage 3. SetLv has no type number for it or
    /// for StageLevel.
    /// </summary>
    public int EnemyLevel { get; set; }

    public int StageLevel { get; set; }

    public int MagicMissileLv { get; set; }

    public int BlueLaserLv { get; set; }

    public int LightningboltLv { get; set; }

    public int SunStrikeLv { get; set; }

    public int FireElementalLv { get; set; }

    public int IceElementalLv { get; set; }

    public int FoxLv { get; set; }

    public int MeleeLv { get; set; }

    public int BoxLv { get; set; }

    /// <summary>
    /// Seconds, read when isSkillCheck reaches its wait, so a change counts from the next gap.
    /// </summary>
    public float GlobalCoolTime = 0.5f;

    /// <summary>
    /// Starts true, so the first spell has no gap to wait for.
    /// </summary>
    public bool isSkill = true;

    public int StavesLv { get; set; }

    // working values of the last damage and enemy hit point computations
    public float DamageBonus;
    public float staveDamage;
    public float baseAtk;
    public float skinBonus;
    public float enemyHpAddValue;

    public override void Awake() => LvInit();

    public void LvInit()
    {
        // the player's upgrades, the enemy counter and stage, then the spells and pets, in the order they were always read
        var store = Store;
        foreach (var track in LevelTable.OfPanel(LevelTable.Attack.Panel))
        {
            track.Load(this, store);
        }

        EnemyLevel = store.GetInt(SaveKeys.EnemyLevel, 1);
        StageLevel = store.GetInt(SaveKeys.StageLevel, 1);
        foreach (var track in LevelTable.Rows.Where(t => t.Panel != LevelTable.Attack.Panel))
        {
            track.Load(this, store);
        }

        // a staff level outside 1..max can only come from a damaged save: kept in range and stored back, so it
        // never prices an enchant attempt at nothing nor names a staff picture that does not exist
        var staves = Store.GetInt(SaveKeys.StavesLv, 1);
        StavesLv = Math.Clamp(staves, 1, Math.Max(1, MAX_STAVESLV));
        if (StavesLv != staves)
        {
            Store.SetInt(SaveKeys.StavesLv, StavesLv);
        }
    }

    public void SetLv(int _type)
    {
        LevelTable.ByType(_type)?.Raise(this, Store);
        GetDamage();
    }

    /// <summary>Stage and enemy level back to 1, spells and pets to 0, the player levels to 1, in one write; then reloaded.</summary>
    public void ResetLevel()
    {
        // The store is written first because LvInit reads from it; in the other order the cache
        // would keep the old levels.
        Store.Batch(WriteResetLevels);
        LvInit();
    }

    /// <summary>The saved side of <see cref="ResetLevel"/>, for a reset that commits more in the same transaction.</summary>
    public static void WriteResetLevels(SaveStore.BatchWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.SetInt(SaveKeys.EnemyLevel, 1);
        w.SetInt(SaveKeys.StageLevel, 1);

        // the spells and pets first, then the player's upgrades, as a reborn has always written them
        foreach (var track in LevelTable.Rows.Where(t => t.Panel != LevelTable.Attack.Panel).Concat(LevelTable.OfPanel(LevelTable.Attack.Panel)))
        {
            track.Reset(w);
        }
    }

    /// <summary>The global spell gap: closes at once, opens again after <see cref="GlobalCoolTime"/> of game time.</summary>
    public IEnumerator<Wait> isSkillCheck()
    {
        // As an iterator, the body starts with the first step and not with the call. It must be
        // run to its end, or isSkill stays false.
        isSkill = false;
        yield return Wait.Seconds(GlobalCoolTime);
        isSkill = true;
    }

    public void PlayerAtkLvUp() => SetLv(0);

    public void CriticalDamageUp() => SetLv(1);

    public void CriticalValueUp() => SetLv(2);

    public void AutoAtkUp() => SetLv(3);

    public void MagicMissileUp()
    {
        SetLv(4);
        // Comes after SetLv so that the controller is asked once the new level is in place. With
        // no controller the level still rises.
        Battle.MageController.Instance?.GetSkillList();
    }

    public void BlueLaserUp()
    {
        SetLv(5);
        Battle.MageController.Instance?.GetSkillList();
    }

    public void LightningUp()
    {
        SetLv(6);
        Battle.MageController.Instance?.GetSkillList();
    }

    public void SunStrikeUp()
    {
        SetLv(7);
        Battle.MageController.Instance?.GetSkillList();
    }

    public void FireElementalUp() => SetLv(8);

    public void IceElementalUp() => SetLv(9);

    public void FoxUp() => SetLv(10);

    public void MeleeUp() => SetLv(11);

    public void BoxUp() => SetLv(12);

    /// <summary>
    /// Not a pure getter: it also stores the parts of the result in the working fields. With no
    /// skin manager the skin points count as 0, and with no buff manager the attack buff counts as
    /// 1.
    /// </summary>
    public double GetDamage()
    {
        var skins = SkinManager.Instance;
        var buffs = BuffManager.Instance;
        var result = Formulas.Damage(PlayerAtkLv, StavesLv, MAX_STAVESLV, skins?.GetSkinAtkPoint() ?? 0f, buffs?.AtkBuff ?? 1, out var parts);
        baseAtk = parts.BaseAtk;
        skinBonus = parts.SkinBonus;
        staveDamage = parts.StaveDamage;
        DamageBonus = parts.DamageBonus;
        return result;
    }

    /// <summary>
    /// Takes any staff level, not just the one held, so a caller can compare levels.
    /// </summary>
    public float GetStaveDamage(int _stavelv) => Formulas.StaffFactor(_stavelv, MAX_STAVESLV);

    public float GetCriticalActiveValue() => CriticalActiveValueAt(CriticalValueLv);

    /// <summary>
    /// The names cross over: this one works from CriticalDamageLv, while GetCriticalActiveValue
    /// works from CriticalValueLv.
    /// </summary>
    public float GetCirticalValue() => CirticalValueAt(CriticalDamageLv);

    public float GetAutoAtkTime() => Formulas.AutoAtkTime(AutoAtkLv);

    public float GetMagicMissileValue() => Formulas.MagicMissileValue(MagicMissileLv);

    public float GetBlueLaserValue() => BlueLaserValueAt(BlueLaserLv);

    public float GetLightningboltValue() => LightningboltValueAt(LightningboltLv);

    public float GetSunStrikeValue() => SunStrikeValueAt(SunStrikeLv);

    // The same values at another level with today's bonuses, for the panels' "now → next level" lines.
    public float CriticalActiveValueAt(float criticalValueLv) => Formulas.CriticalActiveValue(criticalValueLv, SkinManager.Instance?.GlimVane_Crivalue ?? 0);

    public float CirticalValueAt(int criticalDamageLv) => Formulas.CirticalValue(GetCriticalScroll(), criticalDamageLv, SkinManager.Instance?.GlimVane_Cridmg ?? 0);

    public float BlueLaserValueAt(int level) => Formulas.BlueLaserValue(GetBlueLaserArtifact(), level);

    public float LightningboltValueAt(int level) => Formulas.LightningboltValue(GetThunderBoltArtifact(), level);

    public float SunStrikeValueAt(int level) => Formulas.SunStrikeValue(GetSunStrikeArtifact(), level);

    /// <summary>
    /// Depends on StageLevel alone, not on EnemyLevel, and refreshes enemyHpAddValue on the way.
    /// </summary>
    public double GetEnemyHp()
    {
        enemyHpAddValue = Formulas.EnemyHpAddValue(StageLevel);
        return Formulas.EnemyHp(StageLevel);
    }

    // the prices of the level table's rows under the rules' names
    public float GetNeedCoin(int _level) => (float)LevelTable.Attack.PriceAt(this, _level);

    public float GetNeedCoin_CriValue(int _level) => (float)LevelTable.CriticalDamage.PriceAt(this, _level);

    public float GetNeedCoin_CriPer(int _level) => (float)LevelTable.CriticalValue.PriceAt(this, _level);

    public int GetNeedCoin_AutoAtk(int _level) => (int)LevelTable.AutoAttack.PriceAt(this, _level);

    // a spell's rule reads its level now besides the one asked for; at the level now it is the table's price
    public int GetNeedCoin_MagicMissle(int _level) => Formulas.NeedCoinMagicMissile(_level, MagicMissileLv);

    public int GetNeedCoin_BlueLaser(int _level) => Formulas.NeedCoinBlueLaser(_level, BlueLaserLv);

    public int GetNeedCoin_Lightningbolt(int _level) => Formulas.NeedCoinLightningbolt(_level, LightningboltLv);

    public int GetNeedCoin_SunStrike(int _level) => Formulas.NeedCoinSunStrike(_level, SunStrikeLv);

    public int GetNeedCoin_FireElemental(int _level) => (int)LevelTable.FireElemental.PriceAt(this, _level);

    public int GetNeedCoin_IceElemental(int _level) => (int)LevelTable.IceElemental.PriceAt(this, _level);

    public int GetNeedCoin_Fox(int _level) => (int)LevelTable.Fox.PriceAt(this, _level);

    public int GetNeedCoin_Melee(int _level) => (int)LevelTable.Melee.PriceAt(this, _level);

    public int GetNeedCoin_Box(int _level) => (int)LevelTable.Box.PriceAt(this, _level);

    /// <summary>
    /// These literals must match an entry of SaveKeys.ArtifactNames plus "Lv". A misspelt key would
    /// read as level 0 and give no bonus, without an error.
    /// </summary>
    public float GetCriticalScroll() => ArtifactBonus("CriticalDamageArtifactLv");

    public float GetBossDamageHelem() => ArtifactBonus("BossDamageHelemLv");

    public float GetPlusGoldcape() => ArtifactBonus("PlusGoldcapeLv");

    public float GetIceElementalArtifact() => ArtifactBonus("IceElementalArtifactLv");

    public float GetFireElementalArtifact() => ArtifactBonus("FireElementalArtifactLv");

    public float GetThunderBoltArtifact() => ArtifactBonus("ThunderBoltArtifactLv");

    public float GetSunStrikeArtifact() => ArtifactBonus("SunStrikeArtifactLv");

    public float GetBlueLaserArtifact() => ArtifactBonus("BlueLaserArtifactLv");

    /// <summary>
    /// Takes the level key, not the bare artifact name, and prices from the stored level: level 3
    /// gives 300, an absent key 0. An overflow wraps rather than throws.
    /// </summary>
    public float GetNeedArtifactGem(string _key) => unchecked(Store.GetInt(_key, 0) * 100);

    /// <summary>
    /// The float divisor matters: level 3 gives 0.3, where an integer division would give 0.
    /// </summary>
    private float ArtifactBonus(string key) => Store.GetInt(key, 0) / 10.0f;
}
