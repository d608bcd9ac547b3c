using Emberstaff.Launch;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;

namespace Emberstaff.Services.Features;

/// <summary>The desktop's service clients for one data folder, gathered with the host's own audio, shell and games service.</summary>
public static class DesktopServiceClients
{
    public static GameServices Create(LaunchSettings settings, string dataDir, Log log, IAudioOutput audio, ISystemShell shell, IGamesService? games)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new GameServices
        {
            Audio = audio,
            Shell = shell,
            Games = games,
            RemoteSettings = new LocalRemoteSettings(settings.RemoteSettingsUrl, dataDir, log),
            Push = new InboxPushClient(PushInbox.InboxDir(dataDir), log),
            RewardedVideo = new LocalRewardedVideo(log),
        };
    }
}
