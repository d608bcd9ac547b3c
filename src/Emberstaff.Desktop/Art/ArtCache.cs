using System.IO.Hashing;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// The painted atlas kept on disk, so only the first start of a version paints. A file serves only the key it
/// was written for (the game's version and a hash of the art code, see <see cref="KeyFor"/>), and only when it
/// is whole: its size follows from its header and a checksum covers every byte. Anything else reads as absent.
///
/// Layout, little-endian: "EMBRATLS", the header's length, the header (format, key, pages' sizes, placements),
/// every page's pixels in order, and the CRC-64 of all that precedes it (measured the fastest check here from the first call: the vector code of XxHash3 waits for the JIT, XxHash64 is scalar).
/// </summary>
public static class ArtCache
{
    private const int Format = 2;
    private const int MaxHeaderBytes = 1 << 20;
    private const int MaxPages = 256;
    private const int MaxPageSide = 16384;
    private static readonly byte[] Magic = "EMBRATLS"u8.ToArray();

    /// <summary>A hash of the art code's sources, stamped into this assembly when it is built.</summary>
    public static string ArtCodeHash { get; } =
        typeof(ArtCache).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "ArtCodeHash")?.Value
        ?? typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>What a cache file must have been written for to be used by this build of the game.</summary>
    public static string KeyFor(string gameVersion) => gameVersion + "/" + ArtCodeHash;

    public static void Write(string path, string key, ArtAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(atlas);
        if (!BitConverter.IsLittleEndian)
        {
            throw new PlatformNotSupportedException("The picture cache is written on little-endian machines only.");
        }

        var header = Header(key, atlas);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);

        // written aside and moved into place, so a reader never sees half a file; one left by a killed process goes
        RemoveStale(dir, Path.GetFileName(path));
        var temporary = Path.Combine(dir, Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                var hash = new Crc64();
                Span<byte> length = stackalloc byte[4];
                BitConverter.TryWriteBytes(length, header.Length);
                foreach (var part in new[] { Magic, length.ToArray(), header })
                {
                    file.Write(part);
                    hash.Append(part);
                }

                foreach (var page in atlas.Pages)
                {
                    var bytes = MemoryMarshal.AsBytes(page.Pixels.AsSpan());
                    file.Write(bytes);
                    hash.Append(bytes);
                }

                Span<byte> sum = stackalloc byte[8];
                BitConverter.TryWriteBytes(sum, hash.GetCurrentHashAsUInt64());
                file.Write(sum);
            }

            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }

    // another game writing at this moment has touched its file within the last minute
    private static void RemoveStale(string dir, string name)
    {
        foreach (var file in Directory.EnumerateFiles(dir, name + ".*.tmp"))
        {
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > TimeSpan.FromMinutes(1))
                {
                    File.Delete(file);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // in use, not ours or gone already: the next write tries again
            }
        }
    }

    /// <summary>The atlas of a cache file written for <paramref name="key"/>, or null with the reason it cannot be used.</summary>
    public static ArtAtlas? TryLoad(string path, string key, out string reason)
    {
        var pages = new List<AtlasPage>();
        var placements = TryStream(path, key, (_, w, h, pixels) => pages.Add(new AtlasPage(w, h, pixels.AsSpan(0, w * h).ToArray())), out reason);
        return placements == null ? null : new ArtAtlas(pages, placements);
    }

    /// <summary>
    /// Hands each page of a cache file written for <paramref name="key"/> to <paramref name="page"/> (its index, width,
    /// height, and a buffer whose first width × height pixels are the page's; the buffer is reused for the next page),
    /// then checks the file's checksum. Returns the placements, or null with the reason the file cannot be used, in
    /// which case whatever was handed over must be thrown away.
    /// </summary>
    public static IReadOnlyList<AtlasPlacement>? TryStream(string path, string key, Action<int, int, int, uint[]> page, out string reason)
    {
        ArgumentNullException.ThrowIfNull(page);
        uint[]? only = null;
        return TryStream(path, key, int.MaxValue, length => only ??= GC.AllocateUninitializedArray<uint>(length), (i, w, h, _, _, pixels) => page(i, w, h, pixels), out reason);
    }

    /// <summary>
    /// As <see cref="TryStream(string, string, Action{int, int, int, uint[]}, out string)"/>, a strip of at most
    /// <paramref name="rowsPerStrip"/> rows at a time: <paramref name="strip"/> gets the page's index, width and
    /// height, the strip's first row and row count, and a buffer from <paramref name="buffer"/> (asked for one of
    /// width × rows pixels at least) whose first width × rows pixels are the strip's. A reader can so fill the next
    /// strip while the last is still being taken in, without ever holding a whole page.
    /// </summary>
    public static IReadOnlyList<AtlasPlacement>? TryStream(string path, string key, int rowsPerStrip, Func<int, uint[]> buffer, StripReader strip, out string reason)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(strip);
        ArgumentOutOfRangeException.ThrowIfLessThan(rowsPerStrip, 1);
        if (!File.Exists(path))
        {
            reason = "no cache file yet";
            return null;
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return Read(file, key, rowsPerStrip, buffer, strip, out reason);
        }
        catch (IOException ex)
        {
            reason = "unreadable: " + ex.Message;
        }
        catch (UnauthorizedAccessException ex)
        {
            reason = "unreadable: " + ex.Message;
        }

        return null;
    }

    private static IReadOnlyList<AtlasPlacement>? Read(FileStream file, string key, int rowsPerStrip, Func<int, uint[]> buffer, StripReader strip, out string reason)
    {
        if (!BitConverter.IsLittleEndian)
        {
            reason = "kept on little-endian machines only";
            return null;
        }

        var hash = new Crc64();
        var start = new byte[Magic.Length + 4];
        if (file.Length < start.Length + 8 || file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length || !start.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            reason = "not a picture cache";
            return null;
        }

        hash.Append(start);
        var headerLength = BitConverter.ToInt32(start, Magic.Length);
        if (headerLength <= 0 || headerLength > MaxHeaderBytes || headerLength > file.Length - start.Length)
        {
            reason = "damaged header";
            return null;
        }

        var header = new byte[headerLength];
        file.ReadExactly(header);
        hash.Append(header);
        if (ParseHeader(header, key, out reason) is not { } layout)
        {
            return null;
        }

        var expected = start.Length + (long)headerLength + layout.Sizes.Sum(s => (long)s.Width * s.Height * 4) + 8;
        if (file.Length != expected)
        {
            reason = FormattableString.Invariant($"{file.Length} bytes where its header promises {expected}");
            return null;
        }

        // the placements must fit their pages before any page is handed over
        try
        {
            Check(layout);
        }
        catch (ArgumentException ex)
        {
            reason = "inconsistent: " + ex.Message;
            return null;
        }

        // buffers are reused from strip to strip: fresh memory costs as much to touch as the file costs to read
        var largest = layout.Sizes.Max(s => (long)s.Width * Math.Min(s.Height, rowsPerStrip));
        for (var i = 0; i < layout.Sizes.Count; i++)
        {
            var (w, h) = layout.Sizes[i];
            for (var top = 0; top < h; top += rowsPerStrip)
            {
                var rows = Math.Min(rowsPerStrip, h - top);
                var pixels = buffer((int)largest);
                var bytes = MemoryMarshal.AsBytes(pixels.AsSpan(0, w * rows));
                file.ReadExactly(bytes);
                hash.Append(bytes);
                strip(i, w, h, top, rows, pixels);
            }
        }

        Span<byte> sum = stackalloc byte[8];
        file.ReadExactly(sum);
        if (BitConverter.ToUInt64(sum) != hash.GetCurrentHashAsUInt64())
        {
            reason = "checksum mismatch";
            return null;
        }

        reason = "";
        return layout.Placements;
    }

    private static void Check(Layout layout)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in layout.Placements)
        {
            if (!names.Add(p.Def.Name))
            {
                throw new ArgumentException($"Two pictures are named '{p.Def.Name}'.");
            }

            if (p.Def.Width <= 0 || p.Def.Height <= 0 || p.Page < 0 || p.Page >= layout.Sizes.Count ||
                p.X < 0 || p.Y < 0 || p.X + p.Def.Width > layout.Sizes[p.Page].Width || p.Y + p.Def.Height > layout.Sizes[p.Page].Height)
            {
                throw new ArgumentException($"Picture '{p.Def.Name}' lies outside its page.");
            }
        }
    }

    private static byte[] Header(string key, ArtAtlas atlas)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Format);
            w.Write(key);
            w.Write(atlas.Pages.Count);
            foreach (var page in atlas.Pages)
            {
                w.Write(page.Width);
                w.Write(page.Height);
            }

            w.Write(atlas.Placements.Count);
            foreach (var p in atlas.Placements)
            {
                w.Write(p.Def.Name);
                w.Write(p.Def.Width);
                w.Write(p.Def.Height);
                w.Write(p.Def.PixelsPerUnit);
                w.Write(p.Def.PivotX);
                w.Write(p.Def.PivotY);
                w.Write(p.Page);
                w.Write(p.X);
                w.Write(p.Y);
            }
        }

        return buffer.ToArray();
    }

    private static Layout? ParseHeader(byte[] header, string key, out string reason)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(header), Encoding.UTF8);
            var format = r.ReadInt32();
            if (format != Format)
            {
                reason = FormattableString.Invariant($"format {format}, not {Format}");
                return null;
            }

            var written = r.ReadString();
            if (written != key)
            {
                reason = "made by another version of the art (" + written + ")";
                return null;
            }

            var pageCount = r.ReadInt32();
            if (pageCount <= 0 || pageCount > MaxPages)
            {
                reason = "damaged header";
                return null;
            }

            var sizes = new List<(int Width, int Height)>(pageCount);
            for (var i = 0; i < pageCount; i++)
            {
                var w = r.ReadInt32();
                var h = r.ReadInt32();
                if (w <= 0 || h <= 0 || w > MaxPageSide || h > MaxPageSide)
                {
                    reason = "damaged header";
                    return null;
                }

                sizes.Add((w, h));
            }

            var count = r.ReadInt32();
            if (count <= 0 || count > header.Length)
            {
                reason = "damaged header";
                return null;
            }

            var placements = new List<AtlasPlacement>(count);
            for (var i = 0; i < count; i++)
            {
                var def = new SpriteDef(r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                placements.Add(new AtlasPlacement(def, r.ReadInt32(), r.ReadInt32(), r.ReadInt32()));
            }

            if (r.BaseStream.Position != header.Length)
            {
                reason = "damaged header";
                return null;
            }

            reason = "";
            return new Layout(sizes, placements);
        }
        catch (EndOfStreamException)
        {
            reason = "damaged header";
        }
        catch (FormatException)
        {
            reason = "damaged header";
        }

        return null;
    }

    private sealed record Layout(List<(int Width, int Height)> Sizes, List<AtlasPlacement> Placements);
}

/// <summary>A strip of a cache page: the page's index, width and height, the strip's first row and row count, its pixels.</summary>
public delegate void StripReader(int page, int width, int height, int top, int rows, uint[] pixels);
