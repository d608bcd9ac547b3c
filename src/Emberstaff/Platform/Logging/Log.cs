using System.Globalization;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go. Implementations must be cheap: the game logs from the frame loop.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string target, string message);
}

/// <summary>
/// The game's log: levelled lines with a target (the subsystem that wrote them), fanned out to sinks.
/// Nothing secret is ever passed here; logs never reach the player.
/// </summary>
public sealed class Log
{
    private readonly object gate = new();

    // replaced, never changed in place: a sink added on one thread (a save opened while the window is made)
    // never disturbs a line being written on another
    private volatile ILogSink[] sinks = [];

    public static Log Silent { get; } = new();

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public void Info(string message, string target = "game") => Write(LogLevel.Info, target, message);

    public void Warning(string message, string target = "game") => Write(LogLevel.Warning, target, message);

    public void Error(string message, string target = "game") => Write(LogLevel.Error, target, message);

    public void Write(LogLevel level, string target, string message)
    {
        foreach (var sink in sinks)
        {
            sink.Write(level, target, message);
        }
    }
}

/// <summary>
/// Keeps the newest lines in memory; tests read them and the screen shows operator notices from it. A long run
/// logs without end, so only a tail of <see cref="Capacity"/> lines is kept; the counts per level cover every line.
/// </summary>
public sealed class MemoryLogSink(int capacity = MemoryLogSink.DefaultCapacity) : ILogSink
{
    public const int DefaultCapacity = 20_000;

    private readonly object gate = new();
    private readonly Queue<(LogLevel Level, string Target, string Message)> lines = new();
    private readonly long[] written = new long[3];

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    public IReadOnlyList<(LogLevel Level, string Target, string Message)> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public bool Contains(string fragment)
    {
        lock (gate)
        {
            return lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public int Count(string message)
    {
        lock (gate)
        {
            return lines.Count(l => l.Message == message);
        }
    }

    /// <summary>Every line of <paramref name="level"/> written, including those no longer kept.</summary>
    public long Written(LogLevel level)
    {
        lock (gate)
        {
            return written[(int)level];
        }
    }

    public void Write(LogLevel level, string target, string message)
    {
        lock (gate)
        {
            written[(int)level]++;
            if (lines.Count == Capacity)
            {
                lines.Dequeue();
            }

            lines.Enqueue((level, target, message));
        }
    }
}

/// <summary>
/// Appends lines to a file in the data folder, written per line so a crash keeps the tail. The file is capped: past
/// <see cref="MaxBytes"/> it becomes "NAME.1" (replacing the older copy) and a new file starts, so a game left
/// running for weeks, or a flood of bad input, never fills the disk. A line the disk refuses (full, gone) is
/// dropped and counted, never fatal: the first line that goes through again says how many were lost.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly object gate = new();
    private readonly string path;
    private readonly Func<string, Stream> open;
    private Stream? stream;
    private long length;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
        : this(path, maxBytes, null)
    {
    }

    /// <param name="path">The log file.</param>
    /// <param name="maxBytes">The size past which the file is rotated.</param>
    /// <param name="open">Opens the file for appending; the default refuses links, pipes and devices.</param>
    internal FileLogSink(string path, long maxBytes, Func<string, Stream>? open)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        this.path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        this.open = open ?? OpenFile;
        GuardedFiles.CreateFolder(Path.GetDirectoryName(this.path)!);

        // a link planted as the log must not have the game append to whatever it points to
        var notes = new MemoryLogSink();
        var setRight = new Log();
        setRight.AddSink(notes);
        GuardedFiles.EnsureFileSlot(this.path, setRight);
        GuardedFiles.EnsureFileSlot(RotatedPath(this.path), setRight);
        try
        {
            stream = this.open(this.path);
            length = stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a disk too full to make the file: lines are counted as dropped until it can be
            stream = null;
        }

        foreach (var (level, target, message) in notes.Lines)
        {
            Write(level, target, message);
        }
    }

    public long MaxBytes { get; }

    /// <summary>Lines dropped since the last one that was written.</summary>
    public long Dropped { get; private set; }

    /// <summary>Lines dropped in all.</summary>
    public long DroppedTotal { get; private set; }

    /// <summary>The rotated copy of <paramref name="path"/>: the lines before the newest file's.</summary>
    public static string RotatedPath(string path) => path + ".1";

    public void Write(LogLevel level, string target, string message)
    {
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        var line = $"{stamp} {level.ToString().ToUpperInvariant(),-7} [{target}] {message}";
        lock (gate)
        {
            if (Dropped > 0)
            {
                var note = string.Create(CultureInfo.InvariantCulture, $"{stamp} WARNING [log] {Dropped} log lines were dropped: the disk refused them.");
                if (!TryAppend(note))
                {
                    Dropped++;
                    DroppedTotal++;
                    return;
                }

                Dropped = 0;
            }

            if (!TryAppend(line))
            {
                Dropped++;
                DroppedTotal++;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }

    private static Stream OpenFile(string path) => GuardedFiles.OpenWrite(path, append: true);

    private bool TryAppend(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + Environment.NewLine);
        if (length > 0 && length + bytes.Length > MaxBytes)
        {
            Rotate();
        }

        var before = length;
        try
        {
            if (stream == null)
            {
                stream = open(path);
                length = stream.Length;
                before = length;
            }

            stream.Write(bytes);
            length = before + bytes.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // a full disk may have taken part of the line: cut it off, so the next line starts on a line of its own
            try
            {
                stream?.SetLength(before);
            }
            catch (Exception cut) when (cut is IOException or NotSupportedException or ObjectDisposedException)
            {
                // the next line may then follow a cut one; it is still a line of its own after the note
            }

            Reopen();
            return false;
        }
    }

    private void Reopen()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // the handle's own flush failing changes nothing: nothing is buffered here
        }

        stream = null;
        try
        {
            stream = open(path);
            length = stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // tried again with the next line
        }
    }

    private void Rotate()
    {
        stream?.Dispose();
        stream = null;
        try
        {
            File.Move(path, RotatedPath(path), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // another copy of the game writing the same log may hold it (Windows) or have moved it already:
            // the lines go on in whatever file is there, and the next line tries again
        }

        length = 0;
        try
        {
            stream = open(path);
            length = stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a log that cannot be reopened must not take the game down with it: the next line tries again
        }
    }
}

/// <summary>Prints warnings and errors (or everything) to the console for the headless tools.</summary>
public sealed class ConsoleLogSink(LogLevel minimum) : ILogSink
{
    public void Write(LogLevel level, string target, string message)
    {
        if (level >= minimum)
        {
            Console.Error.WriteLine($"{level.ToString().ToUpperInvariant()} [{target}] {message}");
        }
    }
}
