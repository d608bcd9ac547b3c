using System.Globalization;

namespace Emberstaff.Platform;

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
/// Appends lines to a file in the data folder, flushed per line so a crash keeps the tail. The file is capped: past
/// <see cref="MaxBytes"/> it becomes "NAME.1" (replacing the older copy) and a new file starts, so a game left
/// running for weeks, or a flood of bad input, never fills the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly object gate = new();
    private readonly string path;
    private StreamWriter writer;
    private long length;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        this.path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        writer = OpenWriter();
    }

    public long MaxBytes { get; }

    /// <summary>The rotated copy of <paramref name="path"/>: the lines before the newest file's.</summary>
    public static string RotatedPath(string path) => path + ".1";

    public void Write(LogLevel level, string target, string message)
    {
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        var line = $"{stamp} {level.ToString().ToUpperInvariant(),-7} [{target}] {message}";
        var bytes = System.Text.Encoding.UTF8.GetByteCount(line) + writer.NewLine.Length;
        lock (gate)
        {
            if (length > 0 && length + bytes > MaxBytes)
            {
                Rotate();
            }

            writer.WriteLine(line);
            length += bytes;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }

    private StreamWriter OpenWriter()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = stream.Length;
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private void Rotate()
    {
        writer.Dispose();
        try
        {
            File.Move(path, RotatedPath(path), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // another copy of the game writing the same log may hold it (Windows) or have moved it already:
            // the lines go on in whatever file is there, and the next line tries again
        }

        try
        {
            writer = OpenWriter();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a log that cannot be reopened must not take the game down with it
            writer = StreamWriter.Null;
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
