/*
 * Starts the program from a shell whose umask masks nothing, then lists whatever in the data
 * folder grants rights to group or others.
 */
namespace Emberstaff.Tests.EndToEnd;

/// <summary>The real program under the loosest umask: what it makes in the data folder is still its owner's alone.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OwnerOnlyFilesTest
{
    [Fact]
    public void Under_umask_000_the_data_folder_and_its_files_are_made_for_the_owner_only()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        // A child inherits the shell's umask, and exec puts the program in the shell's place.
        var script = $"umask 000; exec dotnet \"{DesktopApp.DllPath}\" --headless --seconds 120 --autoplay --data-dir \"{data}\"";
        Tools.Run("sh", ["-c", script], timeout: TimeSpan.FromMinutes(2));

        // Enumeration leaves out the root, hence Prepend. Modes 0700 and 0600 give zero under the
        // mask; 0640 keeps group read and is listed.
        var open = Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Prepend(data)
            .Where(p => (File.GetUnixFileMode(p) & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute)) != 0)
            .Select(p => Path.GetRelativePath(dir.Path, p) + " " + File.GetUnixFileMode(p))
            .ToList();
        Assert.True(File.Exists(Path.Combine(data, "save.db")));
        Assert.True(open.Count == 0, "open to others: " + string.Join(", ", open));
    }
}
