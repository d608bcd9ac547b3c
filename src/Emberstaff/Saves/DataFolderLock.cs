using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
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

    // what taking the lock made, innermost folder first, so that a start that goes no further can take it back
    private readonly IReadOnlyList<string> madeFolders;
    private readonly bool madeFile;

    // the lock file's text as it was found (an earlier game's process id), put back by Withdraw
    private readonly byte[]? found;
    private bool disposed;

    private DataFolderLock(string folder, FileStream stream, SafeFileHandle? folderHandle, IReadOnlyList<string> notes, IReadOnlyList<string> madeFolders, bool madeFile, byte[]? found)
    {
        this.found = found;
        Folder = folder;
        this.stream = stream;
        this.folderHandle = folderHandle;
        Notes = notes;
        this.madeFolders = madeFolders;
        this.madeFile = madeFile;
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
        var madeFolders = GuardedFiles.MissingFolders(folder);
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
        var madeFile = GuardedFiles.KindOf(path) != GuardedFiles.EntryKind.File;
        FileStream stream;
        byte[]? found;
        try
        {
            stream = OpenLockFile(folder, path, log);
            try
            {
                found = madeFile ? null : ReadFound(stream);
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

        return new DataFolderLock(folder, stream, folderHandle, notes.Lines.Select(l => l.Message).ToArray(), madeFolders, madeFile, found);
    }

    /// <summary>
    /// Lets go of the lock and takes back what taking it made: the lock file, when there was none, and the folders
    /// made for it, those that are still empty real folders. For a start that wrote nothing (a window that could not
    /// open): the folder is left as it was found. Nothing that was there before goes, and no link is followed.
    /// </summary>
    /// <param name="madeBefore">Folders this run made for the lock before taking it (innermost first), which go the same way.</param>
    public void Withdraw(IReadOnlyList<string>? madeBefore = null)
    {
        if (disposed)
        {
            return;
        }

        // while the lock is held: a second copy that opened the folder meanwhile is refused as ever, and one that
        // comes after makes it afresh (Windows keeps an open file from being deleted, so there it is closed first)
        var file = Path.Combine(Folder, FileName);
        try
        {
            if (!madeFile && found != null)
            {
                stream.SetLength(0);
                stream.Write(found);
                stream.Flush();
            }
            else if (madeFile && !OperatingSystem.IsWindows())
            {
                DeleteMade(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a few bytes, which the next start takes as they are
        }

        if (OperatingSystem.IsWindows())
        {
            Dispose();
            if (madeFile)
            {
                DeleteMade(file);
            }
        }

        GuardedFiles.RemoveMadeFolders(madeFolders);
        GuardedFiles.RemoveMadeFolders(madeBefore ?? []);
        Dispose();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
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

    // the file's own entry: deleting never reaches what a link points to
    private static void DeleteMade(string file)
    {
        try
        {
            if (GuardedFiles.KindOf(file) == GuardedFiles.EntryKind.File)
            {
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a few bytes, which the next start takes as they are
        }
    }

    // a lock file holds a process id: null (not to be put back) for anything longer
    private static byte[]? ReadFound(FileStream stream)
    {
        var bytes = new byte[64];
        var length = stream.Read(bytes);
        return stream.Length > length ? null : bytes[..length];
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
