namespace Emberstaff.Desktop.Art;

/// <summary>
/// Where the painter's float buffers come from while one picture is painted. Canvases and masks made inside a
/// scope borrow their buffers from the scope's pool and give them back when the scope ends (or earlier, when the
/// painter releases a temporary), so a run of pictures reuses a few buffers instead of making garbage of every
/// fill. Outside a scope buffers are plain arrays. A scope belongs to the thread that began it.
/// </summary>
internal sealed class PaintScope : IDisposable
{
    [ThreadStatic]
    private static PaintScope? current;

    private readonly PaintPool pool;
    private readonly PaintScope? outer;
    private readonly List<IPaintBuffer> held = [];
    private bool ended;

    private PaintScope(PaintPool pool, PaintScope? outer)
    {
        this.pool = pool;
        this.outer = outer;
    }

    public static PaintScope Begin(PaintPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        var scope = new PaintScope(pool, current);
        current = scope;
        return scope;
    }

    /// <summary>A zeroed buffer of at least <paramref name="length"/> floats for a canvas or a mask, given back when its scope ends.</summary>
    public static float[] Borrow(int length, IPaintBuffer owner, out PaintScope? scope)
    {
        // an empty canvas or mask borrows nothing and keeps no scope: one kept for good (Mask.Empty) would
        // otherwise hold its first scope's pool, and every buffer in it, for the rest of the process
        if (length == 0)
        {
            scope = null;
            return [];
        }

        scope = current;
        if (scope == null)
        {
            return new float[length];
        }

        scope.held.Add(owner);
        return scope.RentCleared(length);
    }

    /// <summary>A zeroed buffer of at least <paramref name="length"/> floats for work inside one call; hand it back with <see cref="Return"/>.</summary>
    public static float[] Temporary(int length) => current is { } s && length > 0 ? s.RentCleared(length) : new float[length];

    public static void Return(float[] buffer) => current?.GiveBack(buffer);

    public void GiveBack(float[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        pool.Return(buffer);
    }

    public void Dispose()
    {
        if (ended)
        {
            return;
        }

        ended = true;
        if (current != this)
        {
            throw new InvalidOperationException("Paint scopes must end in the reverse order they began, on their own thread.");
        }

        // a buffer still held is one the picture no longer needs: the picture has been painted
        foreach (var b in held)
        {
            b.Release();
        }

        held.Clear();
        current = outer;
    }

    private float[] RentCleared(int length)
    {
        return pool.Rent(length);
    }
}

/// <summary>A canvas or mask whose buffer can go back to its paint scope.</summary>
internal interface IPaintBuffer
{
    /// <summary>Gives the buffer back; using the canvas or mask afterwards is an error. Releasing twice is harmless.</summary>
    void Release();
}
