/*
 * Turns polygons into a Mask of per-pixel coverage, cropped to the part of their bounding box that
 * lies on the canvas. Fill gives each outline the winding its hole flag asks for and sends its
 * edges through ClippedLine, which cuts them at the side borders, to Line, which spreads them over
 * the rows they cross. The three share one accumulation buffer, and only when all edges are in it
 * does Fill sum each row into the mask.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// Exact-area scanline coverage: every edge adds its signed area to an accumulation buffer whose running sum
/// along a row is the coverage. Solid outlines are wound one way and holes the other, so overlapping solids
/// simply saturate at full coverage.
/// </summary>
internal static class Rasterizer
{
    /// <summary>
    /// The holes list runs parallel to polygons. A hole takes away one layer only: where two solids
    /// overlap it, 2 - 1 still leaves full coverage.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Mask Fill(IReadOnlyList<Vector2[]> polygons, IReadOnlyList<bool> holes, int canvasW, int canvasH)
    {
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        foreach (var poly in polygons)
        {
            foreach (var p in poly)
            {
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
        }

        // With no points at all the bounds keep their starting values, so the minimum stays above
        // the maximum.
        if (minX > maxX)
        {
            return Mask.Empty;
        }

        var bx0 = Math.Max(0, (int)MathF.Floor(minX));
        var by0 = Math.Max(0, (int)MathF.Floor(minY));
        var bx1 = Math.Min(canvasW, (int)MathF.Ceiling(maxX) + 1);
        var by1 = Math.Min(canvasH, (int)MathF.Ceiling(maxY) + 1);
        if (bx1 <= bx0 || by1 <= by0)
        {
            return Mask.Empty;
        }

        var bw = bx1 - bx0;
        var bh = by1 - by0;
        // Two spare columns per row: an edge clamped to x = bw writes to columns bw and bw + 1,
        // which would otherwise spill into the next row.
        var stride = bw + 2;
        // Line only adds to this buffer, so the sums are right only if it starts out as zeros.
        var acc = PaintScope.Temporary(stride * bh);
        var off = new Vector2(bx0, by0);
        for (var k = 0; k < polygons.Count; k++)
        {
            var poly = polygons[k];
            if (poly.Length < 3)
            {
                continue;
            }

            var sign = SignedArea(poly) >= 0 ? 1f : -1f;
            var want = holes[k] ? -1f : 1f;
            // Swapping the ends of each edge reverses the winding without touching the caller's
            // points.
            var flip = sign != want;
            for (var i = 0; i < poly.Length; i++)
            {
                var a = poly[i] - off;
                var b = poly[(i + 1) % poly.Length] - off;
                if (flip)
                {
                    (a, b) = (b, a);
                }

                ClippedLine(acc, stride, bh, bw, a, b);
            }
        }

        var mask = new Mask(bx0, by0, bw, bh);
        var cover = mask.Cover;
        for (var y = 0; y < bh; y++)
        {
            var sum = 0f;
            var src = y * stride;
            var dst = y * bw;
            for (var x = 0; x < bw; x++)
            {
                sum += acc[src + x];
                // The absolute value makes the overall sign irrelevant, and the cap turns overlaps
                // such as 2 into full coverage.
                var c = MathF.Abs(sum);
                cover[dst + x] = c > 1f ? 1f : c;
            }
        }

        PaintScope.Return(acc);
        return mask;
    }

    /// <summary>Positive for the winding the accumulation treats as solid.</summary>
    private static float SignedArea(Vector2[] poly)
    {
        var s = 0f;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            s += (a.X * b.Y) - (b.X * a.Y);
        }

        return s;
    }

    // Splits at the left and right borders so every piece lies in [0, w] in x; a piece beyond a border is
    // moved onto it, which keeps the coverage inside exact.
    private static void ClippedLine(float[] acc, int stride, int h, int w, Vector2 a, Vector2 b)
    {
        if (a.Y == b.Y)
        {
            return;
        }

        Span<float> ts = stackalloc float[4];
        var n = 0;
        ts[n++] = 0f;
        var dx = b.X - a.X;
        if (dx != 0)
        {
            var t0 = (0f - a.X) / dx;
            var t1 = (w - a.X) / dx;
            if (t0 > 0 && t0 < 1)
            {
                ts[n++] = t0;
            }

            if (t1 > 0 && t1 < 1)
            {
                ts[n++] = t1;
            }
        }

        ts[n++] = 1f;
        // An edge running right to left meets the right border first, so the cuts need sorting.
        // For w = 10 and x from -5 to 15 they are 0, 0.25, 0.75 and 1.
        ts[..n].Sort();
        for (var i = 0; i + 1 < n; i++)
        {
            var p = Vector2.Lerp(a, b, ts[i]);
            var q = Vector2.Lerp(a, b, ts[i + 1]);
            // Clamping changes x but not y, so a piece outside still adds its full height: on the
            // left it counts for the whole row, on the right it lands past the last column read.
            p.X = Math.Clamp(p.X, 0f, w);
            q.X = Math.Clamp(q.X, 0f, w);
            Line(acc, stride, h, p, q);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Line(float[] acc, int stride, int h, Vector2 p0, Vector2 p1)
    {
        if (p0.Y == p1.Y)
        {
            return;
        }

        float dir;
        if (p0.Y < p1.Y)
        {
            dir = 1f;
        }
        else
        {
            // The walk below goes down the rows, so an upward edge is swapped and its direction
            // kept as the sign of its contribution.
            dir = -1f;
            (p0, p1) = (p1, p0);
        }

        if (p1.Y <= 0 || p0.Y >= h)
        {
            return;
        }

        var dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        var x = p0.X;
        if (p0.Y < 0)
        {
            // Moves the start along the slope to y = 0; p0.Y is negative here, so subtracting
            // advances x.
            x -= p0.Y * dxdy;
        }

        var yStart = Math.Max(0, (int)MathF.Floor(p0.Y));
        var yEnd = Math.Min(h, (int)MathF.Ceiling(p1.Y));
        for (var y = yStart; y < yEnd; y++)
        {
            var ls = y * stride;
            var dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            var xnext = x + (dxdy * dy);
            var d = dy * dir;
            float x0;
            float x1;
            if (x < xnext)
            {
                x0 = x;
                x1 = xnext;
            }
            else
            {
                x0 = xnext;
                x1 = x;
            }

            var x0Floor = MathF.Floor(x0);
            var x0i = (int)x0Floor;
            var x1Ceil = MathF.Ceiling(x1);
            var x1i = (int)x1Ceil;
            // The piece stays within one pixel column, so its mean x splits d over two cells. A
            // full-height vertical edge at 2.25 adds 0.75 to column 2 and 0.25 to column 3, and
            // the running sum reads 0.75, then 1.
            if (x1i <= x0i + 1)
            {
                var xmf = (0.5f * (x + xnext)) - x0Floor;
                acc[ls + x0i] += d - (d * xmf);
                acc[ls + x0i + 1] += d * xmf;
            }
            else
            {
                // Across several columns, a0 and am are the triangles in the first and last one
                // and the middle gains s per column. From x = 0 to 4 the cells get 0.125, 0.25,
                // 0.25, 0.25 and 0.125, which add up to d for d = 1.
                var s = 1f / (x1 - x0);
                var x0f = x0 - x0Floor;
                var a0 = 0.5f * s * (1f - x0f) * (1f - x0f);
                var x1f = x1 - x1Ceil + 1f;
                var am = 0.5f * s * x1f * x1f;
                acc[ls + x0i] += d * a0;
                if (x1i == x0i + 2)
                {
                    acc[ls + x0i + 1] += d * (1f - a0 - am);
                }
                else
                {
                    var a1 = s * (1.5f - x0f);
                    acc[ls + x0i + 1] += d * (a1 - a0);
                    for (var xi = x0i + 2; xi < x1i - 1; xi++)
                    {
                        acc[ls + xi] += d * s;
                    }

                    var a2 = a1 + ((x1i - x0i - 3) * s);
                    acc[ls + x1i - 1] += d * (1f - a2 - am);
                }

                acc[ls + x1i] += d * am;
            }

            x = xnext;
        }
    }
}
