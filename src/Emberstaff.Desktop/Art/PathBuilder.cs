/*
 * Collects polygons in pixel space and turns them into coverage masks, filled or stroked. MoveTo
 * opens a subpath, the line and curve calls append points to it, and Close ends it. Shapes such as
 * Polygon and Ellipse are made of those same calls, so they add a subpath to what is already
 * there. Three parallel lists hold the points, closed flag and hole flag of each subpath. FillMask
 * and StrokeMask only read these lists and hand polygons to Rasterizer.Fill, so one builder can
 * serve for both.
 */
using System.Numerics;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// Outlines in design coordinates, mapped to pixels by the canvas transform when each point is added and
/// flattened to polygons there, so curve detail follows the size on screen.
/// </summary>
internal sealed class PathBuilder
{
    private readonly Affine transform;
    private readonly int canvasW;
    private readonly int canvasH;
    private readonly List<List<Vector2>> subpaths = [];
    private readonly List<bool> closed = [];
    private readonly List<bool> holes = [];
    /// <summary>
    /// The subpath being drawn, which is the last one in the list, or null before the first MoveTo
    /// and after Close.
    /// </summary>
    private List<Vector2>? current;

    public PathBuilder(Affine transform, int canvasW, int canvasH)
    {
        this.transform = transform;
        this.canvasW = canvasW;
        this.canvasH = canvasH;
    }

    public float PixelScale => transform.Scale;

    /// <summary>
    /// Adds one entry to all three lists at once, which keeps their indexes aligned. An earlier
    /// subpath that was not closed stays open.
    /// </summary>
    public PathBuilder MoveTo(float x, float y)
    {
        current = [transform.Apply(x, y)];
        subpaths.Add(current);
        closed.Add(false);
        holes.Add(false);
        return this;
    }

    public PathBuilder LineTo(float x, float y)
    {
        Current().Add(transform.Apply(x, y));
        return this;
    }

    public PathBuilder QuadTo(float cx, float cy, float x, float y)
    {
        var pts = Current();
        var p0 = pts[^1];
        var c = transform.Apply(cx, cy);
        var p1 = transform.Apply(x, y);
        // The control polygon is never shorter than the curve, so its pixel length gives enough
        // steps without measuring the curve itself: 30 px gives 10.
        var n = Steps(Vector2.Distance(p0, c) + Vector2.Distance(c, p1));
        // Starts at 1 because the start point is already the last one in the list; t reaches
        // exactly 1 at i = n, so the curve ends on its end point.
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            pts.Add((u * u * p0) + (2 * u * t * c) + (t * t * p1));
        }

        return this;
    }

    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var pts = Current();
        var p0 = pts[^1];
        var c1 = transform.Apply(c1x, c1y);
        var c2 = transform.Apply(c2x, c2y);
        var p1 = transform.Apply(x, y);
        var n = Steps(Vector2.Distance(p0, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, p1));
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            pts.Add((u * u * u * p0) + (3 * u * u * t * c1) + (3 * u * t * t * c2) + (t * t * t * p1));
        }

        return this;
    }

    /// <summary>A smooth curve through the points (Catmull-Rom), starting a new subpath.</summary>
    public PathBuilder Spline(bool close, params ReadOnlySpan<float> xy)
    {
        // Integer division drops an odd trailing value.
        var n = xy.Length / 2;
        if (n < 2)
        {
            throw new ArgumentException("A spline needs at least two points.", nameof(xy));
        }

        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            pts[i] = new Vector2(xy[i * 2], xy[(i * 2) + 1]);
        }

        // Neighbours past the ends: a closed curve wraps round (with n = 6, index -1 gives 5),
        // while an open one repeats its end point. The extra "+ n" is needed because % keeps the
        // sign of a negative index.
        Vector2 P(int i) => close ? pts[((i % n) + n) % n] : pts[Math.Clamp(i, 0, n - 1)];

        MoveTo(pts[0].X, pts[0].Y);
        // A closed curve has one more segment, from the last point back to the first.
        var segs = close ? n : n - 1;
        for (var i = 0; i < segs; i++)
        {
            var p0 = P(i - 1);
            var p1 = P(i);
            var p2 = P(i + 1);
            var p3 = P(i + 2);
            // Catmull-Rom tangents as Bezier control points, still in design coordinates because
            // CubicTo applies the transform. With x values 0, 6, 12, 18 the segment from 6 to 12
            // gets controls at 6 + 12/6 = 8 and 12 - 12/6 = 10.
            var c1 = p1 + ((p2 - p0) / 6f);
            var c2 = p2 - ((p3 - p1) / 6f);
            CubicTo(c1.X, c1.Y, c2.X, c2.Y, p2.X, p2.Y);
        }

        if (close)
        {
            Close();
        }

        return this;
    }

    public PathBuilder Close()
    {
        if (current != null)
        {
            closed[^1] = true;
        }

        current = null;
        return this;
    }

    /// <summary>Marks the last subpath as a hole cut from the others.</summary>
    public PathBuilder AsHole()
    {
        if (holes.Count == 0)
        {
            throw new InvalidOperationException("There is no subpath to make a hole of.");
        }

        // Goes by list position and not by the open subpath, so it also works after Close, as in
        // Circle(...).AsHole().
        holes[^1] = true;
        return this;
    }

    public PathBuilder Polygon(params ReadOnlySpan<float> xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0)
        {
            throw new ArgumentException("A polygon needs at least three x, y pairs.", nameof(xy));
        }

        MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2)
        {
            LineTo(xy[i], xy[i + 1]);
        }

        return Close();
    }

    public PathBuilder Rect(float x, float y, float w, float h) => Polygon(x, y, x + w, y, x + w, y + h, x, y + h);

    public PathBuilder Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public PathBuilder Ellipse(float cx, float cy, float rx, float ry, float rotationDeg = 0)
    {
        var rot = rotationDeg * MathF.PI / 180f;
        // One edge per 2.2 px of the larger radius's circumference: a radius of 10 px gives 62.8 /
        // 2.2, so 29 edges. The limits keep tiny ellipses round and cap the cost of huge ones.
        var n = Math.Clamp((int)MathF.Ceiling(2 * MathF.PI * MathF.Max(rx, ry) * PixelScale / 2.2f), 10, 400);
        var (s, c) = MathF.SinCos(rot);
        for (var i = 0; i < n; i++)
        {
            var a = i * 2 * MathF.PI / n;
            var ex = MathF.Cos(a) * rx;
            var ey = MathF.Sin(a) * ry;
            var x = cx + (ex * c) - (ey * s);
            var y = cy + (ex * s) + (ey * c);
            if (i == 0)
            {
                MoveTo(x, y);
            }
            else
            {
                LineTo(x, y);
            }
        }

        return Close();
    }

    /// <summary>An arc of an ellipse from angle a0 to a1 (degrees, 0 = +x, 90 = +y i.e. down), as an open subpath.</summary>
    public PathBuilder Arc(float cx, float cy, float rx, float ry, float a0Deg, float a1Deg, bool continuePath = false)
    {
        var a0 = a0Deg * MathF.PI / 180f;
        var a1 = a1Deg * MathF.PI / 180f;
        // Segments, not points: the loop adds n + 1 points so that both end angles are hit
        // exactly.
        var n = Math.Clamp((int)MathF.Ceiling(MathF.Abs(a1 - a0) * MathF.Max(rx, ry) * PixelScale / 2.2f), 3, 400);
        for (var i = 0; i <= n; i++)
        {
            var a = a0 + ((a1 - a0) * i / n);
            var x = cx + (MathF.Cos(a) * rx);
            var y = cy + (MathF.Sin(a) * ry);
            // With continuePath the first point is joined by a straight line to the open subpath,
            // which must exist or LineTo throws.
            if (i == 0 && !continuePath)
            {
                MoveTo(x, y);
            }
            else
            {
                LineTo(x, y);
            }
        }

        return this;
    }

    public PathBuilder RoundRect(float x, float y, float w, float h, float r)
    {
        // A radius above half the shorter side would make the corner arcs overlap.
        r = MathF.Min(r, MathF.Min(w, h) / 2f);
        if (r <= 0)
        {
            return Rect(x, y, w, h);
        }

        // Goes from the top right corner through bottom right and bottom left to top left. The
        // straight sides come from each continued arc's joining line, and the top side from Close.
        Arc(x + w - r, y + r, r, r, -90, 0);
        Arc(x + w - r, y + h - r, r, r, 0, 90, true);
        Arc(x + r, y + h - r, r, r, 90, 180, true);
        Arc(x + r, y + r, r, r, 180, 270, true);
        return Close();
    }

    /// <summary>A star of <paramref name="points"/> tips; the first tip points up when rotation is 0.</summary>
    public PathBuilder Star(float cx, float cy, float rOuter, float rInner, int points, float rotationDeg = 0)
    {
        // Tips and inner corners alternate, so 5 points give 10 vertices, 36 degrees apart, and 20
        // floats. Fewer than 2 points cannot reach the three pairs Polygon demands, and the buffer
        // lives on the stack, so the count should stay small.
        var count = points * 2;
        Span<float> xy = stackalloc float[count * 2];
        for (var i = 0; i < count; i++)
        {
            var a = ((rotationDeg - 90f) * MathF.PI / 180f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? rOuter : rInner;
            xy[i * 2] = cx + (MathF.Cos(a) * r);
            xy[(i * 2) + 1] = cy + (MathF.Sin(a) * r);
        }

        return Polygon(xy);
    }

    public Mask FillMask()
    {
        var polys = new List<Vector2[]>(subpaths.Count);
        var hs = new List<bool>(subpaths.Count);
        for (var i = 0; i < subpaths.Count; i++)
        {
            // Fewer than three points enclose no area. The hole flag is skipped along with its
            // polygon, so both lists stay in step. Open subpaths are filled too, as the closed
            // flag is not consulted.
            if (subpaths[i].Count >= 3)
            {
                polys.Add([.. subpaths[i]]);
                hs.Add(holes[i]);
            }
        }

        return Rasterizer.Fill(polys, hs, canvasW, canvasH);
    }

    /// <summary>Coverage of a line of the given design width along every subpath, with round joins and caps.</summary>
    public Mask StrokeMask(float width)
    {
        var half = width * PixelScale / 2f;
        var polys = new List<Vector2[]>();
        for (var s = 0; s < subpaths.Count; s++)
        {
            var pts = subpaths[s];
            // Two points marked closed are stroked as a plain line, since a closing segment would
            // only retrace it.
            var isClosed = closed[s] && pts.Count > 2;
            var count = pts.Count;
            var segs = isClosed ? count : count - 1;
            for (var i = 0; i < segs; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % count];
                var d = b - a;
                var len = d.Length();
                // Repeated points, such as the end of a closed spline landing on its start, have
                // no direction, and dividing by their length would blow up.
                if (len < 1e-4f)
                {
                    continue;
                }

                var nrm = new Vector2(-d.Y, d.X) * (half / len);
                polys.Add([a + nrm, b + nrm, b - nrm, a - nrm]);
            }

            for (var i = 0; i < count; i++)
            {
                // Ends of an open line always get a disc; a subpath of a single point therefore
                // becomes a round dot.
                var endpoint = !isClosed && (i == 0 || i == count - 1);
                if (!endpoint)
                {
                    // A join needs a round cap only where the turn would leave a visible notch.
                    var prev = pts[(i - 1 + count) % count];
                    var next = pts[(i + 1) % count];
                    var d0 = pts[i] - prev;
                    var d1 = next - pts[i];
                    var l0 = d0.Length();
                    var l1 = d1.Length();
                    if (l0 > 1e-4f && l1 > 1e-4f)
                    {
                        var cos = Vector2.Dot(d0, d1) / (l0 * l1);
                        // Rounding can push the cosine just past 1 on a straight run, where Acos
                        // would give NaN and the test below would no longer skip the disc.
                        var turn = MathF.Acos(Math.Clamp(cos, -1f, 1f));
                        // Turn times half width approximates the gap on the outer side in pixels:
                        // at half = 1.5 a turn of 0.1 rad leaves 0.15 and is skipped, 0.2 rad
                        // leaves 0.3 and gets a disc.
                        if (turn * half < 0.2f)
                        {
                            continue;
                        }
                    }
                }

                polys.Add(Disc(pts[i], half));
            }
        }

        // All false: a subpath marked as a hole is stroked like the others.
        var hs = new bool[polys.Count];
        return Rasterizer.Fill(polys, hs, canvasW, canvasH);
    }

    private static Vector2[] Disc(Vector2 c, float r)
    {
        var n = Math.Clamp((int)MathF.Ceiling(2 * MathF.PI * r / 2f), 8, 256);
        var d = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = i * 2 * MathF.PI / n;
            d[i] = c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return d;
    }

    /// <summary>
    /// About one step per 3 px, at least 2 so that a short curve still bends, at most 200.
    /// </summary>
    private static int Steps(float lengthPx) => Math.Clamp((int)MathF.Ceiling(lengthPx / 3f), 2, 200);

    private List<Vector2> Current() =>
        current ?? throw new InvalidOperationException("Start a subpath with MoveTo before adding to it.");
}
