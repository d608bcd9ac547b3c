using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;

namespace Emberstaff.Services.Features;

/// <summary>
/// The rewarded-video client on the desktop: there is no advertising network, so a load completes at once and
/// showing the video counts as watched to the end (the reward event, then the closed event).
/// </summary>
public sealed class LocalRewardedVideo(Log log) : IRewardedVideo
{
    public const double RewardAmount = 1;
    public const string RewardType = "Reward";

    public event Action<double, string>? Rewarded;

    public event Action? Closed;

    public bool IsLoaded { get; private set; }

    public string? AppId { get; private set; }

    public string? UnitId { get; private set; }

    public int LoadCount { get; private set; }

    public void Initialize(string appId)
    {
        AppId = appId;
        log.Info("Rewarded video ready (local, app " + appId + ")", "ads");
    }

    public void Load(string unitId)
    {
        if (AppId == null)
        {
            log.Warning("A rewarded video was asked for before the client was initialised", "ads");
            return;
        }

        UnitId = unitId;
        LoadCount++;
        IsLoaded = true;
    }

    public void Show()
    {
        if (!IsLoaded)
        {
            log.Warning("No rewarded video is loaded", "ads");
            return;
        }

        IsLoaded = false;
        Rewarded?.Invoke(RewardAmount, RewardType);
        Closed?.Invoke();
    }
}
