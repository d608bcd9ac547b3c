using System.Globalization;
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene.Features;

/// <summary>
/// The popup "RecoveryPopup" over everything, shown when the save could not be read at start, or was missing or
/// empty beside backups of an earlier game, and the player has not chosen yet: it says so, names the newest good
/// backup and offers it, or a fresh start.
/// </summary>
public static class RecoveryPopupBuilder
{
    public const string Title = "recovery.title";
    public const string LostTitle = "recovery.lostTitle";
    public const string BackupTakenOn = "recovery.newestBackup";
    public const string NoBackup = "recovery.noBackup";
    public const string RestoreLabel = "recovery.restore";
    public const string FreshLabel = "recovery.fresh";

    public static RecoveryPopup Build(SceneParts parts)
    {
        var keeper = SaveKeeper.Find(parts.PopupLayer.Context);
        var backup = keeper?.RecoverableBackup;

        var texts = parts.PopupLayer.Context.Texts;
        var root = Ui.Group(parts.PopupLayer, "RecoveryPopup", Vector2.Zero, new Vector2(Layout.Width, Layout.Height));
        Ui.Image(root, "Shade", Vector2.Zero, new Vector2(Layout.Width, Layout.Height), Rgba.FromBytes(0, 0, 0, 200));
        var panel = Ui.Image(root, "Panel", Vector2.Zero, new Vector2(940, 720), Layout.Colors.PanelBack, "ui_panel", 28f).Object;
        Ui.Text(panel, "Title", new Vector2(0, 230), new Vector2(860, 140), texts[keeper?.SaveWasLost == true ? LostTitle : Title], 46f, Rgba.White);
        var detail = Ui.Text(panel, "Detail", new Vector2(0, 80), new Vector2(860, 120), RecoveryPopup.DetailText(texts, backup), 38f, Layout.Colors.TextDim);

        var popup = root.AddComponent<RecoveryPopup>();
        popup.Detail = detail;
        popup.Problem = Ui.Text(panel, "Problem", new Vector2(0, -60), new Vector2(860, 120), keeper?.LastRecoveryProblem?.Describe(texts) ?? "", 32f, Rgba.FromBytes(255, 130, 120, 255));

        var restore = Ui.Button(panel, "RestoreButton", new Vector2(-220, -240), new Vector2(400, 130), texts[RestoreLabel], Layout.Colors.ButtonGreen, popup.OnClick_Restore, 42f);
        Ui.Button(panel, "FreshButton", new Vector2(backup == null ? 0 : 220, -240), new Vector2(400, 130), texts[FreshLabel], Layout.Colors.ButtonGray, popup.OnClick_StartFresh, 42f);
        restore.Object.SetActive(backup != null);
        popup.RestoreButton = restore.Object;

        root.SetActive(keeper?.RecoveryPending == true);
        return popup;
    }
}
