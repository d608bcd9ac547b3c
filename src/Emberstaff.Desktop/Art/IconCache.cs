using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// The window's icon kept beside the picture cache, for the same version of the game and of the art. Painting it
/// takes the icon's large master and its layers (some 70 MB for a moment); reading it back is 16 KB.
/// </summary>
/// <remarks>
/// The file: "EMBICON1", the key's length and UTF-8 bytes, the icon's size, its RGBA bytes, and the CRC-64 of all
/// that before it. A file that fails any of it is painted afresh and written again.
/// </remarks>
public static class IconCache
{
    private static readonly byte[] Magic = "EMBICON1"u8.ToArray();

    public static string PathIn(string cacheDir, int size) =>
        Path.Combine(cacheDir, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"icon-{size}.cache"));

    /// <summary>The icon of <paramref name="size"/> kept for <paramref name="key"/>, or null (with why) when there is none to use.</summary>
    public static IconImage? TryRead(string path, string key, int size, out string reason)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (GuardedFiles.TryRead(path, Length(key, size), out var bytes, out reason) != GuardedFiles.ReadOutcome.Read)
        {
            return null;
        }

        var header = Header(key, size);
        var pixels = size * size * 4;
        if (bytes.Length != header.Length + pixels + 8 || !bytes.AsSpan(0, header.Length).SequenceEqual(header))
        {
            reason = "made for another version or size";
            return null;
        }

        var body = header.Length + pixels;
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(body)) != Crc64.HashToUInt64(bytes.AsSpan(0, body)))
        {
            reason = "checksum mismatch";
            return null;
        }

        reason = "";
        return new IconImage(size, bytes.AsSpan(header.Length, pixels).ToArray());
    }

    /// <summary>
    /// Keeps <paramref name="icon"/> for <paramref name="key"/>: written aside and moved into place, only into a
    /// folder that is there already as a real folder (the picture cache made it). Returns why not, or null.
    /// </summary>
    public static string? Write(string path, string key, IconImage icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (GuardedFiles.KindOf(dir) != GuardedFiles.EntryKind.Folder)
        {
            return "no cache folder at " + dir;
        }

        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, GuardedFiles.OwnerOnly(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                file.Write(Encode(key, icon));
            }

            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException)
            {
                // nothing was made, or it cannot be reached either
            }

            return ex.Message;
        }
    }

    private static long Length(string key, int size) => Header(key, size).Length + (size * size * 4) + 8;

    private static byte[] Header(string key, int size)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var header = new byte[Magic.Length + 4 + keyBytes.Length + 4];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(Magic.Length), keyBytes.Length);
        keyBytes.CopyTo(header, Magic.Length + 4);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(Magic.Length + 4 + keyBytes.Length), size);
        return header;
    }

    private static byte[] Encode(string key, IconImage icon)
    {
        var header = Header(key, icon.Size);
        var bytes = new byte[header.Length + icon.Rgba.Length + 8];
        header.CopyTo(bytes, 0);
        icon.Rgba.CopyTo(bytes, header.Length);
        var body = header.Length + icon.Rgba.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(body), Crc64.HashToUInt64(bytes.AsSpan(0, body)));
        return bytes;
    }
}
