using System.IO.Hashing;
using System.Runtime.InteropServices;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// A picture cache written a page at a time, in any order, as the pages are made, so no page need be kept once it
/// is written. The file's start (its header, with every page's checksum) goes in last: its length follows from the
/// pictures' names alone, so the pages' places are known from the beginning. Written aside and moved into place on
/// <see cref="Commit"/>, so a reader never sees half a file; a writer disposed before that leaves nothing behind.
/// </summary>
internal sealed class ArtCacheWriter : IDisposable
{
    private readonly string path;
    private readonly string key;
    private readonly string temporary;
    private readonly IReadOnlyList<(int Width, int Height)> pages;
    private readonly long[] offsets;
    private readonly ulong[] sums;
    private readonly bool[] written;
    private readonly int startLength;
    private FileStream? file;
    private bool committed;

    /// <param name="names">The pictures' names in the order the placements will be given to <see cref="Commit"/>.</param>
    public ArtCacheWriter(string path, string key, IReadOnlyList<(int Width, int Height)> pages, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(names);
        this.path = path;
        this.key = key;
        this.pages = pages;

        // numbers and checksums have fixed sizes, so any placements of the same names give a start of the same length
        var stand = names.Select(n => new AtlasPlacement(new SpriteDef(n, 1, 1, 1f, 0f, 0f), 0, 0, 0)).ToList();
        startLength = ArtCache.Start(key, pages, stand, new ulong[pages.Count]).Length;
        offsets = new long[pages.Count];
        var at = (long)startLength;
        for (var i = 0; i < pages.Count; i++)
        {
            offsets[i] = at;
            at += (long)pages[i].Width * pages[i].Height * 4;
        }

        sums = new ulong[pages.Count];
        written = new bool[pages.Count];
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;

        // a link planted as the cache folder must not have the pictures written wherever it points
        var notes = new MemoryLogSink();
        var setRight = new Log();
        setRight.AddSink(notes);
        GuardedFiles.EnsureFolder(dir, setRight);
        SetRight = notes.Lines.Count == 0 ? null : string.Join(" ", notes.Lines.Select(l => l.Message));

        // one left by a killed process goes
        ArtCache.RemoveStale(dir, Path.GetFileName(path));
        temporary = Path.Combine(dir, Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var options = GuardedFiles.OwnerOnly(FileMode.CreateNew, FileAccess.Write, FileShare.None);
        options.BufferSize = 1 << 16;
        file = new FileStream(temporary, options);
    }

    /// <summary>What was set right on the way (a link planted as the cache folder, replaced), for the log; null when nothing was.</summary>
    public string? SetRight { get; }

    /// <summary>Writes page <paramref name="index"/>: its first width × height pixels of <paramref name="pixels"/>.</summary>
    public void WritePage(int index, ReadOnlySpan<uint> pixels)
    {
        ObjectDisposedException.ThrowIf(file == null, this);
        var (w, h) = pages[index];
        var bytes = MemoryMarshal.AsBytes(pixels[..(w * h)]);
        file.Position = offsets[index];
        file.Write(bytes);
        sums[index] = Crc64.HashToUInt64(bytes);
        written[index] = true;
    }

    /// <summary>Writes the file's start and moves the file into place; every page must have been written.</summary>
    public void Commit(IReadOnlyList<AtlasPlacement> placements)
    {
        ArgumentNullException.ThrowIfNull(placements);
        ObjectDisposedException.ThrowIf(file == null, this);
        var missing = Array.IndexOf(written, false);
        if (missing >= 0)
        {
            throw new InvalidOperationException($"Page {missing} of the picture cache was never written.");
        }

        var start = ArtCache.Start(key, pages, placements, sums);
        if (start.Length != startLength)
        {
            throw new InvalidOperationException("The pictures' names are not those the picture cache was begun with.");
        }

        file.Position = 0;
        file.Write(start);
        file.Dispose();
        file = null;
        File.Move(temporary, path, overwrite: true);
        committed = true;
    }

    /// <summary>Where page <paramref name="index"/>, which holds <paramref name="picture"/> alone, lies in the committed file.</summary>
    public ArtPageRef Ref(int index, string picture)
    {
        if (!committed)
        {
            throw new InvalidOperationException("The picture cache is not in place yet.");
        }

        return new ArtPageRef(path, offsets[index], pages[index].Width, pages[index].Height, sums[index], picture);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
        if (!committed)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // the next writer removes it once it is stale
            }
        }
    }
}
