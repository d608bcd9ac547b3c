using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// Draw calls in logical pixels (1080 × 1920, origin top-left, y down) on one sprite batch whose transform scales
/// them to the window. Colours are premultiplied; a colour with alpha 0 adds light instead of covering, so
/// additive sprites share the batch with the rest.
/// </summary>
public sealed class Painter(SpriteBatch batch, ShapeTextures shapes)
{
    public SpriteBatch Batch { get; } = batch;

    public ShapeTextures Shapes { get; } = shapes;

    /// <summary>Window pixels per logical pixel in the current frame.</summary>
    public float PixelScale { get; set; } = 1f;

    /// <summary>Begins the batch in logical pixels, scaled by <see cref="PixelScale"/> to the window.</summary>
    public void BeginLogical() => BeginLogical(BlendState.AlphaBlend, SamplerState.LinearClamp);

    /// <summary>Begins the batch in logical pixels with its own blending and sampling (for pictures that allow cheaper ones).</summary>
    public void BeginLogical(BlendState blend, SamplerState sampler) => BeginLogical(blend, sampler, Rasterizer, 0f);

    /// <summary>How the two <see cref="BeginLogical()"/> forms without one of their own rasterise (a scissored state clips them).</summary>
    public RasterizerState Rasterizer { get; set; } = RasterizerState.CullNone;

    /// <summary>As <see cref="BeginLogical(BlendState, SamplerState)"/>, rasterised its own way, and drawn <paramref name="lowerBy"/> window pixels lower.</summary>
    public void BeginLogical(BlendState blend, SamplerState sampler, RasterizerState rasterizer, float lowerBy) =>
        Batch.Begin(SpriteSortMode.Deferred, blend, sampler, DepthStencilState.None, rasterizer, null,
            Matrix.CreateScale(PixelScale, PixelScale, 1f) * Matrix.CreateTranslation(0f, lowerBy, 0f));

    public void Fill(float x, float y, float w, float h, Color color)
    {
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        Quad(Shapes.Disc, Shapes.WhiteSource, x, y, w, h, color);
    }

    /// <summary>A filled rectangle turned about its centre (radians, clockwise on screen).</summary>
    public void FillRotated(float cx, float cy, float w, float h, float rotation, Color color)
    {
        var src = Shapes.WhiteSource;
        Batch.Draw(Shapes.Disc, new Vector2(cx, cy), src, color, rotation, new Vector2(src.Width / 2f, src.Height / 2f), new Vector2(w / src.Width, h / src.Height), SpriteEffects.None, 0f);
    }

    /// <summary>Stretches part of a texture over a rectangle.</summary>
    public void Quad(Texture2D texture, Rectangle source, float x, float y, float w, float h, Color color)
    {
        if (w <= 0f || h <= 0f || source.Width <= 0 || source.Height <= 0)
        {
            return;
        }

        Batch.Draw(texture, new Vector2(x, y), source, color, 0f, Vector2.Zero, new Vector2(w / source.Width, h / source.Height), SpriteEffects.None, 0f);
    }

    /// <summary>A rectangle with round corners; the radius shrinks to fit a small rectangle.</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        var r = MathF.Min(radius, MathF.Min(w, h) / 2f);
        if (r * PixelScale < 0.75f)
        {
            Fill(x, y, w, h, color);
            return;
        }

        Corners(Shapes.Disc, x, y, w, h, r, color);
        Fill(x + r, y, w - (2f * r), h, color);
        Fill(x, y + r, r, h - (2f * r), color);
        Fill(x + w - r, y + r, r, h - (2f * r), color);
    }

    /// <summary>The outline of a rounded rectangle, its line in proportion to the radius.</summary>
    public void RoundedBorder(float x, float y, float w, float h, float radius, Color color)
    {
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        var r = MathF.Max(1f, MathF.Min(radius, MathF.Min(w, h) / 2f));
        var line = r * ShapeTextures.RingWidth / ShapeTextures.Radius;
        Corners(Shapes.Ring, x, y, w, h, r, color);
        Fill(x + r, y, w - (2f * r), line, color);
        Fill(x + r, y + h - line, w - (2f * r), line, color);
        Fill(x, y + r, line, h - (2f * r), color);
        Fill(x + w - line, y + r, line, h - (2f * r), color);
    }

    /// <summary>Texels of a picture's corner in a nine-slice: a third of its shorter side.</summary>
    public static int SliceInset(in SpriteImage image) => Math.Max(1, Math.Min(image.Source.Width, image.Source.Height) / 3);

    /// <summary>
    /// Nine-slice: the picture's corners (<see cref="SliceInset"/>) keep their shape at the given size on
    /// screen, its edges and middle stretch.
    /// </summary>
    public void NineSlice(in SpriteImage image, float x, float y, float w, float h, float corner, Color color)
    {
        var s = image.Source;
        var inset = SliceInset(image);
        var d = MathF.Min(corner, MathF.Min(w, h) / 2f);
        Span<float> dx = stackalloc float[] { x, x + d, x + w - d, x + w };
        Span<float> dy = stackalloc float[] { y, y + d, y + h - d, y + h };
        Span<int> sx = stackalloc int[] { s.X, s.X + inset, s.Right - inset, s.Right };
        Span<int> sy = stackalloc int[] { s.Y, s.Y + inset, s.Bottom - inset, s.Bottom };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                Quad(image.Texture, src, dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row], color);
            }
        }
    }

    private void Corners(Texture2D texture, float x, float y, float w, float h, float r, Color color)
    {
        const int q = ShapeTextures.Radius;
        Quad(texture, new Rectangle(0, 0, q, q), x, y, r, r, color);
        Quad(texture, new Rectangle(q, 0, q, q), x + w - r, y, r, r, color);
        Quad(texture, new Rectangle(0, q, q, q), x, y + h - r, r, r, color);
        Quad(texture, new Rectangle(q, q, q, q), x + w - r, y + h - r, r, r, color);
    }
}
