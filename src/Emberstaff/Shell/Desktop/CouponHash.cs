using System.Security.Cryptography;
using System.Text;

namespace Emberstaff.Shell.Desktop;

/// <summary>
/// Hidden coupon codes are kept only as "salt:sha256hex(salt + code)", so neither the build nor the settings
/// hold a code in the clear. Checks compare digests in constant time.
/// </summary>
public static class CouponHash
{
    /// <summary>The setting text for <paramref name="code"/> with a fresh random salt (or the one given).</summary>
    public static string Create(string code, string? salt = null)
    {
        ArgumentNullException.ThrowIfNull(code);
        salt ??= Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        if (salt.Contains(':', StringComparison.Ordinal))
        {
            throw new ArgumentException("A salt may not contain ':'", nameof(salt));
        }

        return salt + ":" + Convert.ToHexStringLower(Digest(salt, code));
    }

    /// <summary>True when <paramref name="code"/> is the code behind <paramref name="entry"/>; false for an entry that is not "salt:hex".</summary>
    public static bool Matches(string entry, string code)
    {
        if (!TryParse(entry, out var salt, out var expected))
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(Digest(salt, code), expected);
    }

    public static bool IsWellFormed(string entry) => TryParse(entry, out _, out _);

    private static bool TryParse(string entry, out string salt, out byte[] digest)
    {
        salt = string.Empty;
        digest = Array.Empty<byte>();
        var colon = entry.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0 || entry.Length - colon - 1 != 64)
        {
            return false;
        }

        try
        {
            digest = Convert.FromHexString(entry.AsSpan(colon + 1));
        }
        catch (FormatException)
        {
            return false;
        }

        salt = entry[..colon];
        return true;
    }

    private static byte[] Digest(string salt, string code) => SHA256.HashData(Encoding.UTF8.GetBytes(salt + code));
}
