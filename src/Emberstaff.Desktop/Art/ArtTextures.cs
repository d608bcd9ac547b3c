using Emberstaff.Platform.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// Makes a GPU texture of each atlas page handed over. A page left for later (one picture alone: a map, a boss's
/// stage, a spell's big picture) becomes a texture the first time that picture is drawn, read again from the cache
/// file then, so the pictures a session never shows cost it no memory.
/// </summary>
/// <remarks>The pixels are premultiplied, matching SpriteBatch's default alpha blending.</remarks>
public sealed class ArtTextures(GraphicsDevice device) : IArtPages
{
    // a later page goes up in strips through one small buffer, which stays off the large-object heap: a page-sized
    // array would stay with the window until a full collection, which a window that draws without allocating seldom has
    private const int StripPixels = 16 * 1024;

    private readonly List<ArtPageTexture> pages = new();
    private uint[]? strip;

    public IReadOnlyList<ArtPageTexture> Pages => pages;

    public void Page(int index, int width, int height)
    {
        Next(index);
        pages.Add(new ArtPageTexture(this, index, width, height, new Texture2D(device, width, height, false, SurfaceFormat.Color) { Name = "art page " + index }, null));
    }

    public void Rows(int index, int top, int rows, uint[] pixels, int start)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var page = pages[index];
        page.GetTexture(null).SetData(0, new Rectangle(0, top, page.Width, rows), pixels, start, page.Width * rows);
    }

    public void Later(int index, ArtPageRef page)
    {
        ArgumentNullException.ThrowIfNull(page);
        Next(index);
        pages.Add(new ArtPageTexture(this, index, page.Width, page.Height, null, page));
    }

    public void Discard(int from)
    {
        for (var i = from; i < pages.Count; i++)
        {
            pages[i].Dispose();
        }

        pages.RemoveRange(from, pages.Count - from);
    }

    // the page as it was written, or painted afresh when the file has changed since (the picture is the same)
    internal Texture2D Upload(int index, ArtPageRef page, Log? log)
    {
        var texture = new Texture2D(device, page.Width, page.Height, false, SurfaceFormat.Color) { Name = "art page " + index };
        strip ??= new uint[StripPixels];
        var buffer = page.Width <= strip.Length ? strip : new uint[page.Width];
        if (!ArtCacheFile.TryReadPage(page, buffer, (top, rows, pixels) => texture.SetData(0, new Rectangle(0, top, page.Width, rows), pixels, 0, rows * page.Width), out var reason))
        {
            log?.Warning("The picture '" + page.Picture + "' could not be read again from the cache (" + reason + "); painting it afresh", "art");
            texture.SetData(ArtLibrary.Build(page.Picture).Pixels, 0, page.Width * page.Height);
        }

        return texture;
    }

    private void Next(int index)
    {
        if (index != pages.Count)
        {
            throw new ArgumentException($"Atlas page {index} came before page {pages.Count}.", nameof(index));
        }
    }
}

/// <summary>One atlas page's texture, made when first asked for if the page was left for later.</summary>
public sealed class ArtPageTexture : IDisposable
{
    private readonly ArtTextures owner;
    private readonly int index;
    private ArtPageRef? later;
    private Texture2D? texture;

    internal ArtPageTexture(ArtTextures owner, int index, int width, int height, Texture2D? texture, ArtPageRef? later)
    {
        this.owner = owner;
        this.index = index;
        Width = width;
        Height = height;
        this.texture = texture;
        this.later = later;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>False until a page left for later is first drawn.</summary>
    public bool Uploaded => texture != null;

    /// <summary>The texture, made now if it was left for later; what went wrong on the way goes to <paramref name="log"/>.</summary>
    public Texture2D GetTexture(Log? log)
    {
        if (texture == null)
        {
            ObjectDisposedException.ThrowIf(later == null, this);
            texture = owner.Upload(index, later, log);
            later = null;
        }

        return texture;
    }

    public void Dispose()
    {
        texture?.Dispose();
        texture = null;
        later = null;
    }
}
