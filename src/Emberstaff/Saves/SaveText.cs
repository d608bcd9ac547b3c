using System.Buffers.Text;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Emberstaff.Saves;

/// <summary>
/// A save written as one line of text, to copy to the clipboard, paste into a message or pipe through a script:
/// "emberstaff-save:FORMAT:GAMEVERSION:PAYLOAD:CHECK". The payload is the exported save file, compressed and in
/// URL-safe base64; the check is the first 12 hex digits of SHA-256 over everything before it. Whitespace anywhere
/// is ignored when reading, so a text wrapped by a mail program or a chat still reads.
/// </summary>
/// <remarks>
/// Only the wrapping is judged here (ours, whole, not from a newer game); the file it carries then goes through
/// the same checks as an imported file.
/// </remarks>
public static class SaveText
{
    public const string Prefix = "emberstaff-save";

    /// <summary>The layout this game writes and the newest it reads.</summary>
    public const int Format = 1;

    /// <summary>No save file comes near this; a text that unpacks to more is refused, not unpacked further.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>A text longer than this (after whitespace is taken out) is refused before anything is decoded.</summary>
    public const int MaxTextLength = 32 * 1024 * 1024;

    private const int CheckDigits = 12;

    /// <summary>The text of a save file's bytes, stamped with the game version that wrote it.</summary>
    public static string Encode(ReadOnlySpan<byte> file, string gameVersion)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameVersion);
        if (gameVersion.Contains(':', StringComparison.Ordinal))
        {
            throw new ArgumentException("A version has no colon.", nameof(gameVersion));
        }

        using var packed = new MemoryStream();
        using (var zip = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zip.Write(file);
        }

        var head = Prefix + ":" + Format.ToString(CultureInfo.InvariantCulture) + ":" + gameVersion + ":" + Base64Url.EncodeToString(packed.ToArray());
        return head + ":" + Check(head);
    }

    /// <summary>
    /// The save file a text carries, or why it cannot be used: not a save text, one cut short or changed in
    /// copying, or one from a newer game than <paramref name="gameVersion"/>.
    /// </summary>
    public static SaveCheck Decode(string? text, string gameVersion, out byte[] file)
    {
        file = [];
        var compact = Compact(text ?? string.Empty);
        if (compact.Length == 0)
        {
            return new SaveCheck(SaveProblem.NoFile, "There is no save text to read (the clipboard or input is empty).");
        }

        if (compact.Length > MaxTextLength)
        {
            return new SaveCheck(SaveProblem.NotASave, "The text is far too long to be a save text.");
        }

        var parts = compact.Split(':');
        if (parts[0] != Prefix)
        {
            return new SaveCheck(SaveProblem.NotASave, "The text is not an Emberstaff save text (it should start with \"" + Prefix + ":\").");
        }

        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var format) || format < 1)
        {
            return new SaveCheck(SaveProblem.Damaged, "The save text is damaged: its format number is missing or unreadable.");
        }

        if (format > Format)
        {
            return new SaveCheck(SaveProblem.NewerVersion, string.Create(CultureInfo.InvariantCulture, $"The save text is in format {format}, written by a newer version of the game; this one reads format {Format}. Update the game to import it."));
        }

        if (parts.Length != 5)
        {
            return new SaveCheck(SaveProblem.Damaged, "The save text is damaged: a part of it is missing; copy the whole text again.");
        }

        var head = compact[..compact.LastIndexOf(':')];
        if (!string.Equals(parts[4], Check(head), StringComparison.OrdinalIgnoreCase))
        {
            return new SaveCheck(SaveProblem.Damaged, "The save text is damaged: its checksum does not match, so something was lost or changed in copying; copy the whole text again.");
        }

        if (IsNewer(parts[2], gameVersion))
        {
            return new SaveCheck(SaveProblem.NewerVersion, $"The save text was written by version {parts[2]} of the game, newer than this one ({gameVersion}). Update the game to import it.");
        }

        try
        {
            file = Unpack(Base64Url.DecodeFromChars(parts[3]));
            return SaveCheck.Ok;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            return new SaveCheck(SaveProblem.Damaged, "The save text is damaged: " + e.Message);
        }
    }

    /// <summary>Whether <paramref name="written"/> names a later version than <paramref name="current"/>; an unreadable one counts as later.</summary>
    private static bool IsNewer(string written, string current) =>
        !Version.TryParse(Pad(written), out var w) || (Version.TryParse(Pad(current), out var c) && Full(w) > Full(c));

    private static string Pad(string version) => version.Contains('.', StringComparison.Ordinal) ? version : version + ".0";

    // "1.3" and "1.3.0" are one version
    private static Version Full(Version v) => new(v.Major, v.Minor, Math.Max(v.Build, 0), Math.Max(v.Revision, 0));

    private static byte[] Unpack(byte[] packed)
    {
        using var zip = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var file = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = zip.Read(buffer)) > 0)
        {
            if (file.Length + read > MaxFileBytes)
            {
                throw new InvalidDataException("it unpacks to more than any save file holds.");
            }

            file.Write(buffer, 0, read);
        }

        return file.ToArray();
    }

    private static string Compact(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c))
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private static string Check(string head) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(head)))[..CheckDigits];
}
