using System.Globalization;
using System.Text.Json;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Saves;

/// <summary>
/// The open offer of a backup, kept on disk from the moment it is made until the player answers it: a game closed,
/// killed or crashed while the offer shows finds it again at the next start, where the fresh store alone would look
/// like any ordinary save. The file "recovery-pending.json" in the data folder names the backup offered, where the
/// unreadable save went and whether the save was lost rather than damaged.
/// </summary>
public sealed record RecoveryOffer(string? MovedAside, bool Lost, DateTimeOffset BackupTakenAt)
{
    public const string FileName = "recovery-pending.json";

    private const int MaxBytes = 16 * 1024;

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>The offer left open by an earlier run; null when none is, or the record cannot be read (said in the log).</summary>
    public static RecoveryOffer? Read(string dataDir, Log log)
    {
        var path = PathIn(dataDir);
        if (GuardedFiles.KindOf(path) == GuardedFiles.EntryKind.Missing)
        {
            return null;
        }

        if (GuardedFiles.TryRead(path, MaxBytes, out var bytes, out var reason) != GuardedFiles.ReadOutcome.Read)
        {
            log.Warning($"The record of an unanswered backup offer {path} could not be read ({reason}); it was ignored.", "save");
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            var moved = root.TryGetProperty("movedAside", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : null;
            var lost = root.TryGetProperty("lost", out var l) && l.ValueKind == JsonValueKind.True;
            var taken = root.GetProperty("backupTakenAt").GetString();
            if (!DateTimeOffset.TryParse(taken, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at))
            {
                throw new FormatException("backupTakenAt is not a time");
            }

            return new RecoveryOffer(moved, lost, at);
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            log.Warning($"The record of an unanswered backup offer {path} is malformed ({e.Message}); it was ignored.", "save");
            return null;
        }
    }

    /// <summary>Puts the offer on record, whole or not at all; a disk that refuses is said in the log, and the offer still shows.</summary>
    public void Write(string dataDir, Log log)
    {
        var path = PathIn(dataDir);
        var scratch = path + ".new";
        try
        {
            GuardedFiles.EnsureFileSlot(path, log);
            GuardedFiles.EnsureFileSlot(scratch, log);
            var json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object?>
            {
                ["movedAside"] = MovedAside,
                ["lost"] = Lost,
                ["backupTakenAt"] = BackupTakenAt.ToString("O", CultureInfo.InvariantCulture),
            });
            File.Delete(scratch);
            using (var stream = new FileStream(scratch, GuardedFiles.OwnerOnly(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }

            File.Move(scratch, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The backup offer could not be put on record ({e.Message}); if the game ends before it is answered, it is not offered again.", "save");
        }
    }

    /// <summary>The offer was answered: its record goes.</summary>
    public static void Clear(string dataDir, Log log)
    {
        try
        {
            File.Delete(PathIn(dataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The record of the answered backup offer could not be removed: {e.Message}", "save");
        }
    }
}
