using System.Globalization;
using System.Numerics;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Hosting.Journal;

/// <summary>
/// The window's play journal: journal/play-TIME.journal beside the save, with play-TIME.start.db, a copy of the
/// save as the play found it, and play-TIME.save-N.db for each save that came in during play. Bounded: one journal
/// stops growing at <see cref="MaxBytes"/> (about 37 hours of play) and only the newest <see cref="Kept"/> plays are
/// kept. Nothing typed is kept (only a stand-in for each character), so no coupon code or path reaches it; coupon
/// checks are kept as their answers.
///
/// Order: <see cref="Begin"/> after the session is open and before its first scene → the frames → <see cref="End"/>
/// after the last frame, before the session closes.
/// </summary>
public sealed class PlayJournalWriter : IPlayRecorder, IDisposable
{
    public const long MaxBytes = 64L * 1024 * 1024;
    public const int Kept = 5;

    // flushed about once a second of play, so a crash loses at most that much
    private const int FramesPerFlush = 60;

    private readonly FileStream file;
    private readonly MemoryStream pending = new(64 * 1024);
    private long written;
    private readonly BinaryWriter writer;
    private readonly GameContext context;
    private readonly Log log;
    private float lastStep = float.NaN;
    private long frames;
    private bool inFrame;
    private bool full;
    private bool ended;
    private bool failed;
    private int savesKept;
    private SaveStore? watched;

    private PlayJournalWriter(string path, FileStream file, GameContext context, Log log)
    {
        Path = path;
        this.file = file;
        // records go to memory and reach the file once a second: a full disk stops the journal, never the game
        writer = new BinaryWriter(pending, System.Text.Encoding.UTF8, leaveOpen: true);
        this.context = context;
        this.log = log;
    }

    /// <summary>The journal's file.</summary>
    public string Path { get; }

    public long Frames => frames;

    /// <summary>Bytes written so far (what the buffer still holds included).</summary>
    public long Bytes => written + pending.Length;

    /// <summary>
    /// Starts the journal of the play about to begin on <paramref name="session"/>: the save copied as it is, the
    /// header written, and the recorder attached to the game. Older plays beyond <see cref="Kept"/> are removed.
    /// </summary>
    /// <exception cref="IOException">The journal folder or its files cannot be written.</exception>
    public static PlayJournalWriter Begin(GameSession session, int seed, string startScene)
    {
        ArgumentNullException.ThrowIfNull(session);
        var folder = PlayJournalFormat.FolderOf(session.DataDir);
        Directory.CreateDirectory(folder);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var stem = System.IO.Path.Combine(folder, "play-" + stamp);
        var startSave = stem + ".start.db";
        session.Saves.Export(startSave, overwrite: true);
        var identity = StoreIdentity(session.Store);
        var path = stem + PlayJournalFormat.Extension;
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        var journal = new PlayJournalWriter(path, stream, session.Context, session.Log);
        new PlayJournalHeader(AppVersion.Current, seed, startScene, System.IO.Path.GetFileName(startSave), identity, DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture), session.Settings.TrustedSenders, session.Settings.DesignerMode).Write(journal.writer);
        journal.Flush();
        journal.Watch(session.Context.Store);
        session.Context.StoreReplaced += journal.OnStoreReplaced;
        session.Context.Recorder = journal;
        RemoveOld(folder, session.Log);
        session.Log.Info($"The play journal is {path}", "journal");
        return journal;
    }

    /// <summary>The journals in a data folder, newest first.</summary>
    public static IReadOnlyList<string> List(string dataDir)
    {
        var folder = PlayJournalFormat.FolderOf(dataDir);
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "play-*" + PlayJournalFormat.Extension).OrderDescending(StringComparer.Ordinal).ToArray()
            : [];
    }

    /// <summary>The files that belong to a journal: itself and the save it starts from.</summary>
    public static IEnumerable<string> FilesOf(string journal)
    {
        ArgumentNullException.ThrowIfNull(journal);
        var stem = journal[..^PlayJournalFormat.Extension.Length];
        yield return journal;
        if (File.Exists(stem + ".start.db"))
        {
            yield return stem + ".start.db";
        }

        for (var n = 0; File.Exists(PlayJournalFormat.SaveCopy(journal, n)); n++)
        {
            yield return PlayJournalFormat.SaveCopy(journal, n);
        }
    }

    public void FrameStarted(float unscaledSeconds)
    {
        inFrame = true;
        if (full)
        {
            return;
        }

        frames++;
        if (BitConverter.SingleToInt32Bits(unscaledSeconds) == BitConverter.SingleToInt32Bits(lastStep))
        {
            writer.Write(PlayJournalFormat.SameFrame);
        }
        else
        {
            writer.Write(PlayJournalFormat.Frame);
            writer.Write(unscaledSeconds);
            lastStep = unscaledSeconds;
        }
    }

    public void FrameEnded()
    {
        inFrame = false;
        if (!full && frames % PlayJournalFormat.CheckEvery == 0)
        {
            writer.Write(PlayJournalFormat.Check);
            writer.Write(context.Random.Fingerprint);
            writer.Write(context.Time.Time);
        }

        if (!full && frames % FramesPerFlush == 0)
        {
            Flush();
            if (written > MaxBytes)
            {
                full = true;
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"The play journal {Path} reached {MaxBytes / (1024 * 1024)} MB after {frames} frames; the rest of this play is not kept"), "journal");
            }
        }
    }

    // each record is written straight into the buffer: a frame allocates nothing for its journal
    public void Pointer(bool down, Vector2 canvasPosition)
    {
        if (Open(PlayJournalFormat.Pointer))
        {
            writer.Write(down);
            writer.Write(canvasPosition.X);
            writer.Write(canvasPosition.Y);
        }
    }

    public void TapKey(bool pressed)
    {
        if (Open(PlayJournalFormat.TapKey))
        {
            writer.Write(pressed);
        }
    }

    public void Key(string key, bool down)
    {
        if (Open(PlayJournalFormat.Key))
        {
            writer.Write(key);
            writer.Write(down);
        }
    }

    // what was typed is not kept, only its shape: a stand-in for each character, the deletions as they were
    public void Text(string characters)
    {
        if (Open(PlayJournalFormat.Text))
        {
            writer.Write(string.Create(characters.Length, characters, (masked, typed) =>
            {
                for (var i = 0; i < typed.Length; i++)
                {
                    masked[i] = char.IsControl(typed[i]) ? typed[i] : '*';
                }
            }));
        }
    }

    public void SaveArrived(string? stagedFile)
    {
        var number = -1;
        if (stagedFile != null && !full)
        {
            number = savesKept++;
            try
            {
                Saves.BackupFiles.CopyDatabase(stagedFile, PlayJournalFormat.SaveCopy(Path, number), sync: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The save that came in could not be kept beside the play journal ({e.Message}); the rest of this play is not kept", "journal");
                full = true;
            }
        }

        if (Open(PlayJournalFormat.Save))
        {
            writer.Write(number);
        }
    }

    public void WindowSize(int width, int height)
    {
        if (Open(PlayJournalFormat.WindowSize))
        {
            writer.Write(width);
            writer.Write(height);
        }
    }

    public void Focus(bool inBackground)
    {
        if (Open(PlayJournalFormat.Focus))
        {
            writer.Write(inBackground);
        }
    }

    public void Answer(string question, string answer)
    {
        if (Open(PlayJournalFormat.Answer))
        {
            writer.Write(question);
            writer.Write(answer);
        }
    }

    public void BackgroundResult(int call, string result)
    {
        if (Open(PlayJournalFormat.Background))
        {
            writer.Write(call);
            writer.Write(result);
        }
    }

    public void Push(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (Open(PlayJournalFormat.Push))
        {
            writer.Write(message.Id);
            writer.Write(message.From);
            Optional(writer, message.Title);
            Optional(writer, message.Body);
            writer.Write(message.Data.Count);
            foreach (var (key, value) in message.Data)
            {
                writer.Write(key);
                writer.Write(value);
            }
        }
    }

    public void RemoteSettings(ConfigOrigin origin)
    {
        if (Open(PlayJournalFormat.RemoteSettings))
        {
            writer.Write((int)origin);
        }
    }

    public void StoreWritten(string key)
    {
        // the rules' own writes follow from the journal; only the host's, between frames, are news
        if (inFrame || watched == null)
        {
            return;
        }

        if (Open(PlayJournalFormat.StoreWrite))
        {
            SavedValue.Of(watched, key).Write(writer);
        }
    }

    /// <summary>Puts what the buffer holds into the file, so a copy of it (a problem report) has the play so far.</summary>
    public void Flush()
    {
        if (pending.Length == 0 || failed)
        {
            return;
        }

        try
        {
            file.Write(pending.GetBuffer(), 0, (int)pending.Length);
            file.Flush();
            written += pending.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            failed = true;
            full = true;
            log.Warning($"The play journal {Path} could not be written ({e.Message}); the rest of this play is not kept", "journal");
        }

        pending.SetLength(0);
    }

    /// <summary>Writes every key of the save as it is after the last frame, so a replay can show it ends the same; then closes.</summary>
    public void End()
    {
        if (ended)
        {
            return;
        }

        ended = true;
        Detach();
        if (!full)
        {
            var values = SavedValue.All(context.Store);
            writer.Write(PlayJournalFormat.End);
            writer.Write(frames);
            writer.Write(values.Count);
            foreach (var v in values)
            {
                v.Write(writer);
            }
        }

        Flush();
        Close();
        log.Info(string.Create(CultureInfo.InvariantCulture, $"The play journal {Path} holds {frames} frames in {written} bytes"), "journal");
    }

    public void Dispose()
    {
        if (!ended)
        {
            ended = true;
            Detach();
            Flush();
            Close();
        }
    }

    private void Close()
    {
        writer.Dispose();
        pending.Dispose();
        file.Dispose();
    }

    private void Detach()
    {
        if (ReferenceEquals(context.Recorder, this))
        {
            context.Recorder = null;
        }

        context.StoreReplaced -= OnStoreReplaced;
        Watch(null);
    }

    private void Watch(SaveStore? store)
    {
        if (watched != null)
        {
            watched.Written -= StoreWritten;
        }

        watched = store;
        if (store != null)
        {
            store.Written += StoreWritten;
        }
    }

    // the rules go on with the save that came in; the host's writes to it are news as before
    private void OnStoreReplaced() => Watch(context.Store);

    // starts a record: false once the journal has stopped growing
    private bool Open(byte tag)
    {
        if (full)
        {
            return false;
        }

        writer.Write(tag);
        return true;
    }

    private static void Optional(BinaryWriter w, string? text)
    {
        w.Write(text != null);
        if (text != null)
        {
            w.Write(text);
        }
    }

    private static string StoreIdentity(SaveStore store)
    {
        using var command = store.Connection.CreateCommand();
        command.CommandText = "SELECT id FROM store_identity LIMIT 1";
        try
        {
            return command.ExecuteScalar() as string ?? "-";
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return "-";
        }
    }

    private static void RemoveOld(string folder, Log log)
    {
        var journals = Directory.GetFiles(folder, "play-*" + PlayJournalFormat.Extension).OrderDescending(StringComparer.Ordinal).ToArray();
        foreach (var old in journals.Skip(Kept))
        {
            foreach (var f in FilesOf(old).ToArray())
            {
                try
                {
                    File.Delete(f);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warning($"An old play journal could not be removed: {e.Message}", "journal");
                }
            }
        }
    }
}
