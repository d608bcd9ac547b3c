using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// What a fill is painted with: a solid colour, or a linear or radial gradient sampled through a 256-entry table.
/// Gradient geometry is given in design coordinates and mapped to pixels with the transform current when it is made.
/// </summary>
internal sealed class Paint
{
    private const int TableSize = 256;

    private readonly Kind kind;
    private readonly Rgba solid;
    private readonly Rgba[]? table;
    private readonly Affine toDesign;
    private readonly Vector2 p0;
    private readonly Vector2 axis;
    private readonly float invLenSq;
    private readonly float rx;
    private readonly float ry;

    private Paint(Rgba colour)
    {
        kind = Kind.Solid;
        solid = colour;
        toDesign = Affine.Identity;
    }

    private Paint(Kind kind, Rgba[] table, Affine toDesign, Vector2 p0, Vector2 axis, float rx, float ry)
    {
        this.kind = kind;
        this.table = table;
        this.toDesign = toDesign;
        this.p0 = p0;
        this.axis = axis;
        var len = axis.LengthSquared();
        invLenSq = len > 1e-12f ? 1f / len : 0f;
        this.rx = rx;
        this.ry = ry;
    }

    private enum Kind
    {
        Solid,
        Linear,
        Radial,
    }

    public bool IsSolid => kind == Kind.Solid;

    public Rgba Solid => solid;

    public static implicit operator Paint(Rgba colour) => new(colour);

    public static Paint Of(Rgba colour) => new(colour);

    /// <summary>A gradient along the line from (x0, y0) to (x1, y1), design coordinates under <paramref name="transform"/>.</summary>
    public static Paint Linear(Affine transform, float x0, float y0, float x1, float y1, params ReadOnlySpan<GradientStop> stops) =>
        new(Kind.Linear, BuildTable(stops), transform.Invert(), new Vector2(x0, y0), new Vector2(x1 - x0, y1 - y0), 0, 0);

    /// <summary>An elliptical gradient around (cx, cy) with radii (rx, ry), design coordinates under <paramref name="transform"/>.</summary>
    public static Paint Radial(Affine transform, float cx, float cy, float rx, float ry, params ReadOnlySpan<GradientStop> stops) =>
        new(Kind.Radial, BuildTable(stops), transform.Invert(), new Vector2(cx, cy), Vector2.Zero, MathF.Max(rx, 1e-4f), MathF.Max(ry, 1e-4f));

    /// <summary>The colour at the centre of pixel (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Rgba Sample(int x, int y)
    {
        if (kind == Kind.Solid)
        {
            return solid;
        }

        var d = toDesign.Apply(x + 0.5f, y + 0.5f);
        float t;
        if (kind == Kind.Linear)
        {
            t = Vector2.Dot(d - p0, axis) * invLenSq;
        }
        else
        {
            var dx = (d.X - p0.X) / rx;
            var dy = (d.Y - p0.Y) / ry;
            t = MathF.Sqrt((dx * dx) + (dy * dy));
        }

        var i = (int)(Math.Clamp(t, 0f, 1f) * (TableSize - 1) + 0.5f);
        return table![i];
    }

    private static Rgba[] BuildTable(ReadOnlySpan<GradientStop> stops)
    {
        if (stops.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
        }

        var t = new Rgba[TableSize];
        for (var i = 0; i < TableSize; i++)
        {
            var u = i / (float)(TableSize - 1);
            if (u <= stops[0].At)
            {
                t[i] = stops[0].Colour;
                continue;
            }

            if (u >= stops[^1].At)
            {
                t[i] = stops[^1].Colour;
                continue;
            }

            for (var s = 1; s < stops.Length; s++)
            {
                if (u <= stops[s].At)
                {
                    var a = stops[s - 1];
                    var b = stops[s];
                    var span = b.At - a.At;
                    t[i] = Rgba.Lerp(a.Colour, b.Colour, span <= 1e-6f ? 1f : (u - a.At) / span);
                    break;
                }
            }
        }

        return t;
    }
}
