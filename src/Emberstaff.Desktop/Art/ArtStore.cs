using System.Diagnostics;

namespace Emberstaff.Desktop.Art;

/// <summary>Where the atlas pages go: the window makes a texture of each.</summary>
public interface IArtPages
{
    /// <summary>Page <paramref name="index"/>: the first width × height of <paramref name="pixels"/>, which is reused once this returns.</summary>
    void Page(int index, int width, int height, uint[] pixels);

    /// <summary>Forgets every page handed over so far: they came from a cache file that failed its check.</summary>
    void Discard();

    /// <summary>
    /// Offers a page of one picture to be read from the cache file only when that picture is first drawn (a map, a
    /// boss's stage: shown one at a time, if at all). True takes it; false asks for it now through <see cref="Page"/>.
    /// </summary>
    bool Defer(int index, ArtPageRef page) => false;
}

/// <summary>
/// The window's pictures: read from the data folder's cache when it was made for this version of the game and
/// of the art, otherwise painted, packed, and cached for the next start (written in the background). Either way
/// the pages go straight to <see cref="IArtPages"/>; nothing here keeps them.
/// </summary>
public static class ArtStore
{
    public static string CachePath(string dataDir) => Path.Combine(dataDir, "cache", "art.cache");

    public static ArtLoad Load(string dataDir, string gameVersion, IArtPages pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        var path = CachePath(dataDir);
        var key = ArtCache.KeyFor(gameVersion);
        var clock = Stopwatch.StartNew();
        var cached = ArtCache.TryStream(path, key, pages.Page, pages.Defer, out var reason);
        if (cached != null)
        {
            var read = FormattableString.Invariant($"{cached.Count} pictures read from the cache {path} in {clock.Elapsed.TotalMilliseconds:0} ms");
            return new ArtLoad(cached, true, read, null, Task.FromResult<string?>(null));
        }

        pages.Discard();

        // a file of an older version or of other art is expected after an update; anything else is worth a warning
        var expected = !File.Exists(path) || reason.StartsWith("made by another version", StringComparison.Ordinal) || reason.StartsWith("format ", StringComparison.Ordinal);
        var unusable = expected ? null : "The picture cache " + path + " could not be used (" + reason + "); painting the pictures afresh";
        var atlas = ArtAtlas.Pack(ArtLibrary.BuildAll());
        for (var i = 0; i < atlas.Pages.Count; i++)
        {
            pages.Page(i, atlas.Pages[i].Width, atlas.Pages[i].Height, atlas.Pages[i].Pixels);
        }

        var placements = atlas.Placements;
        var painted = FormattableString.Invariant($"{placements.Count} pictures painted in {clock.Elapsed.TotalMilliseconds:0} ms ({reason})");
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
        return new ArtLoad(placements, false, painted, unusable, write.Task);
    }
}

/// <param name="FromCache">True when nothing was painted.</param>
/// <param name="Summary">Where the pictures came from and how long it took, for the log.</param>
/// <param name="Unusable">Why a cache file there could not be used, when that is worth a warning.</param>
/// <param name="Cached">Writes the cache after painting; its result is a warning when that failed. Done at once when the cache was read.</param>
public sealed record ArtLoad(IReadOnlyList<AtlasPlacement> Placements, bool FromCache, string Summary, string? Unusable, Task<string?> Cached);
