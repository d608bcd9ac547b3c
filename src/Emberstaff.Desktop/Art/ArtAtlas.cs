namespace Emberstaff.Desktop.Art;

/// <summary>One texture's worth of pictures: RGBA8 premultiplied pixels, rows from the top.</summary>
public sealed class AtlasPage
{
    public AtlasPage(int width, int height, uint[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException($"An atlas page of {width} x {height} cannot hold {pixels.Length} pixels.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public uint[] Pixels { get; }
}

/// <summary>Where a picture lies: its page and the top-left corner of its pixels there.</summary>
public sealed record AtlasPlacement(SpriteDef Def, int Page, int X, int Y);

/// <summary>
/// The game's pictures packed for the GPU: small ones share a few pages, each framed by a copy of its own edge
/// pixels so filtering at its border sees what it would see at the edge of a texture of its own; large ones keep a
/// page each. Fewer textures to keep and to switch between while drawing.
/// </summary>
public sealed class ArtAtlas
{
    /// <summary>Width of the shared pages, and the most any of them grows to in height.</summary>
    public const int PageSize = 2048;

    /// <summary>Pictures up to this size in both directions share pages.</summary>
    public const int SharedLimit = 512;

    private const int Frame = 1;

    public ArtAtlas(IReadOnlyList<AtlasPage> pages, IReadOnlyList<AtlasPlacement> placements)
    {
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(placements);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in placements)
        {
            if (!names.Add(p.Def.Name))
            {
                throw new ArgumentException($"Two pictures are named '{p.Def.Name}'.", nameof(placements));
            }

            if (p.Def.Width <= 0 || p.Def.Height <= 0 || p.Page < 0 || p.Page >= pages.Count ||
                p.X < 0 || p.Y < 0 || p.X + p.Def.Width > pages[p.Page].Width || p.Y + p.Def.Height > pages[p.Page].Height)
            {
                throw new ArgumentException($"Picture '{p.Def.Name}' ({p.Def.Width} x {p.Def.Height} at {p.X}, {p.Y} of page {p.Page}) lies outside its page.", nameof(placements));
            }
        }

        Pages = pages;
        Placements = placements;
    }

    public IReadOnlyList<AtlasPage> Pages { get; }

    public IReadOnlyList<AtlasPlacement> Placements { get; }

    /// <summary>Packs the pictures; the same pictures always give the same pages.</summary>
    public static ArtAtlas Pack(IReadOnlyList<ArtImage> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        var pages = new List<AtlasPage>();
        var placements = new List<AtlasPlacement>(images.Count);

        // tallest first along shelves, the usual way to waste little of a page
        var shared = images.Where(i => i.Def.Width <= SharedLimit && i.Def.Height <= SharedLimit)
            .OrderByDescending(i => i.Def.Height).ThenByDescending(i => i.Def.Width).ThenBy(i => i.Def.Name, StringComparer.Ordinal)
            .ToList();
        var start = 0;
        while (start < shared.Count)
        {
            start = FillPage(shared, start, pages, placements);
        }

        foreach (var image in images.Where(i => i.Def.Width > SharedLimit || i.Def.Height > SharedLimit).OrderBy(i => i.Def.Name, StringComparer.Ordinal))
        {
            placements.Add(new AtlasPlacement(image.Def, pages.Count, 0, 0));
            pages.Add(new AtlasPage(image.Def.Width, image.Def.Height, image.Pixels));
        }

        return new ArtAtlas(pages, placements);
    }

    /// <summary>This atlas's pages and then <paramref name="next"/>'s, its placements moved to their pages' new places.</summary>
    public ArtAtlas Then(ArtAtlas next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var offset = Pages.Count;
        return new ArtAtlas([.. Pages, .. next.Pages], [.. Placements, .. next.Placements.Select(p => p with { Page = p.Page + offset })]);
    }

    /// <summary>The pixels of one picture, copied out of its page.</summary>
    public ArtImage Extract(string name)
    {
        var p = Placements.FirstOrDefault(x => x.Def.Name == name) ?? throw new KeyNotFoundException($"There is no picture named '{name}'.");
        var page = Pages[p.Page];
        var pixels = new uint[p.Def.Width * p.Def.Height];
        for (var y = 0; y < p.Def.Height; y++)
        {
            Array.Copy(page.Pixels, ((p.Y + y) * page.Width) + p.X, pixels, y * p.Def.Width, p.Def.Width);
        }

        return new ArtImage(p.Def, pixels);
    }

    // shelves of framed pictures, left to right, top to bottom, until the page is full; returns the next picture to place
    private static int FillPage(List<ArtImage> shared, int start, List<AtlasPage> pages, List<AtlasPlacement> placements)
    {
        var spots = new List<(ArtImage Image, int X, int Y)>();
        int x = 0, y = 0, shelf = 0, next = start;
        while (next < shared.Count)
        {
            var image = shared[next];
            var w = image.Def.Width + (2 * Frame);
            var h = image.Def.Height + (2 * Frame);
            if (x + w > PageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            if (y + h > PageSize)
            {
                break;
            }

            spots.Add((image, x, y));
            x += w;
            shelf = Math.Max(shelf, h);
            next++;
        }

        var height = y + shelf;
        var pixels = new uint[PageSize * height];
        var pageIndex = pages.Count;
        foreach (var (image, sx, sy) in spots)
        {
            Blit(image, pixels, sx + Frame, sy + Frame);
            placements.Add(new AtlasPlacement(image.Def, pageIndex, sx + Frame, sy + Frame));
        }

        pages.Add(new AtlasPage(PageSize, height, pixels));
        return next;
    }

    // the picture and, around it, its edge pixels once more
    private static void Blit(ArtImage image, uint[] page, int x0, int y0)
    {
        var w = image.Def.Width;
        var h = image.Def.Height;
        for (var y = -Frame; y < h + Frame; y++)
        {
            var sy = Math.Clamp(y, 0, h - 1);
            var row = ((y0 + y) * PageSize) + x0;
            Array.Copy(image.Pixels, sy * w, page, row, w);
            for (var f = 1; f <= Frame; f++)
            {
                page[row - f] = image.Pixels[sy * w];
                page[row + w - 1 + f] = image.Pixels[(sy * w) + w - 1];
            }
        }
    }
}
