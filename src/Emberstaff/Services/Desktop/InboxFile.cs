using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Emberstaff.Services.Desktop;

/// <summary>
/// Reads one file of the push inbox without trusting what it is. Anyone who can write into the data folder can
/// leave a link to /dev/zero, a named pipe or a folder there: such an entry is refused by what it is, before a
/// byte is read. The file is opened without following a link and without blocking (a pipe with no writer would
/// otherwise hang the frame), its kind and size are checked on the opened handle, and at most the limit is read.
/// </summary>
public static class InboxFile
{
    /// <summary>What reading one entry came to.</summary>
    public enum Outcome
    {
        /// <summary>The file's bytes were read.</summary>
        Read,

        /// <summary>The entry is not a regular file, or too large: it is to be set aside.</summary>
        Refused,

        /// <summary>The file could not be opened or read now (gone, held, denied): try again later.</summary>
        NotNow,
    }

    /// <summary>Reads the entry at <paramref name="path"/>; <paramref name="bytes"/> holds the contents when read, <paramref name="reason"/> says why not otherwise.</summary>
    public static Outcome TryRead(string path, int maxBytes, out byte[] bytes, out string reason)
    {
        bytes = Array.Empty<byte>();
        reason = string.Empty;
        FileSystemInfo entry = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (entry.LinkTarget != null || (entry.Exists && entry.Attributes.HasFlag(FileAttributes.ReparsePoint)))
        {
            reason = "it is a link (links are never followed)";
            return Outcome.Refused;
        }

        if (entry is DirectoryInfo)
        {
            reason = "it is a folder, not a file";
            return Outcome.Refused;
        }

        SafeFileHandle handle;
        try
        {
            handle = Open(path);
        }
        catch (NotAFileException e)
        {
            reason = e.Message;
            return Outcome.Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return Outcome.NotNow;
        }

        using (handle)
        {
            try
            {
                var kind = Kind(handle);
                if (kind != null)
                {
                    reason = "it is " + kind + ", not a regular file";
                    return Outcome.Refused;
                }

                var length = RandomAccess.GetLength(handle);
                if (length > maxBytes)
                {
                    reason = "the file is larger than " + maxBytes + " bytes";
                    return Outcome.Refused;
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
                    return Outcome.NotNow;
                }

                bytes = total == buffer.Length - 1 ? buffer[..total] : buffer.AsSpan(0, total).ToArray();
                return Outcome.Read;
            }
            catch (NotSupportedException)
            {
                reason = "it is a pipe or socket, not a regular file";
                return Outcome.Refused;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = e.Message;
                return Outcome.NotNow;
            }
        }
    }

    private static SafeFileHandle Open(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows has no pipes or devices among a folder's files; links were refused above
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }

        var fd = Native.open(path, Native.OpenFlags());
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == Native.Eloop || (OperatingSystem.IsFreeBSD() && errno == Native.EMLINK))
            {
                // it became a link between the look and the open
                throw new NotAFileException("it is a link (links are never followed)");
            }

            if (errno == Native.ENOENT)
            {
                throw new FileNotFoundException("the file is gone", path);
            }

            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Null for a regular file; otherwise what the handle is ("a named pipe", "a device").</summary>
    private static string? Kind(SafeFileHandle handle)
    {
        if (OperatingSystem.IsLinux())
        {
            var mode = Native.FileMode(handle);
            if (mode is { } m)
            {
                return (m & Native.S_IFMT) switch
                {
                    Native.S_IFREG => null,
                    Native.S_IFIFO => "a named pipe",
                    Native.S_IFCHR or Native.S_IFBLK => "a device",
                    Native.S_IFSOCK => "a socket",
                    Native.S_IFDIR => "a folder",
                    _ => "a special file",
                };
            }
        }

        // elsewhere the size and the capped read below decide: a pipe has no length, a device gives no more than the limit
        return null;
    }

    private sealed class NotAFileException(string message) : IOException(message);

    private static class Native
    {
        public const int ENOENT = 2;
        public const int EMLINK = 31;
        public const int S_IFMT = 0xF000;
        public const int S_IFREG = 0x8000;
        public const int S_IFDIR = 0x4000;
        public const int S_IFIFO = 0x1000;
        public const int S_IFCHR = 0x2000;
        public const int S_IFBLK = 0x6000;
        public const int S_IFSOCK = 0xC000;

        private const int AtEmptyPath = 0x1000;
        private const uint StatxType = 0x1;

        public static int Eloop => OperatingSystem.IsLinux() ? 40 : 62;

        public static int OpenFlags()
        {
            if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
            {
                // O_RDONLY | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC
                return 0x4 | 0x100 | (OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000);
            }

            // Linux: O_NOFOLLOW differs on ARM
            var noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;
            return 0x800 | noFollow | 0x80000;
        }

        /// <summary>st_mode of an open file, through statx (its layout is the same on every Linux); null when unavailable.</summary>
        public static int? FileMode(SafeFileHandle handle)
        {
            var buffer = new byte[256];
            try
            {
                var added = false;
                handle.DangerousAddRef(ref added);
                try
                {
                    if (statx((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath, StatxType, buffer) != 0)
                    {
                        return null;
                    }
                }
                finally
                {
                    if (added)
                    {
                        handle.DangerousRelease();
                    }
                }
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }

            // struct statx: stx_mode is the 16-bit field at byte 28
            return BitConverter.ToUInt16(buffer, 28);
        }

#pragma warning disable CA2101, SYSLIB1054, CA1401 // plain UTF-8 paths; a handful of calls
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
#pragma warning restore CA2101, SYSLIB1054, CA1401
    }
}
