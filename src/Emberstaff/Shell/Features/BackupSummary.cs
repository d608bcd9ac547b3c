using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;
using Emberstaff.Saves;
using Emberstaff.State;

namespace Emberstaff.Shell.Features;

/// <summary>What a backup holds as the player remembers a save: its stage and its coins.</summary>
public sealed record BackupSummary(int Stage, double Coins)
{
    /// <summary>The language the player had chosen in that save.</summary>
    public Language Language { get; init; }

    /// <summary>
    /// Reads a backup that passed its check, through a private copy so the backup gets no journal files beside it;
    /// null when it cannot be read.
    /// </summary>
    public static BackupSummary? Read(string backup, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var copy = Path.Combine(Path.GetTempPath(), "emberstaff-summary-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            BackupFiles.CopyDatabase(backup, copy, sync: false);
            using var store = SaveStore.Open(copy, Log.Silent);
            var coins = GameManager.TryParseCoin(store.GetString(SaveKeys.Coin, "0"), out var c) ? c : 0;
            return new BackupSummary(store.GetInt(SaveKeys.StageLevel, 1), coins) { Language = new PlayerPreferences(() => store).Language };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            log.Warning("A backup's stage and coins could not be read: " + e.Message, "save");
            return null;
        }
        finally
        {
            BackupFiles.DeleteWithCompanions(copy);
        }
    }
}
