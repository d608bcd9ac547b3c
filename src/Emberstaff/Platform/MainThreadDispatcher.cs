using System.Collections.Concurrent;

namespace Emberstaff.Platform;

/// <summary>
/// Work that finishes on another thread (a service callback, a file watcher) is queued here and run on the main
/// thread at the start of the next frame; game state is only ever touched from the frame loop.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public bool HasPending => !queue.IsEmpty;

    internal void Drain(Log log)
    {
        // only what was queued before this drain runs now, so a handler that posts again cannot starve the frame
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                log.Error($"Dispatched work failed: {ex}", "dispatch");
            }
        }
    }
}
