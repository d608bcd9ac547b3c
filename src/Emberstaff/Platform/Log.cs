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
    private readonly List<ILogSink> sinks = new();

    public static Log Silent { get; } = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void Info(string message, string target = "game") => Write(LogLevel.Info, target, message);

    public void Warning(string message, string target = "game") => Write(LogLevel.Warning, target, message);

    public void Error(string message, string target = "game") => Write(LogLevel.Error, target, message);

    public void Write(LogLevel level, string target, string message)
    {
        for (var i = 0; i < sinks.Count; i++)
        {
            sinks[i].Write(level, target, message);
        }
    }
}

/// <summary>Keeps lines in memory; tests read them and the screen shows operator notices from it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Target, string Message)> lines = new();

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
            return lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public int Count(string message)
    {
        lock (gate)
        {
            return lines.Count(l => l.Message == message);
        }
    }

    public void Write(LogLevel level, string target, string message)
    {
        lock (gate)
        {
            lines.Add((level, target, message));
        }
    }
}

/// <summary>Appends lines to a file in the data folder, flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string target, string message)
    {
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        lock (gate)
        {
            writer.WriteLine($"{stamp} {level.ToString().ToUpperInvariant(),-7} [{target}] {message}");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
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
