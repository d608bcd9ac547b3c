/*
 * Checks how CurrencyText writes amounts as short texts and reads them back. Expected values come
 * from fixed tables and from StepByStep, a second implementation in decimal arithmetic that the
 * random test compares with ToCurrencyString. In the compact form, amounts below 1000 are cut to
 * whole numbers, while larger ones are scaled by powers of 1000, rounded to two decimals and given
 * a letter unit. CurrencyUnits is indexed by that power, so its order decides which letters each
 * size gets.
 */
using System.Globalization;
using Emberstaff.State;

namespace Emberstaff.Tests.State;

public class CurrencyTextTests
{
    public static TheoryData<double, string> CurrencyCases => new()
    {
        { 0.5, "0" },
        { 1, "1" },
        { 999.99, "999" },
        { 1000, "1A" },
        { 1234, "1.23A" },
        { 12345, "12.35A" },
        { 100000, "100A" },
        { 999999.5, "1000A" },
        { 123456789, "123.46B" },
        { 1500, "1.50A" },
        { 1e21, "1G" },
        { -1500, "-1.50A" },
        { double.PositiveInfinity, "Infinity" },
        { double.NegativeInfinity, "Infinity" },
        { double.NaN, "0" },
        { 1e306, "1CX" },
        { 1.5e308, "150CX" },
        { 7e9, "7C" },
        { 7.1e9, "7.10C" },
        { 1e6, "1B" },
        { 1e9, "1C" },

        // Between −1 and 1 everything is "0"; −1 itself is not.
        { -0.0, "0" },
        { 1e-300, "0" },
        { double.Epsilon, "0" },
        { -0.999, "0" },
        { -1, "-1" },
        { double.MaxValue, "179.77CX" },
        { -double.MaxValue, "-179.77CX" },

        // Half away from zero on the decimal digits, never on the binary double.
        { 1005, "1.01A" },
        { 1015, "1.02A" },
        { 2675, "2.68A" },
        { 1004.99, "1A" },
        { 1994, "1.99A" },

        // Just below a power of 1000: the unit follows the 7-digit rounding, the decimals may then reach 1000.
        { 999.5, "999" },
        { 999.999, "999" },
        { 999.9999, "999" },
        { 999.99995, "1A" },
        { 999994, "999.99A" },
        { 999995, "1000A" },
        { 999999, "1000A" },
        { 999999000, "1000B" },
        { 999999999, "1C" },
        { 9999995, "10B" },
        { 99999.95, "100A" },
    };

    [Theory]
    [MemberData(nameof(CurrencyCases))]
    public void ToCurrencyString_follows_the_compact_notation(double number, string expected) =>
        Assert.Equal(expected, CurrencyText.ToCurrencyString(number));

    [Fact]
    public void Values_just_below_a_power_of_1000_keep_the_lower_unit_until_rounding_lifts_them()
    {
        // Starts at 2 because just below 1000 the text is cut to a whole number: 1000 × 0.99999
        // reads "999", not "999.99". It ends at 102 because 1e306 is the last power of 1000 a
        // double can hold.
        for (var k = 2; k <= 102; k++)
        {
            // Parsing gives the double nearest to the power, while Math.Pow could be off in the
            // last bit and spoil the BitDecrement check.
            var power = double.Parse("1E" + (3 * k).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            Assert.Equal("1" + CurrencyText.CurrencyUnits[k], CurrencyText.ToCurrencyString(power));
            // One bit below the power is lost in the rounding to seven digits, so the text is
            // already that of the power itself.
            Assert.Equal("1" + CurrencyText.CurrencyUnits[k], CurrencyText.ToCurrencyString(Math.BitDecrement(power)));
            Assert.Equal("999.99" + CurrencyText.CurrencyUnits[k - 1], CurrencyText.ToCurrencyString(power * 0.99999));
        }
    }

    [Fact]
    public void ToCurrencyString_agrees_with_the_step_by_step_recipe_on_random_and_tie_values()
    {
        // The fixed seed repeats the same values on every run, so a failure can be reproduced.
        var random = new Random(20240611);
        for (var i = 0; i < 20000; i++)
        {
            // 10^308.2 is about 1.58e308, still below the largest double, so the magnitude stays
            // finite. The smallest is 1.
            var magnitude = Math.Pow(10, random.NextDouble() * 308.2) * (random.Next(2) == 0 ? 1 : -1);

            // Seven digits followed by a 5: a tie for one of the roundings, up to binary noise.
            var tie = double.Parse(
                random.Next(1000000, 10000000).ToString(CultureInfo.InvariantCulture) + "5E" + random.Next(-4, 300).ToString(CultureInfo.InvariantCulture),
                CultureInfo.InvariantCulture);
            // Rounding the tie adds a whole number near it: 12345675E-4 is 1234.5675 and becomes
            // 1235. Ties with no fraction stay as they are.
            foreach (var number in new[] { magnitude, tie, Math.Round(tie) })
            {
                Assert.Equal(StepByStep(number), CurrencyText.ToCurrencyString(number));
            }
        }
    }

    /// <summary>
    /// SI keeps the scaled digits and drops only the letters, so 1234 and 1.23 × 10^21 would read
    /// alike. The text alone no longer tells the size.
    /// </summary>
    [Theory]
    [InlineData(1234, "1.23")]
    [InlineData(1e21, "1")]
    [InlineData(-7.1e9, "-7.10")]
    [InlineData(999, "999")]
    public void SI_type_writes_no_unit(double number, string expected) =>
        Assert.Equal(expected, CurrencyText.ToCurrencyString(number, CurrencyType.SI));

    [Fact]
    public void Unit_table_runs_through_the_second_letter_first_and_ends_at_CX()
    {
        var units = CurrencyText.CurrencyUnits;
        // One empty unit, 26 single letters, 26 each for AA to AZ and BA to BZ, and 24 for CA to
        // CX make 103.
        Assert.Equal(103, units.Length);
        Assert.Equal(
            ["", "A", "Z", "AA", "AZ", "BA", "BZ", "CA", "CX"],
            new[] { units[0], units[1], units[26], units[27], units[52], units[53], units[78], units[79], units[102] });
        // A repeated unit would make reading a text back ambiguous.
        Assert.Equal(units.Length, units.Distinct().Count());
    }

    /// <summary>
    /// E can be a unit or an exponent: "2.5E" ends there and means the fifth unit, 10^15, while
    /// "1.5E+3" has digits after it and is 1500. A number before the unit may exceed 999, so
    /// "1000A", which the writer can produce, reads as 10^6.
    /// </summary>
    [Theory]
    [InlineData("2.5E", 2.5e15)]
    [InlineData("1.23A", 1230)]
    [InlineData("45.60B", 45600000)]
    [InlineData("12", 12)]
    [InlineData("1CX", 1e306)]
    [InlineData("1Z", 1e78)]
    [InlineData("1AA", 1e81)]
    [InlineData("1AZ", 1e156)]
    [InlineData("-1.50A", -1500)]
    [InlineData("1.5E+3", 1500)]
    [InlineData("1000A", 1e6)]
    [InlineData("Infinity", double.PositiveInfinity)]
    public void ToCurrencyDouble_reads_plain_numbers_and_units(string text, double expected) =>
        Assert.Equal(expected, CurrencyText.ToCurrencyDouble(text));

    [Fact]
    public void ToCurrencyDouble_with_SI_ignores_the_unit() =>
        Assert.Equal(12.5, CurrencyText.ToCurrencyDouble("12.5B", CurrencyType.SI));

    /// <summary>
    /// Covers the edges of what counts as a unit: CY follows the last unit CX, and "[" and "@" are
    /// the characters next to Z and A. Lower case, a trailing space, a unit without a number and an
    /// exponent combined with a unit are refused too.
    /// </summary>
    [Theory]
    [InlineData("1.5a")]
    [InlineData("1CY")]
    [InlineData("1DA")]
    [InlineData("1A[")]
    [InlineData("1@A")]
    [InlineData("1ABC")]
    [InlineData("1A ")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("1.2.3A")]
    [InlineData("1E5A")]
    public void ToCurrencyDouble_rejects_texts_that_are_not_amounts(string text) =>
        Assert.Throws<FormatException>(() => CurrencyText.ToCurrencyDouble(text));

    /// <summary>
    /// Null gets its own exception type. Assert.Throws accepts only the exact type, so a
    /// FormatException would fail here.
    /// </summary>
    [Fact]
    public void ToCurrencyDouble_rejects_null() =>
        Assert.Throws<ArgumentNullException>(() => CurrencyText.ToCurrencyDouble(null!));

    [Theory]
    [InlineData(1000)]
    [InlineData(123456789)]
    [InlineData(4.2e77)]
    [InlineData(6.02e200)]
    [InlineData(1.5e308)]
    public void Text_reads_back_within_the_shown_precision(double number)
    {
        var back = CurrencyText.ToCurrencyDouble(CurrencyText.ToCurrencyString(number));
        // Compares the ratio, because a fixed difference means nothing across sizes up to 1e308.
        // Two decimals are off by at most 0.005 and the scaled number is at least 1. For example,
        // 123456789 reads back as 123460000, a ratio of about 1.00003.
        Assert.Equal(1, back / number, 0.005);
    }

    /// <summary>
    /// Unlike the compact form, which may show 1000A, a mantissa that rounds up to 10 carries into
    /// the exponent: 9.995e10 would be 10.00e10 and is written 1e11.
    /// </summary>
    [Theory]
    [InlineData(1.2345e45, "1.23e45")]
    [InlineData(1000, "1e3")]
    [InlineData(1500, "1.50e3")]
    [InlineData(12345, "1.23e4")]
    [InlineData(9.995e10, "1e11")]
    [InlineData(-1500, "-1.50e3")]
    [InlineData(999.99, "999")]
    [InlineData(0.5, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(double.NegativeInfinity, "Infinity")]
    [InlineData(double.MaxValue, "1.80e308")]
    public void ToScientificString_uses_the_same_rounding(double number, string expected) =>
        Assert.Equal(expected, CurrencyText.ToScientificString(number));

    // engineering and logarithm forms: every exponent a multiple of three, the logarithm floored so an
    // amount never reads as the next power of ten before it is one
    [Theory]
    [InlineData(12345678, "12.35e6", "e7.09")]
    [InlineData(1000, "1e3", "e3.00")]
    [InlineData(1500, "1.50e3", "e3.17")]
    [InlineData(123456, "123.46e3", "e5.09")]
    [InlineData(999999.5, "1000e3", "e5.99")]
    [InlineData(999999500, "1000e6", "e8.99")]
    [InlineData(1.2345e45, "1.23e45", "e45.09")]
    [InlineData(-1500, "-1.50e3", "-e3.17")]
    [InlineData(999.99, "999", "999")]
    [InlineData(0.5, "0", "0")]
    [InlineData(double.NaN, "0", "0")]
    [InlineData(double.PositiveInfinity, "Infinity", "Infinity")]
    [InlineData(double.MaxValue, "179.77e306", "e308.25")]
    public void Engineering_and_logarithm_forms_follow_the_same_small_number_rules(double number, string engineering, string logarithm) =>
        Assert.Equal((engineering, logarithm), (CurrencyText.ToEngineeringString(number), CurrencyText.ToLogarithmString(number)));

    /// <summary>
    /// Only 15 significant digits are kept and the rest are zeros, so 123456789012345678 ends in
    /// 346,000. Fractions are cut towards zero: -1234.5 gives -1,234.
    /// </summary>
    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(1.5e20, "150,000,000,000,000,000,000")]
    [InlineData(123456789012345678, "123,456,789,012,346,000")]
    [InlineData(1000, "1,000")]
    [InlineData(999.99, "999")]
    [InlineData(123, "123")]
    [InlineData(-1234.5, "-1,234")]
    [InlineData(0.5, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    public void ToFullDigits_groups_the_whole_amount(double number, string expected) =>
        Assert.Equal(expected, CurrencyText.ToFullDigits(number));

    [Fact]
    public void ToFullDigits_of_the_largest_double_has_all_309_digits()
    {
        var text = CurrencyText.ToFullDigits(double.MaxValue);
        Assert.StartsWith("179,769,313,486,232,000,", text, StringComparison.Ordinal);
        Assert.Equal(309, text.Count(char.IsAsciiDigit));
        // 309 digits form 103 groups of three, with 102 commas between them.
        Assert.Equal(102, text.Count(c => c == ','));
    }

    /// <summary>
    /// The recipe written out literally with decimal arithmetic: 15 digits, 7-digit mantissa text, scale by
    /// 10^r as a double, 15 digits again, two decimals, drop ".00".
    /// </summary>
    private static string StepByStep(double number)
    {
        // NaN fails both comparisons, so it needs its own test to read "0".
        if ((number > -1 && number < 1) || double.IsNaN(number))
        {
            return "0";
        }

        // Has to come before the split below, because the text of an infinity has no exponent to
        // parse. The sign is dropped for negative infinity.
        if (double.IsInfinity(number))
        {
            return "Infinity";
        }

        var abs = Math.Abs(number);
        // E14 writes one digit and 14 decimals, 15 significant digits in all: 12345 becomes
        // 1.23450000000000 and +004.
        var parts = abs.ToString("E14", CultureInfo.InvariantCulture).Split('E');
        var mantissa = Math.Round(decimal.Parse(parts[0], CultureInfo.InvariantCulture), 6, MidpointRounding.AwayFromZero);
        var exponent = int.Parse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        // Rounding can lift the mantissa to 10: 999.99995 gives 9.9999995, then 10.000000. Moving
        // that into the exponent turns 2 into 3, so the amount gets the unit A.
        if (mantissa >= 10)
        {
            mantissa /= 10;
            exponent++;
        }

        string digits;
        if (exponent < 3)
        {
            // Cuts the amount itself, not the rounded mantissa, so 999.999 stays "999".
            digits = Math.Truncate(abs).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // The remainder of the exponent leaves one to three digits before the point: 12345 has
            // exponent 4, so 1.2345 × 10 gives 12.345.
            var scaled = double.Parse(mantissa.ToString("0.000000", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) * Math.Pow(10, exponent % 3);
            // Going back to 15 digits removes binary noise before the tie is judged. 1005 scales
            // to 1.005, whose double lies slightly below that, yet it must round to 1.01.
            var fifteen = decimal.Parse(scaled.ToString("E14", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
            // Only a full ".00" goes, so 1.50 keeps its zero. 999999 rounds to 1000.00 here and
            // stays "1000" with the lower unit.
            digits = Math.Round(fifteen, 2, MidpointRounding.AwayFromZero).ToString("0.00", CultureInfo.InvariantCulture).Replace(".00", "", StringComparison.Ordinal);
        }

        // The largest exponent, 308, gives index 102, the last unit. The table is the one under
        // test, so a wrong unit would not show here; the unit table test covers that.
        var unit = exponent < 3 ? "" : CurrencyText.CurrencyUnits[exponent / 3];
        return (number < 0 ? "-" : "") + digits + unit;
    }
}
