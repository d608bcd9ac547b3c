/*
 * Keeps one texture per atlas page, with the page number as its position in the list. Page must
 * come first for an index, then Rows fills that texture strip by strip, and Discard drops the tail
 * so that the same numbers can be handed over again.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Art;

/// <summary>Makes a GPU texture of each atlas page handed over.</summary>
/// <remarks>The pixels are premultiplied, matching SpriteBatch's default alpha blending.</remarks>
public sealed class ArtTextures(GraphicsDevice device) : IArtPages
{
    private readonly List<Texture2D> pages = new();

    public IReadOnlyList<Texture2D> Pages => pages;

    public void Page(int index, int width, int height)
    {
        // A skipped or repeated index would break the match between list position and page number.
        if (index != pages.Count)
        {
            throw new ArgumentException($"Atlas page {index} came before page {pages.Count}.", nameof(index));
        }

        pages.Add(new Texture2D(device, width, height, false, SurfaceFormat.Color) { Name = "art page " + index });
    }

    public void Rows(int index, int top, int rows, uint[] pixels, int start)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var texture = pages[index];
        // A strip spans the full page width, so rows times width pixels are read from start.
        texture.SetData(0, new Rectangle(0, top, texture.Width, rows), pixels, start, texture.Width * rows);
    }

    public void Discard(int from)
    {
        // Textures hold graphics memory, so they are disposed before the list lets go of them.
        for (var i = from; i < pages.Count; i++)
        {
            pages[i].Dispose();
        }

        pages.RemoveRange(from, pages.Count - from);
    }
}
