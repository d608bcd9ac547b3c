using System.Globalization;
using System.Runtime.InteropServices;
using Emberstaff.Platform.Logging;
using Microsoft.Win32.SafeHandles;

namespace Emberstaff.Platform.Storage;

/// <summary>
/// The data folder is a boundary: nothing the game writes, moves or deletes may be reached through a link that
/// someone planted there, and nothing it reads may hang it (a named pipe with no writer blocks a plain open
/// forever). Paths are looked at without following links; files are opened with no-follow and non-blocking opens
/// and judged on the opened handle; what is not a regular file or a real folder is set aside or refused, with one
/// line in the log.
/// </summary>
/// <remarks>
/// The full checks are Linux's (statx and open flags); macOS shares the no-follow, non-blocking read open, and
/// elsewhere the link test of <see cref="FileSystemInfo.LinkTarget"/> and the size on the handle decide.
/// </remarks>
public static class GuardedFiles
{
    /// <summary>Folders the game makes are its owner's alone: saves and messages are nobody else's business.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Files the game makes are its owner's alone.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OthersWrite = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    // folders whose modes could not be closed (a file system without Unix modes): said once, not at every look
    private static readonly HashSet<string> OpenForGood = new(StringComparer.Ordinal);

    /// <summary>What a path names, looked at without following a link.</summary>
    public enum EntryKind
    {
        Missing,
        File,
        Folder,
        Link,
        Pipe,
        Device,
        Socket,
    }

    /// <summary>What reading a file came to.</summary>
    public enum ReadOutcome
    {
        /// <summary>The file's bytes were read.</summary>
        Read,

        /// <summary>The entry is not a regular file, or too large.</summary>
        Refused,

        /// <summary>The file could not be opened or read now (gone, held, denied).</summary>
        NotNow,
    }

    /// <summary>What <paramref name="path"/> is, without following a link.</summary>
    public static EntryKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && Native.LinkMode(path) is { } mode)
        {
            return mode < 0 ? EntryKind.Missing : KindOfMode(mode);
        }

        FileSystemInfo entry = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (entry.LinkTarget != null || (entry.Exists && entry.Attributes.HasFlag(FileAttributes.ReparsePoint)))
        {
            return EntryKind.Link;
        }

        return entry switch
        {
            DirectoryInfo => EntryKind.Folder,
            FileInfo { Exists: true } => EntryKind.File,
            _ => new FileInfo(path).LinkTarget != null ? EntryKind.Link : EntryKind.Missing,
        };
    }

    /// <summary>How the log names a kind of entry ("a link to /tmp/x", "a named pipe").</summary>
    public static string Describe(string path, EntryKind kind) => kind switch
    {
        EntryKind.Link => "a link to " + (new FileInfo(path).LinkTarget ?? "somewhere"),
        EntryKind.Folder => "a folder",
        EntryKind.Pipe => "a named pipe",
        EntryKind.Device => "a device",
        EntryKind.Socket => "a socket",
        EntryKind.File => "a file",
        _ => "nothing",
    };

    /// <summary>
    /// Makes <paramref name="path"/> a real folder of the game's: a link there is removed (never what it points
    /// to), anything else that is not a folder is moved aside, a missing folder is made for the owner only, and one
    /// that others may write into is closed to them. Each change is one line in <paramref name="log"/>.
    /// </summary>
    /// <exception cref="IOException">The folder could not be made.</exception>
    public static void EnsureFolder(string path, Log log)
    {
        var kind = KindOf(path);
        if (kind != EntryKind.Folder && kind != EntryKind.Missing)
        {
            ClearSlot(path, kind, log, "a folder");
        }

        if (kind != EntryKind.Folder)
        {
            CreateFolder(path);
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            return;
        }

        lock (OpenForGood)
        {
            if (OpenForGood.Contains(path))
            {
                return;
            }
        }

        string? problem = null;
        try
        {
            if ((File.GetUnixFileMode(path) & OthersWrite) == 0)
            {
                return;
            }

            File.SetUnixFileMode(path, FolderMode);
            if ((File.GetUnixFileMode(path) & OthersWrite) == 0)
            {
                log.Warning($"{path} could be written by other users; it was made the owner's only.", "files");
                return;
            }

            problem = "its file system keeps no such permissions";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        lock (OpenForGood)
        {
            OpenForGood.Add(path);
        }

        log.Warning($"{path} can be written by other users and could not be made the owner's only ({problem}).", "files");
    }

    /// <summary>Options of a new file made for the owner only, whatever the umask.</summary>
    public static FileStreamOptions OwnerOnly(System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        return options;
    }

    /// <summary>
    /// Makes everything this process creates its owner's alone, whatever umask it was started with: a save, its
    /// journals (made by SQLite) and messages are nobody else's to read or change. Unix only.
    /// </summary>
    public static void OwnerOnlyFromNowOn()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Native.umask(0x3F);
        }
    }

    /// <summary>Makes a folder (and its parents) for the owner only, whatever the umask.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, FolderMode);
        }
    }

    /// <summary>
    /// The folders that making <paramref name="path"/> would make: it and its missing parents, innermost first, for
    /// <see cref="RemoveMadeFolders"/> to take back.
    /// </summary>
    public static IReadOnlyList<string> MissingFolders(string path)
    {
        var missing = new List<string>();
        for (var folder = Path.GetFullPath(path); !string.IsNullOrEmpty(folder) && KindOf(folder) == EntryKind.Missing; folder = Path.GetDirectoryName(folder))
        {
            missing.Add(folder);
        }

        return missing;
    }

    /// <summary>
    /// Removes folders this run made (<see cref="MissingFolders"/>, innermost first) as long as each is a real
    /// folder with nothing in it: a link in the place of one, or anything put into one, stays with all above it.
    /// </summary>
    public static void RemoveMadeFolders(IEnumerable<string> made)
    {
        ArgumentNullException.ThrowIfNull(made);
        try
        {
            foreach (var folder in made)
            {
                if (KindOf(folder) != EntryKind.Folder || Directory.EnumerateFileSystemEntries(folder).Any())
                {
                    return;
                }

                Directory.Delete(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left as it is: an empty folder costs nothing, and the next start uses it
        }
    }

    /// <summary>
    /// Before a file is written at <paramref name="path"/> by something that would follow a link (SQLite, a
    /// rename's target): a link there is removed, a folder, pipe or device moved aside, with one line each.
    /// A regular file or nothing is left as it is.
    /// </summary>
    public static void EnsureFileSlot(string path, Log log)
    {
        var kind = KindOf(path);
        if (kind != EntryKind.File && kind != EntryKind.Missing)
        {
            ClearSlot(path, kind, log, "a file");
        }
    }

    /// <summary>
    /// Opens a file for writing without following a link and without blocking, created for the owner only, and
    /// refuses a handle that is not a regular file.
    /// </summary>
    /// <exception cref="IOException">The file could not be opened, or is not a regular file.</exception>
    public static FileStream OpenWrite(string path, bool append, bool read = false)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (KindOf(path) is not (EntryKind.File or EntryKind.Missing) and var kind)
            {
                throw new IOException($"{path} is {Describe(path, kind)}, not a regular file; it was not opened.");
            }

            var options = new FileStreamOptions
            {
                Mode = append ? System.IO.FileMode.Append : System.IO.FileMode.OpenOrCreate,
                Access = read ? FileAccess.ReadWrite : FileAccess.Write,
                Share = FileShare.ReadWrite | FileShare.Delete,
                BufferSize = 0,
            };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = FileMode;
            }

            return new FileStream(path, options);
        }

        var flags = (read ? Native.ReadWrite : Native.WriteOnly) | Native.Create | (append ? Native.Append : 0) | Native.NoBlockNoFollow();
        var handle = Native.Open(path, flags, 0x180);
        try
        {
            RequireRegular(path, handle);
            return new FileStream(handle, read ? FileAccess.ReadWrite : FileAccess.Write, 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens a file for reading without following a link and without blocking, and refuses a handle that is not a
    /// regular file (so a named pipe, a device or a folder is refused before a byte is read).
    /// </summary>
    /// <exception cref="IOException">The file could not be opened, or is not a regular file
    /// (<see cref="NotAFileException"/>).</exception>
    public static SafeFileHandle OpenRead(string path, bool followLinks = false)
    {
        var kind = KindOf(path);
        if (kind is not (EntryKind.File or EntryKind.Missing) && !(followLinks && kind == EntryKind.Link))
        {
            throw new NotAFileException(NotAFile(path, kind));
        }

        if (OperatingSystem.IsWindows())
        {
            // Windows has no pipes or devices among a folder's files; links were refused above
            return File.OpenHandle(path, System.IO.FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }

        var handle = Native.Open(path, followLinks ? Native.NoBlock() : Native.NoBlockNoFollow(), 0);
        try
        {
            RequireRegular(path, handle);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/> bytes through <see cref="OpenRead"/>, the size
    /// checked on the handle; <paramref name="reason"/> says why not when it was not read.
    /// </summary>
    /// <param name="followLinks">A link is followed (to a regular file only), for files outside the data folder such as the settings.</param>
    public static ReadOutcome TryRead(string path, long maxBytes, out byte[] bytes, out string reason, bool followLinks = false)
    {
        bytes = [];
        reason = string.Empty;
        SafeFileHandle handle;
        try
        {
            handle = OpenRead(path, followLinks);
        }
        catch (NotAFileException e)
        {
            reason = e.Message;
            return ReadOutcome.Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return ReadOutcome.NotNow;
        }

        using (handle)
        {
            try
            {
                var length = RandomAccess.GetLength(handle);
                if (length > maxBytes)
                {
                    reason = string.Create(CultureInfo.InvariantCulture, $"the file is larger than {maxBytes} bytes");
                    return ReadOutcome.Refused;
                }

                // one byte more than the size said: never more than the limit, and a file still growing shows itself
                var buffer = new byte[length + 1];
                var total = 0;
                int n;
                while (total < buffer.Length && (n = RandomAccess.Read(handle, buffer.AsSpan(total), total)) > 0)
                {
                    total += n;
                }

                if (total > length)
                {
                    reason = "the file grew while it was read";
                    return ReadOutcome.NotNow;
                }

                bytes = buffer.AsSpan(0, total).ToArray();
                return ReadOutcome.Read;
            }
            catch (NotSupportedException)
            {
                reason = "it is a pipe or socket, not a regular file";
                return ReadOutcome.Refused;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = e.Message;
                return ReadOutcome.NotNow;
            }
        }
    }

    /// <summary>
    /// Holds an exclusive advisory lock on the folder itself, which cannot be deleted from under a running game the
    /// way a file in it can; null where the system has no such lock (Windows, whose open lock file cannot be
    /// deleted while held).
    /// </summary>
    /// <exception cref="IOException">Another process holds it (<see cref="HeldElsewhereException"/>), or it could not be taken.</exception>
    public static SafeFileHandle? LockFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return null;
        }

        var handle = Native.Open(folder, Native.Directory(), 0);
        TakeLock(handle, folder);
        return handle;
    }

    /// <summary>An exclusive, non-waiting advisory lock on an open file; the handle is disposed when it fails.</summary>
    /// <exception cref="HeldElsewhereException">Another open file holds it.</exception>
    public static void TakeLock(SafeFileHandle handle, string path)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return;
        }

        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (Native.flock((int)handle.DangerousGetHandle(), Native.LockExclusiveNoWait) == 0)
            {
                return;
            }

            var errno = Marshal.GetLastPInvokeError();
            handle.DangerousRelease();
            added = false;
            handle.Dispose();
            if (errno == Native.WouldBlock)
            {
                throw new HeldElsewhereException(path);
            }

            throw new IOException($"{path} could not be locked: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>
    /// Lets go of a lock taken with <see cref="TakeLock"/> before its handle is closed: a child process started at
    /// that moment shares the handle until it has started, and would otherwise hold the lock on for that while.
    /// </summary>
    public static void ReleaseLock(SafeFileHandle? handle)
    {
        if (handle == null || handle.IsClosed || handle.IsInvalid || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return;
        }

        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            Native.flock((int)handle.DangerousGetHandle(), Native.Unlock);
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    private static void RequireRegular(string path, SafeFileHandle handle)
    {
        if (OperatingSystem.IsLinux() && Native.HandleMode(handle) is { } mode && KindOfMode(mode) is var kind && kind != EntryKind.File)
        {
            throw new NotAFileException(NotAFile(path, kind));
        }
    }

    private static string NotAFile(string path, EntryKind kind) => kind switch
    {
        EntryKind.Link => "it is a link (links are never followed)",
        EntryKind.Folder => "it is a folder, not a file",
        _ => $"it is {Describe(path, kind)}, not a regular file",
    };

    private static EntryKind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => EntryKind.File,
        0x4000 => EntryKind.Folder,
        0xA000 => EntryKind.Link,
        0x1000 => EntryKind.Pipe,
        0x2000 or 0x6000 => EntryKind.Device,
        0xC000 => EntryKind.Socket,
        _ => EntryKind.Device,
    };

    private static void ClearSlot(string path, EntryKind kind, Log log, string wanted)
    {
        var what = Describe(path, kind);
        if (kind == EntryKind.Link)
        {
            // unlinking a link never touches what it points to
            File.Delete(path);
            log.Warning($"{path} was {what}; links are never followed, so it was removed and {wanted} of the game's own takes its place.", "files");
            return;
        }

        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".aside-" + stamp;
        for (var n = 2; KindOf(aside) != EntryKind.Missing; n++)
        {
            aside = path + ".aside-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        if (kind == EntryKind.Folder)
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        log.Warning($"{path} was {what}, not {wanted}; it was moved to {aside}.", "files");
    }

    /// <summary>The path names something other than a regular file; the message says what.</summary>
    public sealed class NotAFileException(string message) : IOException(message);

    /// <summary>Another process holds the lock.</summary>
    public sealed class HeldElsewhereException(string path) : IOException($"{path} is locked by another process.");

    private static class Native
    {
        public const int WriteOnly = 1;
        public const int ReadWrite = 2;
        public const int LockExclusiveNoWait = 2 | 4;
        public const int Unlock = 8;

        private const int AtFdCwd = -100;
        private const int AtSymlinkNoFollow = 0x100;
        private const int AtEmptyPath = 0x1000;
        private const uint StatxTypeAndMode = 0x1 | 0x2;

        public static int Create => OperatingSystem.IsMacOS() ? 0x200 : 0x40;

        public static int Append => OperatingSystem.IsMacOS() ? 0x8 : 0x400;

        public static int WouldBlock => OperatingSystem.IsMacOS() ? 35 : 11;

        private static int Eloop => OperatingSystem.IsLinux() ? 40 : 62;

        private static bool Arm => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;

        /// <summary>O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC.</summary>
        public static int NoBlockNoFollow() => OperatingSystem.IsMacOS()
            ? 0x4 | 0x100 | 0x1000000
            : 0x800 | (Arm ? 0x8000 : 0x20000) | 0x80000;

        /// <summary>O_NONBLOCK | O_CLOEXEC.</summary>
        public static int NoBlock() => OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : 0x800 | 0x80000;

        /// <summary>O_RDONLY | O_DIRECTORY | O_CLOEXEC.</summary>
        public static int Directory() => OperatingSystem.IsMacOS() ? 0x100000 | 0x1000000 : (Arm ? 0x4000 : 0x10000) | 0x80000;

        public static SafeFileHandle Open(string path, int flags, int mode)
        {
            var fd = open(path, flags, mode);
            if (fd >= 0)
            {
                return new SafeFileHandle(fd, ownsHandle: true);
            }

            var errno = Marshal.GetLastPInvokeError();
            if (errno == Eloop)
            {
                // it became a link between the look and the open
                throw new NotAFileException("it is a link (links are never followed)");
            }

            if (errno == 2)
            {
                throw new FileNotFoundException($"There is no file at {path}.", path);
            }

            if (errno == 6)
            {
                // a pipe with nobody reading refuses a non-blocking open for writing
                throw new NotAFileException("it is a named pipe, not a regular file");
            }

            throw new IOException($"{path} could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}");
        }

        /// <summary>st_mode of the path itself (a link is not followed); -1 when missing; null when unknown.</summary>
        public static int? LinkMode(string path)
        {
            var buffer = new byte[256];
            try
            {
                if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxTypeAndMode, buffer) != 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    return errno is 2 or 20 ? -1 : null;
                }
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }

            return BitConverter.ToUInt16(buffer, 28);
        }

        public static int? HandleMode(SafeFileHandle handle) => HandleStatx(handle) is { } b ? BitConverter.ToUInt16(b, 28) : null;

        private static byte[]? HandleStatx(SafeFileHandle handle)
        {
            var buffer = new byte[256];
            var added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                return statx((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath, StatxTypeAndMode, buffer) == 0 ? buffer : null;
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }
            finally
            {
                if (added)
                {
                    handle.DangerousRelease();
                }
            }
        }

#pragma warning disable CA2101, SYSLIB1054, CA1401 // plain UTF-8 paths; a handful of calls
        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc")]
        public static extern int umask(int mask);

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
#pragma warning restore CA2101, SYSLIB1054, CA1401
    }
}
