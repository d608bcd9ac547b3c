/*
 * Shapes reach the pixel buffer in two steps: a path built under the current transform becomes a
 * coverage mask, and the mask-based fill turns coverage, paint and opacity into premultiplied
 * colour for one shared blend routine. Layers and smaller images go through the same routine,
 * pixel by pixel. The outline, clip and blur work on the finished pixels and take no notice of the
 * transform, so their order relative to painting matters. The pixel buffer is borrowed, and
 * releasing a canvas ends its use; the export to an image copies the pixels out first.
 */
using System.Runtime.CompilerServices;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// A small software painter: premultiplied float RGBA pixels, a transform stack for design coordinates,
/// anti-aliased fills and strokes of paths through <see cref="Rasterizer"/>, gradients, layers with blend
/// modes, a silhouette outline and a blur for glows.
/// </summary>
internal sealed class Canvas : IPaintBuffer
{
    /// <summary>
    /// Holds transforms alone, so Save and Restore bring back coordinates and leave the pixels as
    /// painted.
    /// </summary>
    private readonly Stack<Affine> saved = new();
    /// <summary>
    /// May be null, in which case Release drops the buffer without giving it back to anyone.
    /// </summary>
    private readonly PaintScope? scope;

    public Canvas(int width, int height)
    {
        // Zero is refused as well as negative sizes, so the pixel loops and the inset tests in
        // Outline can count on at least one pixel.
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A canvas must be at least 1 x 1, not {width} x {height}.");
        }

        Width = width;
        Height = height;
        Px = PaintScope.Borrow(width * height * 4, this, out scope);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Premultiplied RGBA, four floats a pixel, rows from the top; the buffer may be longer than <see cref="Length"/>.</summary>
    public float[] Px { get; private set; }

    /// <summary>Floats in use: four for each pixel.</summary>
    public int Length => Width * Height * 4;

    public Affine Transform { get; set; } = Affine.Identity;

    public void Save() => saved.Push(Transform);

    /// <summary>
    /// Needs an earlier Save: popping an empty stack throws InvalidOperationException.
    /// </summary>
    public void Restore() => Transform = saved.Pop();

    public void Translate(float x, float y) => Transform = Transform.Then(Affine.Translation(x, y));

    public void Scale(float s) => Transform = Transform.Then(Affine.Scaling(s, s));

    public void Scale(float sx, float sy) => Transform = Transform.Then(Affine.Scaling(sx, sy));

    public void Rotate(float degrees) => Transform = Transform.Then(Affine.Rotation(degrees * MathF.PI / 180f));

    /// <summary>Rotates by <paramref name="degrees"/> around the design point (x, y).</summary>
    public void RotateAround(float x, float y, float degrees)
    {
        // The steps stand in reverse, because the one added last acts on a point first: (x, y)
        // goes to the origin, is turned there and is moved back, so it stays where it was.
        Translate(x, y);
        Rotate(degrees);
        Translate(-x, -y);
    }

    /// <summary>
    /// The path receives the transform in force at this call, so move, scale or rotate before
    /// asking for a path; later changes to Transform do not reach it.
    /// </summary>
    public PathBuilder Path() => new(Transform, Width, Height);

    /// <summary>
    /// Gradients take the transform too, so their coordinates are design coordinates like those of
    /// the paths they fill.
    /// </summary>
    public Paint Linear(float x0, float y0, float x1, float y1, params ReadOnlySpan<GradientStop> stops) =>
        Paint.Linear(Transform, x0, y0, x1, y1, stops);

    public Paint Radial(float cx, float cy, float r, params ReadOnlySpan<GradientStop> stops) =>
        Paint.Radial(Transform, cx, cy, r, r, stops);

    public Paint Radial(float cx, float cy, float rx, float ry, params ReadOnlySpan<GradientStop> stops) =>
        Paint.Radial(Transform, cx, cy, rx, ry, stops);

    /// <summary>A canvas of the same size and transform, to be drawn back with <see cref="Draw"/>.</summary>
    public Canvas Layer() => new(Width, Height) { Transform = Transform };

    /// <summary>
    /// The mask lives just for this call; a caller that needs the same coverage again should keep
    /// its own mask and use the overload below.
    /// </summary>
    public void Fill(PathBuilder path, Paint paint, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        ArgumentNullException.ThrowIfNull(path);
        var m = path.FillMask();
        Fill(m, paint, opacity, mode);
        m.Release();
    }

    public void Stroke(PathBuilder path, float width, Paint paint, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        ArgumentNullException.ThrowIfNull(path);
        var m = path.StrokeMask(width);
        Fill(m, paint, opacity, mode);
        m.Release();
    }

    /// <summary>The cartoon part: a fill with an ink line over its edge.</summary>
    public void Part(PathBuilder path, Paint fill, Rgba ink, float inkWidth)
    {
        // The ink goes on second so that it covers the soft edge of the fill. A width of zero or
        // less gives a fill with no line.
        ArgumentNullException.ThrowIfNull(path);
        var m = path.FillMask();
        Fill(m, fill);
        m.Release();
        if (inkWidth > 0)
        {
            var line = path.StrokeMask(inkWidth);
            Fill(line, ink);
            line.Release();
        }
    }

    /// <summary>
    /// The mask's rectangle must lie inside the canvas. There is no bounds test here, and an x past
    /// the right edge would land on the next row, since pixels are addressed as y * Width + x.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Mask mask, Paint paint, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        ArgumentNullException.ThrowIfNull(mask);
        ArgumentNullException.ThrowIfNull(paint);
        if (mask.IsEmpty || opacity <= 0f)
        {
            return;
        }

        // A solid paint has one colour for the whole mask, which spares a Sample call for each
        // covered pixel.
        var solid = paint.IsSolid;
        var sc = paint.Solid;
        var px = Px;
        for (var my = 0; my < mask.Height; my++)
        {
            var y = mask.Y0 + my;
            var mrow = my * mask.Width;
            var prow = y * Width;
            for (var mx = 0; mx < mask.Width; mx++)
            {
                var cov = mask.Cover[mrow + mx];
                if (cov <= 0f)
                {
                    continue;
                }

                var x = mask.X0 + mx;
                var c = solid ? sc : paint.Sample(x, y);
                // Paint colours are not premultiplied, so this product both sets the alpha and
                // scales the colour. With alpha 0.5, coverage 0.5 and opacity 0.8 it is 0.2, and a
                // red of 1 is blended as 0.2.
                var sa = c.A * cov * opacity;
                if (sa <= 0f)
                {
                    continue;
                }

                var i = (prow + x) * 4;
                Blend(px, i, c.R * sa, c.G * sa, c.B * sa, sa, mode);
            }
        }
    }

    /// <summary>Fills every pixel of the canvas.</summary>
    public void FillAll(Paint paint, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        var m = new Mask(0, 0, Width, Height);
        // Full coverage is written to the m.Length entries that belong to the mask, so the
        // ordinary fill then treats the canvas as one big shape.
        Array.Fill(m.Cover, 1f, 0, m.Length);
        Fill(m, paint, opacity, mode);
        m.Release();
    }

    /// <summary>
    /// Pixels are copied place for place, without either canvas's transform, which is why the sizes
    /// must match: one index serves both buffers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas layer, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (layer.Width != Width || layer.Height != Height)
        {
            throw new ArgumentException("Layers must be the size of the canvas they are drawn on.", nameof(layer));
        }

        var src = layer.Px;
        var px = Px;
        var length = Length;
        for (var i = 0; i < length; i += 4)
        {
            // Layer pixels are premultiplied already, so opacity scales colour and alpha alike and
            // no further multiplication by alpha is needed.
            var sa = src[i + 3] * opacity;
            if (sa <= 0f)
            {
                continue;
            }

            Blend(px, i, src[i] * opacity, src[i + 1] * opacity, src[i + 2] * opacity, sa, mode);
        }
    }

    /// <summary>Draws a smaller canvas at pixel offset (dx, dy).</summary>
    public void DrawAt(Canvas image, int dx, int dy, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(image);
        // Each target pixel is tested against the canvas, so the offset may be negative or push
        // the image partly or wholly outside; what falls outside is skipped.
        for (var y = 0; y < image.Height; y++)
        {
            var ty = y + dy;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }

            for (var x = 0; x < image.Width; x++)
            {
                var tx = x + dx;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }

                var s = ((y * image.Width) + x) * 4;
                var sa = image.Px[s + 3] * opacity;
                if (sa <= 0f)
                {
                    continue;
                }

                Blend(Px, ((ty * Width) + tx) * 4, image.Px[s] * opacity, image.Px[s + 1] * opacity, image.Px[s + 2] * opacity, sa, BlendMode.Normal);
            }
        }
    }

    /// <summary>Keeps paint only where <paramref name="mask"/> covers, in proportion to its coverage.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ClipTo(Mask mask)
    {
        ArgumentNullException.ThrowIfNull(mask);
        // Walks the whole canvas and not just the mask's rectangle, so that paint is also wiped
        // where the mask reports no coverage.
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var k = mask.At(x, y);
                if (k >= 1f)
                {
                    continue;
                }

                var i = ((y * Width) + x) * 4;
                // Colour must shrink with alpha, or the pixel would stop being validly
                // premultiplied and look too bright when drawn.
                Px[i] *= k;
                Px[i + 1] *= k;
                Px[i + 2] *= k;
                Px[i + 3] *= k;
            }
        }
    }

    /// <summary>Coverage equal to this canvas's alpha, for clipping later fills to what is painted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask AlphaMask()
    {
        // A snapshot in a mask of its own: painting on the canvas afterwards does not change it,
        // and the caller is the one to release it.
        var m = new Mask(0, 0, Width, Height);
        var cover = m.Cover;
        for (var i = 0; i < m.Length; i++)
        {
            cover[i] = Px[(i * 4) + 3];
        }

        return m;
    }

    /// <summary>
    /// Puts an ink line of <paramref name="radiusPx"/> pixels around everything painted so far, behind it,
    /// so a figure built of many parts reads as one sticker-like silhouette.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Outline(Rgba ink, float radiusPx)
    {
        var w = Width;
        var h = Height;
        var n = w * h;
        // Two copies are needed: spreading reads the untouched alpha while it writes the grown
        // one, otherwise freshly grown pixels would spread again and the line would creep
        // outwards.
        var alpha = PaintScope.Temporary(n);
        var grown = PaintScope.Temporary(n);
        for (var i = 0; i < n; i++)
        {
            alpha[i] = Px[(i * 4) + 3];
            grown[i] = alpha[i];
        }

        // The half pixel is the soft rim of the line, so the search square must include it: a
        // radius of 2.5 gives r = 3.
        var r = (int)MathF.Ceiling(radiusPx + 0.5f);
        var offsets = new List<(int Dx, int Dy, float W)>();
        for (var dy = -r; dy <= r; dy++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                // Weight falls from 1 to 0 over the last pixel of distance. For radius 2.5 an
                // offset of (2, 0) gets 1, (2, 2) at distance 2.83 gets about 0.17, and (3, 0)
                // gets 0 and is left out.
                var wgt = Math.Clamp(radiusPx + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                if (wgt > 0f && (dx != 0 || dy != 0))
                {
                    offsets.Add((dx, dy, wgt));
                }
            }
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var a = alpha[(y * w) + x];
                if (a <= 0f)
                {
                    continue;
                }

                // Inside pixels are covered by their border neighbours' spread; only the rim needs spreading.
                if (a >= 1f && x > 0 && y > 0 && x < w - 1 && y < h - 1 &&
                    alpha[(y * w) + x - 1] >= 1f && alpha[(y * w) + x + 1] >= 1f &&
                    alpha[((y - 1) * w) + x] >= 1f && alpha[((y + 1) * w) + x] >= 1f)
                {
                    continue;
                }

                foreach (var (dx, dy, wgt) in offsets)
                {
                    var tx = x + dx;
                    var ty = y + dy;
                    if (tx < 0 || ty < 0 || tx >= w || ty >= h)
                    {
                        continue;
                    }

                    // The strongest contribution wins instead of a sum, so many neighbours
                    // together cannot make the line denser than the nearest paint allows.
                    var v = a * wgt;
                    var j = (ty * w) + tx;
                    if (v > grown[j])
                    {
                        grown[j] = v;
                    }
                }
            }
        }

        for (var i = 0; i < n; i++)
        {
            var under = grown[i] * ink.A;
            if (under <= 0f)
            {
                continue;
            }

            var p = i * 4;
            // Ink fills just the transparency that is left, which puts it behind the paint. A
            // pixel of alpha 0.25 under full ink gains 0.75; an opaque one has keep = 0 and does
            // not change. Half-transparent paint inside the figure is backed with ink as well.
            var keep = 1f - Px[p + 3];
            Px[p] += ink.R * under * keep;
            Px[p + 1] += ink.G * under * keep;
            Px[p + 2] += ink.B * under * keep;
            Px[p + 3] += under * keep;
        }

        PaintScope.Return(alpha);
        PaintScope.Return(grown);
    }

    /// <summary>A copy softened by three box passes of the given radius (close to a Gaussian).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Canvas Blurred(int radius)
    {
        // The source stays as it is; the result is a new canvas that the caller must release, even
        // when nothing was blurred.
        var c = new Canvas(Width, Height) { Transform = Transform };
        Array.Copy(Px, c.Px, Length);
        if (radius <= 0)
        {
            return c;
        }

        // Only the painted area and the reach of three passes around it can change.
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (Px[(((y * Width) + x) * 4) + 3] > 0f)
                {
                    x0 = Math.Min(x0, x);
                    x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y);
                    y1 = Math.Max(y1, y);
                }
            }
        }

        // x1 keeps its starting value of -1 when no pixel has alpha above zero, so an empty canvas
        // comes back as a plain copy.
        if (x1 < 0)
        {
            return c;
        }

        // Each pass carries paint at most one radius further. With radius 4 and paint in columns
        // 50 to 60, the region runs from 38 up to but not including 73, before it is limited to
        // the canvas.
        var reach = 3 * radius;
        var region = (X0: Math.Max(0, x0 - reach), Y0: Math.Max(0, y0 - reach), X1: Math.Min(Width, x1 + reach + 1), Y1: Math.Min(Height, y1 + reach + 1));
        var tmp = PaintScope.Temporary(Length);
        // Rows are averaged into tmp and columns back into c.Px, so every pass ends with its
        // result in c.Px. The column step reads tmp only inside the region that the row step has
        // just written.
        for (var pass = 0; pass < 3; pass++)
        {
            BoxPass(c.Px, tmp, Width, region, radius, true);
            BoxPass(tmp, c.Px, Width, region, radius, false);
        }

        PaintScope.Return(tmp);
        return c;
    }

    /// <summary>Adds a soft halo of what is painted, for things that shine.</summary>
    public void Bloom(int radius, float strength)
    {
        // The blur is taken before anything is added, so the halo does not feed on itself. A
        // strength of zero or less adds nothing.
        var b = Blurred(radius);
        Draw(b, strength, BlendMode.Add);
        b.Release();
    }

    public void Release()
    {
        // Px is emptied before the buffer goes back, so a second call finds nothing to return.
        // Width, Height and Length keep their values, so the canvas must not be painted on or read
        // afterwards.
        var buffer = Px;
        Px = [];
        if (buffer.Length > 0)
        {
            scope?.GiveBack(buffer);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ArtImage ToImage(SpriteDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        if (def.Width != Width || def.Height != Height)
        {
            throw new ArgumentException($"Picture {def.Name} is described as {def.Width} x {def.Height} but painted at {Width} x {Height}.", nameof(def));
        }

        // One uint a pixel, still premultiplied, with red in the lowest byte and alpha in the
        // highest. Alpha 0.5 with red 0.25 becomes 128 and 64, stored as 0x80000040.
        var pixels = new uint[Width * Height];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = i * 4;
            var a = Math.Clamp(Px[p + 3], 0f, 1f);
            var ab = (uint)((a * 255f) + 0.5f);
            // Colour is held to the alpha as well as to zero, because a premultiplied channel
            // above its alpha stands for no real colour.
            var r = (uint)((Math.Clamp(Px[p], 0f, a) * 255f) + 0.5f);
            var g = (uint)((Math.Clamp(Px[p + 1], 0f, a) * 255f) + 0.5f);
            var b = (uint)((Math.Clamp(Px[p + 2], 0f, a) * 255f) + 0.5f);
            pixels[i] = Math.Min(r, ab) | (Math.Min(g, ab) << 8) | (Math.Min(b, ab) << 16) | (ab << 24);
        }

        return new ArtImage(def, pixels);
    }

    /// <summary>
    /// The incoming colour must already be multiplied by its alpha, as both Fill and Draw see to; i
    /// is the index of the pixel's red float.
    /// </summary>
    private static void Blend(float[] px, int i, float r, float g, float b, float a, BlendMode mode)
    {
        switch (mode)
        {
            // The new paint lies over the old, which shows through by what the new alpha leaves:
            // red 0.25 at alpha 0.25 over a red of 0.5 gives 0.25 + 0.5 * 0.75 = 0.625.
            case BlendMode.Normal:
                {
                    var k = 1f - a;
                    px[i] = r + (px[i] * k);
                    px[i + 1] = g + (px[i + 1] * k);
                    px[i + 2] = b + (px[i + 2] * k);
                    px[i + 3] = a + (px[i + 3] * k);
                    break;
                }

            // Alpha grows along with the colour, so light also shows on transparent ground; the
            // cap at 1 keeps overlapping glows in range.
            case BlendMode.Add:
                px[i] = MathF.Min(1f, px[i] + r);
                px[i + 1] = MathF.Min(1f, px[i + 1] + g);
                px[i + 2] = MathF.Min(1f, px[i + 2] + b);
                px[i + 3] = MathF.Min(1f, px[i + 3] + a);
                break;

            // Paint is scaled by the alpha already there and that alpha is left alone, so nothing
            // appears on empty pixels and the silhouette keeps its shape.
            case BlendMode.Atop:
                {
                    var da = px[i + 3];
                    var k = 1f - a;
                    px[i] = (r * da) + (px[i] * k);
                    px[i + 1] = (g * da) + (px[i + 1] * k);
                    px[i + 2] = (b * da) + (px[i + 2] * k);
                    break;
                }

            // Just the incoming alpha counts here; its colour is ignored. Alpha 1 clears the
            // pixel.
            case BlendMode.Erase:
                {
                    var k = 1f - a;
                    px[i] *= k;
                    px[i + 1] *= k;
                    px[i + 2] *= k;
                    px[i + 3] *= k;
                    break;
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown blend mode.");
        }
    }

    /// <summary>
    /// Averages along rows or columns with a running sum, so the cost per pixel does not grow with
    /// the radius. The two arrays must differ, because src is read again after dst has been written
    /// at the same place.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxPass(float[] src, float[] dst, int w, (int X0, int Y0, int X1, int Y1) region, int r, bool horizontal)
    {
        var (rx0, ry0, rx1, ry1) = region;
        var len = horizontal ? rx1 - rx0 : ry1 - ry0;
        var lines = horizontal ? ry1 - ry0 : rx1 - rx0;
        // Distance in floats between neighbours on a line: one pixel along a row, one full canvas
        // row down a column.
        var step = horizontal ? 4 : w * 4;
        // The divisor stays 2r + 1 even where the window hangs over the region's end. Missing
        // samples therefore count as transparent, and paint fades towards the canvas border.
        var inv = 1f / ((2 * r) + 1);
        for (var line = 0; line < lines; line++)
        {
            var start = horizontal ? (((ry0 + line) * w) + rx0) * 4 : ((ry0 * w) + rx0 + line) * 4;
            float s0 = 0, s1 = 0, s2 = 0, s3 = 0;
            // Loads the window for the first pixel: itself and up to r pixels after it, fewer on a
            // line shorter than that.
            for (var k = 0; k <= r && k < len; k++)
            {
                var j = start + (k * step);
                s0 += src[j];
                s1 += src[j + 1];
                s2 += src[j + 2];
                s3 += src[j + 3];
            }

            for (var i = 0; i < len; i++)
            {
                var d = start + (i * step);
                dst[d] = s0 * inv;
                dst[d + 1] = s1 * inv;
                dst[d + 2] = s2 * inv;
                dst[d + 3] = s3 * inv;
                // The sum is moved on after the write, ready for the next pixel. With r = 2 and i
                // = 5 it holds 3 to 7; taking out 3 and adding 8 makes it 4 to 8.
                var outI = i - r;
                if (outI >= 0)
                {
                    var j = start + (outI * step);
                    s0 -= src[j];
                    s1 -= src[j + 1];
                    s2 -= src[j + 2];
                    s3 -= src[j + 3];
                }

                var inI = i + r + 1;
                if (inI < len)
                {
                    var j = start + (inI * step);
                    s0 += src[j];
                    s1 += src[j + 1];
                    s2 += src[j + 2];
                    s3 += src[j + 3];
                }
            }
        }
    }
}
