using System.Globalization;
using System.Numerics;
using Emberstaff.Platform;
using Emberstaff.Saves;
using Emberstaff.Shell.Desktop;

namespace Emberstaff.Content.Scene.Desktop;

/// <summary>
/// The popup "RecoveryPopup" over everything, shown when the save could not be read at start, or was missing or
/// empty beside backups of an earlier game, and the player has not chosen yet: it says so, names the newest good
/// backup and offers it, or a fresh start.
/// </summary>
public static class RecoveryPopupBuilder
{
    public const string Title = "저장 파일을 읽을 수 없어 따로 옮겨 두었습니다.";
    public const string LostTitle = "저장 파일이 없거나 비어 있습니다.";
    public const string BackupTakenOn = "가장 최근의 정상 백업: ";
    public const string NoBackup = "백업이 없어 새 게임을 시작했습니다.";
    public const string RestoreLabel = "백업 복원";
    public const string FreshLabel = "새로 시작";

    public static RecoveryPopup Build(SceneParts parts)
    {
        var keeper = SaveKeeper.Find(parts.PopupLayer.Context);
        var backup = keeper?.RecoverableBackup;

        var root = Ui.Group(parts.PopupLayer, "RecoveryPopup", Vector2.Zero, new Vector2(Layout.Width, Layout.Height));
        Ui.Image(root, "Shade", Vector2.Zero, new Vector2(Layout.Width, Layout.Height), Rgba.FromBytes(0, 0, 0, 200));
        var panel = Ui.Image(root, "Panel", Vector2.Zero, new Vector2(940, 720), Layout.Colors.PanelBack, "ui_panel", 28f).Object;
        Ui.Text(panel, "Title", new Vector2(0, 230), new Vector2(860, 140), keeper?.SaveWasLost == true ? LostTitle : Title, 46f, Rgba.White);
        var detail = backup == null
            ? NoBackup
            : BackupTakenOn + backup.TakenAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " (UTC)";
        Ui.Text(panel, "Detail", new Vector2(0, 80), new Vector2(860, 120), detail, 38f, Layout.Colors.TextDim);

        var popup = root.AddComponent<RecoveryPopup>();
        popup.Problem = Ui.Text(panel, "Problem", new Vector2(0, -60), new Vector2(860, 120), keeper?.LastRecoveryProblem ?? "", 32f, Rgba.FromBytes(255, 130, 120, 255));

        var restore = Ui.Button(panel, "RestoreButton", new Vector2(-220, -240), new Vector2(400, 130), RestoreLabel, Layout.Colors.ButtonGreen, popup.OnClick_Restore, 42f);
        Ui.Button(panel, "FreshButton", new Vector2(backup == null ? 0 : 220, -240), new Vector2(400, 130), FreshLabel, Layout.Colors.ButtonGray, popup.OnClick_StartFresh, 42f);
        restore.Object.SetActive(backup != null);

        root.SetActive(keeper?.RecoveryPending == true);
        return popup;
    }
}
