using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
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
    private readonly string mainScene;
    private bool startBackupDone;

    internal SaveKeeper(GameContext context, SaveBackups backups, string? movedAside, bool saveLost, SaveBackup? recoverable, string mainScene)
    {
        this.context = context;
        this.mainScene = mainScene;
        Backups = backups;
        MovedAsidePath = movedAside;
        SaveWasLost = saveLost;
        RecoverableBackup = recoverable;
        RecoveryPending = movedAside != null || (saveLost && recoverable != null);

        // on record before any popup shows, so an end of the game in the meantime brings the same offer back
        if (RecoveryPending && recoverable != null)
        {
            new RecoveryOffer(movedAside, saveLost, recoverable.TakenAt).Write(backups.DataDir, context.Log);
        }
    }

    public SaveBackups Backups { get; }

    /// <summary>Where the unreadable save found at start went; null when the save opened fine.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>The save was missing or empty at start while good backups of an earlier game were there.</summary>
    public bool SaveWasLost { get; }

    /// <summary>The newest good backup found when the save was set aside, missing or empty at start; null when there was none.</summary>
    public SaveBackup? RecoverableBackup { get; private set; }

    /// <summary>
    /// The save was set aside (or found missing or empty beside backups) at start and the player has not yet chosen
    /// between the backup and a fresh start.
    /// Backups wait meanwhile, so the empty fresh store never pushes the good ones out of the rotation.
    /// </summary>
    public bool RecoveryPending { get; private set; }

    /// <summary>Why the last attempt to restore the backup on offer failed; null when none failed.</summary>
    public SaveCheck? LastRecoveryProblem { get; private set; }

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
    public string Export(string file, bool overwrite = false)
    {
        // values kept in memory between their writes (the statistics' counters) belong in the copy too
        context.RaiseBeforeBackup();
        return Backups.Export(Store, file, overwrite);
    }

    /// <inheritdoc cref="SaveBackups.ExportText"/>
    public string ExportText()
    {
        context.RaiseBeforeBackup();
        return Backups.ExportText(Store, context.Services.Shell.AppVersion);
    }

    /// <summary>Replaces the save with the one a save text carries, as <see cref="ImportSave(string, Action{SaveImport})"/> does with a file.</summary>
    public void ImportText(string text, Action<SaveImport> done) =>
        Replace(Backups.StageText(text, Store.Path, context.Services.Shell.AppVersion), SaveBackups.ReasonBeforeImport, "a save text", null, done);

    /// <summary>Between frames: <see cref="ImportText(string, Action{SaveImport})"/> done now.</summary>
    public SaveImport ImportText(string text) => Now(done => ImportText(text, done));

    /// <inheritdoc cref="SaveBackups.List"/>
    public IReadOnlyList<SaveBackup> ListBackups() => Backups.List();

    /// <summary>
    /// Replaces the save with <paramref name="file"/> (see <see cref="SaveBackups.Import"/>). A refused file changes
    /// nothing and <paramref name="done"/> hears so at once. A good one goes in through the main scene's switch:
    /// the scene goes, the file is swapped, the scene is built again from the new save and then
    /// <paramref name="done"/> runs in it; asked inside a frame or a click, that happens when it is over.
    /// </summary>
    public void ImportSave(string file, Action<SaveImport> done) =>
        Replace(Backups.Stage(file, Store.Path, fromOutside: true), SaveBackups.ReasonBeforeImport, file, null, done);

    /// <summary>Between frames (a host, a tool): <see cref="ImportSave(string, Action{SaveImport})"/> done now.</summary>
    public SaveImport ImportSave(string file) => Now(done => ImportSave(file, done));

    /// <summary>Puts backup <paramref name="number"/> (1 = newest) back, as <see cref="ImportSave(string, Action{SaveImport})"/> does.</summary>
    public void RestoreBackup(int number, Action<SaveImport> done) =>
        Replace(Backups.StageBackup(number, Store.Path), SaveBackups.ReasonBeforeRestore, "backup " + number.ToString(CultureInfo.InvariantCulture), null, done);

    /// <summary>Restores <see cref="RecoverableBackup"/> and closes the recovery choice when it worked.</summary>
    public void RestoreRecoverableBackup(Action<SaveImport> done)
    {
        var backup = RecoverableBackup ?? throw new InvalidOperationException("There is no backup on offer.");
        Replace(Backups.Stage(backup.Path, Store.Path), SaveBackups.ReasonBeforeRestore, backup.Path, result =>
        {
            // Settled before the scene is built again, so the rebuilt popup shows the outcome.
            RecoveryPending = !result.Replaced;
            LastRecoveryProblem = result.Replaced ? null : result.Check;
            if (!result.Replaced && result.Check.Problem is not (SaveProblem.Failed or SaveProblem.InUse))
            {
                // the backup on offer went bad after it was offered: the next good one older than it takes its place
                RecoverableBackup = Backups.NewestValid(backup.TakenAt.AddTicks(-1));
                if (RecoverableBackup != null)
                {
                    Log.Warning($"The backup on offer {backup.Path} failed its check; the next good one, {RecoverableBackup.Path}, is offered instead.", "save");
                    new RecoveryOffer(MovedAsidePath, SaveWasLost, RecoverableBackup.TakenAt).Write(Backups.DataDir, Log);
                }
            }
        }, done);
    }

    /// <summary>Declines the backup on offer: the fresh game goes on and backups resume.</summary>
    public void StartFresh()
    {
        if (RecoveryPending)
        {
            RecoveryPending = false;
            RecoveryOffer.Clear(Backups.DataDir, Log);
            Log.Info("The player chose a fresh start over the backup on offer.", "save");
        }
    }

    private SaveImport Now(Action<Action<SaveImport>> replace)
    {
        if (context.SceneSwitchesDeferred)
        {
            throw new InvalidOperationException("A save swap asked for inside a frame or a click is finished when that ends; pass what to do with its outcome.");
        }

        SaveImport? outcome = null;
        replace(result => outcome = result);
        return outcome ?? throw new InvalidOperationException("The save swap did not finish.");
    }

    private void Replace(StagedSave staged, string reason, string what, Action<SaveImport>? settled, Action<SaveImport> done)
    {
        ArgumentNullException.ThrowIfNull(done);

        // the file came from outside the rules: a play journal keeps the copy, and a replay takes it from there
        if (context.ReplaySource is { } replay)
        {
            var path = staged.Path;
            staged.Dispose();
            staged = replay.ArrivedSave() is { } recorded
                ? Backups.Stage(recorded, Store.Path)
                : new StagedSave(path, new SaveCheck(SaveProblem.Failed, "The play's save was refused."));
        }
        else
        {
            context.Recorder?.SaveArrived(staged.Check.IsValid ? staged.Path : null);
        }
        if (!staged.Check.IsValid)
        {
            staged.Dispose();
            Log.Warning($"The save was not replaced by {what}: {staged.Check.Message}", "save");
            var refused = new SaveImport(staged.Check, Store, null);
            settled?.Invoke(refused);
            done(refused);
            return;
        }

        SaveImport? result = null;
        void Swap()
        {
            using (staged)
            {
                result = Backups.Commit(Store, staged, reason, what);
                context.ReplaceStore(result.Store, contentReplaced: result.Replaced);
                if (result.Replaced && RecoveryPending)
                {
                    // a completed restore or import answers the offer as well as the popup would
                    RecoveryPending = false;
                    LastRecoveryProblem = null;
                    RecoveryOffer.Clear(Backups.DataDir, Log);
                }

                settled?.Invoke(result);
            }
        }

        // In another scene (the intro, or none yet) only the swap runs: the main scene reads the new save when it
        // is entered.
        if (context.Scene.Name != mainScene)
        {
            Swap();
            done(result!);
            return;
        }

        context.LoadScene(mainScene, Swap, () => done(result!));
    }
}
