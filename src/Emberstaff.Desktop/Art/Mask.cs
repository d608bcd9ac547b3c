/*
 * Combines pixel masks for clipping and shape arithmetic. Intersect, Subtract and Shifted work in
 * canvas coordinates and leave their inputs unchanged, writing to a new mask, though an
 * intersection with no overlap gives the shared Empty. Cells are stored row by row with Width as
 * the stride. The buffer comes from PaintScope.Borrow and goes back through Release, after which
 * the mask must not be read.
 */
using System.Runtime.CompilerServices;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// Anti-aliased coverage (0 to 1) over a rectangle of a canvas; outside the rectangle coverage is 0.
/// Its buffer may be longer than <see cref="Width"/> × <see cref="Height"/> (it comes from a <see cref="PaintScope"/>).
/// </summary>
internal sealed class Mask : IPaintBuffer
{
    private readonly PaintScope? scope;

    public Mask(int x0, int y0, int width, int height)
    {
        X0 = x0;
        Y0 = y0;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        // Width and Height must be set first, because they size the request; negative sizes have
        // become 0 by now.
        Cover = PaintScope.Borrow(Width * Height, this, out scope);
    }

    public int X0 { get; }

    public int Y0 { get; }

    public int Width { get; }

    public int Height { get; }

    public float[] Cover { get; private set; }

    public bool IsEmpty => Width == 0 || Height == 0;

    /// <summary>Cells of coverage in use: <see cref="Width"/> × <see cref="Height"/>.</summary>
    public int Length => Width * Height;

    public static Mask Empty { get; } = new(0, 0, 0, 0);

    public float At(int x, int y)
    {
        var lx = x - X0;
        var ly = y - Y0;
        if (lx < 0 || ly < 0 || lx >= Width || ly >= Height)
        {
            return 0f;
        }

        return Cover[(ly * Width) + lx];
    }

    /// <summary>Coverage of both masks (their product).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Intersect(Mask other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var x0 = Math.Max(X0, other.X0);
        var y0 = Math.Max(Y0, other.Y0);
        var x1 = Math.Min(X0 + Width, other.X0 + other.Width);
        var y1 = Math.Min(Y0 + Height, other.Y0 + other.Height);
        // Right and bottom edges are exclusive, so masks that merely touch, such as x 0 to 10 and
        // 10 to 20, do not overlap.
        if (x1 <= x0 || y1 <= y0)
        {
            return Empty;
        }

        var m = new Mask(x0, y0, x1 - x0, y1 - y0);
        for (var y = y0; y < y1; y++)
        {
            var row = (y - y0) * m.Width;
            // Folding -X0 into the row offset lets canvas x index directly. With X0 = 10, Y0 = 5,
            // Width = 20, pixel (12, 6) gives a = 10 and index 22, which is row 1, column 2.
            var a = ((y - Y0) * Width) - X0;
            var b = ((y - other.Y0) * other.Width) - other.X0;
            for (var x = x0; x < x1; x++)
            {
                m.Cover[row + (x - x0)] = Cover[a + x] * other.Cover[b + x];
            }
        }

        return m;
    }

    /// <summary>This coverage with the other's taken away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Subtract(Mask other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var m = new Mask(X0, Y0, Width, Height);
        // Copies Length cells, since either buffer may be longer than that. Without overlap the
        // loops below do not run and this copy is the result.
        Array.Copy(Cover, m.Cover, Length);
        var x0 = Math.Max(X0, other.X0);
        var y0 = Math.Max(Y0, other.Y0);
        var x1 = Math.Min(X0 + Width, other.X0 + other.Width);
        var y1 = Math.Min(Y0 + Height, other.Y0 + other.Height);
        for (var y = y0; y < y1; y++)
        {
            var a = ((y - Y0) * Width) - X0;
            var b = ((y - other.Y0) * other.Width) - other.X0;
            for (var x = x0; x < x1; x++)
            {
                m.Cover[a + x] *= 1f - other.Cover[b + x];
            }
        }

        return m;
    }

    /// <summary>Coverage of either mask.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Union(Mask other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (IsEmpty)
        {
            // Hands back the same instance, not a copy, so releasing the result also releases that
            // operand.
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        var x0 = Math.Min(X0, other.X0);
        var y0 = Math.Min(Y0, other.Y0);
        var x1 = Math.Max(X0 + Width, other.X0 + other.Width);
        var y1 = Math.Max(Y0 + Height, other.Y0 + other.Height);
        var m = new Mask(x0, y0, x1 - x0, y1 - y0);
        for (var y = y0; y < y1; y++)
        {
            var row = (y - y0) * m.Width;
            for (var x = x0; x < x1; x++)
            {
                // The bounding rectangle can hold pixels outside either mask, so At supplies 0
                // there. Two halves combine to 0.5 + 0.5 - 0.25 = 0.75.
                var a = At(x, y);
                var b = other.At(x, y);
                m.Cover[row + (x - x0)] = a + b - (a * b);
            }
        }

        return m;
    }

    /// <summary>The same coverage moved by whole pixels.</summary>
    public Mask Shifted(int dx, int dy)
    {
        var m = new Mask(X0 + dx, Y0 + dy, Width, Height);
        Array.Copy(Cover, m.Cover, Length);
        return m;
    }

    public void Release()
    {
        // Detaching the buffer before returning it makes a second Release do nothing.
        var buffer = Cover;
        Cover = [];
        if (buffer.Length > 0)
        {
            scope?.GiveBack(buffer);
        }
    }
}
