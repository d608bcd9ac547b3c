using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Emberstaff.Launch;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Hosting.Journal;

/// <summary>
/// A problem report: one zip in the data folder's reports/ that holds what is needed to see a fault again — the
/// newest play journal with the save it starts from, the save as it is now, the settings (without the coupon codes
/// and hashes, and with paths cut to their file names), the log, the version and facts about the system — and
/// replays with "--replay ARCHIVE". Made by the settings screen's button and the "report" verb.
/// </summary>
public static class ProblemReport
{
    public const string FolderName = "reports";
    public const string JournalFolder = "journal/";

    /// <summary>The files of a report, in the order the archive holds them, as the player is told.</summary>
    public static readonly string[] Contents = ["the play journal and the save it starts from", "the save", "the settings", "the log", "the version and system facts"];

    /// <summary>Writes the report; returns the archive's path and the names it holds.</summary>
    /// <param name="dataDir">The game's data folder.</param>
    /// <param name="settings">The settings in use.</param>
    /// <param name="liveSave">The save as the running game holds it (a consistent copy is taken); null to read the file.</param>
    /// <param name="facts">What the host knows beside the system (the window's renderer, say).</param>
    /// <exception cref="IOException">The report could not be written; nothing is left half-made.</exception>
    public static (string Path, IReadOnlyList<string> Entries) Write(string dataDir, LaunchSettings settings, SaveStore? liveSave, IEnumerable<KeyValuePair<string, string>>? facts = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var folder = Path.Combine(dataDir, FolderName);
        Directory.CreateDirectory(folder);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, "emberstaff-report-" + stamp + ".zip");
        var part = target + ".part";
        var scratch = Path.Combine(folder, ".save-" + Guid.NewGuid().ToString("N") + ".db");
        var entries = new List<string>();
        try
        {
            using (var zip = ZipFile.Open(part, ZipArchiveMode.Create))
            {
                var journals = PlayJournalWriter.List(dataDir);
                string? journalName = null;
                if (journals.Count > 0)
                {
                    foreach (var file in PlayJournalWriter.FilesOf(journals[0]))
                    {
                        Add(zip, file, JournalFolder + Path.GetFileName(file), entries);
                    }

                    journalName = Path.GetFileName(journals[0]);
                }

                var save = SaveLocation.SavePath(dataDir);
                if (liveSave != null || File.Exists(save))
                {
                    Snapshot(liveSave?.Path ?? save, scratch);
                    Add(zip, scratch, "save.db", entries);
                }

                AddText(zip, "settings.json", SettingsJson(settings), entries);
                foreach (var log in new[] { GameSession.LogFileName + ".1", GameSession.LogFileName })
                {
                    if (File.Exists(Path.Combine(dataDir, log)))
                    {
                        Add(zip, Path.Combine(dataDir, log), log, entries);
                    }
                }

                AddText(zip, "about.txt", About(journalName, target, facts), entries);
            }

            File.Move(part, target);
            return (target, entries);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or SqliteException or InvalidDataException)
        {
            throw new IOException(e.Message, e);
        }
        finally
        {
            File.Delete(part);
            File.Delete(scratch);
        }
    }

    /// <summary>
    /// Unpacks the journal of a report into <paramref name="folder"/>; returns the journal's path there. Only the
    /// journal and its start save are taken, under their own file names, whatever the archive says.
    /// </summary>
    /// <exception cref="InvalidDataException">Not a report, or one without a journal.</exception>
    public static string UnpackJournal(string archive, string folder)
    {
        Directory.CreateDirectory(folder);
        using var zip = ZipFile.OpenRead(archive);
        string? journal = null;
        foreach (var entry in zip.Entries)
        {
            if (!entry.FullName.StartsWith(JournalFolder, StringComparison.Ordinal) || entry.Name.Length == 0)
            {
                continue;
            }

            var to = Path.Combine(folder, Path.GetFileName(entry.Name));
            entry.ExtractToFile(to, overwrite: true);
            if (to.EndsWith(PlayJournalFormat.Extension, StringComparison.Ordinal))
            {
                journal = to;
            }
        }

        return journal ?? throw new InvalidDataException($"{archive} holds no play journal.");
    }

    /// <summary>The settings as a report shows them: no coupon code or hash, no remote address's query, no folder.</summary>
    public static string SettingsJson(LaunchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("PublicCoupon", settings.PublicCoupon.Length > 0 ? "(set)" : "(none)");
            json.WriteNumber("HiddenCouponHashes", settings.HiddenCouponHashes.Count);
            json.WriteString("RemoteSettingsUrl", WithoutQuery(settings.RemoteSettingsUrl));
            json.WriteString("Font", settings.Font == null ? null : Path.GetFileName(settings.Font));
            json.WriteString("DataDir", settings.DataDir == null ? "(default)" : "(set)");
            json.WriteString("PlayerName", settings.PlayerName == null ? "(default)" : "(set)");
            json.WriteStartArray("TrustedSenders");
            foreach (var sender in settings.TrustedSenders)
            {
                json.WriteStringValue(sender);
            }

            json.WriteEndArray();
            json.WriteBoolean("DesignerMode", settings.DesignerMode);
            json.WriteNumber("WindowHeight", settings.WindowHeight);
            json.WriteBoolean("FullScreen", settings.FullScreen);
            json.WriteString("CommunityUrl", settings.CommunityUrl);
            json.WriteString("StoreUrl", settings.StoreUrl);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static string About(string? journal, string archive, IEnumerable<KeyValuePair<string, string>>? facts)
    {
        var text = new StringBuilder();
        text.Append("Emberstaff problem report\n\n");
        text.Append(CultureInfo.InvariantCulture, $"version: {AppVersion.Current}\n");
        text.Append(CultureInfo.InvariantCulture, $"written: {DateTime.UtcNow:O}\n");
        text.Append(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})\n");
        text.Append(CultureInfo.InvariantCulture, $"runtime: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.ProcessArchitecture})\n");
        text.Append(CultureInfo.InvariantCulture, $"processors: {Environment.ProcessorCount}\n");
        text.Append(CultureInfo.InvariantCulture, $"memory: {GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)} MB\n");
        foreach (var (name, value) in facts ?? [])
        {
            text.Append(CultureInfo.InvariantCulture, $"{name}: {value}\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"journal: {journal ?? "(none: no play was journalled in this folder)"}\n\n");
        text.Append(CultureInfo.InvariantCulture, $"To see the play again: Emberstaff --replay {Path.GetFileName(archive)} (add --window to watch it)\n");
        return text.ToString();
    }

    private static string? WithoutQuery(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }

        return Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "(not a link)";
    }

    // a consistent copy of a save that may be in use: SQLite's own backup, read-only
    private static void Snapshot(string save, string target)
    {
        using var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = save, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        using var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Pooling = false }.ToString());
        source.Open();
        copy.Open();
        source.BackupDatabase(copy);
    }

    private static void Add(ZipArchive zip, string file, string name, List<string> entries)
    {
        // readable while the game writes it (the live journal, the log)
        using var from = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var to = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        from.CopyTo(to);
        entries.Add(name);
    }

    private static void AddText(ZipArchive zip, string name, string text, List<string> entries)
    {
        using (var to = new StreamWriter(zip.CreateEntry(name, CompressionLevel.Optimal).Open(), new UTF8Encoding(false)))
        {
            to.Write(text);
        }

        entries.Add(name);
    }
}
