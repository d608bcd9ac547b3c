using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Emberstaff.Shell.Features;

/// <summary>
/// Hidden coupon codes are kept only as hashes, so neither the build nor the settings hold a code in the clear.
/// The form written is "pbkdf2-sha256:ITERATIONS:salt:hex": a slow key derivation, so a short code cannot be
/// found by trying every candidate against a leaked setting. The older "salt:sha256hex(salt + code)" form is still
/// read, so settings written before keep working. Checks compare digests in constant time.
/// </summary>
public static class CouponHash
{
    public const string Scheme = "pbkdf2-sha256";

    /// <summary>The work factor of new hashes; the count is stored in each entry, so it can rise later.</summary>
    public const int DefaultIterations = 600_000;

    // an entry's count is read from a setting: bounded so a typo cannot stall the shop for minutes
    public const int MaxIterations = 10_000_000;

    private const int DigestBytes = 32;

    /// <summary>The setting text for <paramref name="code"/> with a fresh random salt (or the one given).</summary>
    public static string Create(string code, string? salt = null, int iterations = DefaultIterations)
    {
        ArgumentNullException.ThrowIfNull(code);
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(iterations, MaxIterations);
        salt ??= Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        if (salt.Length == 0 || salt.Contains(':', StringComparison.Ordinal))
        {
            throw new ArgumentException("A salt must be non-empty and may not contain ':'", nameof(salt));
        }

        var digest = Derive(code, salt, iterations);
        return string.Join(':', Scheme, iterations.ToString(CultureInfo.InvariantCulture), salt, Convert.ToHexStringLower(digest));
    }

    /// <summary>True when <paramref name="code"/> is the code behind <paramref name="entry"/>; false for an entry of neither form.</summary>
    public static bool Matches(string entry, string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (!TryParse(entry, out var parsed))
        {
            return false;
        }

        var actual = parsed.Iterations == 0
            ? SHA256.HashData(Encoding.UTF8.GetBytes(parsed.Salt + code))
            : Derive(code, parsed.Salt, parsed.Iterations);
        return CryptographicOperations.FixedTimeEquals(actual, parsed.Digest);
    }

    public static bool IsWellFormed(string entry) => TryParse(entry, out _);

    /// <summary>Refuses, at start, a hidden coupon setting that is not a hash: one that can never match is a mistake to say at once.</summary>
    /// <exception cref="Launch.SettingsException">An entry is not of either form; the message names its position, never its text.</exception>
    public static void RequireWellFormed(IReadOnlyList<string> entries)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (!IsWellFormed(entries[i]))
            {
                throw new Launch.SettingsException(string.Create(CultureInfo.InvariantCulture, $"HiddenCouponHashes entry {i} is not \"{Scheme}:N:salt:hex\" (nor the older \"salt:sha256hex\"); make it with the coupon hash command."));
            }
        }
    }

    /// <summary>True for the older single-SHA-256 form, which an operator should replace with a fresh "coupon hash".</summary>
    public static bool IsLegacy(string entry) => TryParse(entry, out var parsed) && parsed.Iterations == 0;

    private static byte[] Derive(string code, string salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(code), Encoding.UTF8.GetBytes(salt), iterations, HashAlgorithmName.SHA256, DigestBytes);

    // Iterations 0 marks the older form
    private static bool TryParse(string? entry, out (int Iterations, string Salt, byte[] Digest) parsed)
    {
        parsed = default;
        if (entry == null)
        {
            return false;
        }

        var parts = entry.Split(':');
        string hex;
        if (parts.Length == 4 && parts[0] == Scheme)
        {
            if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations)
                || iterations < 1 || iterations > MaxIterations || parts[2].Length == 0)
            {
                return false;
            }

            parsed = (iterations, parts[2], Array.Empty<byte>());
            hex = parts[3];
        }
        else if (parts.Length == 2)
        {
            parsed = (0, parts[0], Array.Empty<byte>());
            hex = parts[1];
        }
        else
        {
            return false;
        }

        if (hex.Length != DigestBytes * 2)
        {
            return false;
        }

        try
        {
            parsed.Digest = Convert.FromHexString(hex);
        }
        catch (FormatException)
        {
            return false;
        }

        return true;
    }
}
