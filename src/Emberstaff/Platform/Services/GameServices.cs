namespace Emberstaff.Platform.Services;

/// <summary>The service clients a running game talks to; each host supplies working implementations.</summary>
public sealed class GameServices
{
    public required IAudioOutput Audio { get; init; }

    public required ISystemShell Shell { get; init; }

    public IGamesService? Games { get; init; }

    public IRemoteSettings? RemoteSettings { get; init; }

    public IPushClient? Push { get; init; }

    public IRewardedVideo? RewardedVideo { get; init; }
}
