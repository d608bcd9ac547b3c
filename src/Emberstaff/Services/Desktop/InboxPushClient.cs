using Emberstaff.Platform;
using Emberstaff.Platform.Services;

namespace Emberstaff.Services.Desktop;

/// <summary>
/// Push messages on the desktop: JSON files in the data folder's inbox (see <see cref="PushMessageFile"/>), read
/// on the main thread about once a second while someone listens, in name order. A handled message's file is
/// removed when the game acknowledges it; a file that is not a message moves to inbox/rejected with the reason
/// logged. Until it is acknowledged a file stays, so a message interrupted by a crash is delivered again.
/// </summary>
public sealed class InboxPushClient : IPushClient, IDisposable
{
    public const string RejectedFolder = "rejected";

    private readonly Log log;
    private readonly TimeSpan pollInterval;
    private readonly HashSet<string> delivered = new(StringComparer.Ordinal);
    private readonly Dictionary<PushMessage, string> unacknowledged = new(ReferenceEqualityComparer.Instance);
    private Action<string>? tokenHandlers;
    private Action<PushMessage>? messageHandlers;
    private MainThreadDispatcher? dispatcher;
    private Timer? timer;
    private int pollQueued;

    /// <param name="inboxDir">The inbox folder (created when missing).</param>
    /// <param name="log">Rejected files are reported here.</param>
    /// <param name="pollInterval">How often the folder is read; <see cref="Timeout.InfiniteTimeSpan"/> reads it only on <see cref="Poll"/>.</param>
    public InboxPushClient(string inboxDir, Log log, TimeSpan? pollInterval = null)
    {
        InboxDir = inboxDir;
        this.log = log;
        this.pollInterval = pollInterval ?? TimeSpan.FromSeconds(1);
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
            Directory.CreateDirectory(RejectedDir);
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

        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the message stays marked as delivered for this run; its id keeps it from paying twice later
            log.Warning("A handled push message file could not be removed: " + ex.Message, "push");
        }
    }

    /// <summary>Reads the inbox once and raises every new message (main thread).</summary>
    public void Poll()
    {
        Interlocked.Exchange(ref pollQueued, 0);
        var handlers = messageHandlers;
        if (handlers == null || !Directory.Exists(InboxDir))
        {
            return;
        }

        var files = Directory.GetFiles(InboxDir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            if (delivered.Contains(path))
            {
                continue;
            }

            string text;
            try
            {
                if (new FileInfo(path).Length > PushMessageFile.MaxBytes)
                {
                    Reject(path, "the file is larger than " + PushMessageFile.MaxBytes + " bytes");
                    continue;
                }

                text = File.ReadAllText(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // a file still being written: the next poll tries again
                log.Info("Push message file " + Path.GetFileName(path) + " could not be read yet: " + ex.Message, "push");
                continue;
            }

            PushMessage message;
            try
            {
                message = PushMessageFile.Parse(text);
            }
            catch (FormatException ex)
            {
                Reject(path, ex.Message);
                continue;
            }

            delivered.Add(path);
            unacknowledged[message] = path;
            handlers.Invoke(message);
        }
    }

    public void Dispose()
    {
        timer?.Dispose();
        timer = null;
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
        try
        {
            Directory.CreateDirectory(RejectedDir);
            var destination = Path.Combine(RejectedDir, name);
            for (var n = 1; File.Exists(destination); n++)
            {
                destination = Path.Combine(RejectedDir, Path.GetFileNameWithoutExtension(name) + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + Path.GetExtension(name));
            }

            File.Move(path, destination);
            log.Warning("Push message file " + name + " was rejected (" + reason + ") and moved to " + destination, "push");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            delivered.Add(path);
            log.Warning("Push message file " + name + " was rejected (" + reason + ") but could not be moved: " + ex.Message, "push");
        }
    }

    private static string LocalToken() => "local-" + Environment.MachineName;
}
