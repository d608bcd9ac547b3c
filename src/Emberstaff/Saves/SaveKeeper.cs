using System.Globalization;
using Emberstaff.Platform;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Saves;

/// <summary>
/// The running game's side of backups, exports and imports, made by the session and shared through the game's
/// context (<see cref="Find"/>). It swaps the store under the game and rebuilds the main scene when the save's
/// content changes, and it holds the offer of a backup after an unreadable save was set aside at start.
/// </summary>
/// <remarks>
/// A replacement unloads the scene first, while the old store is still open, so whatever the old scene writes as
/// it goes lands in the old save (and so in its backup), never in the new one; then the file is swapped and the
/// scene built again from the new store.
/// </remarks>
public sealed class SaveKeeper
{
    private readonly GameContext context;
    private readonly Action<Action> reloadMainScene;
    private bool startBackupDone;

    internal SaveKeeper(GameContext context, SaveBackups backups, string? movedAside, SaveBackup? recoverable, Action<Action> reloadMainScene)
    {
        this.context = context;
        this.reloadMainScene = reloadMainScene;
        Backups = backups;
        MovedAsidePath = movedAside;
        RecoverableBackup = recoverable;
        RecoveryPending = movedAside != null;
    }

    public SaveBackups Backups { get; }

    /// <summary>Where the unreadable save found at start went; null when the save opened fine.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>The newest good backup found when the save was set aside at start; null when there was none.</summary>
    public SaveBackup? RecoverableBackup { get; }

    /// <summary>
    /// The save was set aside at start and the player has not yet chosen between the backup and a fresh start.
    /// Backups wait meanwhile, so the empty fresh store never pushes the good ones out of the rotation.
    /// </summary>
    public bool RecoveryPending { get; private set; }

    /// <summary>Why the last attempt to restore the backup on offer failed; null when none failed.</summary>
    public string? LastRecoveryProblem { get; private set; }

    /// <summary>The keeper of a game, or null for a context no session made.</summary>
    public static SaveKeeper? Find(GameContext context) => context.Feature<SaveKeeper>();

    private SaveStore Store => context.Store;

    private Log Log => context.Log;

    /// <summary>
    /// Backs the save up now; returns the backup's path, or null when none was made (a recovery choice is still
    /// open, or the disk refused: that is logged, and the game goes on).
    /// </summary>
    public string? BackupNow(string reason)
    {
        if (RecoveryPending)
        {
            Log.Info($"No {reason} backup while the choice about the set-aside save is open.", "save");
            return null;
        }

        try
        {
            // Values kept in memory between their writes (the statistics' counters) belong in the backup too.
            context.RaiseBeforeBackup();
            return Backups.BackupNow(Store, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Warning($"The {reason} backup failed: {e.Message}", "save");
            return null;
        }
    }

    /// <summary>The backup at start, once per run however often the main scene is built.</summary>
    public string? BackupAtStart()
    {
        if (startBackupDone || RecoveryPending)
        {
            return null;
        }

        startBackupDone = true;
        return BackupNow(SaveBackups.ReasonStart);
    }

    /// <inheritdoc cref="SaveBackups.Export"/>
    public string Export(string file, bool overwrite = false) => Backups.Export(Store, file, overwrite);

    /// <inheritdoc cref="SaveBackups.List"/>
    public IReadOnlyList<SaveBackup> ListBackups() => Backups.List();

    /// <summary>
    /// Replaces the save with <paramref name="file"/> (see <see cref="SaveBackups.Import"/>); on success the main
    /// scene has been rebuilt from the imported save when this returns. A refused file changes nothing.
    /// </summary>
    public SaveImport ImportSave(string file) =>
        Replace(Backups.Stage(file, Store.Path), SaveBackups.ReasonBeforeImport, file);

    /// <summary>Puts backup <paramref name="number"/> (1 = newest) back, as <see cref="ImportSave"/> does.</summary>
    public SaveImport RestoreBackup(int number) =>
        Replace(Backups.StageBackup(number, Store.Path), SaveBackups.ReasonBeforeRestore, "backup " + number.ToString(CultureInfo.InvariantCulture));

    /// <summary>Restores <see cref="RecoverableBackup"/> and closes the recovery choice when it worked.</summary>
    public SaveImport RestoreRecoverableBackup()
    {
        var backup = RecoverableBackup ?? throw new InvalidOperationException("There is no backup on offer.");
        return Replace(Backups.Stage(backup.Path, Store.Path), SaveBackups.ReasonBeforeRestore, backup.Path, result =>
        {
            // Settled before the scene is built again, so the rebuilt popup shows the outcome.
            RecoveryPending = !result.Imported;
            LastRecoveryProblem = result.Imported ? null : result.Check.Message;
        });
    }

    /// <summary>Declines the backup on offer: the fresh game goes on and backups resume.</summary>
    public void StartFresh()
    {
        if (RecoveryPending)
        {
            RecoveryPending = false;
            Log.Info("The player chose a fresh start over the backup on offer.", "save");
        }
    }

    private SaveImport Replace(StagedSave staged, string reason, string what, Action<SaveImport>? settled = null)
    {
        using (staged)
        {
            if (!staged.Check.IsValid)
            {
                Log.Warning($"The save was not replaced by {what}: {staged.Check.Message}", "save");
                var refused = new SaveImport(staged.Check, Store, null);
                settled?.Invoke(refused);
                return refused;
            }

            SaveImport? result = null;
            reloadMainScene(() =>
            {
                result = Backups.Commit(Store, staged, reason, what);
                context.ReplaceStore(result.Store, contentReplaced: result.Imported);

                settled?.Invoke(result);
            });
            return result!;
        }
    }
}
