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
/// of the art, otherwise painted page by page and cached for the next start as they are painted. Either way the
/// pages go straight to <see cref="IArtPages"/>; nothing here keeps them.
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
    /// <param name="mayWrite">Whether the cache may be written: the painting makes no folder and no file before it
    /// is true, and stops when it is false (a window that never showed leaves no cache behind). Default: at once.</param>
    public static ArtLoading Begin(string cacheDir, string gameVersion, Task<bool>? mayWrite = null) =>
        new(CachePath(cacheDir), gameVersion, mayWrite ?? Task.FromResult(true));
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
/// holds the same pages, so a later start opens the same way once the cache's first pages are read and checked;
/// pages of one picture past the first scene's are left in the cache file on either start.
/// </remarks>
public sealed class ArtLoading
{
    // strips of 256 rows (2 MB of the widest page), four read ahead: the window takes a page in while the next
    // strips are read and checked, and no whole page is ever held on this side
    private const int RowsPerStrip = 256;
    private const int ReadAhead = 4;

    private readonly string path;
    private readonly string gameVersion;
    private string key = "";
    private readonly Task<bool> mayWrite;
    private readonly BlockingCollection<Handed> handed = new();
    private readonly SemaphoreSlim free = new(ReadAhead);
    private readonly ConcurrentStack<uint[]> spare = new();
    private readonly Thread thread;
    private readonly Lock tidy = new();
    private long tidiedAt;
    private Exception? failure;
    private bool started;
    private bool complete;

    internal ArtLoading(string path, string gameVersion, Task<bool> mayWrite)
    {
        this.path = path;
        this.gameVersion = gameVersion;
        this.mayWrite = mayWrite;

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

        // here rather than on the window's thread: the art code's hash is read from the assembly's attributes, which
        // costs the window's start a few milliseconds of reflection
        key = ArtCache.KeyFor(gameVersion);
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

        // a file of an older version or of other art is expected after an update; anything else is worth a warning
        var expected = !File.Exists(path) || reason.StartsWith("made by another version", StringComparison.Ordinal) || reason.StartsWith("format ", StringComparison.Ordinal);
        var unusable = expected ? null : "The picture cache " + path + " could not be used (" + reason + "); painting the pictures afresh";
        Paint(first, opened ? kept : 0, clock, reason, unusable);
    }

    // Lays the atlas out first (the library knows every picture's size), then paints it a page at a time into one
    // page-sized buffer: each page goes to the window in strips and into the cache file, and its pictures are let go
    // as soon as they are copied in. A page of one large picture after the first scene's is that picture's own pixels,
    // written and let go; the window reads it from the cache file when it is first drawn, as on a later start. So the
    // painting holds the painters' buffers, one page and the strips on their way, never the whole atlas.
    private void Paint(HashSet<string> first, int kept, Stopwatch clock, string reason, string? unusable)
    {
        var early = AtlasPlan.For(ArtLibrary.Sizes(first.Contains));
        var plan = early.Then(AtlasPlan.For(ArtLibrary.Sizes(name => !first.Contains(name))));
        if (kept > 0 && early.Pages.Count != kept)
        {
            // the window opened with the file's first pages, which were sound: they must be these very pages
            throw new InvalidOperationException(FormattableString.Invariant($"The first scene's pictures fill {early.Pages.Count} pages, the cache's {kept}."));
        }

        string? warning = null;
        ArtCacheWriter? writer = null;
        var writable = true;

        // the file is begun with the first page painted, once the window is known to show: until then nothing of the
        // cache exists, and a window that never showed stops the painting here
        ArtCacheWriter? Writer()
        {
            if (writer != null || !writable)
            {
                return writer;
            }

            if (!mayWrite.GetAwaiter().GetResult())
            {
                throw new OperationCanceledException("the window did not show; the pictures are not cached");
            }

            // painting ends in the cache's file: a game closed within the first second still finishes both, so its
            // next start reads them (reading, and waiting for the window, must not keep a closed game alive)
            Thread.CurrentThread.IsBackground = false;
            try
            {
                writer = new ArtCacheWriter(path, key, plan.Pages, plan.Spots.Select(s => s.Name));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                warning = Unwritten(ex);
                writable = false;
            }

            return writer;
        }

        var defs = new Dictionary<string, SpriteDef>(plan.Spots.Count, StringComparer.Ordinal);
        var pool = new PaintPool();
        uint[]? buffer = null;

        // a page painted into the one page buffer, into the file and, unless the window has it already, to the window
        void PaintPage(int page)
        {
            var (w, h) = plan.Pages[page];
            var spots = plan.On(page);
            var alone = plan.IsAlone(page);
            var pixels = buffer = buffer != null && buffer.Length >= w * h ? buffer : GC.AllocateUninitializedArray<uint>(w * h);
            Array.Clear(pixels, 0, w * h);
            ArtLibrary.PaintEach([.. spots.Select(s => s.Name)], page < early.Pages.Count ? FirstPainters : 1, pool, (i, image) =>
            {
                lock (defs)
                {
                    defs[image.Def.Name] = image.Def;
                }

                Tidy();
                if (alone)
                {
                    // a page of its own: the picture's pixels as they are, with no frame
                    image.Pixels.CopyTo(pixels, 0);
                }
                else
                {
                    ArtAtlas.Blit(image, pixels, w, spots[i].X, spots[i].Y);
                }
            });
            // the window first: its copy does not wait for the file
            if (page >= kept)
            {
                HandCopy(page, w, h, pixels);
            }

            _ = Writer();
            warning ??= Write(ref writer, page, pixels);
        }

        List<int> later = [];
        try
        {
            for (var page = 0; page < early.Pages.Count; page++)
            {
                PaintPage(page);
            }

            // the large pictures after the first scene's go straight into the file and wait there (they are painted
            // before the shared pages, while the window holds the fewest textures)
            later = Writer() == null ? [] : [.. Enumerable.Range(early.Pages.Count, plan.Pages.Count - early.Pages.Count).Where(plan.IsAlone)];

            // the first scene's painters are done: their buffers would only hold the others' peak up
            pool.Clear();
            if (kept == 0)
            {
                var opening = FormattableString.Invariant($"{early.Spots.Count} pictures of the first scene painted in {clock.Elapsed.TotalMilliseconds:0} ms ({reason}), the others follow");
                handed.Add(Ready(new ArtLoad(Placements(early.Spots, defs), false, opening, unusable, Task.FromResult<string?>(null), Complete: false)));
            }

            ArtLibrary.PaintEach([.. later.Select(p => plan.On(p)[0].Name)], 1, pool, (i, image) =>
            {
                defs[image.Def.Name] = image.Def;
                warning ??= Write(ref writer, later[i], image.Pixels);
                Tidy();
            });

            for (var page = early.Pages.Count; page < plan.Pages.Count; page++)
            {
                if (!later.Contains(page))
                {
                    PaintPage(page);
                }
            }

            buffer = null;
        }
        catch
        {
            // a painter that failed leaves no half-written cache behind
            writer?.Dispose();
            throw;
        }
        finally
        {
            pool.Clear();
        }

        var placements = Placements(plan.Spots, defs);
        var committed = false;
        if (writer != null)
        {
            try
            {
                writer.Commit(placements);
                committed = true;
                warning ??= writer.SetRight;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                warning = Unwritten(ex);
            }
        }

        foreach (var page in later)
        {
            // read from the file when first drawn; when the file could not be finished, a place where no file is, so
            // the picture is painted afresh there (and no other file is touched)
            var picture = plan.On(page)[0].Name;
            handed.Add(Later(page, committed ? writer!.Ref(page, picture) : new ArtPageRef(path + ".unwritten", 0, plan.Pages[page].Width, plan.Pages[page].Height, 0, picture)));
        }

        writer?.Dispose();

        // the painting's memory, a few tens of MB, goes back to the system now rather than staying with the window for
        // the rest of the session
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var painted = FormattableString.Invariant($"{placements.Count} pictures painted in {clock.Elapsed.TotalMilliseconds:0} ms (the process's collections so far: {GC.CollectionCount(2)} full, {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms paused)");
        handed.Add(Ready(new ArtLoad(placements, false, painted, unusable, Task.FromResult(warning))));
    }

    // the painting's garbage is mostly large arrays, which only a full collection takes back, and the runtime lets
    // them pile up for a good while first: a collection every few megabytes painted keeps the painting's memory to what
    // it holds (measured, about 45 collections of a millisecond or two each over the whole painting)
    private void Tidy()
    {
        lock (tidy)
        {
            var made = GC.GetTotalAllocatedBytes();
            if (made - tidiedAt > TidyBytes)
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
                tidiedAt = made;
            }
        }
    }

    private const long TidyBytes = 8 << 20;

    // the first scene's few pictures are painted at once while the window is being made, the others one at a time
    // beside the running window: measured, a second painter took a tenth off the painting's time and added its
    // buffers (15 to 35 MB) to the start's peak memory
    private static int FirstPainters => Math.Clamp(Environment.ProcessorCount, 1, 3);

    private static List<AtlasPlacement> Placements(IEnumerable<AtlasSpot> spots, Dictionary<string, SpriteDef> defs) =>
        [.. spots.Select(s => new AtlasPlacement(defs[s.Name], s.Page, s.X, s.Y))];

    // a page into the cache file; on the first failure the file is given up (the pictures go on to the window), and
    // the warning returned
    private string? Write(ref ArtCacheWriter? writer, int page, uint[] pixels)
    {
        if (writer == null)
        {
            return null;
        }

        try
        {
            writer.WritePage(page, pixels);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writer.Dispose();
            writer = null;
            return Unwritten(ex);
        }
    }

    private string Unwritten(Exception ex) => "The pictures could not be cached in " + path + " (" + ex.Message + "); the next start paints them again";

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

    // a painted page goes over in strips, each copied into a buffer of the reading's own, so the page's buffer is
    // free for the next page at once and the window takes the strips in a few at a time between frames
    private void HandCopy(int index, int width, int height, uint[] page)
    {
        for (var top = 0; top < height; top += RowsPerStrip)
        {
            var rows = Math.Min(RowsPerStrip, height - top);
            // never waits on the window: one closed meanwhile takes nothing more, and the painting must still end
            var pooled = free.Wait(0);
            var strip = pooled && spare.TryPop(out var spared) && spared.Length >= width * rows ? spared : GC.AllocateUninitializedArray<uint>(width * RowsPerStrip);
            Array.Copy(page, top * width, strip, 0, width * rows);
            handed.Add(new Handed(Kind.Rows, index, width, height, top, rows, strip, 0, pooled, null));
        }
    }

    private static Handed Ready(ArtLoad load) => new(Kind.Ready, 0, 0, 0, 0, 0, null, 0, false, load);

    private static Handed Discard(int from) => new(Kind.Discard, from, 0, 0, 0, 0, null, 0, false, null);

    private static Handed Later(int index, ArtPageRef page) => new(Kind.Later, index, page.Width, page.Height, 0, 0, null, 0, false, null, page);

    /// <summary>Rows of a page (a page starts with its row 0), a page left for later, word to throw the pages so far away, or pictures ready.</summary>
    private readonly record struct Handed(Kind Kind, int Index, int Width, int Height, int Top, int Count, uint[]? Pixels, int Start, bool Pooled, ArtLoad? Load, ArtPageRef? Later = null);
}

/// <param name="Placements">The pictures in so far, at their places on the pages.</param>
/// <param name="FromCache">True when nothing was painted.</param>
/// <param name="Summary">Where the pictures came from and how long it took, for the log.</param>
/// <param name="Unusable">Why a cache file there could not be used, when that is worth a warning.</param>
/// <param name="Cached">The cache's writing: a warning when the pictures could not be cached, or when something in its way was set right, otherwise null. Done by the time the last pictures are handed over.</param>
/// <param name="Complete">False while pictures are still to come (see <see cref="ArtLoading.Pump"/>).</param>
public sealed record ArtLoad(IReadOnlyList<AtlasPlacement> Placements, bool FromCache, string Summary, string? Unusable, Task<string?> Cached, bool Complete = true);
