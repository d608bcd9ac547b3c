using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Art;

/// <summary>Turns the atlas into GPU textures, one texture a page.</summary>
public static class ArtTextures
{
    /// <remarks>The pixels are premultiplied, matching SpriteBatch's default alpha blending.</remarks>
    public static List<Texture2D> Upload(GraphicsDevice device, ArtAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(atlas);
        var textures = new List<Texture2D>(atlas.Pages.Count);
        for (var i = 0; i < atlas.Pages.Count; i++)
        {
            var page = atlas.Pages[i];
            var texture = new Texture2D(device, page.Width, page.Height, false, SurfaceFormat.Color) { Name = "art page " + i };
            texture.SetData(page.Pixels);
            textures.Add(texture);
        }

        return textures;
    }
}
