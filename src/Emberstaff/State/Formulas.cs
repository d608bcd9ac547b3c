using Emberstaff.Platform.Engine;

namespace Emberstaff.State;

/// <summary>
/// Every number of the economy and the combat, as pure functions of levels and modifiers.
/// </summary>
/// <remarks>
/// Formulas run in 32-bit float in a fixed evaluation order, because the displayed figures (5 coins for the
/// first attack level, 18.52 base attack, 223.48 enemy HP) are the float results; results typed double are
/// the float result widened. Integer prices wrap like 32-bit ints (unchecked); each says up to which level it
/// stays in range, and the game's maxima stay well below that.
/// </remarks>
public static class Formulas
{
    /// <summary>Highest gem reward of a reborn.</summary>
    public const int RebornRewardCap = 50000;

    /// <summary>The shop's smallest coin pack is never below this.</summary>
    public const float ShopBaseCoinFloor = 5000f;

    /// <summary>Relative slack of <see cref="CanAfford"/>: float prices carry a few parts in 10^7 of rounding.</summary>
    public const double AffordTolerance = 1e-6;

    private const float Growth = 1.062f;
    private const float GrowthRate = 0.062f;

    // Bonus of staff levels 2..15, as a multiple of the base attack; level 1 gives none.
    private static readonly float[] StaffFactors = [0.1f, 0.2f, 0.3f, 0.4f, 0.7f, 1.3f, 2.0f, 2.8f, 3.7f, 4.7f, 5.8f, 7.0f, 8.3f, 10.0f];

    // Staff enchant price and success chance (percent) of staff levels 1..14. 62399 is the price, not 62400.
    private static readonly int[] EnchantPrices = [100, 2000, 4000, 17600, 28800, 62399, 179200, 264000, 358400, 462400, 14688000, 24032000, 72000000, 204000000];
    private static readonly float[] EnchantChances = [100f, 100f, 100f, 80f, 60f, 40f, 20f, 10f, 5f, 2.5f, 1.25f, 0.6f, 0.3f, 0.1f];

    /// <summary>Base attack B(L) = 1.062^(L div 2) / 0.062 + (min(L, 150) × 1.39 × L + 1).</summary>
    public static float BaseAttack(int level)
    {
        var t = Math.Min(level, 150) * 1.39f;
        t *= level;
        t += 1f;
        var p = PortableMath.Pow(Growth, level / 2) / GrowthRate;
        return p + t;
    }

    /// <summary>Staff bonus factor; a level above the maximum counts as the maximum, level 1 gives 0.</summary>
    public static float StaffFactor(int stavesLv, int maxStavesLv)
    {
        var index = Math.Min(stavesLv, maxStavesLv) - 2;
        return index < 0 || index >= StaffFactors.Length ? 0f : StaffFactors[index];
    }

    /// <summary>(B + staff bonus + skin bonus) × attack multiplier, widened to double.</summary>
    public static double Damage(int playerAtkLv, int stavesLv, int maxStavesLv, float skinAtkPoint, int atkBuff) =>
        Damage(playerAtkLv, stavesLv, maxStavesLv, skinAtkPoint, atkBuff, out _);

    /// <summary>The damage, with the working values it was built from.</summary>
    public static double Damage(int playerAtkLv, int stavesLv, int maxStavesLv, float skinAtkPoint, int atkBuff, out DamageBreakdown parts)
    {
        var baseAtk = BaseAttack(playerAtkLv);
        var skinBonus = baseAtk * skinAtkPoint;
        var staveDamage = BaseAttack(playerAtkLv) * StaffFactor(stavesLv, maxStavesLv);
        var damageBonus = staveDamage;
        parts = new DamageBreakdown(baseAtk, staveDamage, damageBonus, skinBonus);
        var total = (baseAtk + damageBonus + skinBonus) * (float)atkBuff;
        return total;
    }

    /// <summary>Exponent addend of the enemy HP: it steps up at stages 5000, 7000 and 10000.</summary>
    public static float EnemyHpAddValue(int stage) => stage switch
    {
        >= 10000 => 4.0f,
        >= 7000 => 3.3f,
        >= 5000 => 2.0f,
        _ => 1.75f,
    };

    /// <summary>Enemy HP ((log10 S + 1.1) × 20)^(log10 S + addend), widened to double.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The stage is below 1 (its logarithm has no meaning).</exception>
    public static double EnemyHp(int stageLevel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stageLevel, 1);
        var a = PortableMath.Log10(stageLevel);
        return PortableMath.Pow((a + 1.1f) * 20f, a + EnemyHpAddValue(stageLevel));
    }

    /// <summary>Player attack price: c = (1.062^h − 1.062^g) × 5 / 0.062 with h = l + l div 2, g = l div 2; the Knight skin takes its share off.</summary>
    public static float NeedCoin(int level, float knight)
    {
        var c = GrowthPrice(level, 5f);
        return c - c * knight;
    }

    /// <summary>Critical damage price: the attack price curve with factor 3.</summary>
    public static float NeedCoinCriValue(int level) => GrowthPrice(level, 3f);

    /// <summary>Critical chance price: the attack price curve with factor 4.</summary>
    public static float NeedCoinCriPer(int level) => GrowthPrice(level, 4f);

    // Integer prices: in range up to the level named in each comment; beyond, they wrap as 32-bit ints.

    /// <summary>Automatic attack price l × (l + 20) × 5 + 300 (in int range up to level 20714).</summary>
    public static int NeedCoinAutoAtk(int level) => unchecked(level * (level + 20) * 5 + 300);

    /// <summary>Magic missile price: 100 to learn, then M × M + (M × 100) div 2 (in int range up to level 46315).</summary>
    public static int NeedCoinMagicMissile(int level, int magicMissileLv) =>
        level == 0 ? 100 : unchecked(magicMissileLv * magicMissileLv + magicMissileLv * 100 / 2);

    /// <summary>Blue laser price: 500 to learn, then M × M + (M × 500) div 2 (in int range up to level 46216).</summary>
    public static int NeedCoinBlueLaser(int level, int lv) => level == 0 ? 500 : unchecked(lv * lv + lv * 500 / 2);

    /// <summary>Lightning bolt price: 5000 to learn, then M × (M + 10000) (in int range up to level 41609).</summary>
    public static int NeedCoinLightningbolt(int level, int lv) => level == 0 ? 5000 : unchecked(lv * (lv + 10000));

    /// <summary>Sun strike price: 10000 to learn, then M × (M + 20000) (in int range up to level 37407).</summary>
    public static int NeedCoinSunStrike(int level, int lv) => level == 0 ? 10000 : unchecked(lv * (lv + 20000));

    /// <summary>Fire elemental price l × (l + 10) × 30 + 100 (in int range up to level 8455).</summary>
    public static int NeedCoinFireElemental(int l) => unchecked(l * (l + 10) * 30 + 100);

    /// <summary>Ice elemental price l × (l + 10) × 30 + 500 (in int range up to level 8455).</summary>
    public static int NeedCoinIceElemental(int l) => unchecked(l * (l + 10) * 30 + 500);

    /// <summary>Fox price l × (l + 10) × 20 + 2500 (in int range up to level 10357).</summary>
    public static int NeedCoinFox(int l) => unchecked(l * (l + 10) * 20 + 2500);

    /// <summary>Melee monster price l × (l + 12) × 40 + 3000 (in int range up to level 7321).</summary>
    public static int NeedCoinMelee(int l) => unchecked(l * (l + 12) * 40 + 3000);

    /// <summary>Shadow box price l × (l + 12) × 50 + 5000 (in int range up to level 6547).</summary>
    public static int NeedCoinBox(int l) => unchecked(l * (l + 12) * 50 + 5000);

    /// <summary>Critical chance in percent: level × 0.05 + 5 + the GlimVane bonus.</summary>
    public static float CriticalActiveValue(float criticalValueLv, int glimVaneCrivalue) =>
        criticalValueLv * 0.05f + 5f + glimVaneCrivalue;

    /// <summary>Critical damage multiplier: scroll artifact + (level × 0.01 + 2) + the GlimVane bonus.</summary>
    public static float CirticalValue(float criticalScroll, int criticalDamageLv, int glimVaneCridmg) =>
        criticalScroll + (criticalDamageLv * 0.01f + 2f) + glimVaneCridmg;

    /// <summary>Seconds between automatic attacks: level × (−0.05) + 10.</summary>
    public static float AutoAtkTime(int autoAtkLv) => autoAtkLv * -0.05f + 10f;

    /// <summary>Magic missile damage factor: level × 0.03 + 0.7.</summary>
    public static float MagicMissileValue(int lv) => lv * 0.03f + 0.7f;

    /// <summary>Blue laser damage factor: artifact + (level × 0.05 + 1.5).</summary>
    public static float BlueLaserValue(float artifact, int lv) => artifact + (lv * 0.05f + 1.5f);

    /// <summary>Lightning bolt damage factor: artifact + (level × 0.1 + 3).</summary>
    public static float LightningboltValue(float artifact, int lv) => artifact + (lv * 0.1f + 3f);

    /// <summary>Sun strike damage factor: artifact + (level × 0.1 + 7).</summary>
    public static float SunStrikeValue(float artifact, int lv) => artifact + (lv * 0.1f + 7f);

    /// <summary>
    /// Coins of an ordinary kill: base = hp × 0.008 + min(S, 150) × 0.0002 + 1, then
    /// (base + base × skin gold + base × gold cape) × coin multiplier. The constants are floats; only
    /// s × 0.0002 is a float product, the rest is double.
    /// </summary>
    public static double EnemyCoinGain(double hp, int stageLevel, float skinGoldPoint, float plusGoldcape, int coinBuff)
    {
        float stagePart = Math.Min(stageLevel, 150) * 0.0002f;
        var b = hp * 0.008f + stagePart + 1.0;
        return (b + b * skinGoldPoint + b * plusGoldcape) * coinBuff;
    }

    /// <summary>
    /// Coins of a boss: base = hp × 0.01 + min(S, 500) × 0.07 + 1, then
    /// (2 × base + base × skin gold + base × gold cape) × coin multiplier, with the same float/double split
    /// as <see cref="EnemyCoinGain"/>.
    /// </summary>
    public static double BossCoinGain(double hp, int stageLevel, float skinGoldPoint, float plusGoldcape, int coinBuff)
    {
        float stagePart = Math.Min(stageLevel, 500) * 0.07f;
        var b = hp * 0.01f + stagePart + 1.0;
        return (2.0 * b + b * skinGoldPoint + b * plusGoldcape) * coinBuff;
    }

    /// <summary>
    /// Gem reward of a reborn at a stage: S + trunc(round(S ÷ d) × S × 0.1), at most 50000, where S ÷ d is a
    /// float rounded half to even (75 ÷ 50 = 1.5 gives 2, 125 ÷ 50 = 2.5 gives 2).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The divisor is not positive.</exception>
    public static int RebornReward(int stage, int divisor)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(divisor);
        var q = MathF.Round((float)stage / divisor, MidpointRounding.ToEven);
        var f = stage * 0.1f;
        var bonus = Math.Truncate((double)q * f);

        // Summed in double so a huge stage reaches the cap instead of wrapping past it.
        var reward = stage + bonus;
        return reward >= RebornRewardCap ? RebornRewardCap : (int)reward;
    }

    /// <summary>Coins for an enchant attempt at a staff level; 0 outside 1..14.</summary>
    public static int EnchantPrice(int level) => level is >= 1 and <= 14 ? EnchantPrices[level - 1] : 0;

    /// <summary>Success chance in percent of an enchant attempt at a staff level; 0 outside 1..14.</summary>
    public static float EnchantChance(int level) => level is >= 1 and <= 14 ? EnchantChances[level - 1] : 0f;

    /// <summary>
    /// Coins in the shop's smallest pack: (1.062^(L + h) − 1.062^h) × 5 / 0.062 with h = L div 2, which is
    /// the next attack level's price before the Knight discount, and at least 5000.
    /// </summary>
    public static float ShopBaseCoin(int playerAtkLv)
    {
        var h = playerAtkLv / 2;
        var c = (PortableMath.Pow(Growth, playerAtkLv + h) - PortableMath.Pow(Growth, h)) * 5f / GrowthRate;
        return c < ShopBaseCoinFloor ? ShopBaseCoinFloor : c;
    }

    /// <summary>Coins of one fox payout: the damage cut to a 32-bit int (saturating, NaN as 0), div 10.</summary>
    public static int FoxPayout(double damage)
    {
        int whole;
        if (double.IsNaN(damage))
        {
            whole = 0;
        }
        else if (damage >= int.MaxValue)
        {
            whole = int.MaxValue;
        }
        else if (damage <= int.MinValue)
        {
            whole = int.MinValue;
        }
        else
        {
            whole = (int)damage;
        }

        return whole / 10;
    }

    /// <summary>Seconds between two fox payouts: level × (−0.1) + 7.</summary>
    public static float FoxInterval(int foxLv) => foxLv * -0.1f + 7f;

    /// <summary>
    /// Whether a balance pays a price. Float prices sit a few parts in 10^7 above the figure shown
    /// (the first attack level costs 5.0000029 and reads "5"), so a balance within 10^-6 of the price is enough.
    /// A negative or NaN price is never affordable: it can only come from a broken formula.
    /// </summary>
    public static bool CanAfford(double balance, double price) =>
        price >= 0 && balance >= price * (1 - AffordTolerance);

    /// <summary>The amount to take for a price: the price, or the whole balance when it is the few-ulp short one, so a balance never goes negative.</summary>
    /// <exception cref="InvalidOperationException">The balance does not pay the price (see <see cref="CanAfford"/>).</exception>
    public static double Charge(double balance, double price)
    {
        if (!CanAfford(balance, price))
        {
            throw new InvalidOperationException(FormattableString.Invariant($"A balance of {balance} does not pay a price of {price}."));
        }

        return Math.Min(price, balance);
    }

    private static float GrowthPrice(int level, float factor)
    {
        var h = level + level / 2;
        var g = level / 2;
        return (PortableMath.Pow(Growth, h) - PortableMath.Pow(Growth, g)) * factor / GrowthRate;
    }
}
