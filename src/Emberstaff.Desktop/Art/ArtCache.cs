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
/// every page's pixels in order, and the 64-bit XxHash3 of all that precedes it.
/// </summary>
public static class ArtCache
{
    private const int Format = 1;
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
                var hash = new XxHash3();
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
    public static IReadOnlyList<AtlasPlacement>? TryStream(string path, string key, Action<int, int, int, uint[]> page, out string reason) =>
        TryStream(path, key, page, null, out reason);

    /// <summary>
    /// As above, except that a page holding one picture alone is first offered to <paramref name="defer"/> (its index and
    /// where it lies in the file): when that takes it, the page is not handed to <paramref name="page"/> and can be
    /// read later with <see cref="TryReadPage"/>. The whole file is checked either way.
    /// </summary>
    public static IReadOnlyList<AtlasPlacement>? TryStream(string path, string key, Action<int, int, int, uint[]> page, Func<int, ArtPageRef, bool>? defer, out string reason)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(page);
        if (!File.Exists(path))
        {
            reason = "no cache file yet";
            return null;
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return Read(file, key, page, defer, out reason);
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

    private static IReadOnlyList<AtlasPlacement>? Read(FileStream file, string key, Action<int, int, int, uint[]> page, Func<int, ArtPageRef, bool>? defer, out string reason)
    {
        if (!BitConverter.IsLittleEndian)
        {
            reason = "kept on little-endian machines only";
            return null;
        }

        var hash = new XxHash3();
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

        // one buffer for every page: fresh memory costs as much to touch as the file costs to read
        var buffer = GC.AllocateUninitializedArray<uint>(layout.Sizes.Max(s => s.Width * s.Height));
        var alone = defer == null ? null : PicturesAlone(layout);
        for (var i = 0; i < layout.Sizes.Count; i++)
        {
            var (w, h) = layout.Sizes[i];
            var offset = file.Position;
            var bytes = MemoryMarshal.AsBytes(buffer.AsSpan(0, w * h));
            file.ReadExactly(bytes);
            hash.Append(bytes);
            if (alone?[i] is { } picture && defer!(i, new ArtPageRef(file.Name, offset, w, h, XxHash3.HashToUInt64(bytes), picture)))
            {
                continue;
            }

            page(i, w, h, buffer);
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

    /// <summary>
    /// Reads a page offered for later (see <see cref="TryStream(string, string, Action{int, int, int, uint[]}, Func{int, ArtPageRef, bool}?, out string)"/>)
    /// a few rows at a time through <paramref name="strip"/>: <paramref name="rows"/> gets the first row and the number of
    /// rows each time, their pixels at the start of the strip. False, with the reason, when the file no longer holds
    /// that page as it was checked (gone, replaced or damaged since); that is known only once the last rows are read.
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

        var hash = new XxHash3();
        try
        {
            using var file = new FileStream(page.Path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            if (file.Length < page.Offset + ((long)page.Width * page.Height * 4))
            {
                reason = "the cache file is shorter than it was";
                return false;
            }

            file.Position = page.Offset;
            for (var y = 0; y < page.Height; y += step)
            {
                var n = Math.Min(step, page.Height - y);
                var bytes = MemoryMarshal.AsBytes(strip.AsSpan(0, n * page.Width));
                file.ReadExactly(bytes);
                hash.Append(bytes);
                rows(y, n, strip);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = "unreadable: " + ex.Message;
            return false;
        }

        if (hash.GetCurrentHashAsUInt64() != page.Hash)
        {
            reason = "the cache file has changed";
            return false;
        }

        reason = "";
        return true;
    }

    // per page, the name of the one picture that fills it whole, if that is all it holds
    private static string?[] PicturesAlone(Layout layout)
    {
        var alone = new string?[layout.Sizes.Count];
        foreach (var group in layout.Placements.GroupBy(p => p.Page))
        {
            var p = group.First();
            var (w, h) = layout.Sizes[group.Key];
            if (!group.Skip(1).Any() && p.X == 0 && p.Y == 0 && p.Def.Width == w && p.Def.Height == h)
            {
                alone[group.Key] = p.Def.Name;
            }
        }

        return alone;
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

/// <summary>Where a page of a cache file lies, and the hash of its pixels when the file was checked.</summary>
/// <param name="Picture">The one picture the page holds, filling it whole.</param>
public sealed record ArtPageRef(string Path, long Offset, int Width, int Height, ulong Hash, string Picture);
