/*
 * Pins the numbers of Formulas: attack and damage, enemy health, spell and pet figures, prices,
 * rewards, enchanting, and the rules for affording and charging. Tables of worked values are mixed
 * with tests that rebuild a result from other formulas, such as damage from BaseAttack or rewards
 * from EnemyHp. Float and double arithmetic are mixed, so tolerances follow the size of the value,
 * while exact comparisons show where the same arithmetic is expected. IntegerPrice lets one theory
 * run over all the whole-number prices by name.
 */
using Emberstaff.State;

namespace Emberstaff.Tests.State;

public class FormulasTests
{
    /// <summary>
    /// The staff level at which the bonus stops growing: level 15 gives a factor of 10, and so does
    /// 20.
    /// </summary>
    private const int MaxStaves = 15;

    [Theory]
    [InlineData(1, 18.519, 0.001)]
    [InlineData(2, 23.689, 0.001)]
    [InlineData(10, 161.79, 0.01)]
    [InlineData(100, 14227.46, 0.01)]
    [InlineData(200, 48308.87, 0.01)]
    public void BaseAttack_matches_the_table(int level, double expected, double tolerance) =>
        Assert.Equal(expected, Formulas.BaseAttack(level), tolerance);

    /// <summary>
    /// The buff multiplies the whole damage: the base attack of level 1 is 18.519, and twice that
    /// is 37.04.
    /// </summary>
    [Theory]
    [InlineData(2, 37.04)]
    [InlineData(1, 18.52)]
    public void Damage_at_first_start(int atkBuff, double expected) =>
        Assert.Equal(expected, Formulas.Damage(1, 1, MaxStaves, 0f, atkBuff), 0.005);

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.1f)]
    [InlineData(6, 0.7f)]
    [InlineData(14, 8.3f)]
    [InlineData(15, 10f)]
    [InlineData(20, 10f)]
    [InlineData(0, 0f)]
    public void Staff_bonus_is_a_multiple_of_the_base_attack(int stavesLv, float factor)
    {
        Assert.Equal(factor, Formulas.StaffFactor(stavesLv, MaxStaves));
        var b = Formulas.BaseAttack(50);
        // The tolerance grows with the base attack, since a float carries only about seven digits.
        Assert.Equal((1 + factor) * b, Formulas.Damage(50, stavesLv, MaxStaves, 0f, 1), b * 1e-6);
    }

    [Fact]
    public void Damage_reports_its_working_values()
    {
        var damage = Formulas.Damage(10, 15, MaxStaves, 0.15f, 2, out var parts);
        var b = Formulas.BaseAttack(10);
        Assert.Equal(b, parts.BaseAtk);
        Assert.Equal(b * 10f, parts.StaveDamage);
        Assert.Equal(parts.StaveDamage, parts.DamageBonus);
        Assert.Equal(b * 0.15f, parts.SkinBonus);
        // Exact equality holds only while the parts are added before the buff is applied and the
        // constants stay floats.
        Assert.Equal((b + parts.DamageBonus + parts.SkinBonus) * 2f, damage);
        // 1 for the base, 10 for the staff and 0.15 for the skin make 11.15, doubled by the buff.
        // The tolerance is needed because 0.15f is not exactly 0.15.
        Assert.Equal(11.15 * 2 * b, damage, b * 1e-5);
    }

    [Theory]
    [InlineData(1, 223.48, 0.01)]
    [InlineData(10, 29102.9, 0.1)]
    [InlineData(100, 5.27e6, 0.01e6)]
    public void EnemyHp_matches_the_table(int stage, double expected, double tolerance) =>
        Assert.Equal(expected, Formulas.EnemyHp(stage), tolerance);

    /// <summary>
    /// The new addend applies from the named stage itself: 4999 still uses 1.75 and 5000 already
    /// uses 2.0. That small step multiplies the health by more than 2.5.
    /// </summary>
    [Theory]
    [InlineData(5000, 1.75f, 2.0f)]
    [InlineData(7000, 2.0f, 3.3f)]
    [InlineData(10000, 3.3f, 4.0f)]
    public void EnemyHp_jumps_where_the_addend_steps(int stage, float before, float after)
    {
        Assert.Equal(before, Formulas.EnemyHpAddValue(stage - 1));
        Assert.Equal(after, Formulas.EnemyHpAddValue(stage));
        Assert.True(Formulas.EnemyHp(stage) > 2.5 * Formulas.EnemyHp(stage - 1));
    }

    [Fact]
    public void EnemyHp_at_5000_is_about_three_times_4999() =>
        Assert.InRange(Formulas.EnemyHp(5000) / Formulas.EnemyHp(4999), 2.9, 3.3);

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void EnemyHp_rejects_stages_below_one(int stage) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Formulas.EnemyHp(stage));

    [Fact]
    public void Critical_and_speed_figures()
    {
        // These three values fit 5 + 0.05 × the first argument + the second: 5 + 4.75 + 20 is
        // 29.75.
        Assert.Equal(25.05f, Formulas.CriticalActiveValue(1f, 20), 0.0001f);
        Assert.Equal(29.75f, Formulas.CriticalActiveValue(95f, 20), 0.0001f);
        Assert.Equal(5.05f, Formulas.CriticalActiveValue(1f, 0), 0.0001f);
        Assert.Equal(5.01f, Formulas.CirticalValue(0f, 1, 3), 0.0001f);
        Assert.Equal(5.51f, Formulas.CirticalValue(0.5f, 1, 3), 0.0001f);
        // Both intervals shrink with the level. The points fit 10 − 0.05 × level here and 7 − 0.1
        // × level for the fox, so level 50 gives 2.0.
        Assert.Equal(9.95f, Formulas.AutoAtkTime(1), 0.0001f);
        Assert.Equal(5.5f, Formulas.AutoAtkTime(90), 0.0001f);
        Assert.Equal(6.9f, Formulas.FoxInterval(1), 0.0001f);
        Assert.Equal(2.0f, Formulas.FoxInterval(50), 0.0001f);
    }

    [Fact]
    public void Spell_damage_factors_add_the_artifact()
    {
        Assert.Equal(0.73f, Formulas.MagicMissileValue(1), 0.0001f);
        Assert.Equal(1.85f, Formulas.BlueLaserValue(0.3f, 1), 0.0001f);
        Assert.Equal(3.6f, Formulas.LightningboltValue(0.5f, 1), 0.0001f);
        Assert.Equal(8.2f, Formulas.SunStrikeValue(0.2f, 10), 0.0001f);
    }

    [Fact]
    public void Player_prices()
    {
        Assert.Equal(5.0, Formulas.NeedCoin(1, 0f), 0.00001);
        // The second argument is a discount as a fraction: 5 × (1 − 0.2) is 4.
        Assert.Equal(4.0, Formulas.NeedCoin(1, 0.2f), 0.00001);
        Assert.Equal(89.87, Formulas.NeedCoin(10, 0f), 0.01);
        Assert.Equal("5", CurrencyText.ToCurrencyString(Formulas.NeedCoin(1, 0f)));
        Assert.Equal(Formulas.NeedCoin(10, 0f) * 3 / 5, Formulas.NeedCoinCriValue(10), 0.001);
        Assert.Equal(Formulas.NeedCoin(10, 0f) * 4 / 5, Formulas.NeedCoinCriPer(10), 0.001);
        Assert.Equal(405, Formulas.NeedCoinAutoAtk(1));
    }

    /// <summary>
    /// Level 0 has a fixed price. The other rows fit lv² plus a step times lv, with steps of 50,
    /// 250, 10000 and 20000: the missile at 3 costs 9 + 150 = 159.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 500, 5000, 10000)]
    [InlineData(1, 1, 51, 251, 10001, 20001)]
    [InlineData(3, 3, 159, 759, 30009, 60009)]
    public void Spell_prices(int level, int lv, int missile, int laser, int bolt, int sun)
    {
        Assert.Equal(missile, Formulas.NeedCoinMagicMissile(level, lv));
        Assert.Equal(laser, Formulas.NeedCoinBlueLaser(level, lv));
        Assert.Equal(bolt, Formulas.NeedCoinLightningbolt(level, lv));
        Assert.Equal(sun, Formulas.NeedCoinSunStrike(level, lv));
    }

    /// <summary>
    /// The level 0 row shows the constant part of each price. The fire price fits 100 + 300 × level
    /// + 30 × level², which gives 430 at level 1, and the ice price differs only by its constant of
    /// 500.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 500, 2500, 3000, 5000)]
    [InlineData(1, 430, 830, 2720, 3520, 5650)]
    public void Pet_prices(int level, int fire, int ice, int fox, int melee, int box)
    {
        Assert.Equal(fire, Formulas.NeedCoinFireElemental(level));
        Assert.Equal(ice, Formulas.NeedCoinIceElemental(level));
        Assert.Equal(fox, Formulas.NeedCoinFox(level));
        Assert.Equal(melee, Formulas.NeedCoinMelee(level));
        Assert.Equal(box, Formulas.NeedCoinBox(level));
    }

    /// <summary>
    /// Each integer price's last exact level, its price there and the 32-bit wrap of the next level's price, worked
    /// out by hand from the price rules (not by the formulas under test).
    /// </summary>
    public static TheoryData<string, int, int, int> IntegerPriceLimits => new()
    {
        { "AutoAtk", 20714, 2147420680, -2147339371 },
        { "MagicMissile", 46315, 2147394975, -2147479640 },
        { "BlueLaser", 46216, 2147472656, -2147401957 },
        { "Lightningbolt", 41609, 2147398881, -2147475196 },
        { "SunStrike", 37407, 2147423649, -2147448832 },
        { "FireElemental", 8455, 2147147350, -2147312316 },
        { "IceElemental", 8455, 2147147750, -2147311916 },
        { "Fox", 10357, 2147422880, -2147129916 },
        { "Melee", 7321, 2147398720, -2146982376 },
        { "Box", 6547, 2147093650, -2147218296 },
    };

    [Theory]
    [MemberData(nameof(IntegerPriceLimits))]
    public void Integer_prices_stay_exact_up_to_their_documented_level_then_wrap_as_int32(string price, int lastExact, int exactPrice, int wrappedNext)
    {
        var formula = IntegerPrice(price);
        Assert.Equal(exactPrice, formula(lastExact));
        // For AutoAtk, level 20715 would cost 2147627925, which is above int.MaxValue. Subtracting
        // 2^32 gives the expected -2147339371, so the formula must neither throw nor clamp.
        Assert.Equal(wrappedNext, formula(lastExact + 1));
    }

    /// <summary>
    /// The rows fit stage / 10 × (10 + stage / divisor), with the quotient rounded, halves to even,
    /// and the product cut to a whole number and capped at 50000. 75 / 50 is 1.5 and becomes 2,
    /// giving 7.5 × 12 = 90; 125 / 50 is 2.5 and also becomes 2, giving 150. The int.MaxValue row
    /// needs the cap to act before any overflow.
    /// </summary>
    [Theory]
    [InlineData(50, 15, 65)]
    [InlineData(50, 50, 55)]
    [InlineData(100, 15, 170)]
    [InlineData(100, 50, 120)]
    [InlineData(1000, 15, 7700)]
    [InlineData(1000, 50, 3000)]
    [InlineData(75, 50, 90)]
    [InlineData(125, 50, 150)]
    [InlineData(4761, 50, 49990)]
    [InlineData(4762, 50, 50000)]
    [InlineData(2662, 15, 49779)]
    [InlineData(2663, 15, 50000)]
    [InlineData(int.MaxValue, 50, 50000)]
    public void RebornReward_matches_the_table(int stage, int divisor, int expected) =>
        Assert.Equal(expected, Formulas.RebornReward(stage, divisor));

    [Fact]
    public void RebornReward_rejects_a_zero_divisor() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Formulas.RebornReward(100, 0));

    /// <summary>
    /// Levels 1 to 14 can be enchanted. Level 15 and anything below 1 return zero for price and
    /// chance instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 100f)]
    [InlineData(4, 17600, 80f)]
    [InlineData(6, 62399, 40f)]
    [InlineData(10, 462400, 2.5f)]
    [InlineData(11, 14688000, 1.25f)]
    [InlineData(14, 204000000, 0.1f)]
    [InlineData(15, 0, 0f)]
    [InlineData(0, 0, 0f)]
    [InlineData(-1, 0, 0f)]
    public void Enchant_price_and_chance(int level, int price, float chance)
    {
        Assert.Equal(price, Formulas.EnchantPrice(level));
        Assert.Equal(chance, Formulas.EnchantChance(level));
    }

    [Fact]
    public void Enchant_chance_falls_and_price_rises_with_every_level()
    {
        // Starts at 2 because each level is compared with the one below. The price must rise
        // strictly, while two neighbouring levels may share a chance.
        for (var level = 2; level <= 14; level++)
        {
            Assert.True(Formulas.EnchantPrice(level) > Formulas.EnchantPrice(level - 1));
            Assert.True(Formulas.EnchantChance(level) <= Formulas.EnchantChance(level - 1));
        }
    }

    /// <summary>
    /// The attack price first passes the floor at level 47, so 46 and 47 test both sides of the
    /// change.
    /// </summary>
    [Theory]
    [InlineData(1, 5000, 0.001)]
    [InlineData(46, 5000, 0.001)]
    [InlineData(47, 5114.5, 0.1)]
    public void ShopBaseCoin_has_a_floor_of_5000(int level, double expected, double tolerance) =>
        Assert.Equal(expected, Formulas.ShopBaseCoin(level), tolerance);

    [Theory]
    [InlineData(46)]
    [InlineData(47)]
    [InlineData(100)]
    public void ShopBaseCoin_is_the_next_attack_price_above_the_floor(int level) =>
        Assert.Equal(Math.Max(5000f, Formulas.NeedCoin(level, 0f)), Formulas.ShopBaseCoin(level));

    /// <summary>
    /// Cutting comes before dividing: 37.04 becomes 37 and then 3. Damage beyond the int range,
    /// infinity included, counts as int.MaxValue, and NaN pays nothing.
    /// </summary>
    [Theory]
    [InlineData(37.04, 3)]
    [InlineData(9.99, 0)]
    [InlineData(0, 0)]
    [InlineData(2147483647.0, int.MaxValue / 10)]
    [InlineData(1e300, int.MaxValue / 10)]
    [InlineData(double.PositiveInfinity, int.MaxValue / 10)]
    [InlineData(double.NaN, 0)]
    public void FoxPayout_cuts_the_damage_to_an_int_then_divides_by_ten(double damage, int coins) =>
        Assert.Equal(coins, Formulas.FoxPayout(damage));

    [Fact]
    public void Kill_rewards_use_float_constants_widened_to_double()
    {
        // At a large HP the float constants show: 0.008f is 0.00800000037997961, 0.01f is 0.009999999776482582.
        Assert.Equal(8000000380.979810, Formulas.EnemyCoinGain(1e12, 1, 0f, 0f, 1), 1e-4);
        // 35 is 0.07 × 500: the stage part of a boss reward stops growing at 500, so stage 600
        // adds no more. The factor 2 is what a boss pays without bonuses.
        Assert.Equal(2 * (9999999776.482582 + 35.0 + 1), Formulas.BossCoinGain(1e12, 600, 0f, 0f, 1), 1e-4);
    }

    [Fact]
    public void Kill_rewards_add_the_bonuses_and_the_multiplier()
    {
        var hp = Formulas.EnemyHp(1);
        var b = hp * 0.008f + 0.0002f + 1;
        Assert.Equal(2.788, b, 0.001);
        // Both bonuses are taken from the base and added, not compounded: 1 + 0.05 + 0.3 is 1.35,
        // and the multiplier 2 then applies to the sum.
        Assert.Equal(2 * (b + b * 0.05f + b * 0.3f), Formulas.EnemyCoinGain(hp, 1, 0.05f, 0.3f, 2), 1e-12);
        Assert.Equal(2 * Formulas.EnemyCoinGain(hp, 1, 0f, 0f, 1), Formulas.EnemyCoinGain(hp, 1, 0f, 0f, 2));

        var bossBase = 3 * hp * 0.01f + 0.07f + 1;
        // The boss's factor of 2 takes the bonuses as additions, so 2 + 0.5 + 0.5 gives 3 times
        // the base.
        Assert.Equal(3 * bossBase, Formulas.BossCoinGain(3 * hp, 1, 0.5f, 0.5f, 1), 1e-9);
        // The stage part of an ordinary reward stops growing at 150, that of a boss at 500.
        Assert.Equal(Formulas.EnemyCoinGain(hp, 150, 0f, 0f, 1), Formulas.EnemyCoinGain(hp, 1000, 0f, 0f, 1));
        Assert.Equal(Formulas.BossCoinGain(hp, 500, 0f, 0f, 1), Formulas.BossCoinGain(hp, 1000, 0f, 0f, 1));
    }

    /// <summary>
    /// The price is a float close to 5, so a balance of exactly 5 must pay even if the price lies a
    /// hair above it. 4.99999 must not, which limits how much slack the comparison may have.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(5.0000029, true)]
    [InlineData(4.99999, false)]
    [InlineData(4.99, false)]
    [InlineData(0, false)]
    public void CanAfford_takes_the_shown_price_at_its_word(double balance, bool affordable) =>
        Assert.Equal(affordable, Formulas.CanAfford(balance, Formulas.NeedCoin(1, 0f)));

    /// <summary>
    /// A price of zero can be paid with nothing, but a negative price or NaN on either side is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(10, double.NaN, false)]
    [InlineData(double.NaN, 1, false)]
    [InlineData(10, -1, false)]
    [InlineData(double.PositiveInfinity, 1e300, true)]
    public void CanAfford_edge_prices(double balance, double price, bool affordable) =>
        Assert.Equal(affordable, Formulas.CanAfford(balance, price));

    [Fact]
    public void Charge_never_takes_more_than_the_balance()
    {
        var price = (double)Formulas.NeedCoin(1, 0f);
        // Charge returns the amount to subtract. Taking the balance itself leaves exactly zero
        // rather than a tiny negative rest, while a larger balance pays the exact price.
        Assert.Equal(5.0, Formulas.Charge(5.0, price));
        Assert.Equal(0.0, 5.0 - Formulas.Charge(5.0, price));
        Assert.Equal(price, Formulas.Charge(10.0, price));
        Assert.Equal(0.0, Formulas.Charge(0.0, 0.0));
        // A price that cannot be paid throws instead of taking what is there, so callers check
        // CanAfford first.
        Assert.Throws<InvalidOperationException>(() => Formulas.Charge(4.0, price));
    }

    /// <summary>
    /// The spells get 1 as their first argument because 0 would select the fixed price and ignore
    /// the level under test. An unknown name throws, so a mistyped row fails clearly.
    /// </summary>
    private static Func<int, int> IntegerPrice(string name) => name switch
    {
        "AutoAtk" => Formulas.NeedCoinAutoAtk,
        "MagicMissile" => m => Formulas.NeedCoinMagicMissile(1, m),
        "BlueLaser" => m => Formulas.NeedCoinBlueLaser(1, m),
        "Lightningbolt" => m => Formulas.NeedCoinLightningbolt(1, m),
        "SunStrike" => m => Formulas.NeedCoinSunStrike(1, m),
        "FireElemental" => Formulas.NeedCoinFireElemental,
        "IceElemental" => Formulas.NeedCoinIceElemental,
        "Fox" => Formulas.NeedCoinFox,
        "Melee" => Formulas.NeedCoinMelee,
        "Box" => Formulas.NeedCoinBox,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Unknown price."),
    };
}
