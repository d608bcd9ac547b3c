using System.Globalization;
using Emberstaff.Platform.Logging;
using Microsoft.Data.Sqlite;

namespace Emberstaff.Platform.Storage;

/// <summary>
/// The game's persistent key-value store: text keys, one typed value each (32-bit int, 32-bit float or text),
/// kept in one SQLite file. Reads come from a cache loaded at open; every write is committed before it returns.
/// </summary>
/// <remarks>
/// <para>
/// A write replaces both the value and its type. A read returns its default when the key is absent or when the
/// stored value has another type than the read asks for (for example <see cref="GetFloat"/> on a key that holds
/// text): values are never converted between types.
/// </para>
/// <para>
/// Durability: the file runs in WAL mode with <c>synchronous=NORMAL</c>. A commit reaches the operating system
/// before the call returns, so a killed or crashed process loses no write that returned; a power cut or an
/// operating-system crash may lose the last writes (never the file's consistency). We take that trade for
/// roughly 30 µs per write instead of roughly 200 µs with a sync per commit.
/// </para>
/// <para>
/// The store is used from the game's main thread only and takes no locks.
/// </para>
/// </remarks>
public sealed partial class SaveStore : IDisposable
{
    private const string UpsertSql =
        "INSERT INTO kv (key, kind, ival, rval, tval) VALUES ($key, $kind, $ival, $rval, $tval) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, rval = excluded.rval, tval = excluded.tval";

    private readonly SqliteConnection connection;
    private readonly Dictionary<string, Entry> cache;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParameter;
    private readonly SqliteParameter kindParameter;
    private readonly SqliteParameter intParameter;
    private readonly SqliteParameter realParameter;
    private readonly SqliteParameter textParameter;
    private readonly Log log;
    private readonly Dictionary<string, Entry> unsaved = new(StringComparer.Ordinal);
    private BatchWriter? openBatch;
    private bool claimed;
    private bool disposed;
    private long lastAttempt;

    /// <summary>How often writes the disk refused are tried again, in milliseconds of real time.</summary>
    internal long RetryMilliseconds { get; set; } = 2000;

    private SaveStore(string path, SqliteConnection connection, Dictionary<string, Entry> cache, Log log)
    {
        Path = path;
        this.log = log;
        this.connection = connection;
        this.cache = cache;
        upsert = connection.CreateCommand();
        upsert.CommandText = UpsertSql;
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        kindParameter = upsert.Parameters.Add("$kind", SqliteType.Integer);
        intParameter = upsert.Parameters.Add("$ival", SqliteType.Integer);
        realParameter = upsert.Parameters.Add("$rval", SqliteType.Real);
        textParameter = upsert.Parameters.Add("$tval", SqliteType.Text);
        upsert.Prepare();
    }

    /// <summary>Full path of the store file.</summary>
    public string Path { get; }

    /// <summary>Where an unreadable file found at <see cref="Path"/> was moved when this store opened; null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>
    /// Where a journal found beside the file was moved when this store opened, because it belonged to another
    /// database (a save copied in by hand beside the old one's journal); null when none was.
    /// </summary>
    public string? MovedAsideJournalPath { get; private set; }

    /// <summary>
    /// This open made a new, empty store: the file was missing, empty or moved aside. A game that finds backups
    /// beside such a store has lost its save, not started its first run.
    /// </summary>
    public bool CreatedFresh { get; private set; }

    /// <summary>
    /// Why the latest values are not on disk (the disk is full, or refused the write); null when every value is.
    /// The game plays on meanwhile: reads see the values in memory and the writes are tried again.
    /// </summary>
    public SaveWriteProblem? WriteProblem { get; private set; }

    /// <summary>Values held in memory only, waiting for the disk to take them.</summary>
    public int UnsavedCount => unsaved.Count;

    /// <summary>Every key in the store, in ordinal order (a fresh copy per call).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            ThrowIfDisposed();
            var keys = cache.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>
    /// The open database, for platform code that keeps its own tables in the same file (created with
    /// "IF NOT EXISTS"). The <c>kv</c> table belongs to this class: writing it directly would bypass the cache.
    /// </summary>
    internal SqliteConnection Connection
    {
        get
        {
            ThrowIfDisposed();

            // whoever takes the connection may write through it
            EnsureClaimed();
            return connection;
        }
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it (and its folder) when absent. A file there that is not
    /// a readable store of ours is moved aside (see <see cref="MovedAsidePath"/>), never deleted; a warning saying
    /// where it went is logged and a fresh store is started. A zero-length file holds nothing to keep and is simply
    /// replaced by a fresh store, with a warning.
    /// </summary>
    /// <exception cref="SaveStoreReadOnlyException">The file or its folder can be read but not written: SQLite would
    /// open it read-only and refuse the first write, so it is not opened at all.</exception>
    /// <exception cref="IOException">The file could not be opened for a reason other than its content
    /// (no permission, the file locked, a folder in the way); the file found at the path is left as it is.</exception>
    public static SaveStore Open(string path, Log log) => Open(path, log, TimeProvider.System);

    /// <inheritdoc cref="Open(string, Log)"/>
    /// <param name="path">The store file.</param>
    /// <param name="log">Receives the warnings about files moved aside or replaced.</param>
    /// <param name="clock">Stamps the names of files moved aside (UTC).</param>
    public static SaveStore Open(string path, Log log, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);

        var fullPath = System.IO.Path.GetFullPath(path);
        GuardedFiles.CreateFolder(System.IO.Path.GetDirectoryName(fullPath)!);

        // SQLite follows links: one planted as the save or a journal must go before it opens anything
        SaveStoreFiles.ClearSlots(fullPath, log);

        string? movedAside = null;
        var replaceBlank = false;
        string? foreignJournal = null;
        if (File.Exists(fullPath) && !SaveStoreFiles.IsBlank(fullPath) && SaveStoreSchema.HeaderProblem(fullPath) is { } damaged)
        {
            movedAside = SaveStoreFiles.MoveAside(fullPath, clock);
            log.Warning($"The save store {fullPath} could not be read ({damaged}); it was moved to {movedAside} and a fresh store was started.", "save");
        }
        else if (File.Exists(fullPath) && !SaveStoreFiles.IsBlank(fullPath))
        {
            // before SQLite sees the journal: opening would replay it into the file
            foreignJournal = SaveStoreJournal.SetAsideForeign(fullPath, clock);
            if (foreignJournal != null)
            {
                log.Warning($"The journal beside the save store {fullPath} belongs to another save, so it was not applied; it was moved to {foreignJournal}.", "save");
            }

            var existing = TryOpen(fullPath, log, out var problem);
            if (existing is not null)
            {
                existing.MovedAsideJournalPath = foreignJournal;
                return existing;
            }

            movedAside = SaveStoreFiles.MoveAside(fullPath, clock);
            log.Warning($"The save store {fullPath} could not be read ({problem}); it was moved to {movedAside} and a fresh store was started.", "save");
        }
        else
        {
            replaceBlank = File.Exists(fullPath);
            if (replaceBlank)
            {
                log.Warning($"The save store {fullPath} was an empty file; a fresh store was started in its place.", "save");
            }

            // A journal left without its database would be replayed into the fresh file and overwrite it.
            var leftovers = SaveStoreFiles.MoveAsideCompanions(fullPath, clock);
            if (leftovers.Count > 0)
            {
                log.Warning($"Journal files of a missing save store were moved to {string.Join(", ", leftovers)}.", "save");
            }
        }

        try
        {
            SaveStoreFiles.CreateFresh(fullPath, replaceBlank);
        }
        catch (SqliteException e) when (SaveStoreSchema.IsReadOnly(e) || SaveStoreSchema.IsCantOpen(e))
        {
            throw new SaveStoreReadOnlyException(fullPath, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The save store {fullPath} could not be created: {e.Message}", e);
        }

        var store = TryOpen(fullPath, log, out var freshProblem)
            ?? throw new IOException($"The fresh save store {fullPath} could not be opened: {freshProblem}");
        store.MovedAsidePath = movedAside;
        store.MovedAsideJournalPath = foreignJournal;
        store.CreatedFresh = true;
        return store;
    }

    /// <summary>
    /// Refuses a store file that exists but cannot be written, without opening it as a store (nothing is read,
    /// moved or created): for a host that wants to know before it opens a window. A missing, blank or unreadable
    /// file passes; <see cref="Open(string, Log)"/> deals with those.
    /// </summary>
    /// <exception cref="SaveStoreReadOnlyException">The file or its folder is write-protected.</exception>
    /// <summary>
    /// Loads the SQLite engine and opens one connection in memory, so the first save opened after it does not pay
    /// for either: a window calls it on another thread while it opens. Harmless to call at any time, or twice.
    /// </summary>
    public static void Warm()
    {
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "select sqlite_version()";
        command.ExecuteScalar();
    }

    public static void RequireWritable(string path)
    {
        var fullPath = System.IO.Path.GetFullPath(path);

        // closing this check's connection would fold a foreign journal into the file, and a damaged header would
        // pass for a write-protected file; Open sets both aside first
        if (!File.Exists(fullPath) || SaveStoreFiles.IsBlank(fullPath) || SaveStoreSchema.HeaderProblem(fullPath) != null || SaveStoreJournal.IsForeign(fullPath))
        {
            return;
        }

        using var connection = new SqliteConnection(SaveStoreSchema.ConnectionString(fullPath, SqliteOpenMode.ReadWrite));
        try
        {
            connection.Open();
            SaveStoreSchema.RequireWritable(connection, fullPath);
        }
        catch (SqliteException e) when (SaveStoreSchema.IsUnreadableContent(e))
        {
            // not a store at all: opening it for real sets it aside
        }
    }

    /// <summary>The int stored under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds a float or text.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        return cache.TryGetValue(key, out var entry) && entry.Kind == StoreValueKind.Int ? entry.Bits : defaultValue;
    }

    /// <summary>The float stored under <paramref name="key"/>, bit for bit as written; <paramref name="defaultValue"/> when the key is absent or holds an int or text.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ThrowIfDisposed();
        return cache.TryGetValue(key, out var entry) && entry.Kind == StoreValueKind.Float
            ? BitConverter.Int32BitsToSingle(entry.Bits)
            : defaultValue;
    }

    /// <summary>The text stored under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds an int or float.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfDisposed();
        return cache.TryGetValue(key, out var entry) && entry.Kind == StoreValueKind.Text ? entry.Text! : defaultValue;
    }

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value and type; committed when this returns.</summary>
    public void SetInt(string key, int value) => Write(key, new Entry(StoreValueKind.Int, value, null));

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value and type; committed when this returns.</summary>
    public void SetFloat(string key, float value) => Write(key, new Entry(StoreValueKind.Float, BitConverter.SingleToInt32Bits(value), null));

    /// <summary>Stores a text under <paramref name="key"/>, replacing any value and type; committed when this returns.</summary>
    public void SetString(string key, string value)
    {
        CheckText(value, nameof(value));
        Write(key, new Entry(StoreValueKind.Text, 0, value));
    }

    /// <summary>A key took a new value, committed or waiting for the disk to take it (raised on the writing thread).</summary>
    public event Action<string>? Written;

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return cache.ContainsKey(key);
    }

    /// <summary>The type of the value under <paramref name="key"/>, or null when the key is absent.</summary>
    public StoreValueKind? KindOf(string key)
    {
        ThrowIfDisposed();
        return cache.TryGetValue(key, out var entry) ? entry.Kind : null;
    }

    /// <summary>
    /// Commits several writes, and optionally SQL of the caller's own tables, in one transaction: either all of it
    /// is in the file or none of it is. <paramref name="write"/> runs first, then <paramref name="extra"/> with the
    /// open transaction (every command it runs must use that transaction). The cache, and so every read, changes only
    /// after the commit; reads inside the batch see the values from before it. If either callback or the commit
    /// throws, nothing is written and the exception propagates. Batches do not nest, and the plain setters may not
    /// be called while one is open.
    /// </summary>
    public void Batch(Action<BatchWriter> write, Action<SqliteConnection, SqliteTransaction>? extra = null)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(write);
        if (openBatch is not null)
        {
            throw new InvalidOperationException("A save-store batch is already open; batches do not nest.");
        }

        BatchWriter? writer = null;
        try
        {
            EnsureClaimed();
            using var transaction = connection.BeginTransaction();
            writer = new BatchWriter(this, transaction);
            openBatch = writer;
            try
            {
                write(writer);
                extra?.Invoke(connection, transaction);
                transaction.Commit();
            }
            finally
            {
                openBatch = null;
                writer.Close();
                upsert.Transaction = null;
            }
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // the caller's own tables cannot wait in memory: that batch is refused as a whole, as a failed disk
            if (extra != null || writer == null)
            {
                Fail(e);
                throw new IOException("The save could not be written: " + e.Message, e);
            }

            foreach (var (key, entry) in writer.Pending)
            {
                cache[key] = entry;
                unsaved[key] = entry;
            }

            Fail(e);
            foreach (var (key, _) in writer.Pending)
            {
                Written?.Invoke(key);
            }

            return;
        }

        foreach (var (key, entry) in writer.Pending)
        {
            cache[key] = entry;

            // newer than anything still waiting under the same key
            unsaved.Remove(key);
        }

        if (Written is { } written)
        {
            foreach (var (key, _) in writer.Pending)
            {
                written(key);
            }
        }
    }

    /// <summary>
    /// Tries the writes the disk refused again, at most every <see cref="RetryMilliseconds"/> unless
    /// <paramref name="now"/>; true when every value is on disk. The frame loop calls it every frame.
    /// </summary>
    public bool RetryUnsaved(bool now = false)
    {
        if (unsaved.Count == 0 || disposed || openBatch != null)
        {
            return unsaved.Count == 0;
        }

        var tick = Environment.TickCount64;
        if (!now && tick - lastAttempt < RetryMilliseconds)
        {
            return false;
        }

        lastAttempt = tick;
        try
        {
            // the journal itself may be what filled the disk: folded into the file and cut back, it frees its space
            SaveStoreSchema.Checkpoint(connection);
        }
        catch (SqliteException)
        {
            // still full; the writes below say so
        }

        try
        {
            EnsureClaimed();
            using var transaction = connection.BeginTransaction();
            try
            {
                foreach (var (key, entry) in unsaved)
                {
                    Upsert(key, entry, transaction);
                }

                transaction.Commit();
            }
            finally
            {
                upsert.Transaction = null;
            }
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            return false;
        }

        log.Info(string.Create(CultureInfo.InvariantCulture, $"The save caught up: {unsaved.Count} values kept in memory while the disk refused them are written now."), "save");
        unsaved.Clear();
        WriteProblem = null;
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        if (!RetryUnsaved(now: true))
        {
            log.Error(string.Create(CultureInfo.InvariantCulture, $"{unsaved.Count} values of the save could not be written before it closed ({WriteProblem}); the save on disk holds the game as it was before the disk refused them."), "save");
        }

        disposed = true;
        upsert.Dispose();
        connection.Dispose();
        try
        {
            SaveStoreJournal.Release(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stale owner file is harmless: the next open rewrites it
        }
    }

    /// <summary>Opens and checks an existing file; null with the reason when its content is not a store of ours.</summary>
    private static SaveStore? TryOpen(string fullPath, Log log, out string problem)
    {
        var connection = new SqliteConnection(SaveStoreSchema.ConnectionString(fullPath, SqliteOpenMode.ReadWrite));
        var keep = false;
        try
        {
            connection.Open();
            SaveStoreSchema.RequireWritable(connection, fullPath);
            var cache = new Dictionary<string, Entry>(StringComparer.Ordinal);
            var found = SaveStoreSchema.Inspect(connection) ?? SaveStoreSchema.Load(connection, cache);
            if (found is not null)
            {
                problem = found;
                return null;
            }

            SaveStoreSchema.Configure(connection, log, fullPath);
            var store = new SaveStore(fullPath, connection, cache, log);
            keep = true;
            problem = "";
            return store;
        }
        catch (SqliteException e) when (SaveStoreSchema.IsUnreadableContent(e))
        {
            problem = e.Message;
            return null;
        }
        catch (SqliteException e) when (SaveStoreSchema.IsReadOnly(e))
        {
            throw new SaveStoreReadOnlyException(fullPath, e);
        }
        catch (SqliteException e)
        {
            throw new IOException($"The save store {fullPath} could not be opened: {e.Message}", e);
        }
        finally
        {
            if (!keep)
            {
                connection.Dispose();
            }
        }
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckText(key, nameof(key));
    }

    /// <summary>
    /// The file keeps UTF-8, which cannot hold a lone surrogate: such a text would come back changed after a restart
    /// while the cache still held the original, so it is refused up front.
    /// </summary>
    private static void CheckText(string text, string parameterName)
    {
        ArgumentNullException.ThrowIfNull(text, parameterName);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                throw new ArgumentException(
                    string.Create(CultureInfo.InvariantCulture, $"The text has a lone surrogate at index {i} and cannot be stored."),
                    parameterName);
            }
        }
    }

    private void Write(string key, Entry entry)
    {
        ThrowIfDisposed();
        CheckKey(key);
        if (openBatch is not null)
        {
            throw new InvalidOperationException("A save-store batch is open; write through its BatchWriter.");
        }

        // The cache only ever holds committed values, so an identical value is already in the file.
        if (cache.TryGetValue(key, out var current) && current == entry)
        {
            return;
        }

        if (unsaved.Count > 0)
        {
            // in order behind the ones already waiting: written together when the disk takes them
            cache[key] = entry;
            unsaved[key] = entry;
            RetryUnsaved();
            Written?.Invoke(key);
            return;
        }

        try
        {
            EnsureClaimed();
            Upsert(key, entry, null);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            unsaved[key] = entry;
            cache[key] = entry;
            Fail(e);
            Written?.Invoke(key);
            return;
        }
        finally
        {
            upsert.Transaction = null;
        }

        cache[key] = entry;
        Written?.Invoke(key);
    }

    /// <summary>A write the disk refused (full, failing, gone read-only), as opposed to a fault of the caller's.</summary>
    private static bool IsWriteFailure(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteFull or SqliteIoErr || SaveStoreSchema.IsReadOnly(s) || SaveStoreSchema.IsCantOpen(s),
        IOException or UnauthorizedAccessException => true,
        _ => false,
    };

    private void Fail(Exception e)
    {
        lastAttempt = Environment.TickCount64;
        var full = e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) == SqliteFull
            || (e.InnerException ?? e).Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
            || (e.HResult & 0xFFFF) == 28 || (e.HResult & 0xFFFF) == 0x70;
        var problem = full ? SaveWriteProblem.DiskFull : SaveWriteProblem.Failed;
        if (WriteProblem != problem)
        {
            log.Warning($"The save could not be written ({e.Message}); the game goes on with its values in memory and writes them once the disk takes them.", "save");
        }

        WriteProblem = problem;
    }

    private const int SqliteFull = 13;
    private const int SqliteIoErr = 10;

    /// <summary>
    /// Before the first write of this session: a new identity in the file and named beside the journal, so the
    /// journal this session writes is recognised as the file's own after a kill (see SaveStoreJournal). A session
    /// that only reads leaves the file as it found it.
    /// </summary>
    private void EnsureClaimed()
    {
        if (claimed)
        {
            return;
        }

        SaveStoreJournal.Claim(connection, Path, log);
        claimed = true;
    }

    /// <summary>
    /// Floats keep their 32-bit pattern in <c>ival</c>, which is what is read back: SQLite cannot hold NaN as a REAL
    /// and stores whole REALs as integers, which turns -0 into 0. <c>rval</c> holds the same float as a REAL for
    /// anyone reading the file with other tools.
    /// </summary>
    private void Upsert(string key, Entry entry, SqliteTransaction? transaction)
    {
        keyParameter.Value = key;
        kindParameter.Value = (int)entry.Kind;
        switch (entry.Kind)
        {
            case StoreValueKind.Int:
                intParameter.Value = entry.Bits;
                realParameter.Value = DBNull.Value;
                textParameter.Value = DBNull.Value;
                break;
            case StoreValueKind.Float:
                var value = BitConverter.Int32BitsToSingle(entry.Bits);
                intParameter.Value = entry.Bits;
                realParameter.Value = float.IsNaN(value) ? DBNull.Value : (double)value;
                textParameter.Value = DBNull.Value;
                break;
            default:
                intParameter.Value = DBNull.Value;
                realParameter.Value = DBNull.Value;
                textParameter.Value = entry.Text;
                break;
        }

        upsert.Transaction = transaction;
        upsert.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    /// <summary>One cached value: its kind, the int or the float's bit pattern, or the text.</summary>
    internal readonly record struct Entry(StoreValueKind Kind, int Bits, string? Text);
}
