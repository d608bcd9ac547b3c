using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The choice offered when the save could not be read at start: restore the newest good backup or start fresh.
/// The battle waits while it is open.
/// </summary>
public sealed class RecoveryPopup : Behaviour
{
    public UIText? Problem;

    /// <summary>The line naming the backup on offer.</summary>
    public UIText? Detail;

    /// <summary>The restore button, hidden once no good backup is left.</summary>
    public SceneObject? RestoreButton;

    /// <summary>The line naming <paramref name="backup"/>, or saying there is none.</summary>
    public static string DetailText(TextTable texts, SaveBackup? backup) => backup == null
        ? texts["recovery.noBackup"]
        : texts.Format("recovery.newestBackup", "when", backup.TakenAt.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));

    public override void OnEnable() => Time.Pause(this);

    public override void OnDisable() => Time.Resume(this);

    /// <summary>Restores the backup; on success the scene is rebuilt from it (and this popup with it), else says why.</summary>
    public void OnClick_Restore()
    {
        var keeper = SaveKeeper.Find(Context);
        if (keeper?.RecoverableBackup == null)
        {
            return;
        }

        // A refusal found before the swap leaves this popup up; one found after rebuilt the scene, and the new
        // popup shows the problem itself.
        keeper.RestoreRecoverableBackup(result =>
        {
            if (!result.Replaced && IsAlive && Problem != null)
            {
                Problem.Text = result.Check.Describe(Texts);

                // a backup that failed its check is no longer offered: the next good one is named instead
                Detail?.Text = DetailText(Texts, keeper.RecoverableBackup);
                RestoreButton?.SetActive(keeper.RecoverableBackup != null);
            }
        });
    }

    public void OnClick_StartFresh()
    {
        SaveKeeper.Find(Context)?.StartFresh();
        Object.SetActive(false);
    }
}
