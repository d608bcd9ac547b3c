/*
 * Presses keys in a running battle and checks what each one does and what stops it: popups,
 * covers, the side bar, a pause or a focused text field. Effects are read from the tap statistics,
 * the active panels, the popups in the scene and the saved mute preference. Most tests start on a
 * high stage with tough monsters, so the battle does not change the screen between a key press and
 * its check.
 */
using System.Numerics;
using Emberstaff.Content.Scene;
using Emberstaff.Content.Scene.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.Shell;

public sealed class HotkeyTests
{
    // monsters that survive every shot, so no kill or boss changes the screen under the keys
    private static void ToughMonsters(SaveStore s) => s.SetInt(SaveKeys.StageLevel, 50);

    /// <summary>
    /// Returns how far the tap statistic moved during one press of the given length. The short step
    /// after the release lets the game see the key up before the next press; without it two calls
    /// could merge into one hold.
    /// </summary>
    private static long TapsWhileHeld(BattleGame g, double seconds)
    {
        var before = g.Get<GameStatistics>().Taps;
        g.Game.HoldKey(Hotkeys.TapKey, true);
        g.Step(seconds);
        g.Game.HoldKey(Hotkeys.TapKey, false);
        g.Step(0.05);
        return g.Get<GameStatistics>().Taps - before;
    }

    [Fact]
    public void Space_taps_the_battlefield_once_per_press_and_a_cover_or_a_pause_refuses_it()
    {
        using var g = new BattleGame(ToughMonsters);
        g.Game.StopStartupBuff();
        g.Step(0.5);

        // like the pointer: holding is one press, and a press shorter than a frame still counts
        Assert.Equal(1, TapsWhileHeld(g, 1.0));
        // Zero seconds puts press and release before the next timed step, and the tap must still
        // be counted.
        Assert.Equal(1, TapsWhileHeld(g, 0.0));
        g.Step(0.2);
        var before = g.Get<GameStatistics>().Taps;
        for (var i = 0; i < 5; i++)
        {
            g.Game.PressKey(Hotkeys.TapKey);
            // Taps pass through a gate that needs game time to reopen, so presses are spaced by
            // 0.2 seconds and all five count.
            g.Step(0.2);
        }

        Assert.Equal(5, g.Get<GameStatistics>().Taps - before);

        g.Run(() => UIManager.Instance!.OnClick_ShopPopUpOpen());
        Assert.Equal(0, TapsWhileHeld(g, 1.0));
        // CloseTop must report that it closed something, otherwise the shop would still cover the
        // field in the steps below.
        g.Run(() => Assert.True(PopupCloser.CloseTop(g.Context)));

        // the side bar lies over the tap point when it is out, as it would take a press of the pointer there
        g.Run(() => UIManager.Instance!.OnClick_SideBarOpen());
        // Gives the side bar time to slide out over the tap point before the key is tried; the
        // same wait follows its closing.
        g.Step(0.4);
        Assert.Equal(0, TapsWhileHeld(g, 0.5));
        g.Run(() => UIManager.Instance!.OnClick_SideBarClose());
        g.Step(0.4);

        // a pause stops the clock: the gate opens once and never again until the battle runs
        var owner = new object();
        g.Run(() => g.Context.Time.Pause(owner));
        Assert.Equal(1, TapsWhileHeld(g, 1.0));
        Assert.Equal(0, TapsWhileHeld(g, 1.0));
        g.Run(() => g.Context.Time.Resume(owner));
        // The clock has to run again for a moment before the gate reopens and the next press
        // counts.
        g.Step(0.2);
        Assert.Equal(1, TapsWhileHeld(g, 1.0));
    }

    [Fact]
    public void Digit_keys_press_the_tabs_unless_the_screen_guard_or_a_popup_lies_over_them()
    {
        using var g = new BattleGame(ToughMonsters);
        // Looks only at the panel's own active flag, which is what switching tabs changes.
        bool Shown(string panel) => g.Game.Find(PanelsBuilder.PathOf(panel, string.Empty))!.ActiveSelf;

        g.Game.PressKey("D3");
        Assert.True(Shown("Pet"));
        // The number pad works like the digit row.
        g.Game.PressKey("NumPad6");
        Assert.True(Shown("Skin"));

        var guard = g.Get<UIManager>().BottomUIScreenGuard!;
        g.Run(() => guard.SetActive(true));
        g.Game.PressKey("D2");
        // Skin was chosen before the guard came up, so still seeing it means D2 was refused.
        Assert.True(Shown("Skin"));
        g.Run(() => guard.SetActive(false));

        g.Run(() => PlayerScreens.Instance!.OnClick_Statistics());
        g.Game.PressKey("D2");
        Assert.True(Shown("Skin"));
        // Closes the statistics popup, which would otherwise refuse the tab keys in the loop
        // below.
        g.Game.PressKey(Hotkeys.CloseKey);

        // TabKeys and PanelNames are matched by index, so a change to the order of one needs the
        // same change in the other. Each key must leave exactly one panel shown.
        for (var i = 0; i < PanelsBuilder.PanelNames.Length; i++)
        {
            g.Game.PressKey(Hotkeys.TabKeys[i]);
            Assert.Single(PanelsBuilder.PanelNames, p => Shown(p));
            Assert.True(Shown(PanelsBuilder.PanelNames[i]));
        }
    }

    [Fact]
    public void Escape_closes_the_top_popup_only_and_none_that_wants_a_choice()
    {
        using var g = new BattleGame(ToughMonsters);
        var popups = g.Get<UIManager>().MainCanvas!;
        // Settings is opened last and so lies on top; the first Escape must take it and leave the
        // shop.
        g.Run(() =>
        {
            UIManager.Instance!.OnClick_ShopPopUpOpen();
            PlayerScreens.Instance!.OnClick_Settings();
        });
        g.Game.PressKey(Hotkeys.CloseKey);
        Assert.Null(popups.Find(SettingsScreenBuilder.Name));
        Assert.NotNull(popups.Find(ShopBuilder.Name));

        // a cover with no close button of its own on top keeps everything under it open
        var blocker = g.Run(() => Ui.Image(popups, "Choice", Vector2.Zero, new Vector2(Layout.Width, Layout.Height), Rgba.Black).Object);
        g.Game.PressKey(Hotkeys.CloseKey);
        Assert.NotNull(popups.Find(ShopBuilder.Name));
        // With the cover gone, the same key reaches the shop again.
        g.Run(() => g.Context.Destroy(blocker));

        g.Game.PressKey(Hotkeys.CloseKey);
        Assert.Null(popups.Find(ShopBuilder.Name));

        // the reborn popup closes as its cancel button does, and its pause ends with it
        g.Run(() => UIManager.Instance!.OnClick_Reborn());
        Assert.True(g.Context.Time.IsPaused);
        g.Game.PressKey(Hotkeys.CloseKey);
        // This popup is hidden rather than removed, so its active flag is checked instead of its
        // absence.
        Assert.False(popups.Find(RebornPopUpBuilder.PopUpName)!.ActiveSelf);
        Assert.False(g.Context.Time.IsPaused);

        // with no popup, the side bar closes when it is out, and nothing happens when it is not
        g.Run(() => UIManager.Instance!.OnClick_SideBarOpen());
        g.Step(0.4);
        g.Game.PressKey(Hotkeys.CloseKey);
        g.Step(0.4);
        // Being back at BasePos shows that the bar has slid in completely; with no popup left
        // there is no close button to find either.
        Assert.Equal(g.Get<UIManager>().BasePos, g.Get<UIManager>().SideBar!.Position);
        Assert.Null(g.Run(() => PopupCloser.TopCloseButton(g.Context.Scene)));
    }

    [Fact]
    public void M_switches_the_sound_F1_the_help_and_a_focused_field_keeps_the_keys_for_typing()
    {
        using var g = new BattleGame(ToughMonsters);
        Assert.False(MuteIconShown(g));
        g.Game.PressKey(Hotkeys.MuteKey);
        // The key must change the saved preference, the audio output and the icon together.
        Assert.Equal(SoundManager.MUTED, g.Store.GetInt(SaveKeys.MutePreference));
        Assert.True(g.Game.Audio!.Muted);
        Assert.True(MuteIconShown(g));
        g.Game.PressKey(Hotkeys.MuteKey);
        Assert.Equal(SoundManager.UN_MUTED, g.Store.GetInt(SaveKeys.MutePreference));
        Assert.False(MuteIconShown(g));

        g.Game.PressKey(Hotkeys.HelpKey);
        Assert.NotNull(g.Game.Find("MainCanvas/Popups/" + HelpOverlayBuilder.Name));
        g.Game.PressKey(Hotkeys.HelpKey);
        Assert.Null(g.Game.Find("MainCanvas/Popups/" + HelpOverlayBuilder.Name));

        g.Run(() => PlayerScreens.Instance!.OnClick_Settings());
        // Clicking the path field gives it the input focus, which the next assertion confirms
        // before any key is tried.
        g.Game.Click("MainCanvas/Popups/SettingsPopup/Window/ExportPath");
        Assert.NotNull(g.Context.Input.FocusedInput);
        var taps = g.Get<GameStatistics>().Taps;
        // Each of these keys has an effect elsewhere in these tests, so an unchanged preference,
        // help overlay and tap count mean the field kept them.
        foreach (var key in new[] { Hotkeys.MuteKey, Hotkeys.HelpKey, Hotkeys.TapKey })
        {
            g.Game.PressKey(key);
        }

        Assert.Equal(SoundManager.UN_MUTED, g.Store.GetInt(SaveKeys.MutePreference));
        Assert.Null(g.Game.Find("MainCanvas/Popups/" + HelpOverlayBuilder.Name));
        Assert.Equal(taps, g.Get<GameStatistics>().Taps);
        // The close key is the exception: it still closes the popup while the field has the focus.
        g.Game.PressKey(Hotkeys.CloseKey);
        Assert.Null(g.Game.Find("MainCanvas/Popups/SettingsPopup"));
    }

    [Fact]
    public void A_game_saved_muted_starts_with_the_mute_icon_shown()
    {
        // The preference is in the save before the game starts, so the icon has to follow the
        // stored value without a key press.
        using var g = new BattleGame(s => s.SetInt(SaveKeys.MutePreference, SoundManager.MUTED));
        g.Step(0.1);
        Assert.True(MuteIconShown(g));
    }

    /// <summary>
    /// Asks for the state in the hierarchy, so a hidden parent counts as a hidden icon too.
    /// </summary>
    private static bool MuteIconShown(BattleGame g) => g.Game.Find("MainCanvas/Hud/MuteIndicator/Icon")!.ActiveInHierarchy;
}
