using System.IO.Hashing;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// The painted atlas kept on disk, so only the first start of a version paints. A file serves only the key it
/// was written for (the game's version and a hash of the art code, see <see cref="KeyFor"/>), and only when it
/// is whole: its size follows from its header, and checksums cover the header and each page. Anything else
/// reads as absent.
///
/// Layout, little-endian: "EMBRATLS", the header's length, the header (format, key, pages' sizes, placements,
/// each page's checksum), the checksum of all that, then every page's pixels in order. The checksums are CRC-64:
/// measured the fastest check here from the first call (the vector code of XxHash3 waits for the JIT, XxHash64 is
/// scalar). Each page has its own so a reader can take a page in as soon as it is checked.
/// </summary>
public static class ArtCache
{
    private const int Format = 3;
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

    /// <returns>What was set right on the way (a link planted as the cache folder, replaced), for the log; null when nothing was.</returns>
    public static string? Write(string path, string key, ArtAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        using var writer = new ArtCacheWriter(path, key, [.. atlas.Pages.Select(p => (p.Width, p.Height))], atlas.Placements.Select(p => p.Def.Name));
        for (var i = 0; i < atlas.Pages.Count; i++)
        {
            writer.WritePage(i, atlas.Pages[i].Pixels);
        }

        writer.Commit(atlas.Placements);
        return writer.SetRight;
    }

    // another game writing at this moment has touched its file within the last minute
    internal static void RemoveStale(string dir, string name)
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
        using var file = ArtCacheFile.TryOpen(path, key, out reason);
        if (file == null)
        {
            return null;
        }

        uint[]? only = null;
        for (var i = 0; i < file.Sizes.Count; i++)
        {
            if (!file.ReadPage(i, int.MaxValue, length => only ??= GC.AllocateUninitializedArray<uint>(length), (index, w, h, _, _, pixels) => page(index, w, h, pixels), out reason))
            {
                return null;
            }
        }

        return file.Placements;
    }

    /// <summary>The file's layout once its start, header and size check out; null with the reason otherwise.</summary>
    internal static (Layout Layout, long PagesStart)? ReadLayout(FileStream file, string key, out string reason)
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
        if (headerLength <= 0 || headerLength > MaxHeaderBytes || headerLength > file.Length - start.Length - 8)
        {
            reason = "damaged header";
            return null;
        }

        var header = new byte[headerLength];
        file.ReadExactly(header);
        hash.Append(header);
        Span<byte> sum = stackalloc byte[8];
        file.ReadExactly(sum);
        if (ParseHeader(header, key, out reason) is not { } layout)
        {
            return null;
        }

        if (BitConverter.ToUInt64(sum) != hash.GetCurrentHashAsUInt64())
        {
            reason = "checksum mismatch";
            return null;
        }

        var pagesStart = start.Length + (long)headerLength + 8;
        var expected = pagesStart + layout.Sizes.Sum(s => (long)s.Width * s.Height * 4);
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

        reason = "";
        return (layout, pagesStart);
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

    /// <summary>The bytes that start a file: the magic, the header's length, the header and the checksum of all that.</summary>
    internal static byte[] Start(string key, IReadOnlyList<(int Width, int Height)> pages, IReadOnlyList<AtlasPlacement> placements, IReadOnlyList<ulong> sums)
    {
        if (!BitConverter.IsLittleEndian)
        {
            throw new PlatformNotSupportedException("The picture cache is written on little-endian machines only.");
        }

        var header = Header(key, pages, placements, sums);
        var start = new byte[Magic.Length + 4 + header.Length + 8];
        Magic.CopyTo(start, 0);
        BitConverter.TryWriteBytes(start.AsSpan(Magic.Length), header.Length);
        header.CopyTo(start, Magic.Length + 4);
        BitConverter.TryWriteBytes(start.AsSpan(Magic.Length + 4 + header.Length), Crc64.HashToUInt64(start.AsSpan(0, Magic.Length + 4 + header.Length)));
        return start;
    }

    private static byte[] Header(string key, IReadOnlyList<(int Width, int Height)> pages, IReadOnlyList<AtlasPlacement> placements, IReadOnlyList<ulong> sums)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Format);
            w.Write(key);
            w.Write(pages.Count);
            foreach (var (width, height) in pages)
            {
                w.Write(width);
                w.Write(height);
            }

            w.Write(placements.Count);
            foreach (var p in placements)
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

            foreach (var sum in sums)
            {
                w.Write(sum);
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

            var sums = new List<ulong>(pageCount);
            for (var i = 0; i < pageCount; i++)
            {
                sums.Add(r.ReadUInt64());
            }

            if (r.BaseStream.Position != header.Length)
            {
                reason = "damaged header";
                return null;
            }

            reason = "";
            return new Layout(sizes, placements, sums);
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

    internal sealed record Layout(List<(int Width, int Height)> Sizes, List<AtlasPlacement> Placements, List<ulong> Sums);
}

/// <summary>A strip of a cache page: the page's index, width and height, the strip's first row and row count, its pixels.</summary>
public delegate void StripReader(int page, int width, int height, int top, int rows, uint[] pixels);

/// <summary>
/// A cache file opened for reading page by page: its header, size and placements checked on opening, each page
/// checked by its own checksum as it is read. A reader can so take in the first pages before the last are read.
/// </summary>
public sealed class ArtCacheFile : IDisposable
{
    private readonly FileStream file;
    private readonly ArtCache.Layout layout;
    private readonly long[] offsets;

    private readonly string path;

    private ArtCacheFile(FileStream file, string path, ArtCache.Layout layout, long pagesStart)
    {
        this.file = file;
        this.path = path;
        this.layout = layout;
        offsets = new long[layout.Sizes.Count];
        var at = pagesStart;
        for (var i = 0; i < offsets.Length; i++)
        {
            offsets[i] = at;
            at += (long)layout.Sizes[i].Width * layout.Sizes[i].Height * 4;
        }
    }

    public IReadOnlyList<(int Width, int Height)> Sizes => layout.Sizes;

    public IReadOnlyList<AtlasPlacement> Placements => layout.Placements;

    /// <summary>The file at <paramref name="path"/> if it was written for <paramref name="key"/> and its header checks out; otherwise null and why.</summary>
    public static ArtCacheFile? TryOpen(string path, string key, out string reason)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(key);
        if (!File.Exists(path))
        {
            reason = "no cache file yet";
            return null;
        }

        FileStream? file = null;
        try
        {
            // a named pipe or a link planted as the cache is refused, never waited on or followed
            file = new FileStream(GuardedFiles.OpenRead(path), FileAccess.Read, 1 << 16);
            if (ArtCache.ReadLayout(file, key, out reason) is { } read)
            {
                var opened = new ArtCacheFile(file, Path.GetFullPath(path), read.Layout, read.PagesStart);
                file = null;
                return opened;
            }
        }
        catch (IOException ex)
        {
            reason = "unreadable: " + ex.Message;
        }
        catch (UnauthorizedAccessException ex)
        {
            reason = "unreadable: " + ex.Message;
        }
        finally
        {
            file?.Dispose();
        }

        return null;
    }

    /// <summary>
    /// Hands page <paramref name="index"/> to <paramref name="strip"/> a strip of at most <paramref name="rowsPerStrip"/>
    /// rows at a time, each in a buffer from <paramref name="buffer"/> (asked for one of width × rows pixels at least).
    /// False, with the reason, when the page fails its checksum: whatever was handed of it must be thrown away.
    /// </summary>
    public bool ReadPage(int index, int rowsPerStrip, Func<int, uint[]> buffer, StripReader strip, out string reason)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(strip);
        ArgumentOutOfRangeException.ThrowIfLessThan(rowsPerStrip, 1);
        var (w, h) = layout.Sizes[index];

        // buffers are reused from strip to strip: fresh memory costs as much to touch as the file costs to read
        var largest = layout.Sizes.Max(s => s.Width * Math.Min(s.Height, rowsPerStrip));
        if (!ReadChecked(file, offsets[index], w, h, rowsPerStrip, () => buffer(largest), (top, rows, pixels) => strip(index, w, h, top, rows, pixels), out var sum, out reason))
        {
            return false;
        }

        if (sum != layout.Sums[index])
        {
            reason = "checksum mismatch";
            return false;
        }

        reason = "";
        return true;
    }

    /// <summary>
    /// Page <paramref name="index"/> as a page that can be read later, if it holds one picture alone that fills it
    /// (a map, a boss's stage: shown one at a time, if at all); otherwise null.
    /// </summary>
    public ArtPageRef? Alone(int index)
    {
        var (w, h) = layout.Sizes[index];
        AtlasPlacement? only = null;
        foreach (var p in layout.Placements)
        {
            if (p.Page == index)
            {
                if (only != null)
                {
                    return null;
                }

                only = p;
            }
        }

        return only is { X: 0, Y: 0 } o && o.Def.Width == w && o.Def.Height == h
            ? new ArtPageRef(path, offsets[index], w, h, layout.Sums[index], o.Def.Name)
            : null;
    }

    /// <summary>
    /// Reads a page left for later (see <see cref="Alone"/>) a few rows at a time through <paramref name="strip"/>:
    /// <paramref name="rows"/> gets the first row and the number of rows each time, their pixels at the start of the
    /// strip. False, with the reason, when the file no longer holds that page as it was written (gone, replaced or
    /// damaged since); that is known only once the last rows are read.
    /// </summary>
    public static bool TryReadPage(ArtPageRef page, uint[] strip, Action<int, int, uint[]> rows, out string reason)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(strip);
        ArgumentNullException.ThrowIfNull(rows);
        var step = strip.Length / page.Width;
        if (step == 0)
        {
            throw new ArgumentException($"A strip of {strip.Length} pixels cannot hold a row of {page.Width}.", nameof(strip));
        }

        ulong sum;
        try
        {
            using var file = new FileStream(GuardedFiles.OpenRead(page.Path), FileAccess.Read, 1);
            if (file.Length < page.Offset + ((long)page.Width * page.Height * 4))
            {
                reason = "the cache file is shorter than it was";
                return false;
            }

            if (!ReadChecked(file, page.Offset, page.Width, page.Height, step, () => strip, rows, out sum, out reason))
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = "unreadable: " + ex.Message;
            return false;
        }

        if (sum != page.Sum)
        {
            // a damaged page would be painted afresh at every start: the file goes, and the next start writes it whole
            reason = "its page is damaged on disk; the cache is made again at the next start";
            try
            {
                File.Delete(page.Path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                reason = "its page is damaged on disk, and the cache could not be removed: " + ex.Message;
            }

            return false;
        }

        reason = "";
        return true;
    }

    // a page's pixels from offset on, rowsPerStrip rows at a time, each strip in a buffer of next and handed to
    // rows (its first row, its row count, the buffer); the CRC-64 of all of it, or false with why it could not be read
    private static bool ReadChecked(FileStream file, long offset, int width, int height, int rowsPerStrip, Func<uint[]> next, Action<int, int, uint[]> rows, out ulong sum, out string reason)
    {
        var hash = new Crc64();
        try
        {
            file.Position = offset;
            for (var top = 0; top < height; top += rowsPerStrip)
            {
                var count = Math.Min(rowsPerStrip, height - top);
                var pixels = next();
                var bytes = MemoryMarshal.AsBytes(pixels.AsSpan(0, width * count));
                file.ReadExactly(bytes);
                hash.Append(bytes);
                rows(top, count, pixels);
            }
        }
        catch (IOException ex)
        {
            sum = 0;
            reason = "unreadable: " + ex.Message;
            return false;
        }

        sum = hash.GetCurrentHashAsUInt64();
        reason = "";
        return true;
    }

    public void Dispose() => file.Dispose();
}

/// <summary>Where a page of a cache file lies, and the checksum of its pixels.</summary>
/// <param name="Picture">The one picture the page holds, filling it whole.</param>
public sealed record ArtPageRef(string Path, long Offset, int Width, int Height, ulong Sum, string Picture);
