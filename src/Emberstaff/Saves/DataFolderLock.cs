namespace Emberstaff.Saves;

/// <summary>
/// One game per data folder: an exclusive OS lock on "emberstaff.lock" in the folder, held while the game runs.
/// Two copies on one save would each keep their own balances in memory and overwrite each other key by key, so
/// the second one is stopped before it opens anything. The operating system drops the lock when the process ends
/// in any way, kill -9 included, so a crash never leaves the folder locked.
/// </summary>
/// <remarks>
/// A <see cref="FileStream"/> opened with <see cref="FileShare.None"/> is a share-deny open on Windows and an
/// advisory <c>flock</c> on Linux and macOS; both refuse a second holder, in this process or another.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "emberstaff.lock";

    private readonly FileStream stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>The data folder this lock holds.</summary>
    public string Folder { get; }

    /// <summary>Takes the lock of <paramref name="dataDir"/> (made when missing).</summary>
    /// <exception cref="DataFolderInUseException">Another running game, or a save command, holds it.</exception>
    /// <exception cref="IOException">The folder or its lock file cannot be made.</exception>
    public static DataFolderLock Acquire(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        var folder = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException && File.Exists(path))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The data folder {folder} cannot be written ({e.Message}); make it writable, or use another --data-dir.", e);
        }

        try
        {
            WriteOwner(stream);
        }
        catch
        {
            stream.Dispose();
            throw;
        }

        return new DataFolderLock(folder, stream);
    }

    public void Dispose() => stream.Dispose();

    /// <summary>The process id, for whoever looks at the file; the lock itself is the open handle, not this text.</summary>
    private static void WriteOwner(FileStream stream)
    {
        var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        stream.SetLength(0);
        stream.Write(text);
        stream.Flush();
    }
}
