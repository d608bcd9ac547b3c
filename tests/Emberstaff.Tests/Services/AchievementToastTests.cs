/*
 * Checks the toast that announces an unlocked achievement, in a running battle. Unlocks are raised
 * through GoogleManager, and ToastTitle reads the scene after time has been stepped; TitleOf looks
 * up the expected text by role.
 */
using Emberstaff.Content.Scene.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Services;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.Services;

public sealed class AchievementToastTests
{
    private const string ToastPath = "MainCanvas/Popups/" + AchievementToastBuilder.Name;

    /// <summary>
    /// Gives null while no toast is in the scene, so a missing toast fails a comparison instead of
    /// throwing.
    /// </summary>
    private static string? ToastTitle(BattleGame g) => g.Game.Find(ToastPath)?.Find("Title")?.GetComponent<UIText>()?.Text;

    private static string TitleOf(BattleGame g, string role) =>
        g.Run(() => g.Context.Scene.FindFirst<ServiceScreens>()!.Titles!.Achievements.Single(a => a.Role == role).Title);

    [Fact]
    public void An_unlock_shows_its_title_at_the_top_once_and_unlocks_together_follow_one_another()
    {
        using var g = new BattleGame();
        g.Step(0.1);
        Assert.Null(g.Game.Find(ToastPath));

        g.Run(() =>
        {
            // Both unlocks fall in the same step, so the second has to wait until the first toast
            // has run out.
            GoogleManager.Instance!.FirstMagicMissile();
            GoogleManager.Instance!.FirstBlueLaser();
        });
        g.Game.StepFrames(1);
        Assert.Equal(TitleOf(g, "FirstMagicMissile"), ToastTitle(g));

        // it takes no taps, and stays in real time while the battle is paused
        Assert.False(g.Run(() => g.Context.Input.HitTest(g.Game.Find(ToastPath)!.GetComponent<UIRect>()!.CanvasCenter) is { } hit && hit.Object.PathFromRoot().Contains(AchievementToastBuilder.Name, StringComparison.Ordinal)));
        var pause = new object();
        g.Run(() => g.Context.Time.Pause(pause));
        // Just over one lifetime ends the first toast and brings up the second; the same step
        // again ends the second.
        g.Step(AchievementToast.Lifetime + 0.1);
        Assert.Equal(TitleOf(g, "FirstBlueLaser"), ToastTitle(g));
        g.Step(AchievementToast.Lifetime + 0.1);
        Assert.Null(g.Game.Find(ToastPath));

        // reported again, an unlocked achievement says nothing
        g.Run(() => GoogleManager.Instance!.OnAddAchievement(GoogleManager.Instance!.AchievementId("FirstMagicMissile")));
        g.Game.StepFrames(2);
        Assert.Null(g.Game.Find(ToastPath));
    }
}
