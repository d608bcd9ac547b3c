using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// A picture of the game's area standing for the map with what lies on it still (the boss stage's tint), copied
/// over <see cref="Shown"/> instead of the map being drawn; inside the boxes of <see cref="Band"/>, where the rest
/// of the frame draws before the tint, the map is drawn itself and the tint laid again in its turn.
/// </summary>
public sealed class MapUnderlay
{
    public Texture2D? Picture { get; set; }

    /// <summary>Window pixels of the game's area the picture is copied over.</summary>
    public Rectangle Shown { get; set; }

    /// <summary>Disjoint boxes (window pixels of the game's area) where the map is drawn again.</summary>
    public List<Rectangle> Band { get; } = new();

    /// <summary>Disjoint boxes covering <see cref="Shown"/> outside the band: where the picture is copied.</summary>
    public List<Rectangle> Rest { get; } = new();

    /// <summary>Where the game's area starts in the target.</summary>
    public Point Offset { get; set; }

    /// <summary>A scissored rasteriser, for the band's boxes.</summary>
    public RasterizerState? Clipped { get; set; }
}
