using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The player's own screens of the desktop: settings, statistics, the backup list, the export folder's list and the help overlay, each a
/// popup made under the main canvas per use and destroyed by its close button; opening one again replaces it.
/// Also a plain message popup for what the save operations report across a rebuild of the scene.
/// </summary>
public sealed class PlayerScreens : Singleton<PlayerScreens>
{
    private UIManager ui = null!;

    public override void Awake()
    {
        ui = Require(UIManager.Instance);
    }

    public Template? SettingsScreen;

    public Template? StatisticsScreen;

    public Template? BackupsScreen;

    public Template? SaveFilesScreen;

    public Template? HelpOverlay;

    public Template? ControlsScreen;

    public Template? MessagePopUp;

    /// <summary>A card with a title and a few lines: the away report, what is new.</summary>
    public Template? NoticeCard;

    /// <summary>The clock that dates the default export file.</summary>
    public TimeProvider Clock = TimeProvider.System;

    public SceneObject? Settings { get; private set; }

    public SceneObject? Statistics { get; private set; }

    public SceneObject? Backups { get; private set; }

    public SceneObject? SaveFiles { get; private set; }

    public SceneObject? Help { get; private set; }

    public SceneObject? Controls { get; private set; }

    public void OnClick_Controls() => Controls = Paused(Open(ControlsScreen, Controls));

    public void OnClick_Settings() => Settings = Paused(Open(SettingsScreen, Settings));

    public void OnClick_Statistics() => Statistics = Paused(Open(StatisticsScreen, Statistics));

    public void OnClick_Backups() => Backups = Paused(Open(BackupsScreen, Backups));

    public void OnClick_SaveFiles() => SaveFiles = Paused(Open(SaveFilesScreen, SaveFiles));

    /// <summary>Shows the help, or hides it when it is shown.</summary>
    public void ToggleHelp()
    {
        if (Help is { IsDestroyed: false })
        {
            Context.Destroy(Help);
            Help = null;
            return;
        }

        Help = Paused(Open(HelpOverlay, null));
    }

    /// <summary>A message popup with one text and its close button.</summary>
    public void ShowMessage(string text)
    {
        if (Open(MessagePopUp, null) is { } popup)
        {
            popup.GetComponent<FCMPopUp>()?.Init(text);
        }
    }

    /// <summary>A card with a title and lines that hold amounts, written again when the number style changes.</summary>
    public SceneObject? ShowNotice(string title, Func<string> body)
    {
        if (Open(NoticeCard, null) is not { } card)
        {
            return null;
        }

        if (card.Find("Window/Title")?.GetComponent<UIText>() is { } heading)
        {
            heading.Text = title;
        }

        card.GetComponent<FCMPopUp>()?.Init(body);
        return card;
    }

    private static SceneObject? Paused(SceneObject? screen)
    {
        if (screen != null && screen.GetComponent<ScreenPause>() == null)
        {
            screen.AddComponent<ScreenPause>();
        }

        return screen;
    }

    private SceneObject? Open(Template? template, SceneObject? current)
    {
        var canvas = ui.MainCanvas;
        if (template == null || canvas == null)
        {
            return current;
        }

        Context.Destroy(current);
        return Context.Instantiate(template, canvas);
    }
}
