using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Services.Features;

/// <summary>
/// Push messages on the desktop: JSON files in the data folder's inbox (see <see cref="PushMessageFile"/>), read
/// on the main thread about once a second while someone listens, in name order. A handled message's file is
/// removed when the game acknowledges it; a file that is not a message moves to inbox/rejected with the reason
/// logged. Until it is acknowledged a file stays, so a message interrupted by a crash is delivered again.
/// Whoever can write the folder is not trusted with the game's frame: entries are read as <see cref="InboxFile"/>
/// says (regular files only, never through a link, without blocking, capped in size), a few per frame, and a file
/// that does not parse yet is given time to be finished before it is rejected.
/// </summary>
public sealed class InboxPushClient : IPushClient, IDisposable
{
    public const string RejectedFolder = "rejected";

    /// <summary>Entries read per frame at most; the rest wait for the following frames.</summary>
    public const int FilesPerRead = 20;

    /// <summary>The time one read may take of a frame before the rest waits for the next (at least one file is read).</summary>
    public static readonly TimeSpan ReadBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>Files kept in rejected/ at most; the oldest go first.</summary>
    public const int MaxRejected = 200;

    /// <summary>How long a file that does not parse must stay unchanged before it is rejected.</summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(5);

    private readonly Log log;
    private readonly TimeSpan pollInterval;
    private readonly TimeProvider clock;
    private readonly HashSet<string> delivered = new(StringComparer.Ordinal);
    private readonly HashSet<string> givenUp = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (long Length, DateTime Written, DateTime Since)> waiting = new(StringComparer.Ordinal);
    private readonly Queue<string> queue = new();
    private readonly Queue<string> removals = new();
    private Task removing = Task.CompletedTask;
    private int? rejectedCount;
    private readonly Dictionary<PushMessage, string> unacknowledged = new(ReferenceEqualityComparer.Instance);
    private Action<string>? tokenHandlers;
    private Action<PushMessage>? messageHandlers;
    private MainThreadDispatcher? dispatcher;
    private Timer? timer;
    private int pollQueued;

    /// <param name="inboxDir">The inbox folder (created when missing).</param>
    /// <param name="log">Rejected files are reported here.</param>
    /// <param name="pollInterval">How often the folder is read; <see cref="Timeout.InfiniteTimeSpan"/> reads it only on <see cref="Poll"/>.</param>
    /// <param name="clock">The clock a file's settling is measured by.</param>
    public InboxPushClient(string inboxDir, Log log, TimeSpan? pollInterval = null, TimeProvider? clock = null)
    {
        InboxDir = inboxDir;
        this.log = log;
        this.pollInterval = pollInterval ?? TimeSpan.FromSeconds(1);
        this.clock = clock ?? TimeProvider.System;
    }

    public string InboxDir { get; }

    public string RejectedDir => Path.Combine(InboxDir, RejectedFolder);

    /// <summary>Subscribed on the main thread; the token is handed over on the main thread.</summary>
    public event Action<string>? TokenReceived
    {
        add
        {
            Attach();
            tokenHandlers += value;
            var handler = value;
            dispatcher?.Post(() => handler?.Invoke(LocalToken()));
        }

        remove => tokenHandlers -= value;
    }

    /// <summary>Subscribed on the main thread; messages are raised on the main thread.</summary>
    public event Action<PushMessage>? MessageReceived
    {
        add
        {
            Attach();
            messageHandlers += value;
            StartPolling();
        }

        remove => messageHandlers -= value;
    }

    public Task<PushDependencyStatus> CheckDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            GuardedFiles.EnsureFolder(InboxDir, log);
            GuardedFiles.EnsureFolder(RejectedDir, log);
            return PushDependencyStatus.Available;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error("The push inbox " + InboxDir + " cannot be used: " + ex.Message, "push");
            return PushDependencyStatus.Unavailable;
        }
    });

    public void Acknowledge(PushMessage message)
    {
        if (!unacknowledged.Remove(message, out var path))
        {
            return;
        }

        // removing a file can take milliseconds on a busy disk: a burst of handled messages is removed off the
        // frame. Until it is gone the file stays marked as delivered, and its id keeps it from paying twice later.
        lock (removals)
        {
            removals.Enqueue(path);
            if (removing.IsCompleted)
            {
                removing = Task.Run(RemoveHandled);
            }
        }
    }

    /// <summary>Waits until every acknowledged file has been removed (or its removal failed and was logged).</summary>
    public bool WaitForRemovals(TimeSpan timeout)
    {
        Task pending;
        lock (removals)
        {
            pending = removing;
        }

        return pending.Wait(timeout);
    }

    /// <summary>
    /// Reads the inbox (main thread): up to <see cref="FilesPerRead"/> entries within <see cref="ReadBudget"/>,
    /// raising each new message; when more wait, the next frame goes on with them, so a flood never stalls a frame.
    /// </summary>
    public void Poll()
    {
        Interlocked.Exchange(ref pollQueued, 0);
        var handlers = messageHandlers;
        if (handlers == null || !Directory.Exists(InboxDir))
        {
            return;
        }

        if (queue.Count == 0)
        {
            List();
        }

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var n = 0; n < FilesPerRead && queue.Count > 0; n++)
        {
            // a slow disk shares the frame out in time as well as in files
            if (n > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(started) > ReadBudget)
            {
                break;
            }

            var path = queue.Dequeue();
            if (delivered.Contains(path) || givenUp.Contains(path))
            {
                continue;
            }

            try
            {
                Examine(path, handlers);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // whatever one file does, the files after it are still read; this one is left alone from now on
                givenUp.Add(path);
                log.Error("Push message file " + Path.GetFileName(path) + " could not be handled: " + ex.Message, "push");
            }
        }

        if (queue.Count > 0 && dispatcher != null && Interlocked.Exchange(ref pollQueued, 1) == 0)
        {
            dispatcher.Post(Poll);
        }
    }

    private void List()
    {
        string[] entries;
        try
        {
            // an inbox that is a link would have messages read, and then removed, wherever it points
            GuardedFiles.EnsureFolder(InboxDir, log);
            entries = Directory.GetFileSystemEntries(InboxDir, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("The push inbox " + InboxDir + " could not be listed: " + e.Message, "push");
            return;
        }

        Array.Sort(entries, StringComparer.Ordinal);
        var present = new HashSet<string>(entries, StringComparer.Ordinal);

        // what is gone from the folder needs no memory (a removed file's name may come back as a new message)
        givenUp.RemoveWhere(p => !present.Contains(p));
        var held = new HashSet<string>(unacknowledged.Values, StringComparer.Ordinal);
        delivered.RemoveWhere(p => !present.Contains(p) && !held.Contains(p));
        foreach (var path in waiting.Keys.Where(p => !present.Contains(p)).ToArray())
        {
            waiting.Remove(path);
        }

        foreach (var path in entries)
        {
            if (!delivered.Contains(path) && !givenUp.Contains(path))
            {
                queue.Enqueue(path);
            }
        }
    }

    private void Examine(string path, Action<PushMessage> handlers)
    {
        var name = Path.GetFileName(path);
        switch (InboxFile.TryRead(path, PushMessageFile.MaxBytes, out var bytes, out var reason))
        {
            case InboxFile.Outcome.Refused:
                Reject(path, reason);
                return;
            case InboxFile.Outcome.NotNow:
                if (File.Exists(path) || new FileInfo(path).LinkTarget != null)
                {
                    // held or denied for now: said once, tried again at the next read
                    if (Wait(path, out _))
                    {
                        log.Info("Push message file " + name + " could not be read yet: " + reason, "push");
                    }
                }

                return;
        }

        PushMessage message;
        try
        {
            message = PushMessageFile.Parse(System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (FormatException ex)
        {
            // a file caught while it is being written does not parse yet: it gets until it has settled
            var first = Wait(path, out var settled);
            if (settled)
            {
                Reject(path, ex.Message);
            }
            else if (first)
            {
                log.Info("Push message file " + name + " is not a whole message yet; it is read again until it has been unchanged for " + SettleTime.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s", "push");
            }

            return;
        }

        waiting.Remove(path);
        delivered.Add(path);
        unacknowledged[message] = path;
        handlers.Invoke(message);
    }

    /// <summary>Notes a file that is not ready; true the first time. Settled once it has not changed for <see cref="SettleTime"/>.</summary>
    private bool Wait(string path, out bool settled)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        DateTime written;
        long length;
        try
        {
            var info = new FileInfo(path);
            written = info.LastWriteTimeUtc;
            length = info.Exists ? info.Length : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            written = DateTime.MinValue;
            length = -1;
        }

        var first = !waiting.TryGetValue(path, out var seen);
        if (first || seen.Length != length || seen.Written != written)
        {
            seen = (length, written, now);
            waiting[path] = seen;
        }

        // unchanged for long enough by the file's own time, or by ours when its time is not to be trusted
        settled = now - written >= SettleTime || now - seen.Since >= SettleTime;
        return first;
    }

    public void Dispose()
    {
        timer?.Dispose();
        timer = null;
        WaitForRemovals(TimeSpan.FromSeconds(5));
    }

    private void RemoveHandled()
    {
        while (true)
        {
            string path;
            lock (removals)
            {
                if (!removals.TryDequeue(out path!))
                {
                    return;
                }
            }

            try
            {
                File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning("A handled push message file could not be removed: " + ex.Message, "push");
            }
        }
    }

    private void Attach()
    {
        dispatcher ??= GameContext.CurrentOrNull?.Dispatcher;
    }

    private void StartPolling()
    {
        if (timer != null || dispatcher == null || pollInterval == Timeout.InfiniteTimeSpan)
        {
            return;
        }

        var target = dispatcher;
        timer = new Timer(
            _ =>
            {
                // one read queued at a time, however slow the frames
                if (Interlocked.Exchange(ref pollQueued, 1) == 0)
                {
                    target.Post(Poll);
                }
            },
            null,
            pollInterval,
            pollInterval);
    }

    private void Reject(string path, string reason)
    {
        var name = Path.GetFileName(path);
        waiting.Remove(path);
        try
        {
            GuardedFiles.EnsureFolder(InboxDir, log);
            GuardedFiles.EnsureFolder(RejectedDir, log);
            var destination = Path.Combine(RejectedDir, name);
            for (var n = 1; File.Exists(destination) || new FileInfo(destination).LinkTarget != null || Directory.Exists(destination); n++)
            {
                destination = Path.Combine(RejectedDir, Path.GetFileNameWithoutExtension(name) + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + Path.GetExtension(name));
            }

            // a rename moves a link or a pipe itself, never what it points to
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null)
            {
                Directory.Move(path, destination);
            }
            else
            {
                File.Move(path, destination);
            }

            log.Warning("Push message file " + name + " was rejected (" + reason + ") and moved to " + destination, "push");
            rejectedCount = rejectedCount + 1;
            KeepRejectedBounded();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // said once: the entry is left alone until it leaves the folder
            givenUp.Add(path);
            log.Warning("Push message file " + name + " was rejected (" + reason + ") but could not be moved: " + ex.Message, "push");
        }
    }

    // a flood of bad files must not fill the disk: the oldest rejected entries are removed first
    private void KeepRejectedBounded()
    {
        if (rejectedCount is { } known && known <= MaxRejected)
        {
            return;
        }

        var entries = new DirectoryInfo(RejectedDir).GetFileSystemInfos();
        rejectedCount = entries.Length;
        if (entries.Length <= MaxRejected)
        {
            return;
        }

        Array.Sort(entries, (a, b) => a.LastWriteTimeUtc != b.LastWriteTimeUtc ? a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc) : string.CompareOrdinal(a.Name, b.Name));
        var removed = 0;
        foreach (var old in entries.Take(entries.Length - MaxRejected))
        {
            try
            {
                if (old is DirectoryInfo { LinkTarget: null } folder)
                {
                    folder.Delete(recursive: true);
                }
                else
                {
                    File.Delete(old.FullName);
                }

                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning("An old rejected push file " + old.Name + " could not be removed: " + ex.Message, "push");
            }
        }

        rejectedCount = entries.Length - removed;
        if (removed > 0)
        {
            log.Info("Removed the " + removed + " oldest rejected push files; rejected/ keeps the newest " + MaxRejected, "push");
        }
    }

    private static string LocalToken() => "local-" + Environment.MachineName;
}
