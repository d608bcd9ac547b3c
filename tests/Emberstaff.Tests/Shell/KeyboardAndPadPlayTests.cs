using Emberstaff.Content.Scene;
using Emberstaff.Panels.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.Shell;

/// <summary>The first minute of a new game played with the keyboard alone, then with the gamepad alone.</summary>
public sealed class KeyboardAndPadPlayTests
{
    private static bool Shown(BattleGame g, string panel) => g.Game.Find("MainCanvas/Panels/" + panel)!.ActiveSelf;

    private static bool IsOpen(SceneObject? popup) => popup is { IsDestroyed: false } && popup.ActiveInHierarchy;

    private static int AttackLevel(BattleGame g) => g.Run(() => LevelManager.Instance!.PlayerAtkLv);

    private static int Amount(BattleGame g) => g.Game.Find("MainCanvas/Panels")!.GetComponent<BuyAmount>()!.Count;

    [Fact]
    public void The_first_minute_plays_with_the_keyboard_alone()
    {
        using var g = new BattleGame();
        g.Step(2);
        var taps = g.Get<GameStatistics>().Taps;
        for (var i = 0; i < 40; i++)
        {
            g.Game.PressKey("Space");
            g.Step(0.2);
        }

        Assert.Equal(40, g.Get<GameStatistics>().Taps - taps);
        g.Game.StepUntil("coins for the first attack level", () => g.Run(() => GameManager.Instance!.GetCoin()) >= 100, 60);

        // Z buys the shown panel's first row: the attack
        var attack = AttackLevel(g);
        g.Game.PressKey("Z");
        Assert.Equal(attack + 1, AttackLevel(g));

        // tabs by number, and by the previous / next keys round the ends
        g.Game.PressKey("D2");
        Assert.True(Shown(g, "Spell"));
        g.Game.PressKey("E");
        Assert.True(Shown(g, "Pet"));
        g.Game.PressKey("Q");
        g.Game.PressKey("Q");
        Assert.True(Shown(g, "Upgrade"));
        g.Game.PressKey("Q");
        Assert.True(Shown(g, "Skin"));
        g.Game.PressKey("D1");

        // T steps the ×N switch round its four choices
        g.Game.PressKey("T");
        Assert.Equal(10, Amount(g));
        g.Game.PressKey("T");
        g.Game.PressKey("T");
        g.Game.PressKey("T");
        Assert.Equal(1, Amount(g));

        // the shop opens with S; while it is open a row key is swallowed, as a click on the row would be; Esc closes it
        g.Game.PressKey("S");
        var shop = g.Run(() => UIManager.Instance!.ShopPopUp_Ingame);
        Assert.True(IsOpen(shop));
        g.Run(() => GameManager.Instance!.SetCoin(1e9));
        attack = AttackLevel(g);
        g.Game.PressKey("Z");
        Assert.Equal(attack, AttackLevel(g));
        g.Game.PressKey("Escape");
        Assert.False(IsOpen(shop));

        // the settings with O, the controls from their title bar through the focus, Esc closes the top one first
        g.Game.PressKey("O");
        var settings = g.Run(() => PlayerScreens.Instance!.Settings);
        Assert.True(IsOpen(settings));
        g.Game.PressKey("Escape");
        Assert.False(IsOpen(settings));

        // Tab slides the side bar in and out in a tall window
        var bar = g.Run(() => UIManager.Instance!.SideBar!);
        var closedX = bar.Position.X;
        g.Game.PressKey("Tab");
        g.Step(0.5);
        Assert.True(bar.Position.X < closedX - 1f);
        g.Game.PressKey("Tab");
        g.Step(0.5);
        Assert.Equal(closedX, bar.Position.X, 2);

        // F1 shows and hides the help
        g.Game.PressKey("F1");
        Assert.True(IsOpen(g.Run(() => PlayerScreens.Instance!.Help)));
        g.Game.PressKey("F1");
        Assert.False(IsOpen(g.Run(() => PlayerScreens.Instance!.Help)));
    }

    [Fact]
    public void The_first_minute_plays_with_the_gamepad_alone_and_the_focus_never_hides_behind_a_popup()
    {
        using var g = new BattleGame();
        g.Step(2);
        var taps = g.Get<GameStatistics>().Taps;
        for (var i = 0; i < 40; i++)
        {
            g.Game.PressKey("PadA");
            g.Step(0.2);
        }

        Assert.Equal(40, g.Get<GameStatistics>().Taps - taps);
        g.Game.StepUntil("coins for the first attack level", () => g.Run(() => GameManager.Instance!.GetCoin()) >= 100, 60);

        // the first push of the pad shows the focus in the panel; up to the first row, X buys it
        var focus = g.Get<ScreenFocus>();
        g.Game.PressKey("PadDown");
        Assert.True(focus.Shown);
        Assert.NotNull(focus.Current);
        var buy = g.Game.Find(PanelsBuilder.PathOf("Upgrade", "Rows/Attack/Buy"))!.GetComponent<UIButton>()!;
        Assert.True(MoveTo(g, focus, buy, "PadUp"));
        var attack = AttackLevel(g);
        g.Game.PressKey("PadX");
        Assert.Equal(attack + 1, AttackLevel(g));
        Assert.True(g.Game.Find("FocusCanvas/FocusFrame")!.ActiveSelf);

        // the shoulders switch tabs, Y switches ×N
        g.Game.PressKey("PadRB");
        Assert.True(Shown(g, "Spell"));
        g.Game.PressKey("PadLB");
        Assert.True(Shown(g, "Upgrade"));
        g.Game.PressKey("PadY");
        Assert.Equal(10, Amount(g));
        g.Game.PressKey("PadY");
        g.Game.PressKey("PadY");
        g.Game.PressKey("PadY");

        // Start opens the settings: the focus moves into it at once, never staying on a row behind it
        g.Game.PressKey("PadStart");
        var settings = g.Run(() => PlayerScreens.Instance!.Settings)!;
        Assert.True(IsOpen(settings));
        Assert.True(IsUnder(focus.Current, settings));
        for (var i = 0; i < 6; i++)
        {
            g.Game.PressKey("PadDown");
            Assert.True(IsUnder(focus.Current, settings));
        }

        // in line beats nearer: from the close button, left runs along the title bar to the controls button
        var close = settings.Find("Window/CloseButton")!.GetComponent<UIButton>()!;
        Assert.True(MoveTo(g, focus, close, "PadUp") || MoveTo(g, focus, close, "PadRight"));
        g.Game.PressKey("PadLeft");
        Assert.Equal("ControlsButton", focus.Current!.Object.Name);
        g.Game.PressKey("PadX");
        var controls = g.Run(() => PlayerScreens.Instance!.Controls)!;
        Assert.True(IsOpen(controls) && IsUnder(focus.Current, controls));
        g.Game.PressKey("PadB");
        Assert.True(IsUnder(focus.Current, settings));

        // B closes the top popup, and the focus comes back to the panel
        g.Game.PressKey("PadB");
        Assert.False(IsOpen(settings));
        Assert.False(IsUnder(focus.Current, settings));
        Assert.NotNull(focus.Current);

        // the shop through the focus: up to the menu button, which slides the bar in, then down to the shop's entry
        var menu = g.Game.Find("MainCanvas/Hud/" + SideBarBuilder.MenuName)!.GetComponent<UIButton>()!;
        Assert.True(MoveTo(g, focus, menu, "PadUp"));
        g.Game.PressKey("PadX");
        g.Step(0.5);
        var entry = g.Game.Find("MainCanvas/Hud/" + SideBarBuilder.SideBarName + "/Shop")!.GetComponent<UIButton>()!;
        Assert.True(MoveTo(g, focus, entry, "PadDown"));
        g.Game.PressKey("PadX");
        var shop = g.Run(() => UIManager.Instance!.ShopPopUp_Ingame)!;
        Assert.True(IsUnder(focus.Current, shop));
        g.Game.PressKey("PadB");
        Assert.False(IsOpen(shop));
    }

    // presses one way until the focus reaches the button (a few steps at most)
    private static bool MoveTo(BattleGame g, ScreenFocus focus, UIButton target, string pad)
    {
        for (var i = 0; i < 12 && !ReferenceEquals(focus.Current, target); i++)
        {
            g.Game.PressKey(pad);
        }

        return ReferenceEquals(focus.Current, target);
    }

    private static bool IsUnder(UIButton? button, SceneObject root)
    {
        for (var o = button?.Object; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, root))
            {
                return true;
            }
        }

        return false;
    }
}
