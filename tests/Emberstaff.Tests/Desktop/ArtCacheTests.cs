/*
 * Tests the cache of painted pictures from the whole start down to single bytes of the file.
 * ArtStore either reads pages from the cache or paints them and writes the cache beside that;
 * ArtLoading does the same in steps, Finish first and then Pump until it returns a result. Pages
 * arrive through IArtPages, which the Pages class here implements by copying them into memory for
 * comparison. Tests that start again on the same folder first await Cached, because the file may
 * still be on its way when Load returns.
 */
using Emberstaff.Desktop.Art;

namespace Emberstaff.Tests.Desktop;

public sealed class ArtCacheTests
{
    /// <summary>
    /// For the tests that call ArtCache or its writer directly. ArtStore makes its key with
    /// ArtCache.KeyFor, so the tests that go through it use that instead.
    /// </summary>
    private const string Key = "1.3/abc";

    [Fact]
    public async Task Pictures_read_from_the_cache_are_the_painted_ones_byte_for_byte_and_a_damaged_cache_is_painted_over()
    {
        using var dir = new TempDir();
        var path = ArtStore.CachePath(dir.Path);

        // a cache of this very key whose last pixel no longer matches its checksum: its pages are handed over first
        ArtCache.Write(path, ArtCache.KeyFor("1.3"), ArtAtlas.Pack([Image("a", 5, 4, 1)]));
        var bytes = File.ReadAllBytes(path);
        // The last eight bytes are the checksum, so the ninth from the end belongs to the last
        // pixel.
        bytes[^9] ^= 1;
        File.WriteAllBytes(path, bytes);

        var paintedPages = new Pages();
        var painted = ArtStore.Load(dir.Path, "1.3", paintedPages);
        Assert.False(painted.FromCache);
        Assert.Contains("could not be used (checksum mismatch)", painted.Unusable, StringComparison.Ordinal);
        // The cached page had already been handed over when the checksum failed, so it has to be
        // taken back, once, before the painted pages come.
        Assert.Equal(1, paintedPages.Discarded);
        // Cached ends with null when the file was written and with a note when it wasn't. The time
        // limit turns a writer that hangs into a failed test.
        Assert.Null(await painted.Cached.WaitAsync(TimeSpan.FromSeconds(60)));

        var pages = new Pages();
        var loaded = ArtStore.Load(dir.Path, "1.3", pages);
        Assert.True(loaded.FromCache, loaded.Summary);
        Assert.Null(loaded.Unusable);
        Assert.Equal(0, pages.Discarded);
        var read = new ArtAtlas(pages.Kept, loaded.Placements);
        Assert.Equal(paintedPages.Kept.Select(p => p.Pixels), read.Pages.Select(p => p.Pixels));

        // painted afresh, each picture with a pool of its own, so buffers reused across pictures would show here
        var names = ArtLibrary.Names.ToArray();
        // Packing may place pictures in another order than the library lists them, so both sides
        // are sorted before comparing.
        Assert.Equal(names.Order(StringComparer.Ordinal), read.Placements.Select(p => p.Def.Name).Order(StringComparer.Ordinal));
        Parallel.ForEach(names, name =>
        {
            var fresh = ArtLibrary.Build(name);
            var cached = read.Extract(name);
            // The definition is compared as well as the pixels, since a picture with the right
            // pixels and a wrong definition would still be drawn wrongly.
            Assert.Equal(fresh.Def, cached.Def);
            Assert.True(fresh.Pixels.AsSpan().SequenceEqual(cached.Pixels), $"picture {name} differs after the cache");
        });

        // another version of the game paints again
        Assert.False(ArtStore.Load(dir.Path, "1.4", new Pages()).FromCache);
    }

    [Fact]
    public async Task A_start_that_paints_opens_with_the_first_scene_and_takes_the_other_pictures_in_strip_by_strip()
    {
        using var dir = new TempDir();
        var loading = ArtStore.Begin(dir.Path, "1.3");
        var pages = new Pages();
        // Finish has to come first: it hands over the pages of the first scene, and Pump only adds
        // to them.
        Assert.Throws<InvalidOperationException>(() => loading.Pump(pages, 1));

        var first = loading.Finish(pages);
        Assert.False(first.Complete);
        Assert.Equal(ArtLibrary.FirstScene.Order(StringComparer.Ordinal), first.Placements.Select(p => p.Def.Name).Order(StringComparer.Ordinal));
        // The scene is drawn before the rest arrives, so a placement must not point at a page that
        // hasn't been handed over yet.
        Assert.All(first.Placements, p => Assert.InRange(p.Page, 0, pages.Kept.Count - 1));
        // Copied now, because the arrays in Kept are the ones later strips would be written into.
        // Comparing them with themselves afterwards would prove nothing.
        var opening = pages.Kept.Select(p => p.Pixels.ToArray()).ToList();

        ArtLoad? all = null;
        var pumps = 0;
        while (all == null)
        {
            // Returns null while pictures are still to come and the complete load with the last of
            // them.
            all = loading.Pump(pages, 2);
            pumps++;
            await Task.Yield();
        }

        Assert.True(all.Complete);
        Assert.True(pumps > 1, "the other pictures came in one go");
        Assert.Equal(ArtLibrary.Names.Order(StringComparer.Ordinal), all.Placements.Select(p => p.Def.Name).Order(StringComparer.Ordinal));
        // The opening pages may be on the screen already, so the later pictures must go on new
        // pages and leave these untouched.
        Assert.Equal(opening, pages.Kept.Take(opening.Count).Select(p => p.Pixels));
        // A loading is used up once it has returned its result; pumping on is an error and not a
        // quiet no-op.
        Assert.Throws<InvalidOperationException>(() => loading.Pump(pages, 1));

        // the cache holds the same pages; a later start opens with its first pages read and checked
        Assert.Null(await all.Cached.WaitAsync(TimeSpan.FromSeconds(60)));
        var later = new Pages();
        var reading = ArtStore.Begin(dir.Path, "1.3");
        var read = reading.Finish(later);
        // Finish reports a cached start before the remaining pages are checked, so FromCache can
        // still turn false later, as it does for the damaged file below.
        Assert.True(read.FromCache && !read.Complete, read.Summary);
        Assert.Equal(first.Placements.Select(p => p.Def.Name).Order(StringComparer.Ordinal), read.Placements.Select(p => p.Def.Name).Order(StringComparer.Ordinal));
        var whole = PumpAll(reading, later);
        Assert.True(whole.FromCache && whole.Complete, whole.Summary);
        Assert.Equal(pages.Kept.Select(p => p.Pixels), later.Kept.Select(p => p.Pixels));

        // a page past the first scene's, read at start, that fails its check: the window keeps the first pages, the
        // rest is painted again
        var path = ArtStore.CachePath(dir.Path);
        var bytes = File.ReadAllBytes(path);
        // The damage has to lie past the first scene's pages, or Finish would meet it, and on a
        // page that is read at start, or Pump would not.
        bytes[FirstByteOfLastPageReadAtStart(path)] ^= 1;
        File.WriteAllBytes(path, bytes);
        var damaged = new Pages();
        var again = ArtStore.Begin(dir.Path, "1.3");
        Assert.True(again.Finish(damaged).FromCache);
        var repainted = PumpAll(again, damaged);
        Assert.False(repainted.FromCache);
        Assert.Contains("(checksum mismatch)", repainted.Unusable, StringComparison.Ordinal);
        // One discard, starting after the first scene's pages, and the painted pages then take the
        // places of the rejected ones. The next line shows that the window ends up with the same
        // pages as an undamaged start.
        Assert.Equal(1, damaged.Discarded);
        Assert.Equal(pages.Kept.Select(p => p.Pixels), damaged.Kept.Select(p => p.Pixels));
        Assert.Null(await repainted.Cached.WaitAsync(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public async Task Pages_of_one_picture_past_the_first_scene_are_left_for_later_and_read_back_until_the_file_changes()
    {
        using var dir = new TempDir();
        var painted = ArtStore.Load(dir.Path, "1.3", new Pages());
        Assert.Null(await painted.Cached.WaitAsync(TimeSpan.FromSeconds(60)));
        var atlas = new Pages();
        // With KeepLater off the whole cache is read into memory, which gives the pixels to
        // compare the late pages with.
        ArtStore.Load(dir.Path, "1.3", atlas);

        var pages = new Pages { KeepLater = true };
        var loaded = ArtStore.Load(dir.Path, "1.3", pages);
        Assert.True(loaded.FromCache, loaded.Summary);

        // the maps wait (a session shows one of five); the first scene's pictures and the shared pages do not
        var later = pages.Later.Select(l => l.Page.Picture).ToList();
        Assert.Contains("map_0", later);
        Assert.Contains("boss_stage", later);
        Assert.DoesNotContain(later, ArtLibrary.FirstScene.Contains);
        // A page left for later holds a single picture. Were it shared, a picture needed now could
        // be stuck on a page not yet read.
        Assert.All(pages.Later, l => Assert.Single(loaded.Placements, p => p.Page == l.Index));

        // read back through a strip of a few rows, as the window uploads it, they are the pages painted
        foreach (var (index, page) in pages.Later)
        {
            var read = new uint[page.Width * page.Height];
            // The buffer holds seven rows, so the page arrives in strips, and the callback puts
            // each one at its row. The height need not be a multiple of seven: the callback goes
            // by the number of rows it is given.
            Assert.True(ArtCacheFile.TryReadPage(page, new uint[page.Width * 7], (top, rows, strip) => Array.Copy(strip, 0, read, top * page.Width, rows * page.Width), out var why), why);
            Assert.Equal(atlas.Kept[index].Pixels, read);
        }

        // a damaged page is not served: the picture is painted afresh, and the file goes so that the next start
        // writes it whole once, instead of painting that picture at every start
        var map = pages.Later.First().Page;
        var bytes = File.ReadAllBytes(map.Path);
        // Offset is where this page's pixels begin in the file, so the flipped bit hits this page
        // and no other.
        bytes[map.Offset + 5] ^= 1;
        File.WriteAllBytes(map.Path, bytes);
        Assert.False(ArtCacheFile.TryReadPage(map, new uint[map.Width], (_, _, _) => { }, out var changed));
        Assert.Equal("its page is damaged on disk; the cache is made again at the next start", changed);
        Assert.False(File.Exists(map.Path));
        // The file is gone by now, so the same reference fails for another reason: nothing can be
        // opened.
        Assert.False(ArtCacheFile.TryReadPage(map, new uint[map.Width], (_, _, _) => { }, out var gone));
        Assert.StartsWith("unreadable", gone, StringComparison.Ordinal);

        // The first load after the loss paints and writes the cache again; the second, below, must
        // find it whole and serve the same kind of page from it.
        var rewritten = ArtStore.Load(dir.Path, "1.3", new Pages());
        Assert.False(rewritten.FromCache);
        Assert.Null(await rewritten.Cached.WaitAsync(TimeSpan.FromSeconds(60)));
        var sound = new Pages { KeepLater = true };
        Assert.True(ArtStore.Load(dir.Path, "1.3", sound).FromCache);
        Assert.True(ArtCacheFile.TryReadPage(sound.Later.First().Page, new uint[map.Width], (_, _, _) => { }, out var why2), why2);
    }

    [Fact]
    public async Task A_cache_folder_that_is_a_link_is_replaced_and_nothing_is_written_where_it_points()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        // It bears the cache's own file name, so a writer that followed the link would overwrite
        // it and the text below would differ.
        File.WriteAllText(outside.File("art.cache"), "not ours");
        var folder = Path.Combine(dir.Path, "cache");
        File.CreateSymbolicLink(folder, outside.Path);

        var painted = ArtStore.Load(folder, "1.3", new Pages());
        var note = await painted.Cached.WaitAsync(TimeSpan.FromSeconds(60));

        // The note is there although the start goes on to make a proper cache: the link is
        // replaced, but not in silence.
        Assert.Contains("links are never followed", note, StringComparison.Ordinal);
        Assert.Equal(["art.cache"], Directory.GetFiles(outside.Path).Select(Path.GetFileName));
        Assert.Equal("not ours", File.ReadAllText(outside.File("art.cache")));
        // The link itself must have become a real folder. Reading the cache through the old link
        // could otherwise pass for success in the next start.
        Assert.Equal(Emberstaff.Platform.Storage.GuardedFiles.EntryKind.Folder, Emberstaff.Platform.Storage.GuardedFiles.KindOf(folder));
        var again = ArtStore.Load(folder, "1.3", new Pages());
        Assert.True(again.FromCache, again.Summary + " / " + again.Unusable);
    }

    [Fact]
    public async Task A_named_pipe_as_the_cache_is_refused_without_waiting_and_replaced_by_a_real_cache()
    {
        using var dir = new TempDir();
        var path = ArtStore.CachePath(dir.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Emberstaff.Tests.EndToEnd.Tools.Run("mkfifo", [path]);

        // Opening a pipe for reading normally blocks until someone writes to it, which would hang
        // the start. The refusal has to come from what kind of entry it is.
        Assert.Null(ArtCacheFile.TryOpen(path, ArtCache.KeyFor("1.3"), out var reason));
        Assert.Contains("named pipe", reason, StringComparison.Ordinal);
        var painted = ArtStore.Load(dir.Path, "1.3", new Pages());
        Assert.False(painted.FromCache);
        Assert.Null(await painted.Cached.WaitAsync(TimeSpan.FromSeconds(60)));
        // The writer puts an ordinary file in the pipe's place, so the next start isn't troubled
        // by it again.
        Assert.Equal(Emberstaff.Platform.Storage.GuardedFiles.EntryKind.File, Emberstaff.Platform.Storage.GuardedFiles.KindOf(path));
    }

    [Fact]
    public async Task A_start_that_paints_writes_the_atlas_of_all_its_pictures_and_leaves_the_large_ones_in_the_file()
    {
        using var dir = new TempDir();
        var pages = new Pages { KeepLater = true };
        var painted = ArtStore.Load(dir.Path, "1.3", pages);
        Assert.Null(await painted.Cached.WaitAsync(TimeSpan.FromSeconds(60)));

        // page by page, it is the file that packing every picture at once writes, byte for byte
        var first = new HashSet<string>(ArtLibrary.FirstScene, StringComparer.Ordinal);
        // The first scene is packed by itself and the rest joined on behind it, because a start
        // shows those pages first. Packing all pictures together would share pages between the two
        // groups and give another file.
        var whole = ArtAtlas.Pack(ArtLibrary.BuildWhere(first.Contains)).Then(ArtAtlas.Pack(ArtLibrary.BuildWhere(n => !first.Contains(n))));
        var expected = dir.File("expected.cache");
        ArtCache.Write(expected, ArtCache.KeyFor("1.3"), whole);
        Assert.True(File.ReadAllBytes(expected).AsSpan().SequenceEqual(File.ReadAllBytes(ArtStore.CachePath(dir.Path))), "the painted cache differs from the packed atlas");

        // the large pictures past the first scene, and the bosses and skins, went to the window as places in the file, not as pixels
        var later = pages.Later.Select(l => l.Page.Picture).Order(StringComparer.Ordinal).ToList();
        // The expected list is worked out from the packing rule: outside the first scene and large
        // enough, or of a kind, to get a page of its own. The three names below keep the
        // comparison from passing on an empty list.
        var alone = whole.Placements.Where(p => !first.Contains(p.Def.Name) && ArtAtlas.OwnPage(new AtlasSize(p.Def.Name, p.Def.Width, p.Def.Height))).Select(p => p.Def.Name).Order(StringComparer.Ordinal).ToList();
        Assert.Contains("boss_demon", alone);
        Assert.Contains("skin_Knight", alone);
        Assert.Contains("staff_3", alone);
        Assert.Equal(alone, later);
        foreach (var (index, page) in pages.Later)
        {
            var read = new uint[page.Width * page.Height];
            Assert.True(ArtCacheFile.TryReadPage(page, new uint[page.Width * 16], (top, rows, strip) => Array.Copy(strip, 0, read, top * page.Width, rows * page.Width), out var why), why);
            // The place handed out must hold the same pixels as the packed page with that index,
            // not merely a page that passes its check.
            Assert.Equal(whole.Pages[index].Pixels, read);
        }

        // the shared pages and the first scene's came as pixels
        Assert.All(Enumerable.Range(0, whole.Pages.Count).Where(i => pages.Later.All(l => l.Index != i)), i => Assert.Equal(whole.Pages[i].Pixels, pages.Kept[i].Pixels));
    }

    [Fact]
    public async Task A_start_whose_cache_cannot_be_put_in_place_still_shows_every_picture_and_says_so()
    {
        using var dir = new TempDir();

        // a folder where the cache file should go: the pages are written aside, but the file cannot be moved there
        var path = ArtStore.CachePath(dir.Path);
        // A non-empty reason is what matters here: the failure comes at the last step, after the
        // pages have been painted and written.
        Directory.CreateDirectory(path);
        var pages = new Pages();
        var painted = ArtStore.Load(dir.Path, "1.3", pages);
        Assert.Contains("could not be cached", await painted.Cached.WaitAsync(TimeSpan.FromSeconds(60)), StringComparison.Ordinal);

        // the large pictures waited for a file that never came: each is painted afresh when taken in
        var read = new ArtAtlas(pages.Kept, painted.Placements);
        // A sample of pictures from different groups, each painted anew and compared with what the
        // start delivered without a file.
        foreach (var name in new[] { "map_0", "sunstrike", "skin_Mage", "coin" })
        {
            Assert.Equal(ArtLibrary.Build(name).Pixels, read.Extract(name).Pixels);
        }

        // A failed move must clean up the file written aside, and the folder that stood in its way
        // is left alone.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void The_cache_writer_takes_pages_in_any_order_and_leaves_nothing_unless_committed()
    {
        using var dir = new TempDir();
        var atlas = ArtAtlas.Pack([Image("a", 5, 4, 1), Image("b", 600, 3, 2), Image("c", 2, 700, 3)]);
        var sizes = atlas.Pages.Select(p => (p.Width, p.Height)).ToList();
        var names = atlas.Placements.Select(p => p.Def.Name).ToList();
        var expected = dir.File("expected.cache");
        // Written in one go, this is the model that the page-by-page writer has to match byte for
        // byte.
        ArtCache.Write(expected, Key, atlas);

        var path = dir.File("art.cache");
        using (var writer = new ArtCacheWriter(path, Key, sizes, names))
        {
            // Last page first, so each page must find its place in the file from the sizes given
            // at the start, not from the order of the calls.
            foreach (var i in Enumerable.Range(0, atlas.Pages.Count).Reverse())
            {
                writer.WritePage(i, atlas.Pages[i].Pixels);
            }

            // The placements come only now, while sizes and names were fixed when the writer was
            // made. Commit is also what brings the file to its final path.
            writer.Commit(atlas.Placements);
        }

        Assert.Equal(File.ReadAllBytes(expected), File.ReadAllBytes(path));

        // a page never written, or pictures other than those it began with, and the writer commits nothing
        File.Delete(path);
        using (var writer = new ArtCacheWriter(path, Key, sizes, names))
        {
            // Only the first page is written, so Commit must refuse instead of leaving a file with
            // a hole in it.
            writer.WritePage(0, atlas.Pages[0].Pixels);
            Assert.Throws<InvalidOperationException>(() => writer.Commit(atlas.Placements));
        }

        using (var writer = new ArtCacheWriter(path, Key, sizes, names))
        {
            for (var i = 0; i < atlas.Pages.Count; i++)
            {
                writer.WritePage(i, atlas.Pages[i].Pixels);
            }

            // Same places and sizes, other names: "a" becomes "a+". The pages are complete this
            // time, so the names alone are the reason for the refusal.
            var renamed = atlas.Placements.Select(p => p with { Def = p.Def with { Name = p.Def.Name + "+" } }).ToList();
            Assert.Throws<InvalidOperationException>(() => writer.Commit(renamed));
        }

        Assert.False(File.Exists(path));
        // Disposing a writer that didn't commit removes the file it was writing aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    // where the last page that a start reads (not one left for later) begins in a cache file
    private static int FirstByteOfLastPageReadAtStart(string path)
    {
        using var file = ArtCacheFile.TryOpen(path, ArtCache.KeyFor("1.3"), out var reason) ?? throw new InvalidOperationException(reason);
        // The first scene's pages stand at the front, so the highest page any of its pictures
        // uses, plus one, is how many there are. If that page is 2, the search below starts at
        // page 3.
        var firstPages = file.Placements.Where(p => ArtLibrary.FirstScene.Contains(p.Def.Name)).Max(p => p.Page) + 1;
        // Alone gives null for a page that is not left for later, so this is the last page the
        // start reads itself. Last throws if there is none, and then the damage test would have
        // nothing to damage.
        var read = Enumerable.Range(firstPages, file.Sizes.Count - firstPages).Last(i => file.Alone(i) == null);
        // Counted back from the end of the file, over the pixels of this page and those after it
        // at four bytes each, so the length of the header needn't be known.
        return (int)(new FileInfo(path).Length - file.Sizes.Skip(read).Sum(s => (long)s.Width * s.Height * 4));
    }

    private static ArtLoad PumpAll(ArtLoading loading, Pages pages)
    {
        while (true)
        {
            if (loading.Pump(pages, 4) is { } all)
            {
                return all;
            }

            // Null means that nothing is complete yet; the pause leaves the painting or reading
            // time to get on between strips.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Packed_pictures_keep_their_pixels_and_are_framed_by_their_own_edges()
    {
        // All but "wide" share a page. Their widths, 30 + 512 + 1 + 300, make 843, and a border of
        // one pixel on both sides of each adds 8, which gives 851 columns.
        var images = new[] { Image("a", 30, 20, 1), Image("b", 512, 7, 2), Image("c", 1, 1, 3), Image("wide", 600, 40, 4), Image("d", 300, 300, 5) };
        var atlas = ArtAtlas.Pack(images);
        foreach (var image in images)
        {
            Assert.Equal(image.Pixels, atlas.Extract(image.Def.Name).Pixels);
        }

        // the shared page fills 851 columns of its 2048, and is cut to the power of two that holds them
        Assert.Equal(1024, atlas.Pages[atlas.Placements.Single(p => p.Def.Name == "a").Page].Width);

        var wide = atlas.Placements.Single(p => p.Def.Name == "wide");
        // A picture on its own page fills it exactly and has no border around it, which is why the
        // loop below leaves "wide" out.
        Assert.Equal((600, 40), (atlas.Pages[wide.Page].Width, atlas.Pages[wide.Page].Height));
        Assert.Equal(2, atlas.Pages.Count);

        // what bilinear filtering reads just outside a picture is its edge, as at the border of a texture of its own
        foreach (var p in atlas.Placements.Where(p => p.Def.Name != "wide"))
        {
            var page = atlas.Pages[p.Page];
            var image = images.Single(i => i.Def == p.Def);
            // Takes coordinates relative to the picture, so -1 and the width or height fall on the
            // border around it in the shared page.
            uint At(int x, int y) => page.Pixels[((p.Y + y) * page.Width) + p.X + x];
            // Clamping gives the nearest pixel inside the picture: for (-1, 5) it is the pixel in
            // column 0 of row 5.
            uint Edge(int x, int y) => image.Pixels[(Math.Clamp(y, 0, p.Def.Height - 1) * p.Def.Width) + Math.Clamp(x, 0, p.Def.Width - 1)];
            // Runs from -1 to the width inclusive, so the four corners of the border are checked
            // too; the loop over the rows can then leave them out.
            for (var x = -1; x <= p.Def.Width; x++)
            {
                Assert.Equal(Edge(x, -1), At(x, -1));
                Assert.Equal(Edge(x, p.Def.Height), At(x, p.Def.Height));
            }

            for (var y = 0; y < p.Def.Height; y++)
            {
                Assert.Equal(Edge(-1, y), At(-1, y));
                Assert.Equal(Edge(p.Def.Width, y), At(p.Def.Width, y));
            }
        }
    }

    /// <summary>
    /// Each row has a name for the message and a function that turns the bytes of a good file into
    /// a damaged one. "one byte more" leaves the whole content intact, so the length of the file
    /// has to be checked as well.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "cut short", b => b[..^9] },
        { "one byte more", b => [.. b, 0] },
        { "a pixel changed", b => Flip(b, b.Length - 20) },
        { "the header changed", b => Flip(b, 14) },
        { "the magic changed", b => Flip(b, 0) },
        { "the checksum changed", b => Flip(b, b.Length - 1) },
        { "a huge header length", b => { var c = (byte[])b.Clone(); c[11] = 0x7F; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_file_reads_as_absent_with_its_reason(string what, Func<byte[], byte[]> damage)
    {
        using var dir = new TempDir();
        var path = dir.File("art.cache");
        ArtCache.Write(path, Key, ArtAtlas.Pack([Image("a", 5, 4, 1), Image("b", 3, 9, 2)]));
        // Shows that the file is good before it is spoiled, so the null below is due to the
        // damage.
        Assert.NotNull(ArtCache.TryLoad(path, Key, out _));

        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));
        Assert.Null(ArtCache.TryLoad(path, Key, out var reason));
        Assert.False(string.IsNullOrEmpty(reason), what);
    }

    [Fact]
    public void A_cache_serves_only_the_key_it_was_written_for()
    {
        using var dir = new TempDir();
        var path = dir.File("art.cache");
        Assert.Null(ArtCache.TryLoad(path, Key, out var missing));
        // An absent file is a normal first start, and its reason says so instead of sounding like
        // damage.
        Assert.Equal("no cache file yet", missing);

        ArtCache.Write(path, Key, ArtAtlas.Pack([Image("a", 5, 4, 1)]));
        Assert.Null(ArtCache.TryLoad(path, "1.3/other", out var other));
        Assert.StartsWith("made by another version of the art", other, StringComparison.Ordinal);
        // Asking with a wrong key must not cost the cache: it is still there for the right one.
        Assert.Equal(Image("a", 5, 4, 1).Pixels, ArtCache.TryLoad(path, Key, out _)!.Extract("a").Pixels);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void Writing_removes_what_a_killed_writer_left_but_not_what_another_is_writing()
    {
        using var dir = new TempDir();
        var path = dir.File("art.cache");
        var left = path + ".0123.tmp";
        var busy = path + ".4567.tmp";
        File.WriteAllText(left, "half");
        // Age tells the two files apart. One untouched for five minutes counts as left behind,
        // while the one written just now may belong to a writer still at work.
        File.SetLastWriteTimeUtc(left, DateTime.UtcNow.AddMinutes(-5));
        File.WriteAllText(busy, "half");

        ArtCache.Write(path, Key, ArtAtlas.Pack([Image("a", 5, 4, 1)]));
        Assert.False(File.Exists(left));
        Assert.True(File.Exists(busy));
    }

    // copies each page as the window would upload it
    private sealed class Pages : IArtPages
    {
        public List<AtlasPage> Kept { get; } = [];

        public int Discarded { get; private set; }

        /// <summary>True keeps the pages left for later unread, as the window does, with an empty page in their place.</summary>
        public bool KeepLater { get; init; }

        public List<(int Index, ArtPageRef Page)> Later { get; } = [];

        /// <summary>
        /// Pages must be announced in order without gaps, so the new index equals the count so far.
        /// The page starts blank and is filled by Rows.
        /// </summary>
        public void Page(int index, int width, int height)
        {
            Assert.Equal(Kept.Count, index);
            Kept.Add(new AtlasPage(width, height, new uint[width * height]));
        }

        /// <summary>
        /// The strip begins at start in the given array and is as wide as the page. For a page 4
        /// wide, top 2 and rows 3 copy 12 pixels to places 8 to 19.
        /// </summary>
        public void Rows(int index, int top, int rows, uint[] pixels, int start)
        {
            var page = Kept[index];
            pixels.AsSpan(start, page.Width * rows).CopyTo(page.Pixels.AsSpan(top * page.Width));
        }

        /// <summary>
        /// Implemented explicitly because the list above already has the name Later, and a class
        /// can't have a property and a method of the same name.
        /// </summary>
        void IArtPages.Later(int index, ArtPageRef page)
        {
            if (!KeepLater)
            {
                // read now, as any taker of pages does by default
                ((IArtPages)new Reader(this)).Later(index, page);
                return;
            }

            // A blank page still takes the place, or the index of the next page would no longer
            // match the count.
            Later.Add((index, page));
            Page(index, page.Width, page.Height);
        }

        /// <summary>
        /// Counts calls, not pages, so the tests can tell that pages were taken back in one step.
        /// Those before the given index stay.
        /// </summary>
        public void Discard(int from)
        {
            Discarded++;
            Kept.RemoveRange(from, Kept.Count - from);
        }
    }

    // the interface's own way with pages left for later, over the pages above
    private sealed class Reader(Pages pages) : IArtPages
    {
        /// <summary>
        /// Reader passes on these three and has no Later of its own, so calling that runs the
        /// interface's default. Called on Pages it would come back to the method above.
        /// </summary>
        public void Page(int index, int width, int height) => pages.Page(index, width, height);

        public void Rows(int index, int top, int rows, uint[] pixels, int start) => pages.Rows(index, top, rows, pixels, start);

        public void Discard(int from) => pages.Discard(from);
    }

    /// <summary>
    /// The seed fixes the pixels: the same arguments give the same picture again, so a test can
    /// compare with a second call instead of keeping the first.
    /// </summary>
    private static ArtImage Image(string name, int w, int h, int seed)
    {
        var random = new Random(seed);
        var pixels = new uint[w * h];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The upper bound is exclusive, so this covers the full range of a uint and the alpha
            // byte is random as well.
            pixels[i] = (uint)random.NextInt64(0, 1L << 32);
        }

        return new ArtImage(new SpriteDef(name, w, h, 192f, 0.5f, 0f), pixels);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // A XOR with a value other than zero changes the byte whatever it was, and the caller's
        // array stays as it is because the copy is changed.
        copy[at] ^= 0x5A;
        return copy;
    }
}
