using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Art;

/// <summary>Makes a GPU texture of each atlas page handed over.</summary>
/// <remarks>The pixels are premultiplied, matching SpriteBatch's default alpha blending.</remarks>
public sealed class ArtTextures(GraphicsDevice device) : IArtPages
{
    private readonly List<Texture2D> pages = new();

    public IReadOnlyList<Texture2D> Pages => pages;

    public void Page(int index, int width, int height, uint[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (index != pages.Count)
        {
            throw new ArgumentException($"Atlas page {index} came before page {pages.Count}.", nameof(index));
        }

        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color) { Name = "art page " + index };
        texture.SetData(pixels, 0, width * height);
        pages.Add(texture);
    }

    public void Discard()
    {
        foreach (var t in pages)
        {
            t.Dispose();
        }

        pages.Clear();
    }
}
