/*
 * Follows the rewarded video that AdmobManager holds through load, show, reward and close, reading
 * the outcome from its load state and the log. Showing uses up the loaded video, and the next one
 * is loaded by the following frame.
 */
using Emberstaff.Hosting;
using Emberstaff.Services;
using Emberstaff.Services.Features;

namespace Emberstaff.Tests.Services;

public sealed class RewardedVideoTests
{
    [Fact]
    public void A_video_stays_loaded_and_a_close_loads_the_next_while_the_reward_is_only_logged()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.StepFrames(1);
        var video = Assert.IsType<LocalRewardedVideo>(game.Get<AdmobManager>().rewardBasedVideo);
        Assert.Equal(("local-ads-app", "local-rewarded-video", true, 1), (video.AppId, video.UnitId, video.IsLoaded, video.LoadCount));

        game.Run(video.Show);
        // Read before any frame runs, while the shown video is spent and its successor not yet
        // loaded.
        Assert.False(video.IsLoaded);
        game.StepFrames(1);
        Assert.True(game.LogLines.Contains("HandleRewardBasedVideoRewarded event received for 1 Reward"));
        Assert.True(game.LogLines.Contains("HandleRewardBasedVideoClosed event received"));
        Assert.True(video.IsLoaded);
        Assert.Equal(2, video.LoadCount);
        // The reward event reaches the log but pays no gems.
        Assert.Equal(0, game.Gems());

        game.Run(video.Show);
        // No frame separates the two calls, so the second finds nothing loaded.
        game.Run(video.Show);
        Assert.True(game.LogLines.Contains("No rewarded video is loaded"));
    }
}
