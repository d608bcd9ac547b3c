using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Services;

namespace Emberstaff.Hosting.Journal;

/// <summary>
/// The remote settings as the journal sees them. Played live it wraps the real client and tells the recorder
/// when an answer came and what each value read was; in a replay there is no client: answers come when the journal
/// says (<see cref="Arrive"/>) and values are read from it, since a fetch's timing and content are the world's.
/// </summary>
public sealed class JournalledRemoteSettings : IRemoteSettings, IDisposable
{
    private readonly IRemoteSettings? live;

    /// <param name="live">The real client; null in a replay.</param>
    public JournalledRemoteSettings(IRemoteSettings? live)
    {
        this.live = live;
        if (live != null)
        {
            live.FetchCompleted += origin =>
            {
                GameContext.CurrentOrNull?.Recorder?.RemoteSettings(origin);
                FetchCompleted?.Invoke(origin);
            };
        }
    }

    public event Action<ConfigOrigin>? FetchCompleted;

    public void Fetch() => live?.Fetch();

    public float GetFloat(string key, float defaultValue)
    {
        var context = GameContext.Current;
        return context.Ask("remote." + key, () => live?.GetFloat(key, defaultValue) ?? defaultValue);
    }

    /// <summary>In a replay: the answer the play got now.</summary>
    public void Arrive(ConfigOrigin origin) => FetchCompleted?.Invoke(origin);

    public void Dispose() => (live as IDisposable)?.Dispose();
}

/// <summary>
/// The push client as the journal sees it: live, each message the game is handed is recorded as it arrives; in a
/// replay the messages come from the journal (<see cref="Arrive"/>), and no inbox is read.
/// </summary>
public sealed class JournalledPush : IPushClient, IDisposable
{
    private readonly IPushClient? live;
    private Action<PushMessage>? messageHandlers;

    /// <param name="live">The real client; null in a replay.</param>
    public JournalledPush(IPushClient? live) => this.live = live;

    public event Action<string>? TokenReceived
    {
        add
        {
            if (live != null)
            {
                live.TokenReceived += value;
            }
        }

        remove
        {
            if (live != null)
            {
                live.TokenReceived -= value;
            }
        }
    }

    public event Action<PushMessage>? MessageReceived
    {
        add
        {
            if (messageHandlers == null && live != null)
            {
                live.MessageReceived += Received;
            }

            messageHandlers += value;
        }

        remove => messageHandlers -= value;
    }

    public Task<PushDependencyStatus> CheckDependenciesAsync() => live?.CheckDependenciesAsync() ?? Task.FromResult(PushDependencyStatus.Available);

    public void Acknowledge(PushMessage message) => live?.Acknowledge(message);

    /// <summary>In a replay: the message the play was handed now.</summary>
    public void Arrive(PushMessage message) => messageHandlers?.Invoke(message);

    public void Dispose() => (live as IDisposable)?.Dispose();

    private void Received(PushMessage message)
    {
        GameContext.CurrentOrNull?.Recorder?.Push(message);
        messageHandlers?.Invoke(message);
    }
}
