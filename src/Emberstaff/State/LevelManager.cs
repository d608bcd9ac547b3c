/*
 * Levels live twice, in the properties here and in the save store: LvInit fills the properties on
 * waking, and SetLv raises one level in both and then refreshes the damage figures. The getters
 * hand the cached levels to Formulas, which does the arithmetic, together with skin, buff and
 * artifact bonuses; artifact levels are not cached but read from the store at each call.
 * WriteResetLevels changes the store alone, so LvInit has to follow it. SetLv compares nothing
 * with the MAX_ fields, so a limit must be applied before it is called.
 */
using Emberstaff.Platform;
using Emberstaff.Progression;

namespace Emberstaff.State;

/// <summary>
/// Every progress counter of a run and the maxima the panels enforce, loaded when the main scene wakes, raised by
/// a type number when something is bought and reset by a reborn; and every damage, price and bonus formula.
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

    /// <summary>The level keys whose levels start at 1 rather than 0.</summary>
    public static readonly IReadOnlySet<string> LevelsFromOne = new HashSet<string>(StringComparer.Ordinal)
    {
        SaveKeys.PlayerAtkLv, SaveKeys.CriticalDamageLv, SaveKeys.CriticalValueLv, SaveKeys.AutoAtkLv, SaveKeys.StavesLv,
    };

    public override void Awake() => LvInit();

    /// <summary>The maximum of every saved level, by its save key (artifact levels included), as set now.</summary>
    public IReadOnlyDictionary<string, int> MaximaBySaveKey()
    {
        // A new dictionary per call, so a MAX_ field changed later does not show in a result
        // already taken. EnemyLevel and StageLevel are left out because SaveRanges computes their
        // bounds itself.
        var maxima = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            [SaveKeys.PlayerAtkLv] = MAX_PLAYERATKLV,
            [SaveKeys.CriticalDamageLv] = MAX_CRITICALDAMAGELV,
            [SaveKeys.CriticalValueLv] = MAX_CRITICALVALUELV,
            [SaveKeys.AutoAtkLv] = MAX_AUTOATKLV,
            [SaveKeys.MagicMissileLv] = MAX_MAGICMISSLE_LV,
            [SaveKeys.BlueLaserLv] = MAX_BLUELASER_LV,
            [SaveKeys.LightningboltLv] = MAX_LIGHTNINGBOLT_LV,
            [SaveKeys.SunStrikeLv] = MAX_SUNSTRIKE_LV,
            [SaveKeys.FireElementalLv] = MAX_FIRE_ELEMENTAL_LV,
            [SaveKeys.IceElementalLv] = MAX_ICE_ELELEMENTAL_LV,
            [SaveKeys.FoxLv] = MAX_FOX_LV,
            [SaveKeys.MeleeLv] = MAX_MELEE_LV,
            [SaveKeys.BoxLv] = MAX_BOX_LV,
            [SaveKeys.StavesLv] = MAX_STAVESLV,
        };
        foreach (var artifact in SaveKeys.ArtifactNames)
        {
            // The suffix picks the level key: "PlusGoldcapeLv" holds the int level, while the bare
            // "PlusGoldcape" holds a text.
            maxima[artifact + "Lv"] = MAXARTIFACTLV;
        }

        return maxima;
    }

    /// <summary>
    /// Overwrites the whole cache from the store, so it may run again after any direct store write.
    /// The defaults for absent keys must agree with LevelsFromOne: 1 for the player and staff
    /// levels, 0 for spells and pets.
    /// </summary>
    public void LvInit()
    {
        PlayerAtkLv = Store.GetInt(SaveKeys.PlayerAtkLv, 1);
        CriticalDamageLv = Store.GetInt(SaveKeys.CriticalDamageLv, 1);
        CriticalValueLv = Store.GetFloat(SaveKeys.CriticalValueLv, 1f);
        AutoAtkLv = Store.GetInt(SaveKeys.AutoAtkLv, 1);
        EnemyLevel = Store.GetInt(SaveKeys.EnemyLevel, 1);
        StageLevel = Store.GetInt(SaveKeys.StageLevel, 1);
        MagicMissileLv = Store.GetInt(SaveKeys.MagicMissileLv, 0);
        BlueLaserLv = Store.GetInt(SaveKeys.BlueLaserLv, 0);
        LightningboltLv = Store.GetInt(SaveKeys.LightningboltLv, 0);
        SunStrikeLv = Store.GetInt(SaveKeys.SunStrikeLv, 0);
        FireElementalLv = Store.GetInt(SaveKeys.FireElementalLv, 0);
        IceElementalLv = Store.GetInt(SaveKeys.IceElementalLv, 0);
        FoxLv = Store.GetInt(SaveKeys.FoxLv, 0);
        MeleeLv = Store.GetInt(SaveKeys.MeleeLv, 0);
        BoxLv = Store.GetInt(SaveKeys.BoxLv, 0);
        // a staff level outside 1..max can only come from a damaged save: kept in range and stored back, so it
        // never prices an enchant attempt at nothing nor names a staff picture that does not exist
        var staves = Store.GetInt(SaveKeys.StavesLv, 1);
        // The inner Max keeps the upper bound at 1 or more, since Math.Clamp throws when its
        // maximum is below its minimum. With a maximum of 15, a saved 20 becomes 15 and a saved 0
        // becomes 1.
        StavesLv = Math.Clamp(staves, 1, Math.Max(1, MAX_STAVESLV));
        if (StavesLv != staves)
        {
            Store.SetInt(SaveKeys.StavesLv, StavesLv);
        }
    }

    /// <summary>
    /// Types 0 to 3 are the player levels, 4 to 7 the spells and 8 to 12 the pets. No price is
    /// taken here, and an unlisted number changes no level but still recomputes the damage.
    /// </summary>
    public void SetLv(int _type)
    {
        switch (_type)
        {
            case 0:
                // The increment stands before the name so that the store receives the raised
                // level; placed after it, the store would stay one level behind the cache.
                Store.SetInt(SaveKeys.PlayerAtkLv, ++PlayerAtkLv);
                break;
            case 1:
                Store.SetInt(SaveKeys.CriticalDamageLv, ++CriticalDamageLv);
                break;
            case 2:
                CriticalValueLv += 1f;
                Store.SetFloat(SaveKeys.CriticalValueLv, CriticalValueLv);
                break;
            case 3:
                Store.SetInt(SaveKeys.AutoAtkLv, ++AutoAtkLv);
                break;
            case 4:
                Store.SetInt(SaveKeys.MagicMissileLv, ++MagicMissileLv);
                break;
            case 5:
                Store.SetInt(SaveKeys.BlueLaserLv, ++BlueLaserLv);
                break;
            case 6:
                Store.SetInt(SaveKeys.LightningboltLv, ++LightningboltLv);
                break;
            case 7:
                Store.SetInt(SaveKeys.SunStrikeLv, ++SunStrikeLv);
                break;
            case 8:
                Store.SetInt(SaveKeys.FireElementalLv, ++FireElementalLv);
                break;
            case 9:
                Store.SetInt(SaveKeys.IceElementalLv, ++IceElementalLv);
                break;
            case 10:
                Store.SetInt(SaveKeys.FoxLv, ++FoxLv);
                break;
            case 11:
                Store.SetInt(SaveKeys.MeleeLv, ++MeleeLv);
                break;
            case 12:
                Store.SetInt(SaveKeys.BoxLv, ++BoxLv);
                break;
        }

        // Called for its side effect: the result is dropped, but baseAtk, skinBonus, staveDamage
        // and DamageBonus are brought up to date.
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
        // Enemy and stage go back together, since the allowed enemy range depends on the saved
        // stage. The staff and artifact levels are not written, so they survive a reborn. A caller
        // other than ResetLevel must run LvInit after its commit.
        w.SetInt(SaveKeys.EnemyLevel, 1);
        w.SetInt(SaveKeys.StageLevel, 1);
        w.SetInt(SaveKeys.MagicMissileLv, 0);
        w.SetInt(SaveKeys.BlueLaserLv, 0);
        w.SetInt(SaveKeys.LightningboltLv, 0);
        w.SetInt(SaveKeys.SunStrikeLv, 0);
        w.SetInt(SaveKeys.FireElementalLv, 0);
        w.SetInt(SaveKeys.IceElementalLv, 0);
        w.SetInt(SaveKeys.FoxLv, 0);
        w.SetInt(SaveKeys.MeleeLv, 0);
        w.SetInt(SaveKeys.BoxLv, 0);
        w.SetInt(SaveKeys.PlayerAtkLv, 1);
        w.SetInt(SaveKeys.CriticalDamageLv, 1);
        // SetFloat keeps the type that SaveKeyTypes lists for this key.
        w.SetFloat(SaveKeys.CriticalValueLv, 1f);
        w.SetInt(SaveKeys.AutoAtkLv, 1);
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

    /// <summary>
    /// The one price that also takes a skin value; it is 0 when there is no skin manager.
    /// </summary>
    public float GetNeedCoin(int _level) => Formulas.NeedCoin(_level, SkinManager.Instance?.SetKnight() ?? 0f);

    public float GetNeedCoin_CriValue(int _level) => Formulas.NeedCoinCriValue(_level);

    public float GetNeedCoin_CriPer(int _level) => Formulas.NeedCoinCriPer(_level);

    public int GetNeedCoin_AutoAtk(int _level) => Formulas.NeedCoinAutoAtk(_level);

    /// <summary>
    /// The four spell prices pass on both the level asked about and the level held now, whereas the
    /// pet prices use the asked level only.
    /// </summary>
    public int GetNeedCoin_MagicMissle(int _level) => Formulas.NeedCoinMagicMissile(_level, MagicMissileLv);

    public int GetNeedCoin_BlueLaser(int _level) => Formulas.NeedCoinBlueLaser(_level, BlueLaserLv);

    public int GetNeedCoin_Lightningbolt(int _level) => Formulas.NeedCoinLightningbolt(_level, LightningboltLv);

    public int GetNeedCoin_SunStrike(int _level) => Formulas.NeedCoinSunStrike(_level, SunStrikeLv);

    public int GetNeedCoin_FireElemental(int _level) => Formulas.NeedCoinFireElemental(_level);

    public int GetNeedCoin_IceElemental(int _level) => Formulas.NeedCoinIceElemental(_level);

    public int GetNeedCoin_Fox(int _level) => Formulas.NeedCoinFox(_level);

    public int GetNeedCoin_Melee(int _level) => Formulas.NeedCoinMelee(_level);

    public int GetNeedCoin_Box(int _level) => Formulas.NeedCoinBox(_level);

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
