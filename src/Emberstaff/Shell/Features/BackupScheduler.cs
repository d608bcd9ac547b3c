using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Saves;

namespace Emberstaff.Shell.Features;

/// <summary>
/// Backs the save up while the main scene runs: once when the run starts, then every ten minutes of real time,
/// and on request just before a reborn wipes the run. A backup that fails is logged and play goes on.
/// </summary>
public sealed class BackupScheduler : Singleton<BackupScheduler>
{
    public const double IntervalSeconds = 600;

    private SaveKeeper? keeper;

    public override void Start()
    {
        keeper = SaveKeeper.Find(Context);
        if (keeper == null)
        {
            Log.Warning("This game has no save keeper; the save is not backed up.", "save");
            return;
        }

        keeper.BackupAtStart();
        StartCoroutine(Periodic(keeper));
    }

    /// <summary>
    /// Called by the reborn popup just before a reborn is confirmed, so the run it wipes can be had back.
    /// Returns the backup's path, or null when none was made.
    /// </summary>
    public string? BeforeReborn() => (keeper ?? SaveKeeper.Find(Context))?.BackupNow(SaveBackups.ReasonReborn);

    private static IEnumerator<Wait> Periodic(SaveKeeper keeper)
    {
        while (true)
        {
            yield return Wait.RealSeconds(IntervalSeconds);
            keeper.BackupNow(SaveBackups.ReasonPeriodic);
        }
    }
}
