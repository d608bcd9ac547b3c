using System.Globalization;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Texts;
using Emberstaff.Services.Features;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Services;

/// <summary>
/// The push receiver. Set up 0.2 s after the scene starts; messages are handled on the main thread. Data pairs
/// "Gem" and "Coin" with whole-number values are rewards, granted only for trusted senders and only once per
/// message id: the grants and the record that the message was handled commit together.
/// </summary>
public sealed class FCM : Behaviour
{
    public const string GemKey = "Gem";
    public const string CoinKey = "Coin";

    // rewards gathered in one popup: the total, then how many messages brought it
    public const string GemsTotalText = "push.gemsTotal";
    public const string CoinsTotalText = "push.coinsTotal";

    /// <summary>What the client's set-up reported; null until its dependency check has completed.</summary>
    public PushDependencyStatus? app;

    public Template? PopUp;

    private IPushClient? client;

    // the push popups still on screen, by reward key
    private readonly Dictionary<string, OpenPopup> open = new(StringComparer.Ordinal);

    public override void Start() => Invoke(SetUp, 0.2f);

    public override void OnDestroy()
    {
        // the client outlives the scene; a receiver of an unloaded scene must not hear its messages
        if (client != null)
        {
            client.TokenReceived -= OnTokenReceived;
            client.MessageReceived -= OnMessageReceived;
            client = null;
        }
    }

    public void SetUp()
    {
        var push = Context.Services.Push;
        if (push == null || client != null)
        {
            return;
        }

        client = push;
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
        _ = CheckDependencies(push, Context.Dispatcher);
    }

    /// <summary>Handles one message, on the main thread.</summary>
    public void OnMessage(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Log.Info("Received a new message from: " + message.From, "push");
        if (message.Title != null || message.Body != null)
        {
            Log.Info("title: " + message.Title, "push");
            Log.Info("body: " + message.Body, "push");
        }

        if (message.From.Length > 0)
        {
            Log.Info("from: " + message.From, "push");
        }

        if (message.Data.Count == 0)
        {
            client?.Acknowledge(message);
            return;
        }

        Log.Info("data:", "push");
        var rewards = new List<(string Key, string Value, int Amount)>();
        foreach (var (key, value) in message.Data)
        {
            Log.Info("  " + key + ": " + value, "push");
            if (key != GemKey && key != CoinKey)
            {
                continue;
            }

            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
            {
                // a value that is not a whole number ends the message: the pairs after it are not handled
                break;
            }

            rewards.Add((key, value, amount));
        }

        // a message whose grant could not be made stays in the client, to be delivered again
        if (rewards.Count == 0 || Grant(message, rewards))
        {
            client?.Acknowledge(message);
        }
    }

    /// <summary>The reward step for one pair: its message text, or null when the pair is no reward.</summary>
    public static string? Chest(TextTable texts, string key, string value) => key switch
    {
        GemKey => texts.Format("push.gem", "amount", value),
        CoinKey => texts.Format("push.coin", "amount", value),
        _ => null,
    };

    /// <summary>Grants the rewards once; false when the message could not be handled now and must stay.</summary>
    private bool Grant(PushMessage message, List<(string Key, string Value, int Amount)> rewards)
    {
        var settings = Context.Settings;
        if (!settings.TrustedSenders.Contains(message.From, StringComparer.Ordinal))
        {
            Log.Warning($"Push message {message.Id} comes from \"{message.From}\", who is not a trusted sender: nothing is granted", "push");
            return true;
        }

        var wallet = GameManager.Instance;
        if (wallet == null)
        {
            return false;
        }

        if (PushLedger.IsHandled(Store, message.Id))
        {
            Log.Warning($"Push message {message.Id} was handled before: its rewards are not granted again", "push");
            return true;
        }

        var gems = rewards.Where(r => r.Key == GemKey).Select(r => r.Amount).ToArray();
        var coins = rewards.Where(r => r.Key == CoinKey).Select(r => (double)r.Amount).ToArray();
        WalletCommit.Apply(wallet, gems, coins, extra: (connection, transaction) => PushLedger.Record(connection, transaction, message.Id, message.From));

        var ui = UIManager.Instance;
        foreach (var (key, value, amount) in rewards)
        {
            Announce(key, value, amount, ui);
        }

        ui?.InitCoinUi_Lobby();
        return true;
    }

    /// <summary>
    /// The popup for one granted pair. While a popup of the same kind is still open, the reward joins it and it
    /// shows the total, so a burst of messages makes one popup per kind instead of one per message.
    /// </summary>
    private void Announce(string key, string value, int amount, UIManager? ui)
    {
        if (PopUp == null || ui?.MainCanvas == null)
        {
            return;
        }

        if (open.TryGetValue(key, out var shown) && !shown.Popup.IsDestroyed)
        {
            shown.Total += amount;
            shown.Count++;
            shown.Popup.GetComponent<FCMPopUp>()?.Init(Total(Texts, key, shown.Total, shown.Count));
            return;
        }

        var popup = Context.Instantiate(PopUp, ui.MainCanvas);
        popup.GetComponent<FCMPopUp>()?.Init(Chest(Texts, key, value)!);
        open[key] = new OpenPopup(popup, amount);
    }

    /// <summary>The text of a popup that gathers <paramref name="count"/> rewards of one kind.</summary>
    public static string Total(TextTable texts, string key, long total, int count)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return texts.Format(key == GemKey ? GemsTotalText : CoinsTotalText, "total", total.ToString(CultureInfo.InvariantCulture), "count", count.ToString(CultureInfo.InvariantCulture));
    }

    // client events may come from any thread: everything they do happens on the main thread
    private void OnTokenReceived(string token) => Context.Dispatcher.Post(() => Log.Info("Received Registration Token: ", "push"));

    private void OnMessageReceived(PushMessage message) => Context.Dispatcher.Post(() =>
    {
        if (IsAlive)
        {
            OnMessage(message);
        }
    });

    private async Task CheckDependencies(IPushClient push, MainThreadDispatcher dispatcher)
    {
        try
        {
            var status = await push.CheckDependenciesAsync().ConfigureAwait(false);
            dispatcher.Post(() => OnDependencies(status));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            dispatcher.Post(() => Log.Error("The push client's dependency check failed: " + ex.Message, "push"));
        }
    }

    private void OnDependencies(PushDependencyStatus status)
    {
        if (status == PushDependencyStatus.Available)
        {
            app = status;
            Log.Info("The push app is ready", "push");
        }
        else
        {
            Log.Error("Could not resolve all push dependencies: " + status, "push");
        }
    }

    private sealed class OpenPopup(SceneObject popup, long total)
    {
        public SceneObject Popup { get; } = popup;

        public long Total { get; set; } = total;

        public int Count { get; set; } = 1;
    }
}
