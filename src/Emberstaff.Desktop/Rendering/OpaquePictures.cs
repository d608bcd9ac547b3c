using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// Which pictures cover everything under them: a picture that fills its whole texture with no see-through texel
/// (a battlefield map on its own page) gives the same pixels drawn without blending, which a software
/// rasteriser shades for about half the cost. Each texture is read back once, the first time it is asked about.
/// </summary>
/// <remarks>
/// Only a picture that is its whole texture qualifies: a filtered sample at the edge of a region inside an atlas
/// page reaches into the page's see-through border, and would then no longer be opaque.
/// </remarks>
public sealed class OpaquePictures
{
    // larger textures are atlas pages of many pictures: never asked about, never read back
    private const int MaxTexels = 1024 * 1024;

    private readonly Dictionary<Texture2D, bool> known = new(ReferenceEqualityComparer.Instance);

    /// <summary>True when every texel of the picture is opaque and the picture is its whole texture.</summary>
    public bool IsOpaque(in SpriteImage image)
    {
        var texture = image.Texture;
        if (image.Source != texture.Bounds || texture.Format != SurfaceFormat.Color || texture.Width * texture.Height > MaxTexels)
        {
            return false;
        }

        if (!known.TryGetValue(texture, out var opaque))
        {
            opaque = AllOpaque(texture);
            known.Add(texture, opaque);
        }

        return opaque;
    }

    private static bool AllOpaque(Texture2D texture)
    {
        var texels = new Color[texture.Width * texture.Height];
        texture.GetData(texels);
        foreach (var c in texels)
        {
            if (c.A != 255)
            {
                return false;
            }
        }

        return true;
    }
}
