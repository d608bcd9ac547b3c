using Emberstaff.Shell.Desktop;

namespace Emberstaff.Content.Scene.Desktop;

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
        screens.HelpOverlay = HelpOverlayBuilder.Create();
        screens.MessagePopUp = MessagePopUpBuilder.Create();
        screens.NoticeCard = NoticeCardBuilder.Create();
        ctx.CreateObject("AwayReport", parts.Managers).AddComponent<AwayReport>();
        ctx.CreateObject("WhatsNew", parts.Managers).AddComponent<WhatsNew>();

        // over the sky between the balances and the mage, under every popup
        var hint = Ui.Text(parts.Hud, "FirstStartHint", new System.Numerics.Vector2(0, 420), new System.Numerics.Vector2(1000, 120), ctx.Texts["hint.firstStart"], 44f, Platform.Rgba.White);
        hint.Object.AddComponent<FirstStartHint>().Label = hint;

        var keys = ctx.CreateObject("Hotkeys", parts.Managers).AddComponent<Hotkeys>();
        for (var i = 0; i < PanelsBuilder.PanelNames.Length && i < keys.Tabs.Length; i++)
        {
            keys.Tabs[i] = parts.PanelArea.Find(PanelsBuilder.TabBarName + "/" + PanelsBuilder.PanelNames[i])?.GetComponent<Platform.UIRect>();
        }
    }
}
