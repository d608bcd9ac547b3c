using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Emberstaff.Desktop.Art;

/// <summary>Where the atlas pages go: the window makes a texture of each.</summary>
public interface IArtPages
{
    /// <summary>Page <paramref name="index"/>, the next one, is <paramref name="width"/> × <paramref name="height"/>; its rows follow.</summary>
    void Page(int index, int width, int height);

    /// <summary>
    /// Rows <paramref name="top"/> to <paramref name="top"/> + <paramref name="rows"/> of page <paramref name="index"/>:
    /// the first width × rows of <paramref name="pixels"/>, which is reused once this returns.
    /// </summary>
    void Rows(int index, int top, int rows, uint[] pixels);

    /// <summary>Forgets every page handed over so far: they came from a cache file that failed its check.</summary>
    void Discard();
}

/// <summary>
/// The window's pictures: read from the data folder's cache when it was made for this version of the game and
/// of the art, otherwise painted, packed, and cached for the next start (written in the background). Either way
/// the pages go straight to <see cref="IArtPages"/>; nothing here keeps them.
/// </summary>
public static class ArtStore
{
    public static string CachePath(string dataDir) => Path.Combine(dataDir, "cache", "art.cache");

    /// <summary>Reads or paints the pictures on this thread, handing the pages to <paramref name="pages"/>.</summary>
    public static ArtLoad Load(string dataDir, string gameVersion, IArtPages pages) => Begin(dataDir, gameVersion).Finish(pages);

    /// <summary>
    /// Starts reading (or painting) the pictures on a thread of their own, before there is anywhere to put them:
    /// the window calls <see cref="ArtLoading.Finish"/> once its graphics device exists.
    /// </summary>
    public static ArtLoading Begin(string dataDir, string gameVersion) => new(CachePath(dataDir), ArtCache.KeyFor(gameVersion));
}

/// <summary>
/// Pictures on their way to the window: a thread reads the cache's pages (or paints them) while the window is
/// being made, and <see cref="Finish"/> takes each page in as soon as it is ready. Reading holds at most two page
/// buffers, so the next page is read and checked while the last one is still being taken in.
/// </summary>
public sealed class ArtLoading
{
    // strips of 256 rows (2 MB of the widest page), four read ahead: the window takes a page in while the
    // next strips are read and checked, and no whole page is ever held on this side
    private const int RowsPerStrip = 256;
    private const int ReadAhead = 4;

    private readonly string path;
    private readonly string key;
    private readonly BlockingCollection<Handed> handed = new();
    private readonly SemaphoreSlim free = new(ReadAhead);
    private readonly ConcurrentStack<uint[]> spare = new();
    private readonly Thread thread;
    private ArtLoad? result;
    private Exception? failure;
    private bool finished;

    internal ArtLoading(string path, string key)
    {
        this.path = path;
        this.key = key;

        // a background thread: a window that never comes up leaves nothing waiting on it
        thread = new Thread(Run) { IsBackground = true, Name = "pictures" };
        thread.Start();
    }

    /// <summary>Hands every page to <paramref name="pages"/> on the calling thread as it arrives; once only.</summary>
    public ArtLoad Finish(IArtPages pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        if (finished)
        {
            throw new InvalidOperationException("The pictures were taken in already.");
        }

        finished = true;
        foreach (var h in handed.GetConsumingEnumerable())
        {
            if (h.Pixels == null)
            {
                pages.Discard();
                continue;
            }

            if (h.Top == 0)
            {
                pages.Page(h.Index, h.Width, h.Height);
            }

            pages.Rows(h.Index, h.Top, h.Count, h.Pixels);
            if (h.Pooled)
            {
                spare.Push(h.Pixels);
                free.Release();
            }
        }

        thread.Join();
        if (failure != null)
        {
            ExceptionDispatchInfo.Throw(failure);
        }

        return result!;
    }

    private void Run()
    {
        try
        {
            result = ReadOrPaint();
        }
        catch (Exception ex)
        {
            failure = ex;
        }
        finally
        {
            handed.CompleteAdding();
        }
    }

    private uint[] Rent(int length)
    {
        free.Wait();
        return spare.TryPop(out var buffer) && buffer.Length >= length ? buffer : GC.AllocateUninitializedArray<uint>(length);
    }

    private ArtLoad ReadOrPaint()
    {
        var clock = Stopwatch.StartNew();
        var cached = ArtCache.TryStream(path, key, RowsPerStrip, Rent, (i, w, h, top, rows, pixels) => handed.Add(new Handed(i, w, h, top, rows, pixels, true)), out var reason);
        if (cached != null)
        {
            var read = FormattableString.Invariant($"{cached.Count} pictures read from the cache {path} in {clock.Elapsed.TotalMilliseconds:0} ms");
            return new ArtLoad(cached, true, read, null, Task.FromResult<string?>(null));
        }

        // whatever pages of a file that failed its check were handed over go again
        handed.Add(new Handed(0, 0, 0, 0, 0, null, false));
        spare.Clear();

        // a file of an older version or of other art is expected after an update; anything else is worth a warning
        var expected = !File.Exists(path) || reason.StartsWith("made by another version", StringComparison.Ordinal) || reason.StartsWith("format ", StringComparison.Ordinal);
        var unusable = expected ? null : "The picture cache " + path + " could not be used (" + reason + "); painting the pictures afresh";
        var atlas = ArtAtlas.Pack(ArtLibrary.BuildAll());
        for (var i = 0; i < atlas.Pages.Count; i++)
        {
            handed.Add(new Handed(i, atlas.Pages[i].Width, atlas.Pages[i].Height, 0, atlas.Pages[i].Height, atlas.Pages[i].Pixels, false));
        }

        var placements = atlas.Placements;
        var painted = FormattableString.Invariant($"{placements.Count} pictures painted in {clock.Elapsed.TotalMilliseconds:0} ms ({reason})");
        return new ArtLoad(placements, false, painted, unusable, WriteCache(path, key, atlas));
    }

    private static Task<string?> WriteCache(string path, string key, ArtAtlas atlas)
    {
        // a foreground thread: a game closed at once still finishes the file before the process ends
        var write = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var toWrite = atlas;
        var writer = new Thread(() =>
        {
            // whatever goes wrong here costs only the next start's time, never this one
            string? warning = null;
            try
            {
                ArtCache.Write(path, key, toWrite!);
            }
            catch (Exception ex)
            {
                warning = "The pictures could not be cached in " + path + " (" + ex.Message + "); the next start paints them again";
            }

            // the pages' pixels live on in the textures only: the painting's memory, a few hundred MB, goes back
            // to the system now rather than staying with the window for the rest of the session
            toWrite = null;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            write.SetResult(warning);
        })
        { IsBackground = false, Name = "picture cache writer" };
        writer.Start();
        return write.Task;
    }

    /// <summary>Rows of a page (a page starts with its row 0), or (no pixels) word that the pages so far are to be thrown away.</summary>
    private readonly record struct Handed(int Index, int Width, int Height, int Top, int Count, uint[]? Pixels, bool Pooled);
}

/// <param name="FromCache">True when nothing was painted.</param>
/// <param name="Summary">Where the pictures came from and how long it took, for the log.</param>
/// <param name="Unusable">Why a cache file there could not be used, when that is worth a warning.</param>
/// <param name="Cached">Writes the cache after painting; its result is a warning when that failed. Done at once when the cache was read.</param>
public sealed record ArtLoad(IReadOnlyList<AtlasPlacement> Placements, bool FromCache, string Summary, string? Unusable, Task<string?> Cached);
