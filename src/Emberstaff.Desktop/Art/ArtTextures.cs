using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Art;

/// <summary>Turns generated pictures into GPU textures, one texture a picture, keyed by name.</summary>
public static class ArtTextures
{
    /// <remarks>The pixels are premultiplied, matching SpriteBatch's default alpha blending.</remarks>
    public static Dictionary<string, (Texture2D Texture, SpriteDef Def)> Upload(GraphicsDevice device, IReadOnlyList<ArtImage> images)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(images);
        var result = new Dictionary<string, (Texture2D, SpriteDef)>(images.Count, StringComparer.Ordinal);
        foreach (var img in images)
        {
            var tex = new Texture2D(device, img.Def.Width, img.Def.Height, false, SurfaceFormat.Color) { Name = img.Def.Name };
            tex.SetData(img.Pixels);
            result[img.Def.Name] = (tex, img.Def);
        }

        return result;
    }
}
