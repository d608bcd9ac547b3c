using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// Pictures the renderer makes for itself: a smooth white disc (its middle doubles as the plain white fill, so
/// fills and rounded panels share one texture and draw in one batch), a ring for rounded borders, and the
/// magenta-and-black checker that marks a sprite name the art does not have.
/// </summary>
public sealed class ShapeTextures : IDisposable
{
    /// <summary>Radius of the disc and the ring in texels; corners are cut from their quarters.</summary>
    public const int Radius = 64;

    /// <summary>Width of the ring's line in texels.</summary>
    public const int RingWidth = 10;

    public ShapeTextures(GraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Disc = Make(device, Radius * 2, Radius * 2, (x, y) => Coverage(x, y, Radius, 0f));
        Ring = Make(device, Radius * 2, Radius * 2, (x, y) => Coverage(x, y, Radius, Radius - RingWidth));
        Checker = Make(device, 64, 64, null);
        WhiteSource = new Rectangle(Radius - 16, Radius - 16, 32, 32);
    }

    public Texture2D Disc { get; }

    public Texture2D Ring { get; }

    public Texture2D Checker { get; }

    /// <summary>A fully white part of <see cref="Disc"/>.</summary>
    public Rectangle WhiteSource { get; }

    public SpriteImage White => new(Disc, WhiteSource, WhiteSource.Width, 0.5f, 0.5f);

    /// <summary>A clear pixel (a corner of <see cref="Disc"/>): a picture that is not there yet draws as nothing.</summary>
    public SpriteImage Blank => new(Disc, new Rectangle(0, 0, 1, 1), 1f, 0.5f, 0.5f);

    /// <summary>The checker drawn one world unit wide, centred, for a missing sprite.</summary>
    public SpriteImage Missing => new(Checker, new Rectangle(0, 0, Checker.Width, Checker.Height), Checker.Width, 0.5f, 0.5f);

    public void Dispose()
    {
        Disc.Dispose();
        Ring.Dispose();
        Checker.Dispose();
    }

    private static Texture2D Make(GraphicsDevice device, int w, int h, Func<int, int, float>? coverage)
    {
        var pixels = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (coverage == null)
                {
                    var magenta = ((x / 8) + (y / 8)) % 2 == 0;
                    pixels[(y * w) + x] = magenta ? new Color(255, 0, 255, 255) : new Color(0, 0, 0, 255);
                }
                else
                {
                    var c = coverage(x, y);
                    pixels[(y * w) + x] = new Color(c, c, c, c);
                }
            }
        }

        var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return texture;
    }

    // share of the texel inside the annulus inner..outer, sampled 4 × 4 for smooth edges
    private static float Coverage(int x, int y, float outer, float inner)
    {
        var inside = 0;
        for (var sy = 0; sy < 4; sy++)
        {
            for (var sx = 0; sx < 4; sx++)
            {
                var dx = x + ((sx + 0.5f) / 4f) - outer;
                var dy = y + ((sy + 0.5f) / 4f) - outer;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                if (d <= outer && d >= inner)
                {
                    inside++;
                }
            }
        }

        return inside / 16f;
    }
}
