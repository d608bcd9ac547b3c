using System.Collections.Concurrent;
using System.Globalization;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// Work that finishes on another thread (a service callback, a file watcher) is queued here and run on the main
/// thread at the start of the next frame; game state is only ever touched from the frame loop.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int running;
    private int backgroundCalls;

    /// <summary>The game whose journal hears the results of background work; set by the game.</summary>
    internal GameContext? Owner { get; init; }

    public void Post(Action action) => queue.Enqueue(action);

    public bool HasPending => !queue.IsEmpty;

    /// <summary>Work started by <see cref="RunInBackground{T}"/> whose result has not been handed over yet.</summary>
    public int InBackground => Volatile.Read(ref running);

    /// <summary>
    /// Runs slow work (a key derivation, a file scan) on the thread pool so the frames keep coming, and hands its
    /// result to <paramref name="onMainThread"/> at the start of a later frame. <paramref name="work"/> must not
    /// touch game state; a failure is logged by the drain as any dispatched failure is.
    /// </summary>
    public void RunInBackground<T>(Func<T> work, Action<T> onMainThread)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(onMainThread);
        Interlocked.Increment(ref running);
        var call = backgroundCalls++;
        if (Owner?.ReplaySource is { } replay)
        {
            // a replay does not do the work again: the play's result comes in the frame the play took it
            replay.ExpectBackground(call, text =>
            {
                Interlocked.Decrement(ref running);
                onMainThread((T)Convert.ChangeType(text, typeof(T), CultureInfo.InvariantCulture));
            });
            return;
        }

        _ = Task.Run(() =>
        {
            T result;
            try
            {
                result = work();
            }
            catch (Exception ex)
            {
                Post(() =>
                {
                    Interlocked.Decrement(ref running);
                    throw new InvalidOperationException("Work done in the background failed: " + ex.Message, ex);
                });
                return;
            }

            Post(() =>
            {
                Interlocked.Decrement(ref running);
                Owner?.Recorder?.BackgroundResult(call, Convert.ToString(result, CultureInfo.InvariantCulture) ?? string.Empty);
                onMainThread(result);
            });
        });
    }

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
