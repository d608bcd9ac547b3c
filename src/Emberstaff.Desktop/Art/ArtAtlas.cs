using System.Numerics;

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

    /// <summary>Pictures up to this size in both directions share pages (unless <see cref="ArtLibrary.ShownAlone"/>).</summary>
    public const int SharedLimit = 512;

    /// <summary>True for a picture that keeps a page of its own: a large one, or one shown alone now and then.</summary>
    public static bool OwnPage(AtlasSize size) =>
        size.Width > SharedLimit || size.Height > SharedLimit || ArtLibrary.ShownAlone(size.Name);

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
        var byName = new Dictionary<string, ArtImage>(images.Count, StringComparer.Ordinal);
        foreach (var image in images)
        {
            if (!byName.TryAdd(image.Def.Name, image))
            {
                throw new ArgumentException($"Two pictures are named '{image.Def.Name}'.", nameof(images));
            }
        }

        var plan = AtlasPlan.For([.. images.Select(i => new AtlasSize(i.Def.Name, i.Def.Width, i.Def.Height))]);
        var pages = new List<AtlasPage>(plan.Pages.Count);
        for (var page = 0; page < plan.Pages.Count; page++)
        {
            var (width, height) = plan.Pages[page];
            var spots = plan.On(page);
            if (plan.IsAlone(page))
            {
                // a picture alone keeps its own pixels as its page
                pages.Add(new AtlasPage(width, height, byName[spots[0].Name].Pixels));
                continue;
            }

            var pixels = new uint[width * height];
            foreach (var spot in spots)
            {
                Blit(byName[spot.Name], pixels, width, spot.X, spot.Y);
            }

            pages.Add(new AtlasPage(width, height, pixels));
        }

        return new ArtAtlas(pages, [.. plan.Spots.Select(s => new AtlasPlacement(byName[s.Name].Def, s.Page, s.X, s.Y))]);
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

    /// <summary>
    /// Copies <paramref name="image"/> into a page <paramref name="pageWidth"/> pixels wide with its top-left corner at
    /// (<paramref name="x0"/>, <paramref name="y0"/>), and around it its edge pixels once more (the frame the plan left).
    /// </summary>
    public static void Blit(ArtImage image, uint[] page, int pageWidth, int x0, int y0)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(page);
        var w = image.Def.Width;
        var h = image.Def.Height;
        for (var y = -Frame; y < h + Frame; y++)
        {
            var sy = Math.Clamp(y, 0, h - 1);
            var row = ((y0 + y) * pageWidth) + x0;
            Array.Copy(image.Pixels, sy * w, page, row, w);
            for (var f = 1; f <= Frame; f++)
            {
                page[row - f] = image.Pixels[sy * w];
                page[row + w - 1 + f] = image.Pixels[(sy * w) + w - 1];
            }
        }
    }

    /// <summary>The frame of edge pixels around each shared picture.</summary>
    internal const int FrameWidth = Frame;
}

/// <summary>A picture's name and size, all the atlas needs to know to lay it out.</summary>
public readonly record struct AtlasSize(string Name, int Width, int Height);

/// <summary>Where a picture will lie: its page and the top-left corner of its pixels there.</summary>
public readonly record struct AtlasSpot(string Name, int Width, int Height, int Page, int X, int Y);

/// <summary>
/// The atlas laid out before anything is painted: the pages' sizes and each picture's place. Small pictures share
/// pages, tallest first along shelves (the usual way to waste little of a page), each framed by a copy of its edge
/// pixels; large ones keep a page each, by name. The same sizes always give the same plan.
/// </summary>
public sealed class AtlasPlan
{
    private AtlasPlan(IReadOnlyList<(int Width, int Height)> pages, IReadOnlyList<AtlasSpot> spots)
    {
        Pages = pages;
        Spots = spots;
    }

    public IReadOnlyList<(int Width, int Height)> Pages { get; }

    /// <summary>The pictures, the shared pages' first, in the order the atlas lists them.</summary>
    public IReadOnlyList<AtlasSpot> Spots { get; }

    public static AtlasPlan For(IReadOnlyList<AtlasSize> sizes)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        foreach (var s in sizes)
        {
            if (s.Width <= 0 || s.Height <= 0)
            {
                throw new ArgumentException($"Picture '{s.Name}' is {s.Width} x {s.Height}.", nameof(sizes));
            }
        }

        var pages = new List<(int Width, int Height)>();
        var spots = new List<AtlasSpot>(sizes.Count);
        var shared = sizes.Where(i => !ArtAtlas.OwnPage(i))
            .OrderByDescending(i => i.Height).ThenByDescending(i => i.Width).ThenBy(i => i.Name, StringComparer.Ordinal)
            .ToList();
        var start = 0;
        while (start < shared.Count)
        {
            start = FillPage(shared, start, pages, spots);
        }

        foreach (var s in sizes.Where(ArtAtlas.OwnPage).OrderBy(i => i.Name, StringComparer.Ordinal))
        {
            spots.Add(new AtlasSpot(s.Name, s.Width, s.Height, pages.Count, 0, 0));
            pages.Add((s.Width, s.Height));
        }

        return new AtlasPlan(pages, spots);
    }

    /// <summary>This plan's pages and then <paramref name="next"/>'s, its pictures moved to their pages' new places.</summary>
    public AtlasPlan Then(AtlasPlan next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var offset = Pages.Count;
        return new AtlasPlan([.. Pages, .. next.Pages], [.. Spots, .. next.Spots.Select(s => s with { Page = s.Page + offset })]);
    }

    /// <summary>The pictures on page <paramref name="page"/>.</summary>
    public IReadOnlyList<AtlasSpot> On(int page) => [.. Spots.Where(s => s.Page == page)];

    /// <summary>True when page <paramref name="page"/> is one picture's own (a shared page's pictures lie inside their frames, never at 0, 0).</summary>
    public bool IsAlone(int page) =>
        On(page) is [{ X: 0, Y: 0 } only] && only.Width == Pages[page].Width && only.Height == Pages[page].Height;

    // shelves of framed pictures, left to right, top to bottom, until the page is full; returns the next picture to place
    private static int FillPage(List<AtlasSize> shared, int start, List<(int Width, int Height)> pages, List<AtlasSpot> spots)
    {
        const int frame = ArtAtlas.FrameWidth;
        var placed = new List<(AtlasSize Size, int X, int Y)>();
        int x = 0, y = 0, shelf = 0, next = start;
        while (next < shared.Count)
        {
            var size = shared[next];
            var w = size.Width + (2 * frame);
            var h = size.Height + (2 * frame);
            if (x + w > ArtAtlas.PageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            if (y + h > ArtAtlas.PageSize)
            {
                break;
            }

            placed.Add((size, x, y));
            x += w;
            shelf = Math.Max(shelf, h);
            next++;
        }

        // a page that fills only its left part (the first scene's few pictures) is cut to the power of two that holds
        // them: a texture coordinate is then the same fraction times a power of two, so the pictures draw the same
        var used = placed.Max(s => s.X + s.Size.Width + (2 * frame));
        var width = (int)Math.Min(ArtAtlas.PageSize, BitOperations.RoundUpToPowerOf2((uint)used));
        var index = pages.Count;
        foreach (var (size, sx, sy) in placed)
        {
            spots.Add(new AtlasSpot(size.Name, size.Width, size.Height, index, sx + frame, sy + frame));
        }

        pages.Add((width, y + shelf));
        return next;
    }
}
