namespace Emberstaff.Desktop.Cli;

/// <summary>
/// Makes sure a folder the run will write into exists and takes a file, before any work starts, so an unusable
/// path is refused in one line at once rather than with a stack trace (or, for a report, after the whole run).
/// </summary>
public static class FolderCheck
{
    /// <summary>Null when <paramref name="path"/> is (or has been made) a writable folder; otherwise the reason, naming the path.</summary>
    /// <param name="path">The folder.</param>
    /// <param name="what">What the folder is for, as the reason names it ("data folder", "report folder").</param>
    public static string? Problem(string path, string what)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The {what} '{path}' is not a usable path: {e.Message}";
        }

        if (File.Exists(full))
        {
            return $"The {what} {full} is a file; expected a folder.";
        }

        var blocking = FileAbove(full);
        if (blocking != null)
        {
            return $"The {what} {full} cannot be made: {blocking} is a file, not a folder.";
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The {what} {full} cannot be made: {e.Message}";
        }

        // the folder may exist and still refuse files (permissions, a read-only or virtual file system)
        var probe = Path.Combine(full, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The {what} {full} cannot be written to: {e.Message}";
        }

        return null;
    }

    private static string? FileAbove(string full)
    {
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir))
            {
                return dir;
            }

            if (Directory.Exists(dir))
            {
                return null;
            }
        }

        return null;
    }
}
