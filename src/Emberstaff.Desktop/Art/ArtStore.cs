using System.Collections.Concurrent;
using System.Diagnostics;

namespace Emberstaff.Desktop.Art;

/// <summary>Where the atlas pages go: the window makes a texture of each.</summary>
public interface IArtPages
{
    /// <summary>Page <paramref name="index"/>, the next one, is <paramref name="width"/> × <paramref name="height"/>; its rows follow.</summary>
    void Page(int index, int width, int height);

    /// <summary>
    /// Rows <paramref name="top"/> to <paramref name="top"/> + <paramref name="rows"/> of page <paramref name="index"/>:
    /// width × rows pixels of <paramref name="pixels"/> from <paramref name="start"/> on, which may be reused once this returns.
    /// </summary>
    void Rows(int index, int top, int rows, uint[] pixels, int start);

    /// <summary>Forgets the pages handed over from index <paramref name="from"/> on: they came from a cache file that failed its check.</summary>
    void Discard(int from);

    /// <summary>
    /// Page <paramref name="index"/>, the next one, holds one picture alone and may be read from the cache file only
    /// when that picture is first drawn. By default it is read now (painted afresh should the file have changed).
    /// </summary>
    void Later(int index, ArtPageRef page)
    {
        ArgumentNullException.ThrowIfNull(page);
        Page(index, page.Width, page.Height);
        if (!ArtCacheFile.TryReadPage(page, new uint[page.Width * Math.Min(page.Height, 64)], (top, rows, pixels) => Rows(index, top, rows, pixels, 0), out _))
        {
            Rows(index, 0, page.Height, ArtLibrary.Build(page.Picture).Pixels, 0);
        }
    }
}

/// <summary>
/// The window's pictures: read from the cache folder's file when it was made for this version of the game and
/// of the art, otherwise painted, packed, and cached for the next start (written in the background). Either way
/// the pages go straight to <see cref="IArtPages"/>; nothing here keeps them.
/// </summary>
public static class ArtStore
{
    public static string CachePath(string cacheDir) => Path.Combine(cacheDir, "art.cache");

    /// <summary>Reads or paints every picture, handing the pages to <paramref name="pages"/> on this thread.</summary>
    public static ArtLoad Load(string cacheDir, string gameVersion, IArtPages pages) => Begin(cacheDir, gameVersion).FinishAll(pages);

    /// <summary>
    /// Starts reading (or painting) the pictures on a thread of their own, before there is anywhere to put them:
    /// the window takes them in with <see cref="ArtLoading.Finish"/> once its graphics device exists.
    /// </summary>
    public static ArtLoading Begin(string cacheDir, string gameVersion) => new(CachePath(cacheDir), ArtCache.KeyFor(gameVersion));
}

/// <summary>
/// Pictures on their way to the window. A thread reads the cache's pages (or paints them) while the window is
/// being made, and the window takes each page in as soon as it is ready. Reading holds a few strips of a page at
/// a time, so the next is read and checked while the last is still being taken in.
/// </summary>
/// <remarks>
/// A start that must paint paints the first scene's pictures (<see cref="ArtLibrary.FirstScene"/>) first, on
/// pages of their own at the front of the atlas: <see cref="Finish"/> returns once those are in, and the window
/// takes the others in with <see cref="Pump"/>, a few strips a frame, while they are painted. The cache then
/// holds the same pages, so a later start opens the same way once the cache's first pages are read and checked.
/// </remarks>
public sealed class ArtLoading
{
    // strips of 256 rows (2 MB of the widest page), four read ahead: the window takes a page in while the next
    // strips are read and checked, and no whole page is ever held on this side
    private const int RowsPerStrip = 256;
    private const int ReadAhead = 4;

    private readonly string path;
    private readonly string key;
    private readonly BlockingCollection<Handed> handed = new();
    private readonly SemaphoreSlim free = new(ReadAhead);
    private readonly ConcurrentStack<uint[]> spare = new();
    private readonly Thread thread;
    private Exception? failure;
    private bool started;
    private bool complete;

    internal ArtLoading(string path, string key)
    {
        this.path = path;
        this.key = key;

        // a background thread: a window that never comes up leaves nothing waiting on it
        thread = new Thread(Run) { IsBackground = true, Name = "pictures" };
        thread.Start();
    }

    private enum Kind
    {
        Rows,
        Discard,
        Ready,
        Later,
    }

    /// <summary>
    /// Takes pages in on the calling thread as they arrive until the first scene's pictures are there, or all of
    /// them (<see cref="ArtLoad.Complete"/>) when nothing else is on its way. Once only.
    /// </summary>
    public ArtLoad Finish(IArtPages pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        if (started)
        {
            throw new InvalidOperationException("The pictures were taken in already.");
        }

        started = true;
        foreach (var h in handed.GetConsumingEnumerable())
        {
            if (Take(h, pages) is { } ready)
            {
                return ready;
            }
        }

        throw Failed();
    }

    /// <summary>As <see cref="Finish"/>, then waits for the other pictures too.</summary>
    public ArtLoad FinishAll(IArtPages pages)
    {
        var load = Finish(pages);
        if (load.Complete)
        {
            return load;
        }

        foreach (var h in handed.GetConsumingEnumerable())
        {
            if (Take(h, pages) is { } all)
            {
                return all;
            }
        }

        throw Failed();
    }

    /// <summary>
    /// After <see cref="Finish"/> returned with pictures to come: takes in at most <paramref name="strips"/> strips
    /// that are ready, without waiting. Returns every picture's place once the last page is in, otherwise null.
    /// </summary>
    public ArtLoad? Pump(IArtPages pages, int strips)
    {
        ArgumentNullException.ThrowIfNull(pages);
        if (!started || complete)
        {
            throw new InvalidOperationException(complete ? "Every picture was taken in already." : "Finish comes first.");
        }

        for (var i = 0; i < strips && handed.TryTake(out var h); i++)
        {
            if (Take(h, pages) is { } all)
            {
                return all;
            }
        }

        return handed.IsCompleted ? throw Failed() : null;
    }

    private ArtLoad? Take(in Handed h, IArtPages pages)
    {
        switch (h.Kind)
        {
            case Kind.Discard:
                pages.Discard(h.Index);
                return null;
            case Kind.Later:
                pages.Later(h.Index, h.Later!);
                return null;
            case Kind.Ready:
                complete = h.Load!.Complete;
                return h.Load;
        }

        if (h.Top == 0)
        {
            pages.Page(h.Index, h.Width, h.Height);
        }

        pages.Rows(h.Index, h.Top, h.Count, h.Pixels!, h.Start);
        if (h.Pooled)
        {
            spare.Push(h.Pixels!);
            free.Release();
        }

        return null;
    }

    private Exception Failed()
    {
        thread.Join();
        return failure is { } f
            ? new InvalidOperationException("The pictures could not be made: " + f.Message, f)
            : new InvalidOperationException("The pictures could not be made.");
    }

    private void Run()
    {
        try
        {
            ReadOrPaint();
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

    private void ReadOrPaint()
    {
        var clock = Stopwatch.StartNew();
        var first = new HashSet<string>(ArtLibrary.FirstScene, StringComparer.Ordinal);
        var kept = 0;
        var opened = false;
        string reason;
        using (var file = ArtCacheFile.TryOpen(path, key, out reason))
        {
            if (file != null)
            {
                if (Read(file, first, clock, out reason, out kept))
                {
                    return;
                }

                // whatever pages of the file that failed its check were handed over go again
                handed.Add(Discard(kept));
                spare.Clear();
                opened = kept > 0;
            }
        }

        // painting ends in the cache's file: a game closed within the first second still finishes both, so its next
        // start reads them (reading, above, waits on the window and must not keep a closed game alive)
        Thread.CurrentThread.IsBackground = false;

        // a file of an older version or of other art is expected after an update; anything else is worth a warning
        var expected = !File.Exists(path) || reason.StartsWith("made by another version", StringComparison.Ordinal) || reason.StartsWith("format ", StringComparison.Ordinal);
        var unusable = expected ? null : "The picture cache " + path + " could not be used (" + reason + "); painting the pictures afresh";
        var early = ArtAtlas.Pack(ArtLibrary.BuildWhere(first.Contains));
        if (opened)
        {
            // the window opened with the file's first pages, which were sound: they are these very pages
            if (early.Pages.Count != kept)
            {
                throw new InvalidOperationException(FormattableString.Invariant($"The first scene's pictures fill {early.Pages.Count} pages, the cache's {kept}."));
            }
        }
        else
        {
            Hand(early, 0);
            var opening = FormattableString.Invariant($"{early.Placements.Count} pictures of the first scene painted in {clock.Elapsed.TotalMilliseconds:0} ms ({reason}), the others follow");
            handed.Add(Ready(new ArtLoad(early.Placements, false, opening, unusable, Task.FromResult<string?>(null), Complete: false)));
        }

        var rest = ArtAtlas.Pack(ArtLibrary.BuildWhere(name => !first.Contains(name)));
        var atlas = early.Then(rest);
        Hand(rest, early.Pages.Count);
        var painted = FormattableString.Invariant($"{atlas.Placements.Count} pictures painted in {clock.Elapsed.TotalMilliseconds:0} ms");
        handed.Add(Ready(new ArtLoad(atlas.Placements, false, painted, unusable, WriteCache(path, key, atlas))));
    }

    // the file's pages in order; once those of the first scene are in, the window may open. False (and how many
    // sound pages the window has kept) when a page fails its check.
    private bool Read(ArtCacheFile file, HashSet<string> first, Stopwatch clock, out string reason, out int kept)
    {
        // the first scene's pictures lie on the first pages (painted first, packed first)
        var firstPages = 0;
        foreach (var p in file.Placements)
        {
            if (first.Contains(p.Def.Name))
            {
                firstPages = Math.Max(firstPages, p.Page + 1);
            }
        }

        if (firstPages == 0)
        {
            firstPages = file.Sizes.Count;
        }

        kept = 0;
        for (var i = 0; i < file.Sizes.Count; i++)
        {
            // a page of one picture after the first scene's waits until that picture is drawn: a session shows one
            // map of five, and a boss's stage only in a boss fight
            if (i >= firstPages && file.Alone(i) is { } later)
            {
                handed.Add(Later(i, later));
                continue;
            }

            if (!file.ReadPage(i, RowsPerStrip, Rent, (page, w, h, top, rows, pixels) => handed.Add(new Handed(Kind.Rows, page, w, h, top, rows, pixels, 0, true, null)), out reason))
            {
                return false;
            }

            if (i == firstPages - 1 && firstPages < file.Sizes.Count)
            {
                kept = firstPages;
                var opening = FormattableString.Invariant($"the first scene's pictures read from the cache {path} in {clock.Elapsed.TotalMilliseconds:0} ms, the others follow");
                handed.Add(Ready(new ArtLoad([.. file.Placements.Where(p => p.Page < firstPages)], true, opening, null, Task.FromResult<string?>(null), Complete: false)));
            }
        }

        var read = FormattableString.Invariant($"{file.Placements.Count} pictures read from the cache {path} in {clock.Elapsed.TotalMilliseconds:0} ms");
        handed.Add(Ready(new ArtLoad(file.Placements, true, read, null, Task.FromResult<string?>(null))));
        reason = "";
        return true;
    }

    // painted pages go over in strips too, so the window can take them in a few at a time between frames
    private void Hand(ArtAtlas atlas, int firstIndex)
    {
        for (var i = 0; i < atlas.Pages.Count; i++)
        {
            var page = atlas.Pages[i];
            for (var top = 0; top < page.Height; top += RowsPerStrip)
            {
                handed.Add(new Handed(Kind.Rows, firstIndex + i, page.Width, page.Height, top, Math.Min(RowsPerStrip, page.Height - top), page.Pixels, top * page.Width, false, null));
            }
        }
    }

    private static Handed Ready(ArtLoad load) => new(Kind.Ready, 0, 0, 0, 0, 0, null, 0, false, load);

    private static Handed Discard(int from) => new(Kind.Discard, from, 0, 0, 0, 0, null, 0, false, null);

    private static Handed Later(int index, ArtPageRef page) => new(Kind.Later, index, page.Width, page.Height, 0, 0, null, 0, false, null, page);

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
                warning = ArtCache.Write(path, key, toWrite!);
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

    /// <summary>Rows of a page (a page starts with its row 0), a page left for later, word to throw the pages so far away, or pictures ready.</summary>
    private readonly record struct Handed(Kind Kind, int Index, int Width, int Height, int Top, int Count, uint[]? Pixels, int Start, bool Pooled, ArtLoad? Load, ArtPageRef? Later = null);
}

/// <param name="Placements">The pictures in so far, at their places on the pages.</param>
/// <param name="FromCache">True when nothing was painted.</param>
/// <param name="Summary">Where the pictures came from and how long it took, for the log.</param>
/// <param name="Unusable">Why a cache file there could not be used, when that is worth a warning.</param>
/// <param name="Cached">Writes the cache after painting; its result is a warning when that failed, or when something in its way was set right. Done at once when the cache was read.</param>
/// <param name="Complete">False while pictures are still to come (see <see cref="ArtLoading.Pump"/>).</param>
public sealed record ArtLoad(IReadOnlyList<AtlasPlacement> Placements, bool FromCache, string Summary, string? Unusable, Task<string?> Cached, bool Complete = true);
