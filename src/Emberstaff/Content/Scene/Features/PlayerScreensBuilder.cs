/*
 * Assembles the player's screens and the keyboard control in a scene whose managers, HUD and panel
 * area already exist. Build fills a PlayerScreens component with templates, adds the report and
 * first-start components, then finds the tab buttons, panels and side bar entries by name and
 * gives them to a Hotkeys component. The focus and the key hint labels come last and are linked
 * with that same Hotkeys. The side bar must therefore be built beforehand as well as the panels; a
 * name that is not found is passed over without an error.
 */
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene.Features;

/// <summary>
/// The player's own screens (settings, statistics, backups, help) and the keyboard of the main screen, whose tab
/// keys press the tab buttons the panels builder made, so it runs after it.
/// </summary>
public static class PlayerScreensBuilder
{
    public static void Build(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var ctx = parts.Managers.Context;
        var screens = ctx.CreateObject("PlayerScreens", parts.Managers).AddComponent<PlayerScreens>();
        screens.SettingsScreen = SettingsScreenBuilder.Create();
        screens.StatisticsScreen = StatisticsScreenBuilder.Create();
        screens.BackupsScreen = BackupsScreenBuilder.Create();
        screens.SaveFilesScreen = SaveFilesScreenBuilder.Create();
        // Create only passes on the build method. HelpOverlayBuilder.Build throws without a
        // Hotkeys, which is added further down, so this template must not be instantiated before
        // then.
        screens.HelpOverlay = HelpOverlayBuilder.Create();
        screens.ControlsScreen = ControlsScreenBuilder.Create();
        screens.MessagePopUp = MessagePopUpBuilder.Create();
        screens.NoticeCard = NoticeCardBuilder.Create();
        ctx.CreateObject("AwayReport", parts.Managers).AddComponent<AwayReport>();
        ctx.CreateObject("WhatsNew", parts.Managers).AddComponent<WhatsNew>();

        // on a dark plate over the sky above the mage, under every popup
        var plate = Ui.Image(parts.Hud, "FirstStartHint", new System.Numerics.Vector2(0, 540), new System.Numerics.Vector2(960, 150), new Platform.Engine.Rgba(0f, 0f, 0f, 0.55f), "ui_round", 30f, raycast: false);
        var hint = Ui.Text(plate.Object, "Label", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(920, 130), ctx.Texts["hint.firstStart"], 40f, Platform.Engine.Rgba.White);
        plate.Object.AddComponent<FirstStartHint>().Label = hint;

        var keys = ctx.CreateObject("Hotkeys", parts.Managers).AddComponent<Hotkeys>();
        keys.AmountSwitchName = PanelsBuilder.BuyAmountName;
        // Index i ties a tab button to its panel: the same name is looked up under the tab bar and
        // directly under the panel area. The shorter of the two lengths ends the loop, so surplus
        // panel names get no slot.
        for (var i = 0; i < PanelsBuilder.PanelNames.Length && i < keys.Tabs.Length; i++)
        {
            keys.Tabs[i] = parts.PanelArea.Find(PanelsBuilder.TabBarName + "/" + PanelsBuilder.PanelNames[i])?.GetComponent<Platform.Widgets.UIRect>();
            keys.Panels[i] = parts.PanelArea.Find(PanelsBuilder.PanelNames[i]);
        }

        keys.MenuButton = parts.Hud.Find(SideBarBuilder.MenuName)?.GetComponent<Platform.Widgets.UIRect>();
        keys.SideBarClose = parts.Hud.Find(SideBarBuilder.SideBarName + "/Close")?.GetComponent<Platform.Widgets.UIRect>();
        (string Action, string Entry)[] entries =
        [
            (KeyBindings.Shop, "Shop"), (KeyBindings.Leaderboard, "Leaderboard"), (KeyBindings.Achievements, "Achievement"),
            (KeyBindings.Community, "Community"), (KeyBindings.Settings, "Settings"), (KeyBindings.Statistics, "Statistics"),
            (KeyBindings.Reborn, "Reborn"),
        ];
        // Entry is the object's name under the side bar and must match it exactly; it can differ
        // from the action's name, as Achievement does from Achievements.
        foreach (var (action, entry) in entries)
        {
            // An entry that is missing or has no UIRect is not added to Entries, so readers must
            // allow for an absent action.
            if (parts.Hud.Find(SideBarBuilder.SideBarName + "/" + entry)?.GetComponent<Platform.Widgets.UIRect>() is { } rect)
            {
                keys.Entries[action] = rect;
            }
        }

        // the focus the arrows and the gamepad move, drawn over every canvas
        var focusCanvas = Ui.Canvas(ctx, "FocusCanvas", 100);
        var frame = Ui.Group(focusCanvas, "FocusFrame", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100));
        // Each bar is named after its side and starts as a 10 by 10 square at the centre, so it
        // still has to be placed and stretched.
        foreach (var side in ScreenFocus.Sides)
        {
            Ui.Image(frame, side, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10), Layout.Colors.Accent, raycast: false);
        }
        // Starts inactive, so the bars do not show before they are placed.
        frame.SetActive(false);
        var focus = ctx.CreateObject("ScreenFocus", parts.Managers).AddComponent<ScreenFocus>();
        focus.Frame = frame;
        focus.Home = parts.PanelArea.GetComponent<Platform.Widgets.UIRect>();
        keys.Focus = focus;
        ctx.CreateObject("KeyHintLabels", parts.Managers).AddComponent<KeyHintLabels>().Keys = keys;
    }
}
