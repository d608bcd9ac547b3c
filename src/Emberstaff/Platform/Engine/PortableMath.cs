using Emberstaff.Platform.Logging;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// Powers and logarithms for the game's rules that give the same bits on every system. MathF.Pow and MathF.Log10
/// call the C library of the system, whose last bit differs between Linux, Windows and macOS, and the game's
/// numbers (prices, enemy HP, rewards) must not depend on where it runs: the same seed replays the same game
/// everywhere. Computed here in double with plain IEEE arithmetic only and rounded to float once, so the result
/// is the correctly rounded float except in extremely rare ties, and identical on every machine.
/// </summary>
public static class PortableMath
{
    private const double Ln2Hi = 6.93147180369123816490e-01;
    private const double Ln2Lo = 1.90821492927058770002e-10;
    private const double Ln2 = 0.69314718055994530942;
    private const double InvLn2 = 1.44269504088896338700;
    private const double Ln10 = 2.30258509299404568402;

    /// <summary>x^y; zero, negative, infinite and NaN inputs follow MathF.Pow (their results are exact by definition).</summary>
    public static float Pow(float x, float y)
    {
        if (y == 0f)
        {
            return 1f;
        }

        if (!(x > 0f) || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return MathF.Pow(x, y);
        }

        return (float)Exp(y * Log(x));
    }

    /// <summary>Base-10 logarithm; zero, negative, infinite and NaN inputs follow MathF.Log10.</summary>
    public static float Log10(float x)
    {
        if (!(x > 0f) || !float.IsFinite(x))
        {
            return MathF.Log10(x);
        }

        return (float)(Log(x) / Ln10);
    }

    /// <summary>Natural logarithm of a positive, finite double.</summary>
    internal static double Log(double x)
    {
        // x = m × 2^e with m in [√½, √2), then ln m = 2 atanh(s) with s = (m − 1)/(m + 1), |s| < 0.172.
        var bits = BitConverter.DoubleToInt64Bits(x);
        var e = (int)((bits >> 52) & 0x7FF);
        if (e == 0)
        {
            // subnormal: normalise first
            x *= 18014398509481984.0; // 2^54
            bits = BitConverter.DoubleToInt64Bits(x);
            e = (int)((bits >> 52) & 0x7FF) - 54;
        }

        e -= 1023;
        var m = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);
        if (m > 1.4142135623730951)
        {
            m *= 0.5;
            e++;
        }

        var s = (m - 1.0) / (m + 1.0);
        var s2 = s * s;
        var term = s;
        var sum = s;
        for (var k = 3; k <= 25; k += 2)
        {
            term *= s2;
            sum += term / k;
        }

        return (e * Ln2Hi) + ((e * Ln2Lo) + (2.0 * sum));
    }

    /// <summary>e^x for a finite double.</summary>
    internal static double Exp(double x)
    {
        if (x > 709.78)
        {
            return double.PositiveInfinity;
        }

        if (x < -745.2)
        {
            return 0.0;
        }

        // x = k ln2 + r with |r| ≤ ln2/2, e^r by its Taylor series, then scaled by 2^k
        var k = Math.Round(x * InvLn2);
        var r = (x - (k * Ln2Hi)) - (k * Ln2Lo);
        var term = 1.0;
        var sum = 1.0;
        for (var n = 1; n <= 22; n++)
        {
            term *= r / n;
            sum += term;
        }

        return Math.ScaleB(sum, (int)k);
    }
}
