namespace Emberstaff.Platform.Services;

/// <summary>An incoming push message: sender, optional notification, string data in the order received.</summary>
public sealed record PushMessage(
    string Id,
    string From,
    string? Title,
    string? Body,
    IReadOnlyList<KeyValuePair<string, string>> Data);

public enum PushDependencyStatus
{
    Available,
    Unavailable,
}

/// <summary>The push-messaging client. Its events may fire on any thread; the game hands them to the main thread.</summary>
public interface IPushClient
{
    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;

    Task<PushDependencyStatus> CheckDependenciesAsync();

    /// <summary>Tells the client a message is fully handled, so it is not delivered again.</summary>
    void Acknowledge(PushMessage message);
}
