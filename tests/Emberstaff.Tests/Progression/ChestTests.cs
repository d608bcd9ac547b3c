/*
 * Tests the life of a bonus chest in battle: it leaves by itself after about five seconds of game
 * time, or waits for its popup once tapped. ShowChest brings a chest out through the battle
 * effects, time is stepped around the five-second limit, and Popups counts the live popup windows.
 */
using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Progression;
using Emberstaff.Shell;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.Progression;

public sealed class ChestTests
{
    /// <summary>
    /// Used both to place the chest and to tap it, so the two cannot drift apart.
    /// </summary>
    private static readonly Vector3 ChestAt = new(1.95f, 1.12f, 0f);

    private static SceneObject ShowChest(BattleGame g) => g.Run(() => BattleEffects.Show(PoolNames.ChestBox, ChestAt))!;

    /// <summary>
    /// Destroyed popups are filtered out, so a count taken right after closing does not include the
    /// window just closed.
    /// </summary>
    private static List<SceneObject> Popups(BattleGame g) =>
        g.Get<UIManager>().MainCanvas!.Children.Where(c => c.Name == "ChestPopUp" && !c.IsDestroyed).ToList();

    [Fact]
    public void An_untapped_chest_goes_back_after_a_little_more_than_five_seconds_and_is_logged_once()
    {
        using var g = new BattleGame();
        g.Game.StopStartupBuff();
        var chest = ShowChest(g);
        g.Step(4.95);
        Assert.True(chest.ActiveSelf);
        g.Step(0.1);
        Assert.False(chest.ActiveSelf);
        // The extra second gives a second return, and a second log line, the chance to show up.
        g.Step(1);
        Assert.Single(g.Game.LogLines.Lines, l => l.Message.StartsWith("박스", StringComparison.Ordinal));
    }

    [Fact]
    public void A_chest_tapped_in_time_waits_for_its_popup_which_opens_once_and_gives_it_back_on_close()
    {
        using var g = new BattleGame();
        g.Game.StopStartupBuff();
        var chest = ShowChest(g);
        var controller = chest.GetComponent<ChestController>()!;
        // Tapped shortly before the limit, so the 20 s that follow prove that the tap stopped the
        // countdown.
        g.Step(4.85);
        g.Tap(ChestAt);
        Assert.True(controller.isClick);
        var popup = Assert.Single(Popups(g));
        Assert.Same(controller, popup.GetComponent<ChestPopUpController>()!.ChestController);

        g.Step(20);
        Assert.True(chest.ActiveSelf);
        // Neither a direct call nor another tap may open a second popup while the first is up.
        g.Run(controller.OpenChestPopUP);
        g.Tap(ChestAt);
        Assert.Single(Popups(g));

        Assert.True(g.Game.Click("MainCanvas/Popups/ChestPopUp/Panel/CloseButton"));
        Assert.False(chest.ActiveSelf);
        Assert.Empty(Popups(g));

        // out again, it starts untapped with a fresh five seconds
        var again = ShowChest(g);
        // The same object comes out again, so state left from the last showing, such as isClick,
        // has to be reset.
        Assert.Same(chest, again);
        Assert.False(controller.isClick);
        g.Step(4.9);
        Assert.True(again.ActiveSelf);
        g.Step(0.2);
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void A_chest_stands_still_while_the_game_is_paused()
    {
        using var g = new BattleGame();
        g.Game.StopStartupBuff();
        var chest = ShowChest(g);
        var owner = new object();
        g.Run(() => g.Context.Time.Pause(owner));
        // Eight seconds would be more than enough without the pause. After the resume the chest
        // still has its full five seconds.
        g.Step(8);
        Assert.True(chest.ActiveSelf);
        g.Run(() => g.Context.Time.Resume(owner));
        g.Step(5.1);
        Assert.False(chest.ActiveSelf);
    }
}
