using Emberstaff.Platform.Storage;

namespace Emberstaff.Services.Features;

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
    public static Outcome TryRead(string path, int maxBytes, out byte[] bytes, out string reason) =>
        GuardedFiles.TryRead(path, maxBytes, out bytes, out reason) switch
        {
            GuardedFiles.ReadOutcome.Read => Outcome.Read,
            GuardedFiles.ReadOutcome.Refused => Outcome.Refused,
            _ => Outcome.NotNow,
        };
}
