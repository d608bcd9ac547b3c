/*
 * Checks that PaintPool hands returned buffers out again across threads until it is cleared, and
 * that a surviving empty Mask does not keep the pool alive.
 */
using System.Runtime.CompilerServices;
using Emberstaff.Desktop.Art;

namespace Emberstaff.Tests.Desktop;

public sealed class PaintPoolTests
{
    [Fact]
    public async Task A_buffer_given_back_on_a_painter_thread_is_reused_until_the_pool_is_cleared()
    {
        var pool = new PaintPool();
        var given = await Task.Run(() =>
        {
            var b = pool.Rent(5000);
            b[0] = 1f;
            pool.Return(b);
            return b;
        });

        var again = pool.Rent(5000);
        Assert.Same(given, again);
        Assert.Equal(0f, again[0]);
        // Given back once more so that Clear has a buffer to drop; without this the last check
        // would hold even if Clear did nothing.
        pool.Return(again);

        pool.Clear();
        Assert.NotSame(given, pool.Rent(5000));
    }

    [Fact]
    public void An_empty_mask_kept_past_its_picture_does_not_keep_the_pictures_buffers()
    {
        var kept = new List<Mask>();
        var pool = PaintInScope(kept);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(pool.IsAlive);
        GC.KeepAlive(kept);
    }

    // paints a mask and keeps an empty one, as a long-lived empty mask is, then ends the scope and drops its pool
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PaintInScope(List<Mask> kept)
    {
        // Created in a method that is not inlined, so no local in the test's own frame keeps the
        // pool reachable during the collections.
        var pool = new PaintPool();
        using (PaintScope.Begin(pool))
        {
            _ = new Mask(0, 0, 64, 64);
            kept.Add(new Mask(0, 0, 0, 0));
        }

        return new WeakReference(pool);
    }
}
