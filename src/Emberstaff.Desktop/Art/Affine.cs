/*
 * Moves, scales and turns points with an immutable matrix, composed right to left: Translation(5,
 * 0).Then(Scaling(2, 2)) scales first and takes (1, 0) to (7, 0).
 */
using System.Numerics;

namespace Emberstaff.Desktop.Art;

/// <summary>A 2D affine map: x' = A·x + C·y + Tx, y' = B·x + D·y + Ty.</summary>
internal readonly record struct Affine(float A, float B, float C, float D, float Tx, float Ty)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public Vector2 Apply(float x, float y) => new((A * x) + (C * y) + Tx, (B * x) + (D * y) + Ty);

    public Vector2 Apply(Vector2 p) => Apply(p.X, p.Y);

    /// <summary>Average linear scale, used to turn design lengths into pixels.</summary>
    public float Scale => MathF.Sqrt(MathF.Abs((A * D) - (B * C)));

    /// <summary>This map applied after <paramref name="inner"/>.</summary>
    public Affine Then(Affine inner) => new(
        (A * inner.A) + (C * inner.B),
        (B * inner.A) + (D * inner.B),
        (A * inner.C) + (C * inner.D),
        (B * inner.C) + (D * inner.D),
        (A * inner.Tx) + (C * inner.Ty) + Tx,
        (B * inner.Tx) + (D * inner.Ty) + Ty);

    /// <summary>
    /// Inverts the linear part, then sends the negated translation through it: scale (2, 4) with
    /// shift (6, 8) becomes scale (0.5, 0.25) with shift (-3, -2).
    /// </summary>
    public Affine Invert()
    {
        var det = (A * D) - (B * C);
        // Near zero the map flattens the plane and has no usable inverse; an even scale below
        // about 1e-6 is refused too.
        if (MathF.Abs(det) < 1e-12f)
        {
            throw new InvalidOperationException("The transform is degenerate and cannot be inverted.");
        }

        var ia = D / det;
        var ib = -B / det;
        var ic = -C / det;
        var id = A / det;
        return new Affine(ia, ib, ic, id, -((ia * Tx) + (ic * Ty)), -((ib * Tx) + (id * Ty)));
    }

    public static Affine Translation(float x, float y) => new(1, 0, 0, 1, x, y);

    public static Affine Scaling(float sx, float sy) => new(sx, 0, 0, sy, 0, 0);

    /// <summary>
    /// Positive angles turn x towards y: a quarter turn takes (1, 0) to (0, 1).
    /// </summary>
    public static Affine Rotation(float radians)
    {
        var c = MathF.Cos(radians);
        var s = MathF.Sin(radians);
        return new Affine(c, s, -s, c, 0, 0);
    }
}
