using Emberstaff.Platform.Storage;
using Emberstaff.Progression;

namespace Emberstaff.State;

/// <summary>
/// One level track bought at a coin panel: its type number, save key, start value, maximum, price, unlock rule and
/// panel row. <see cref="LevelManager"/> loads, raises and resets it from here, the panels lay out, lock and price
/// its row from here, and the autoplayer offers it from here.
/// </summary>
public sealed class LevelTrack
{
    private readonly Func<LevelManager, int> max;
    private readonly Func<LevelManager, int, double> priceAt;
    private Func<LevelManager, int>? getInt;
    private Action<LevelManager, int>? setInt;
    private Func<LevelManager, float>? getFloat;
    private Action<LevelManager, float>? setFloat;

    private LevelTrack(int type, string panel, string row, string saveKey, int start, Func<LevelManager, int> max, Func<LevelManager, int, double> priceAt, string icon, string titleKey)
    {
        Type = type;
        Panel = panel;
        Row = row;
        SaveKey = saveKey;
        Start = start;
        this.max = max;
        this.priceAt = priceAt;
        Icon = icon;
        TitleKey = titleKey;
    }

    /// <summary>The number <see cref="LevelManager.SetLv"/> raises it by.</summary>
    public int Type { get; }

    /// <summary>The coin panel that sells it ("Upgrade", "Spell", "Pet").</summary>
    public string Panel { get; }

    /// <summary>Its row's name in the panel, which is also the row's path ("Rows/" + row).</summary>
    public string Row { get; }

    public string SaveKey { get; }

    /// <summary>Its level in a new game and after a reborn.</summary>
    public int Start { get; }

    /// <summary>Held and saved as a float (the critical chance: whole numbers in a float); every other level is an int.</summary>
    public bool IsFloat => getFloat != null;

    public string Icon { get; }

    /// <summary>The text key of the row's title.</summary>
    public string TitleKey { get; }

    /// <summary>The row opens when this track's level reaches <see cref="UnlockLevel"/>; null for none.</summary>
    public LevelTrack? UnlockAfter { get; private init; }

    public int UnlockLevel { get; private init; }

    /// <summary>The row opens from this stage; 0 when the stage does not matter.</summary>
    public int UnlockStage { get; private init; }

    /// <summary>The level as the panels price it (the critical chance taken whole).</summary>
    public int Level(LevelManager levels) => getFloat != null ? (int)getFloat(levels) : getInt!(levels);

    public int Max(LevelManager levels) => max(levels);

    /// <summary>At or past its maximum, compared as the level is held.</summary>
    public bool AtMax(LevelManager levels) => getFloat != null ? getFloat(levels) >= max(levels) : getInt!(levels) >= max(levels);

    /// <summary>The coins that buy the level after <paramref name="level"/>.</summary>
    public double PriceAt(LevelManager levels, int level) => priceAt(levels, level);

    /// <summary>The coins that buy the next level from where it is now.</summary>
    public double Price(LevelManager levels) => priceAt(levels, Level(levels));

    /// <summary>Whether its row is open: a lock over it takes the taps until then.</summary>
    public bool IsOpen(LevelManager levels) =>
        (UnlockAfter == null || UnlockAfter.Level(levels) >= UnlockLevel) && levels.StageLevel >= UnlockStage;

    /// <summary>A track held in an int property.</summary>
    internal static LevelTrack Int(
        int type, string panel, string row, string saveKey, int start, Func<LevelManager, int> get, Action<LevelManager, int> set,
        Func<LevelManager, int> max, Func<LevelManager, int, double> priceAt, string icon, string titleKey,
        LevelTrack? unlockAfter = null, int unlockLevel = 0, int unlockStage = 0) =>
        new(type, panel, row, saveKey, start, max, priceAt, icon, titleKey)
        {
            getInt = get, setInt = set, UnlockAfter = unlockAfter, UnlockLevel = unlockLevel, UnlockStage = unlockStage,
        };

    /// <summary>A track held in a float property.</summary>
    internal static LevelTrack Float(
        int type, string panel, string row, string saveKey, int start, Func<LevelManager, float> get, Action<LevelManager, float> set,
        Func<LevelManager, int> max, Func<LevelManager, int, double> priceAt, string icon, string titleKey) =>
        new(type, panel, row, saveKey, start, max, priceAt, icon, titleKey) { getFloat = get, setFloat = set };

    internal void Load(LevelManager levels, SaveStore store)
    {
        if (setFloat != null)
        {
            setFloat(levels, store.GetFloat(SaveKey, Start));
        }
        else
        {
            setInt!(levels, store.GetInt(SaveKey, Start));
        }
    }

    internal void Raise(LevelManager levels, SaveStore store)
    {
        if (getFloat != null)
        {
            var raised = getFloat(levels) + 1f;
            setFloat!(levels, raised);
            store.SetFloat(SaveKey, raised);
        }
        else
        {
            var raised = getInt!(levels) + 1;
            setInt!(levels, raised);
            store.SetInt(SaveKey, raised);
        }
    }

    internal void Reset(SaveStore.BatchWriter w)
    {
        if (IsFloat)
        {
            w.SetFloat(SaveKey, Start);
        }
        else
        {
            w.SetInt(SaveKey, Start);
        }
    }
}

/// <summary>
/// The level tracks the coin panels sell, by type number: the player's four upgrades, the four spells, the five
/// pets. Adding a row here gives it its loading, saving, reset, maximum, price, lock and autoplayer offer; its panel
/// still writes its own effect line.
/// </summary>
public static class LevelTable
{
    public static readonly LevelTrack Attack = LevelTrack.Int(
        0, "Upgrade", "Attack", SaveKeys.PlayerAtkLv, 1, l => l.PlayerAtkLv, (l, v) => l.PlayerAtkLv = v, l => l.MAX_PLAYERATKLV,
        (_, lv) => Formulas.NeedCoin(lv, SkinManager.Instance?.SetKnight() ?? 0f), "icon_atk", "row.attack");

    public static readonly LevelTrack CriticalDamage = LevelTrack.Int(
        1, "Upgrade", "CriticalDamage", SaveKeys.CriticalDamageLv, 1, l => l.CriticalDamageLv, (l, v) => l.CriticalDamageLv = v, l => l.MAX_CRITICALDAMAGELV,
        (_, lv) => Formulas.NeedCoinCriValue(lv), "icon_cridmg", "row.criticalDamage");

    public static readonly LevelTrack CriticalValue = LevelTrack.Float(
        2, "Upgrade", "CriticalValue", SaveKeys.CriticalValueLv, 1, l => l.CriticalValueLv, (l, v) => l.CriticalValueLv = v, l => l.MAX_CRITICALVALUELV,
        (_, lv) => Formulas.NeedCoinCriPer(lv), "icon_cri", "row.criticalValue");

    public static readonly LevelTrack AutoAttack = LevelTrack.Int(
        3, "Upgrade", "AutoAttack", SaveKeys.AutoAtkLv, 1, l => l.AutoAtkLv, (l, v) => l.AutoAtkLv = v, l => l.MAX_AUTOATKLV,
        (_, lv) => Formulas.NeedCoinAutoAtk(lv), "icon_speed", "row.autoAttack");

    // a spell's price reads its level twice, so the price from a later level is the formula at that level
    public static readonly LevelTrack MagicMissile = LevelTrack.Int(
        4, "Spell", "MagicMissile", SaveKeys.MagicMissileLv, 0, l => l.MagicMissileLv, (l, v) => l.MagicMissileLv = v, l => l.MAX_MAGICMISSLE_LV,
        (_, lv) => Formulas.NeedCoinMagicMissile(lv, lv), "icon_missile", "row.magicMissile", unlockAfter: Attack, unlockLevel: 5);

    public static readonly LevelTrack BlueLaser = LevelTrack.Int(
        5, "Spell", "BlueLaser", SaveKeys.BlueLaserLv, 0, l => l.BlueLaserLv, (l, v) => l.BlueLaserLv = v, l => l.MAX_BLUELASER_LV,
        (_, lv) => Formulas.NeedCoinBlueLaser(lv, lv), "icon_laser", "row.blueLaser", unlockAfter: MagicMissile, unlockLevel: 10);

    public static readonly LevelTrack Lightningbolt = LevelTrack.Int(
        6, "Spell", "Lightningbolt", SaveKeys.LightningboltLv, 0, l => l.LightningboltLv, (l, v) => l.LightningboltLv = v, l => l.MAX_LIGHTNINGBOLT_LV,
        (_, lv) => Formulas.NeedCoinLightningbolt(lv, lv), "icon_bolt", "row.lightningbolt", unlockAfter: BlueLaser, unlockLevel: 20);

    public static readonly LevelTrack SunStrike = LevelTrack.Int(
        7, "Spell", "SunStrike", SaveKeys.SunStrikeLv, 0, l => l.SunStrikeLv, (l, v) => l.SunStrikeLv = v, l => l.MAX_SUNSTRIKE_LV,
        (_, lv) => Formulas.NeedCoinSunStrike(lv, lv), "icon_sun", "row.sunStrike", unlockAfter: Lightningbolt, unlockLevel: 50);

    public static readonly LevelTrack FireElemental = LevelTrack.Int(
        8, "Pet", "FireElemental", SaveKeys.FireElementalLv, 0, l => l.FireElementalLv, (l, v) => l.FireElementalLv = v, l => l.MAX_FIRE_ELEMENTAL_LV,
        (_, lv) => Formulas.NeedCoinFireElemental(lv), "icon_pet_Fire", "row.fireElemental", unlockStage: 5);

    public static readonly LevelTrack IceElemental = LevelTrack.Int(
        9, "Pet", "IceElemental", SaveKeys.IceElementalLv, 0, l => l.IceElementalLv, (l, v) => l.IceElementalLv = v, l => l.MAX_ICE_ELELEMENTAL_LV,
        (_, lv) => Formulas.NeedCoinIceElemental(lv), "icon_pet_Ice", "row.iceElemental", unlockStage: 10);

    public static readonly LevelTrack Fox = LevelTrack.Int(
        10, "Pet", "Fox", SaveKeys.FoxLv, 0, l => l.FoxLv, (l, v) => l.FoxLv = v, l => l.MAX_FOX_LV,
        (_, lv) => Formulas.NeedCoinFox(lv), "icon_pet_Fox", "row.fox", unlockStage: 15);

    public static readonly LevelTrack Melee = LevelTrack.Int(
        11, "Pet", "Melee", SaveKeys.MeleeLv, 0, l => l.MeleeLv, (l, v) => l.MeleeLv = v, l => l.MAX_MELEE_LV,
        (_, lv) => Formulas.NeedCoinMelee(lv), "icon_pet_Melee", "row.melee", unlockStage: 20);

    public static readonly LevelTrack Box = LevelTrack.Int(
        12, "Pet", "Box", SaveKeys.BoxLv, 0, l => l.BoxLv, (l, v) => l.BoxLv = v, l => l.MAX_BOX_LV,
        (_, lv) => Formulas.NeedCoinBox(lv), "icon_pet_Box", "row.box", unlockStage: 25);

    /// <summary>Every track, by type number.</summary>
    public static readonly IReadOnlyList<LevelTrack> Rows =
        [Attack, CriticalDamage, CriticalValue, AutoAttack, MagicMissile, BlueLaser, Lightningbolt, SunStrike, FireElemental, IceElemental, Fox, Melee, Box];

    /// <summary>The track raised by a type number, or null for a number no track has.</summary>
    public static LevelTrack? ByType(int type) => type >= 0 && type < Rows.Count ? Rows[type] : null;

    /// <summary>The rows of one coin panel, top to bottom.</summary>
    public static IEnumerable<LevelTrack> OfPanel(string panel) => Rows.Where(t => t.Panel == panel);

    /// <summary>The level keys whose levels start at 1 rather than 0: the rows' that do, and the staff's.</summary>
    public static readonly IReadOnlySet<string> LevelsFromOne =
        Rows.Where(t => t.Start == 1).Select(t => t.SaveKey).Append(SaveKeys.StavesLv).ToHashSet(StringComparer.Ordinal);

    /// <summary>The maximum of every saved level by its save key, as <paramref name="levels"/> holds them now: the rows', the staff's and the artifacts'.</summary>
    public static IReadOnlyDictionary<string, int> MaximaBySaveKey(LevelManager levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var maxima = Rows.ToDictionary(t => t.SaveKey, t => t.Max(levels), StringComparer.Ordinal);
        maxima[SaveKeys.StavesLv] = levels.MAX_STAVESLV;
        foreach (var artifact in SaveKeys.ArtifactNames)
        {
            maxima[artifact + "Lv"] = levels.MAXARTIFACTLV;
        }

        return maxima;
    }
}
