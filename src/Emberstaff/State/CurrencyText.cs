using System.Globalization;

namespace Emberstaff.State;

/// <summary>
/// The one place amounts become text: at most three integer digits, two decimals and a unit of one or two
/// letters per power of 1000 ("1.23A" is 1230, "45.60B" is 45.6 million, "1CX" is 10^306).
/// </summary>
/// <remarks>
/// The digits follow one fixed recipe so an amount always reads the same on every screen: the value is cut
/// to 15 significant digits, rounded half away from zero to 7 (that picks the unit), and the shown decimals
/// are rounded half away from zero from those 7 digits. Every rounding works on decimal digits, never on a
/// binary double, so 12345 reads 12.35A and 999999.5 reads 1000A. Nothing is shared between calls, so the
/// conversions are safe from any thread and allocate only their result.
/// </remarks>
public static class CurrencyText
{
    private const int SignificantDigits = 15;
    private const int MantissaDigits = 7;
    private const int LastUnitIndex = 102;
    private const int LettersInAlphabet = 26;

    // Below this no rounding to 7 digits can reach 1000, so the digits need no decimal conversion.
    private const double SurelyBelowThousand = 999.999;

    /// <summary>
    /// Unit of each power of 1000: index k stands for 10^(3k). "" then "A".."Z", "AA".."AZ", "BA".."BZ",
    /// "CA".."CX"; "CX" (10^306) is the last because the largest double has decimal exponent 308.
    /// The conversions compute units from the index and never read this table, so writing into it changes
    /// nothing they print or parse.
    /// </summary>
    public static readonly string[] CurrencyUnits = BuildUnits();

    /// <summary>
    /// Compact text of an amount: "0" for anything strictly between −1 and 1 and for NaN, "Infinity" for
    /// either infinity, the integer part below 1000 ("999"), else up to three (four after rounding up, as in
    /// "1000A") integer digits, two decimals unless both are zero ("1.50A", "12A"), and the unit.
    /// </summary>
    public static string ToCurrencyString(double number, CurrencyType currencyType = CurrencyType.Default)
    {
        CheckType(currencyType);
        Span<char> text = stackalloc char[16];
        Span<byte> digits = stackalloc byte[SignificantDigits];
        if (LeadIn(number, text, digits, out var length, out var exponent) is { } whole)
        {
            return whole;
        }

        var quotient = exponent / 3;
        var integerDigits = exponent % 3 + 1;

        // The decimals are rounded after the unit was chosen, so 999999.5 reads "1000A", never "1B".
        if (RoundUp(digits, integerDigits + 2))
        {
            integerDigits++;
        }

        length += WriteFixed(digits, integerDigits, text[length..]);
        if (currencyType == CurrencyType.Default)
        {
            length += WriteUnit(quotient, text[length..]);
        }

        return new string(text[..length]);
    }

    /// <summary>
    /// Scientific text for the player who prefers it: "1.23e45" for 1.2345 × 10^45, the same "0", "Infinity"
    /// and plain-integer rules as <see cref="ToCurrencyString"/> below 1000, and the same rounding
    /// (15 digits, then 7, then the two decimals, all half away from zero; ".00" is dropped: "1e21").
    /// </summary>
    public static string ToScientificString(double number)
    {
        Span<char> text = stackalloc char[16];
        Span<byte> digits = stackalloc byte[SignificantDigits];
        if (LeadIn(number, text, digits, out var length, out var exponent) is { } whole)
        {
            return whole;
        }

        // A mantissa that rounds up to 10.00 is written as 1 with the next exponent.
        if (RoundUp(digits, 3))
        {
            exponent++;
        }

        length += WriteFixed(digits, 1, text[length..]);
        text[length++] = 'e';
        length += WriteInteger(exponent, text[length..]);
        return new string(text[..length]);
    }

    /// <summary>
    /// Engineering text: the exponent a multiple of three and one to three integer digits, "12.35e6" for
    /// 12 345 678, with the rounding and the small-number rules of <see cref="ToScientificString"/> ("1e9", not
    /// "1.00e9"; 999.995e6 rounds to "1000e6", as the units' "1000A" does, never to another exponent).
    /// </summary>
    public static string ToEngineeringString(double number)
    {
        Span<char> text = stackalloc char[16];
        Span<byte> digits = stackalloc byte[SignificantDigits];
        if (LeadIn(number, text, digits, out var length, out var exponent) is { } whole)
        {
            return whole;
        }

        var integerDigits = exponent % 3 + 1;
        var shown = exponent - (integerDigits - 1);
        if (RoundUp(digits, integerDigits + 2))
        {
            integerDigits++;
        }

        length += WriteFixed(digits, integerDigits, text[length..]);
        text[length++] = 'e';
        length += WriteInteger(shown, text[length..]);
        return new string(text[..length]);
    }

    /// <summary>
    /// Logarithm text: "e" and the amount's base-10 logarithm to two decimals, "e7.09" for 12 345 678, with the
    /// small-number rules of <see cref="ToCurrencyString"/> below 1000 and a "-" before a negative amount.
    /// </summary>
    public static string ToLogarithmString(double number)
    {
        if (WithoutDigits(number) is { } special)
        {
            return special;
        }

        var abs = Math.Abs(number);
        if (abs < 1000)
        {
            return ((long)number).ToString(CultureInfo.InvariantCulture);
        }

        // floored, not rounded, to two decimals: e2.999 would otherwise read e3.00 for an amount below 1000
        var log = Math.Floor(Math.Log10(abs) * 100) / 100;
        return (number < 0 ? "-e" : "e") + log.ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The whole amount in plain digits with "," between groups of three, for tooltips: 1234567 reads
    /// "1,234,567". Values beyond 15 significant digits show those 15 digits followed by zeros
    /// (1.5e20 reads "150,000,000,000,000,000,000"); the fraction is cut off, and the "0", NaN and
    /// "Infinity" rules are those of <see cref="ToCurrencyString"/>.
    /// </summary>
    public static string ToFullDigits(double number)
    {
        if (WithoutDigits(number) is { } special)
        {
            return special;
        }

        Span<byte> digits = stackalloc byte[SignificantDigits];
        var exponent = FifteenDigits(Math.Abs(number), digits);
        var integerDigits = exponent + 1;

        // 309 digits, 102 separators and a sign at most.
        Span<char> text = stackalloc char[416];
        var length = 0;
        if (number < 0)
        {
            text[length++] = '-';
        }

        for (var i = 0; i < integerDigits; i++)
        {
            text[length++] = (char)('0' + (i < SignificantDigits ? digits[i] : 0));
            var left = integerDigits - 1 - i;
            if (left > 0 && left % 3 == 0)
            {
                text[length++] = ',';
            }
        }

        return new string(text[..length]);
    }

    /// <summary>
    /// Reads a compact text back: a plain number ("12", "1.5E+3") as it is, otherwise the digits before
    /// the trailing unit times its power of 1000 ("1.23A" → 1230, "2.5E" → 2.5 × 10^15). With
    /// <see cref="CurrencyType.SI"/> the unit is ignored.
    /// </summary>
    /// <exception cref="FormatException">The text has no digit, its unit is not a currency unit, or the
    /// part before the unit is not a number.</exception>
    public static double ToCurrencyDouble(string currencyString, CurrencyType stringType = CurrencyType.Default)
    {
        ArgumentNullException.ThrowIfNull(currencyString);
        CheckType(stringType);
        if (double.TryParse(currencyString, NumberStyles.Float, CultureInfo.InvariantCulture, out var plain))
        {
            return plain;
        }

        var lastDigit = currencyString.Length - 1;
        while (lastDigit >= 0 && !char.IsAsciiDigit(currencyString[lastDigit]))
        {
            lastDigit--;
        }

        if (lastDigit < 0)
        {
            throw new FormatException($"\"{currencyString}\" is not an amount: it has no digit.");
        }

        var number = currencyString.AsSpan(0, lastDigit + 1);
        var unit = currencyString.AsSpan(lastDigit + 1);
        var power = 0;
        if (stringType == CurrencyType.Default)
        {
            var index = UnitIndex(unit);
            if (index < 0)
            {
                throw new FormatException($"\"{currencyString}\" is not an amount: \"{unit}\" is not a currency unit.");
            }

            power = 3 * index;
        }

        // The power is applied by the parser ("1.23E+3") so the result is the correctly rounded decimal,
        // not a product of two rounded doubles.
        var needed = number.Length + 5;
        Span<char> scaled = needed <= 128 ? stackalloc char[128] : new char[needed];
        number.CopyTo(scaled);
        var length = number.Length;
        scaled[length++] = 'E';
        scaled[length++] = '+';
        length += WriteInteger(power, scaled[length..]);
        if (!double.TryParse(scaled[..length], NumberStyles.Float, CultureInfo.InvariantCulture, out var result))
        {
            throw new FormatException($"\"{currencyString}\" is not an amount: \"{number}\" is not a number.");
        }

        return result;
    }

    /// <summary>"0" for anything strictly between −1 and 1 and for NaN, "Infinity" for either infinity, else null.</summary>
    private static string? WithoutDigits(double number)
    {
        if ((number > -1 && number < 1) || double.IsNaN(number))
        {
            return "0";
        }

        return double.IsInfinity(number) ? "Infinity" : null;
    }

    /// <summary>
    /// What the compact and the scientific forms share: returns the whole text when the amount needs neither a
    /// unit nor an exponent ("0", "Infinity", the integers below 1000); otherwise null, with the sign written,
    /// <paramref name="digits"/> holding the mantissa rounded to 7 digits and its decimal exponent (3 or more).
    /// </summary>
    private static string? LeadIn(double number, Span<char> text, Span<byte> digits, out int length, out int exponent)
    {
        length = 0;
        exponent = 0;
        if (WithoutDigits(number) is { } special)
        {
            return special;
        }

        if (number < 0)
        {
            text[length++] = '-';
        }

        var abs = Math.Abs(number);
        exponent = abs < SurelyBelowThousand ? 2 : MantissaAndExponent(abs, digits);
        if (exponent < 3)
        {
            length += WriteInteger((int)abs, text[length..]);
            return new string(text[..length]);
        }

        return null;
    }

    /// <summary>
    /// Writes the 15 significant digits of a positive finite value, rounded to 7 half away from zero, and
    /// returns the decimal exponent after that rounding (9999999.5 gives 1000000… and 7, not 6).
    /// </summary>
    private static int MantissaAndExponent(double value, Span<byte> digits)
    {
        var exponent = FifteenDigits(value, digits);
        return RoundUp(digits, MantissaDigits) ? exponent + 1 : exponent;
    }

    /// <summary>
    /// The value correctly rounded to 15 significant digits (one digit per byte) and its decimal exponent.
    /// Fifteen digits is what a double holds reliably, so binary noise such as 12.344999… never decides a
    /// later rounding.
    /// </summary>
    private static int FifteenDigits(double value, Span<byte> digits)
    {
        // "d.ddddddddddddddE+ddd": 21 characters.
        Span<char> scientific = stackalloc char[32];
        if (!value.TryFormat(scientific, out var written, "E14", CultureInfo.InvariantCulture))
        {
            throw new InvalidOperationException("A double did not fit in 32 characters of scientific text.");
        }

        digits[0] = (byte)(scientific[0] - '0');
        for (var i = 1; i < SignificantDigits; i++)
        {
            digits[i] = (byte)(scientific[i + 1] - '0');
        }

        // Skip the 'E'; the sign is '+' or '-'.
        var position = SignificantDigits + 2;
        var negative = scientific[position] == '-';
        var exponent = 0;
        for (position++; position < written; position++)
        {
            exponent = exponent * 10 + (scientific[position] - '0');
        }

        return negative ? -exponent : exponent;
    }

    /// <summary>
    /// Rounds the digits half away from zero to the first <paramref name="keep"/> and zeroes the rest.
    /// Returns true when the carry ran out of the first digit; the digits then read 1000…, one power up.
    /// </summary>
    private static bool RoundUp(Span<byte> digits, int keep)
    {
        var up = digits[keep] >= 5;
        digits[keep..].Clear();
        if (!up)
        {
            return false;
        }

        for (var i = keep - 1; i >= 0; i--)
        {
            if (digits[i] < 9)
            {
                digits[i]++;
                return false;
            }

            digits[i] = 0;
        }

        digits[0] = 1;
        return true;
    }

    /// <summary>Writes the integer digits, then a point and two decimals unless both decimals are zero.</summary>
    private static int WriteFixed(ReadOnlySpan<byte> digits, int integerDigits, Span<char> text)
    {
        var length = 0;
        for (var i = 0; i < integerDigits; i++)
        {
            text[length++] = (char)('0' + digits[i]);
        }

        var first = digits[integerDigits];
        var second = digits[integerDigits + 1];
        if (first != 0 || second != 0)
        {
            text[length++] = '.';
            text[length++] = (char)('0' + first);
            text[length++] = (char)('0' + second);
        }

        return length;
    }

    private static int WriteInteger(int value, Span<char> text)
    {
        var length = 1;
        for (var rest = value / 10; rest > 0; rest /= 10)
        {
            length++;
        }

        for (var i = length - 1; i >= 0; i--)
        {
            text[i] = (char)('0' + value % 10);
            value /= 10;
        }

        return length;
    }

    private static int WriteUnit(int index, Span<char> text)
    {
        if (index == 0)
        {
            return 0;
        }

        if (index <= LettersInAlphabet)
        {
            text[0] = (char)('A' + index - 1);
            return 1;
        }

        var pair = index - LettersInAlphabet - 1;
        text[0] = (char)('A' + pair / LettersInAlphabet);
        text[1] = (char)('A' + pair % LettersInAlphabet);
        return 2;
    }

    /// <summary>Index of a unit text (exact, case-sensitive), or −1 when it is not one.</summary>
    private static int UnitIndex(ReadOnlySpan<char> unit)
    {
        switch (unit.Length)
        {
            case 0:
                return 0;
            case 1:
                return unit[0] is >= 'A' and <= 'Z' ? unit[0] - 'A' + 1 : -1;
            case 2:
                if (unit[0] is < 'A' or > 'C' || unit[1] is < 'A' or > 'Z')
                {
                    return -1;
                }

                var index = LettersInAlphabet + 1 + (unit[0] - 'A') * LettersInAlphabet + (unit[1] - 'A');
                return index <= LastUnitIndex ? index : -1;
            default:
                return -1;
        }
    }

    private static string[] BuildUnits()
    {
        var units = new string[LastUnitIndex + 1];
        Span<char> unit = stackalloc char[2];
        for (var i = 0; i <= LastUnitIndex; i++)
        {
            units[i] = new string(unit[..WriteUnit(i, unit)]);
        }

        return units;
    }

    private static void CheckType(CurrencyType type)
    {
        if (type is not (CurrencyType.Default or CurrencyType.SI))
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown currency type.");
        }
    }
}
