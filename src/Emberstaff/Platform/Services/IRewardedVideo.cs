/*
 * Defines the ad client a host may supply; GameServices.RewardedVideo is null without one.
 */
namespace Emberstaff.Platform.Services;

/// <summary>The rewarded-video advertising client.</summary>
public interface IRewardedVideo
{
    event Action<double, string>? Rewarded;

    event Action? Closed;

    bool IsLoaded { get; }

    void Initialize(string appId);

    void Load(string unitId);

    /// <summary>
    /// Returns no outcome; a reward is reported through Rewarded.
    /// </summary>
    void Show();
}
