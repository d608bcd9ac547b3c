using Emberstaff.Platform;
using Microsoft.Win32.SafeHandles;

namespace Emberstaff.Saves;

/// <summary>
/// One game per data folder: an exclusive OS lock on the folder itself and on "emberstaff.lock" in it, held while
/// the game runs; deleting the lock file under a running game does not let a second copy in.
/// Two copies on one save would each keep their own balances in memory and overwrite each other key by key, so
/// the second one is stopped before it opens anything. The operating system drops the lock when the process ends
/// in any way, kill -9 included, so a crash never leaves the folder locked.
/// </summary>
/// <remarks>
/// On Linux and macOS both locks are advisory <c>flock</c>s (the folder's cannot be lost: a folder holding the save
/// is not deleted from under the game); on Windows the lock file is a share-deny open, which cannot be deleted while
/// held. Either refuses a second holder, in this process or another.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "emberstaff.lock";

    private readonly FileStream stream;
    private readonly SafeFileHandle? folderHandle;

    private DataFolderLock(string folder, FileStream stream, SafeFileHandle? folderHandle, IReadOnlyList<string> notes)
    {
        Folder = folder;
        this.stream = stream;
        this.folderHandle = folderHandle;
        Notes = notes;
    }

    /// <summary>The data folder this lock holds.</summary>
    public string Folder { get; }

    /// <summary>What was set right while taking the lock (a link planted as the lock file), for the game's log.</summary>
    public IReadOnlyList<string> Notes { get; }

    /// <summary>Takes the lock of <paramref name="dataDir"/> (made, for the owner only, when missing).</summary>
    /// <exception cref="DataFolderInUseException">Another running game, or a save command, holds it.</exception>
    /// <exception cref="IOException">The folder or its lock file cannot be made.</exception>
    public static DataFolderLock Acquire(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        var folder = Path.GetFullPath(dataDir);
        var notes = new MemoryLogSink();
        var log = new Log();
        log.AddSink(notes);
        SafeFileHandle? folderHandle = null;
        try
        {
            GuardedFiles.CreateFolder(folder);

            // the lock on the folder itself is the one a player cannot delete from under the game; the lock file
            // stays for Windows, for older versions of the game and for whoever looks for the process id
            folderHandle = GuardedFiles.LockFolder(folder);
        }
        catch (GuardedFiles.HeldElsewhereException e)
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The data folder {folder} cannot be written ({e.Message}); make it writable, or use another --data-dir.", e);
        }

        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = OpenLockFile(folder, path, log);
            try
            {
                WriteOwner(stream);
            }
            catch
            {
                stream.Dispose();
                throw;
            }
        }
        catch
        {
            folderHandle?.Dispose();
            throw;
        }

        return new DataFolderLock(folder, stream, folderHandle, notes.Lines.Select(l => l.Message).ToArray());
    }

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            GuardedFiles.ReleaseLock(stream.SafeFileHandle);
        }

        GuardedFiles.ReleaseLock(folderHandle);
        stream.Dispose();
        folderHandle?.Dispose();
    }

    private static FileStream OpenLockFile(string folder, string path, Log log)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }

            // a link planted as the lock file must not make the game write its process id into another file
            GuardedFiles.EnsureFileSlot(path, log);
            var opened = GuardedFiles.OpenWrite(path, append: false, read: true);
            GuardedFiles.TakeLock(opened.SafeFileHandle, path);
            return opened;
        }
        catch (GuardedFiles.HeldElsewhereException e)
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (IOException e) when (OperatingSystem.IsWindows() && e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException && File.Exists(path))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The data folder {folder} cannot be written ({e.Message}); make it writable, or use another --data-dir.", e);
        }
    }

    /// <summary>The process id, for whoever looks at the file; the lock itself is the open handle, not this text.</summary>
    private static void WriteOwner(FileStream stream)
    {
        var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        stream.SetLength(0);
        stream.Write(text);
        stream.Flush();
    }
}
