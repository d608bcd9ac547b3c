/*
 * Start takes the rewarded video client from the context's services, keeps it in a field and
 * requests the first load. Client events are posted to the context's dispatcher, where a reward is
 * logged and a close requests the next load. OnDestroy detaches both handlers and clears the
 * field.
 */
using System.Globalization;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;

namespace Emberstaff.Services;

/// <summary>
/// Keeps one rewarded video loaded: loads at scene start and again after each close. The reward is logged and
/// nothing is granted; no control of the game shows the video.
/// </summary>
public sealed class AdmobManager : Behaviour
{
    public IRewardedVideo? rewardBasedVideo;

    public override void Start()
    {
        var client = Context.Services.RewardedVideo;
        if (client == null)
        {
            return;
        }

        var settings = Context.Settings;
        client.Initialize(settings.AdAppId);
        // Set before the request below, which loads through this field and does nothing while it
        // is null.
        rewardBasedVideo = client;
        RequestRewardBasedVideo();
        client.Rewarded += OnRewarded;
        client.Closed += OnClosed;
    }

    public override void OnDestroy()
    {
        if (rewardBasedVideo != null)
        {
            rewardBasedVideo.Rewarded -= OnRewarded;
            rewardBasedVideo.Closed -= OnClosed;
            rewardBasedVideo = null;
        }
    }

    public void RequestRewardBasedVideo()
    {
        var settings = Context.Settings;
        rewardBasedVideo?.Load(settings.AdRewardedUnitId);
    }

    public void HandleRewardBasedVideoClosed()
    {
        Log.Info("HandleRewardBasedVideoClosed event received", "ads");
        RequestRewardBasedVideo();
    }

    /// <summary>
    /// The invariant culture logs 1.5 as "1.5" even where the system writes a decimal comma.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(double amount, string type) =>
        Log.Info("HandleRewardBasedVideoRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type, "ads");

    private void UserOptToWatchAd()
    {
        if (rewardBasedVideo is { IsLoaded: true })
        {
            rewardBasedVideo.Show();
        }
    }

    private void OnRewarded(double amount, string type) => Context.Dispatcher.Post(() => HandleRewardBasedVideoRewarded(amount, type));

    private void OnClosed() => Context.Dispatcher.Post(() =>
    {
        // A close posted before OnDestroy can still run after it, since unsubscribing does not
        // withdraw queued work; this check stops it from requesting another load.
        if (IsAlive)
        {
            HandleRewardBasedVideoClosed();
        }
    });
}
